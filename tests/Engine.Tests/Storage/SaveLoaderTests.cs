namespace Engine.Tests.Storage;

public sealed class SaveLoaderTests : IDisposable
{
    private static readonly DateTime Now = new(2024, 5, 6, 7, 8, 9, DateTimeKind.Utc);

    private readonly string folder = Directory.CreateTempSubdirectory("save-loader-").FullName;
    private readonly Runtime rt = Runtime.Start(1);
    private readonly MemoryLogSink log = new();
    private readonly SaveLoader loader = new(new ManualWallClock(Now));
    private readonly NrbfReader reader = Samples.Reader();

    public SaveLoaderTests() => Log.AddSink(log);

    public void Dispose()
    {
        Log.RemoveSink(log);
        Directory.Delete(folder, recursive: true);
    }

    private string Path => System.IO.Path.Combine(folder, "vx.SettingData.data");

    public enum Content { Missing, Good, Garbage, Truncated, OtherRecord, Empty }

    private static byte[]? Image(Content content, int language)
    {
        var good = Samples.Writer().Write(new SampleSettings { language = language });
        return content switch
        {
            Content.Missing => null,
            Content.Good => good,
            Content.Garbage => [0x50, 0x4B, 3, 4, 0, 0, 0, 0],
            Content.Truncated => good[..(good.Length / 2)],
            Content.OtherRecord => Samples.Writer().Write(new SampleItem()),
            Content.Empty => [],
            _ => throw new ArgumentOutOfRangeException(nameof(content)),
        };
    }

    private SaveLoadResult<SampleSettings> Load() => loader.Load(Path, reader.Read<SampleSettings>);

    [Theory]
    [InlineData(Content.Missing, Content.Missing, SaveLoadOutcome.NotFound, null, "no save file")]
    [InlineData(Content.Good, Content.Missing, SaveLoadOutcome.Loaded, 1, "loaded")]
    [InlineData(Content.Good, Content.Garbage, SaveLoadOutcome.Loaded, 1, "loaded")]
    [InlineData(Content.Garbage, Content.Good, SaveLoadOutcome.LoadedFromBackup, 2, "from its backup")]
    [InlineData(Content.Truncated, Content.Good, SaveLoadOutcome.LoadedFromBackup, 2, "from its backup")]
    [InlineData(Content.OtherRecord, Content.Good, SaveLoadOutcome.LoadedFromBackup, 2, "from its backup")]
    [InlineData(Content.Empty, Content.Good, SaveLoadOutcome.LoadedFromBackup, 2, "from its backup")]
    [InlineData(Content.Missing, Content.Good, SaveLoadOutcome.LoadedFromBackup, 2, "from its backup")]
    [InlineData(Content.Garbage, Content.Missing, SaveLoadOutcome.SetAsideNew, null, "nothing readable left")]
    [InlineData(Content.Truncated, Content.Truncated, SaveLoadOutcome.SetAsideNew, null, "nothing readable left")]
    [InlineData(Content.Missing, Content.Garbage, SaveLoadOutcome.SetAsideNew, null, "nothing readable left")]
    public void LoadsTheFileOrItsBackupAndSetsAsideWhatItCannotRead(
        Content main, Content backup, SaveLoadOutcome outcome, int? language, string logged)
    {
        var mainImage = Image(main, 1);
        var backupImage = Image(backup, 2);
        if (mainImage is not null) File.WriteAllBytes(Path, mainImage);
        if (backupImage is not null) File.WriteAllBytes(SaveFileNames.Backup(Path), backupImage);

        var result = Load();

        Assert.Equal(outcome, result.Outcome);
        Assert.Equal(language, result.Value?.language);
        Assert.Contains(log.Entries, e => e.Message.Contains(logged, StringComparison.Ordinal));

        // An unreadable file is moved aside under the time it was found, with its bytes untouched.
        bool mainBad = main is not (Content.Missing or Content.Good);
        bool backupBad = backup is not (Content.Missing or Content.Good) && outcome != SaveLoadOutcome.Loaded;
        AssertSetAside(Path, mainBad ? mainImage : null);
        AssertSetAside(SaveFileNames.Backup(Path), backupBad ? backupImage : null);
        Assert.Equal(main == Content.Good, File.Exists(Path));
    }

    private static void AssertSetAside(string file, byte[]? image)
    {
        var aside = SaveFileNames.SetAside(file, Now);
        Assert.Equal(image is not null, File.Exists(aside));
        if (image is not null) Assert.Equal(image, File.ReadAllBytes(aside));
    }

    [Fact]
    public void SetAsideNamesStampTheClocksTime()
    {
        Assert.EndsWith("vx.SettingData.data.20240506-070809.bad", SaveFileNames.SetAside(Path, Now));
    }

    [Fact]
    public void ASecondBadFileInTheSameSecondGetsItsOwnName()
    {
        File.WriteAllBytes(Path, [1]);
        Load();
        File.WriteAllBytes(Path, [2]);
        Load();

        Assert.Equal([1], File.ReadAllBytes(SaveFileNames.SetAside(Path, Now)));
        Assert.Equal([2], File.ReadAllBytes(SaveFileNames.SetAside(Path, Now) + ".2"));
    }

    [Fact]
    public void FileAboveTheSizeLimitIsSetAsideUnread()
    {
        var small = new SaveLoader(new ManualWallClock(Now), maxBytes: 10);
        File.WriteAllBytes(Path, Samples.Writer().Write(new SampleSettings()));

        var result = small.Load<SampleSettings>(Path, bytes => throw new InvalidOperationException("must not be decoded"));

        Assert.Equal(SaveLoadOutcome.SetAsideNew, result.Outcome);
        Assert.True(log.Contains(LogLevel.Warning, "more than 10"));
    }
}
