/*
 * Checks how SaveLoader chooses between a save file and its backup, and that what it cannot use is
 * renamed and kept. Each test plants bytes, or something that is no plain file, at the save path
 * in a fresh temporary folder, loads or saves, then compares the outcome, the log or what is left
 * on disk. The clock stands still at one instant, so a test can compute the expected set-aside
 * name itself and look for exactly that entry. The second class also runs SaveWriter against such
 * obstacles, and keeps link targets in a separate folder to show that they are not touched.
 */
using Thing = NotAFileAtAName.Thing;
namespace Engine.Tests.Storage;

public sealed class SaveLoaderTests : IDisposable
{
    /// <summary>
    /// The loader's clock and the expected names both use this instant; if they differed,
    /// AssertSetAside would look for a name that was never made.
    /// </summary>
    private static readonly DateTime Now = new(2024, 5, 6, 7, 8, 9, DateTimeKind.Utc);

    private readonly string folder = Directory.CreateTempSubdirectory("save-loader-").FullName;
    private readonly Runtime rt = Runtime.Start(1);
    private readonly MemoryLogSink log = new();
    private readonly SaveLoader loader = new(new ManualWallClock(Now));
    private readonly NrbfReader reader = Samples.Reader();

    /// <summary>
    /// Log is shared by the whole process, so Dispose must take the sink out again or it would go
    /// on collecting other tests' lines.
    /// </summary>
    public SaveLoaderTests() => Log.AddSink(log);

    public void Dispose()
    {
        Log.RemoveSink(log);
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// This property hides System.IO.Path inside the class, which is why calls to the framework's
    /// Path are written out in full.
    /// </summary>
    private string Path => System.IO.Path.Combine(folder, "vx.SettingData.data");

    public enum Content { Missing, Good, Garbage, Truncated, OtherRecord, Empty }

    /// <summary>
    /// The language marks which image was read. Null means that no file is written, while Empty is
    /// a file of zero bytes. OtherRecord is a whole image from the same writer, so only reading it
    /// as SampleSettings can reject it.
    /// </summary>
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

    /// <summary>
    /// In the row Garbage, Good the main file holds language 1's place but cannot be read, so the
    /// value must come from the backup with language 2, and the main file's bytes must turn up
    /// under the set-aside name.
    /// </summary>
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
        // The main image carries 1 and the backup 2, so this number proves which file the value
        // came from; it is null when no value was loaded.
        Assert.Equal(language, result.Value?.language);
        Assert.Contains(log.Entries, e => e.Message.Contains(logged, StringComparison.Ordinal));

        // An unreadable file is moved aside under the time it was found, with its bytes untouched.
        bool mainBad = main is not (Content.Missing or Content.Good);
        // A bad backup is moved only if the loader had to turn to it. With Good beside Garbage the
        // outcome is Loaded, and the garbage backup must stay where it is.
        bool backupBad = backup is not (Content.Missing or Content.Good) && outcome != SaveLoadOutcome.Loaded;
        AssertSetAside(Path, mainBad ? mainImage : null);
        AssertSetAside(SaveFileNames.Backup(Path), backupBad ? backupImage : null);
        // A bad main file has been moved away, and a load from the backup does not put a copy
        // back, so the name is taken only when the main file was good.
        Assert.Equal(main == Content.Good, File.Exists(Path));
    }

    /// <summary>
    /// A null image means that nothing may have been set aside for this file.
    /// </summary>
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
        // The clock does not move between the two loads, so both files get the same stamp. The
        // first keeps the plain name and the second gets ".2", so neither overwrites the other.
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

        // A failed decode ends in SetAsideNew too, so the logged limit below is what shows that
        // the size was the reason.
        Assert.Equal(SaveLoadOutcome.SetAsideNew, result.Outcome);
        Assert.True(log.Contains(LogLevel.Warning, "more than 10"));
    }
}

/// <summary>What stands at a save file's name and is not a plain file: set aside whole, never read through, out of the next write's way.</summary>
public sealed class NotAFileTests : IDisposable
{
    private static readonly DateTime Now = new(2024, 5, 6, 7, 8, 9, DateTimeKind.Utc);

    private readonly string folder = Directory.CreateTempSubdirectory("not-a-file-").FullName;
    private readonly string outside = Directory.CreateTempSubdirectory("not-a-file-outside-").FullName;
    private readonly Runtime rt = Runtime.Start(1);

