using Engine;

/// <summary>
/// The app's folders: beside the app until the game names its product folder, then in the user's data folder, made
/// yet or not, or the temporary folder where the user has no home; explicit folders stay.
/// </summary>
public sealed class AppPathsTests
{
    [Fact]
    public void TheProductFolderMovesOnlyTheFoldersNotSetExplicitly()
    {
        var paths = new AppPaths();
        Assert.StartsWith(AppContext.BaseDirectory, paths.PersistentDataPath);
        paths.PersistentDataPath = "/explicit";
        paths.UseProductFolder("SomeGame");
        Assert.Equal("/explicit", paths.PersistentDataPath);
        Assert.Equal("SomeGame", Path.GetFileName(Path.GetDirectoryName(paths.TemporaryCachePath)));
    }

    [Theory]
    [InlineData("")]
    [InlineData("..")]
    [InlineData("a/b")]
    public void AProductFolderMustBeOneFolderName(string name) =>
        Assert.ThrowsAny<ArgumentException>(() => new AppPaths().UseProductFolder(name));

    [Theory]
    [InlineData("/home/a/.local/share", false)]
    [InlineData("/fresh/not-made-yet", false)]
    [InlineData("", true)]
    public void TheProductFolderLiesInTheUsersDataFolderOrInTheTemporaryFolderWithoutOne(string userData, bool temporary)
    {
        var paths = new AppPaths(() => userData);
        paths.UseProductFolder("SomeGame");
        string root = Path.Combine(temporary ? Path.GetTempPath() : userData, "SomeGame");
        Assert.Equal(Path.Combine(root, "persistent"), paths.PersistentDataPath);
        Assert.Equal(Path.Combine(root, "cache"), paths.TemporaryCachePath);
        Assert.Equal(temporary, paths.PersistentInTemporaryFolder);
        Assert.False(Directory.Exists(root), "naming the folders makes none");

        // A folder given is kept wherever it is: no longer the temporary one.
        paths.PersistentDataPath = "/explicit";
        Assert.False(paths.PersistentInTemporaryFolder);
    }

    [Theory]
    // home, the platform's data folder, the environment's named one, the user's data folder taken
    [InlineData("/home/a", "/home/a/.local/share", null, "/home/a/.local/share")]
    [InlineData("/home/a", "/data/a", "/data/a", "/data/a")]
    // No home found: the platform answers the root in its place.
    [InlineData("/", "/.local/share", null, "")]
    [InlineData("/", "/.local/share", "relative/data", "")]
    [InlineData("", "", null, "")]
    [InlineData("/", "/data/a", "/data/a", "/data/a")]
    public void WithoutAHomeOnlyADataFolderTheEnvironmentNamesIsTheUsers(string home, string data, string? named, string taken) =>
        Assert.Equal(taken, AppPaths.UserDataFolder(home, data, named));
}
