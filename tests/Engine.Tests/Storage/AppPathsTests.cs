using Engine;

/// <summary>The app's folders: beside the app until the game names its product folder; explicit folders stay.</summary>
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
}