    public void Dispose()
    {
        Directory.Delete(folder, recursive: true);
        Directory.Delete(outside, recursive: true);
    }

    private string Path => System.IO.Path.Combine(folder, "vx.SettingData.data");

    private void Make(Thing thing, string path)
    {
        string target = System.IO.Path.Combine(outside, "target");
        // The target holds a valid record on purpose: a loader that read through the link would
        // return language 9 instead of setting the link aside.
        if (thing == Thing.LinkToAFile) File.WriteAllBytes(target, Samples.Writer().Write(new SampleSettings { language = 9 }));
        NotAFileAtAName.Make(thing, path, target);
    }

    [Theory]
    [InlineData(Thing.Folder, "a folder")]
    [InlineData(Thing.LinkToAFile, "a link")]
    [InlineData(Thing.LinkToAFolder, "a link")]
    [InlineData(Thing.BrokenLink, "a link")]
    [InlineData(Thing.Device, "a link")]
    [InlineData(Thing.NamedPipe, "a named pipe")]
    public void ItIsSetAsideAndTheFileIsNewWhereverItPoints(Thing thing, string? what)
    {
        if (OperatingSystem.IsWindows()) return;
        Make(thing, Path);
        // Taken after Make, so it includes the link's target. Entries that are not files, such as
        // a folder, are kept with a null value.
        var outsideBefore = Directory.GetFileSystemEntries(outside).ToDictionary(f => f, f => File.Exists(f) ? File.ReadAllBytes(f) : null);

        var result = new SaveLoader(new ManualWallClock(Now)).Load(Path, Samples.Reader().Read<SampleSettings>);
        Assert.Equal(SaveLoadOutcome.SetAsideNew, result.Outcome);
        Assert.False(SafeFile.Exists(Path));
        // A single entry in the folder shows that the thing was renamed, not copied, and that
        // loading wrote no new file.
        string aside = Assert.Single(Directory.GetFileSystemEntries(folder));
        Assert.Equal(SaveFileNames.SetAside(Path, Now), aside);
        Assert.Equal(what, SafeFile.NotAFile(aside));
        // Moved itself: what a link points at stays where it is, untouched.
        Assert.Equal(outsideBefore.Keys, Directory.GetFileSystemEntries(outside));
        Assert.All(outsideBefore, f => Assert.Equal(f.Value, File.Exists(f.Key) ? File.ReadAllBytes(f.Key) : null));
    }

    [Theory]
    [InlineData(Thing.Folder, false)]
    [InlineData(Thing.Folder, true)]
    [InlineData(Thing.LinkToAFile, false)]
    [InlineData(Thing.LinkToAFolder, true)]
    [InlineData(Thing.NamedPipe, false)]
    [InlineData(Thing.NamedPipe, true)]
    public void TheWriterMovesItOutOfTheWayOfAFileAndOfItsBackup(Thing thing, bool atTheBackup)
    {
        if (OperatingSystem.IsWindows()) return;
        File.WriteAllBytes(Path, [1]);
        string blocked = atTheBackup ? SaveFileNames.Backup(Path) : Path;
        // The name must be free before Make can use it. In the backup case the file [1] stays, so
        // the save has an earlier image to keep at the blocked name.
        if (!atTheBackup) File.Delete(Path);
        Make(thing, blocked);

        using var writer = new SaveWriter(new ManualWallClock(Now));
        var single = writer.Save(Path, [2]);
        // Arguments are evaluated left to right, so Error is read only after the flush has ended.
        Assert.True(writer.Flush(Patience.Bound), single.Error);
        Assert.Equal([2], File.ReadAllBytes(Path));
        Assert.NotNull(SafeFile.NotAFile(SaveFileNames.SetAside(blocked, Now)));

        // A group of files too: the way is cleared before its commit, so it stays all or nothing.
        File.Delete(SaveFileNames.Backup(Path));
        // The clock has not moved, so when the first obstacle stood at the backup, its plain
        // set-aside name is already taken by now.
        Make(Thing.Folder, SaveFileNames.Backup(Path));
        var group = writer.SaveGroup([(Path, [3]), (System.IO.Path.Combine(folder, "other"), [4])]);
        Assert.True(writer.Flush(Patience.Bound), group.Error);
        Assert.Equal([3], File.ReadAllBytes(Path));
        // The image [2] from the single save has become the backup, which is possible only once
        // the folder is out of the way.
        Assert.Equal([2], File.ReadAllBytes(SaveFileNames.Backup(Path)));
    }
}
