/*
 * Runs the host in this process, again and again on one temporary data folder, and spoils
 * something in that folder between runs. A test first makes a healthy profile with one or two
 * runs, then damages, replaces or blocks a file, and runs once more at a later clock. Run gathers
 * exit code, event lines and error text into an Outcome, while SetAside and ReadsBack look at the
 * folder itself. The order of runs matters: each continues the profile the one before it left, and
 * the clock passed in decides the time stamp in a set-aside name.
 */
using Game.Tests.Harness;
using System.Globalization;
using System.Text.Json;
using Play;
using vx;

/// <summary>
/// The host program on a data folder where something is wrong with one file: whatever stands at a file's name is
/// set aside once, a fresh file takes its place, and every other record keeps being saved.
/// </summary>
public sealed class PlayDataFolderTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the runs within one case share this
    /// folder and no two cases do.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("play-folder-").FullName;

    public void Dispose()
    {
        // Clears the block first: a folder still immutable or read-only would refuse the removal
        // of its entries, and the delete would throw.
        Immutable(folder, false);
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// What one run left to check. A run refused at start has no Lines, only Errors, so Summary
    /// must not be asked of it: Last throws when no line matches.
    /// </summary>
    private sealed record Outcome(int Exit, List<JsonElement> Lines, string Errors)
    {
        public JsonElement Summary => Lines.Last(l => l.GetProperty("event").GetString() == "summary");

        /// <summary>
        /// The level is compared with the event's own name, so "warning" picks the lines whose
        /// event is "warning". The query is lazy and walks Lines again at each use.
        /// </summary>
        public IEnumerable<string> Messages(string level) =>
            Lines.Where(l => l.GetProperty("event").GetString() == level).Select(l => l.GetProperty("message").GetString()!);
    }

    /// <summary>
    /// The seed and the length are the same for every run; only the clock differs. Output goes to
    /// string writers, and the exit code is the return value of the host's Run, not that of a
    /// process.
    /// </summary>
    private Outcome Run(string clock)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        int exit = new PlayHost(PlayOptions.Parse(["--data", folder, "--seed", "4", "--seconds", "0.1", "--json", "--clock", clock]), output, errors).Run();
        var lines = HostLines.Json(output.ToString());
        return new Outcome(exit, lines, errors.ToString());
    }

    /// <summary>
    /// Looks for entries of any kind, as a folder or a pipe may have been moved. The pattern for a
    /// record also matches its backup's: "vx.EquipData.data.*.bad" finds
    /// "vx.EquipData.data.bak.20240310-140000.bad" too, so a single match for the record also says
    /// its backup was left in place.
    /// </summary>
    private string[] SetAside(string name) => Directory.GetFileSystemEntries(folder, name + ".*.bad");

    /// <summary>
    /// PipeNames takes its rows from here as well, so a row added is tested both as a folder and as
    /// a pipe, with the same expectation of a fresh file.
    /// </summary>
    public static TheoryData<string, bool> FolderFiles => new()
    {
        // name, whether the run writes a fresh file there (a backup only when its file is saved again)
        { "vx.PlayerData.data", true },
        { "vx.PlayerData.data.bak", true },
        { "vx.EquipData.data", true },
        { "vx.EquipData.data.bak", false },
        { "vx.SettingData.data", true },
        { "purchases.json", true },
        { "purchases.json.bak", false },
        { "prefs.json", true },
        { "settings.json", false },
        { "saves.commit", false },
    };

    [Theory]
    [MemberData(nameof(FolderFiles))]
    public void AFolderAtAFilesNameIsSetAsideOnceAndEveryRecordIsSavedAgain(string name, bool fresh)
    {
        // Two runs, so that the second saves over the files of the first and the third finds a
        // profile that has already been continued once.
        Assert.Equal(0, Run("2024-03-10T12:00:00Z").Exit);
        Assert.Equal(0, Run("2024-03-10T13:00:00Z").Exit);
        string path = Path.Combine(folder, name);
        if (File.Exists(path)) File.Delete(path);
        // The inner folder makes the obstacle non-empty: it cannot be removed as an empty folder,
        // and finding it again under the new name shows that the whole tree was moved.
        Directory.CreateDirectory(Path.Combine(path, "inside"));

        var found = Run("2024-03-10T14:00:00Z");
        // Set aside and recovered from: a warning, and the run's exit is its own.
        Assert.True(found.Exit == 0, found.Errors + string.Join("\n", found.Lines));
        Assert.True(found.Summary.GetProperty("savesWritten").GetBoolean(), string.Join("\n", found.Lines));
        var aside = Assert.Single(SetAside(name));
        // The stamp is the run's own clock, not the machine's: 2024-03-10T14:00:00Z gives
        // 20240310-140000.
        Assert.Equal(path + ".20240310-140000.bad", aside);
        Assert.True(Directory.Exists(Path.Combine(aside, "inside")), "the folder was not moved whole");
        Assert.False(Directory.Exists(path));
        // File.Exists is false for a folder. With the line before, a row marked false therefore
        // means that nothing at all stands at the name after the run.
        Assert.Equal(fresh, File.Exists(path));

        // The next start finds every record where it was saved, and nothing more to set aside.
        var next = Run("2024-03-10T15:00:00Z");
        Assert.True(next.Exit == 0, string.Join("\n", next.Lines));
        Assert.Equal(0, next.Summary.GetProperty("errors").GetInt32());
        Assert.Equal("continued", next.Summary.GetProperty("profile").GetString());
        // The leave time expected is that of the 14:00 run, not the 13:00 one: this shows that the
        // run which met the obstacle saved its own progress. DateTimeOffset equality compares
        // instants, so the offset printed in the text does not matter.
        Assert.Equal(Leave("2024-03-10T14:00:00Z"), DateTimeOffset.ParseExact(next.Summary.GetProperty("previousLeave").GetString()!, "yyyy-MM-dd'T'HH:mm:sszzz", CultureInfo.InvariantCulture));
        // Still one entry: the first stays where it was put, and this start added no second.
        Assert.Single(SetAside(name));
        Assert.DoesNotContain(next.Messages("warning"), m => m.Contains("backup", StringComparison.Ordinal) || m.Contains("set aside", StringComparison.Ordinal));
        ReadsBack<PlayerData>();
        ReadsBack<EquipData>();
        ReadsBack<SettingData>();
    }

    /// <summary>
    /// Adds the analytics and lock files to the names of FolderFiles. Both expect a regular file at
    /// the name after the run.
    /// </summary>
    public static TheoryData<string, bool> PipeNames
    {
        get
        {
            var names = new TheoryData<string, bool>();
            foreach (var row in FolderFiles) names.Add((string)row[0], (bool)row[1]);
            names.Add(Engine.JsonLinesAnalytics.FileName, true);
            names.Add(Engine.DataFolderLock.FileName, true);
            return names;
        }
    }

    [Theory]
    [MemberData(nameof(PipeNames))]
    public async Task ANamedPipeAtAFilesNameIsSetAsideAndTheRunGoesOn(string name, bool fresh)
    {
        // Windows keeps named pipes in a namespace of their own, not at ordinary file paths, so
        // the case passes there without checking anything.
        if (OperatingSystem.IsWindows()) return;
        Assert.Equal(0, Run("2024-03-10T12:00:00Z").Exit);
        Assert.Equal(0, Run("2024-03-10T13:00:00Z").Exit);
        string path = Path.Combine(folder, name);
        if (File.Exists(path)) File.Delete(path);
        NotAFileAtAName.MakePipe(path);

        // Opened to be written or read, a pipe waits for its other end: the guard turns a hung start into a failure.
        var found = await Task.Run(() => Run("2024-03-10T14:00:00Z")).WaitAsync(TimeSpan.FromMinutes(2));
        Assert.True(found.Exit == 0, found.Errors + string.Join("\n", found.Lines));
        Assert.Empty(found.Messages("error"));
        Assert.True(found.Summary.GetProperty("savesWritten").GetBoolean());
        var aside = Assert.Single(SetAside(name));
        Assert.Equal(path + ".20240310-140000.bad", aside);
        // The entry moved must be the pipe itself, not a file made under the new name. NotAFile
        // describes what stands at a path, and gives null for a regular file.
        Assert.Equal("a named pipe", Engine.SafeFile.NotAFile(aside));
        Assert.Contains(found.Messages("warning"), m => m.Contains(aside, StringComparison.Ordinal));
        Assert.Equal(fresh, File.Exists(path));
        // On Unix File.Exists is true for a pipe too, so the line before cannot tell a fresh file
        // from a pipe left in place; this one can.
        if (fresh) Assert.Null(Engine.SafeFile.NotAFile(path));

        var next = Run("2024-03-10T15:00:00Z");
        Assert.True(next.Exit == 0, string.Join("\n", next.Lines));
        Assert.Equal("continued", next.Summary.GetProperty("profile").GetString());
        Assert.Single(SetAside(name));
    }

    /// <summary>
    /// The last row is one byte over the limit on the size of preferences, so it tests the length,
    /// where the row before it tests the form.
    /// </summary>
    public static TheoryData<string, int> DamagedFiles => new()
    {
        // name, bytes of damage written there (0: a short text that is not the file's form)
        { "vx.PlayerData.data", 0 },
        { "settings.json", 0 },
        { "saves.commit", 0 },
        { "prefs.json", 0 },
        { "prefs.json", Engine.Preferences.MaxBytes + 1 },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void DamageSetAsideAndRecoveredFromIsAWarningAndTheRunsExitIsItsOwn(string name, int size)
    {
        Assert.Equal(0, Run("2024-03-10T12:00:00Z").Exit);
        string path = Path.Combine(folder, name);
        // Both branches replace the whole content and create the file if the runs left none.
        // SetLength extends the emptied file with zero bytes to exactly the size asked.
        if (size == 0) File.WriteAllText(path, "{ damaged");
        else using (var f = File.Create(path)) f.SetLength(size);

        var found = Run("2024-03-10T13:00:00Z");
        Assert.True(found.Exit == 0, string.Join("\n", found.Lines));
        Assert.Empty(found.Messages("error"));
        Assert.Equal(0, found.Summary.GetProperty("errors").GetInt32());
        Assert.Single(SetAside(name));
        Assert.Contains(found.Messages("warning"), m => m.Contains("set aside", StringComparison.Ordinal));
    }

    [Fact]
    public void ALockFileRemovedWhileAGameRunsLetsNoSecondGameInNorTouchesTheFirstsFiles()
    {
        if (OperatingSystem.IsWindows()) return; // there an open file cannot be removed
        Assert.Equal(0, Run("2024-03-10T12:00:00Z").Exit);
        // Taken before the lock and the image below exist, and read into memory at once, so it
        // holds the profile just as the first run left it.
        var before = Directory.GetFiles(folder, "vx.*").ToDictionary(f => f, File.ReadAllBytes);
        // This test plays the first game by holding the lock itself. It must stay held until the
        // second run has returned, or that run would have nothing to be refused for.
        using (var running = Engine.DataFolderLock.TryAcquire(folder, out var problem))
        {
            Assert.True(running != null, problem);
            File.Delete(Path.Combine(folder, Engine.DataFolderLock.FileName));
            // The running game's new image, flushed and about to be renamed into place.
            string image = Path.Combine(folder, "vx.PlayerData.data.0123456789abcdef.tmp");
            File.WriteAllText(image, "the running game's");

            var second = Run("2024-03-10T13:00:00Z");
            // Exit 3 with no event lines means the run was refused before it reported anything;
            // the reason goes to the error writer alone.
            Assert.Equal(3, second.Exit);
            Assert.Empty(second.Lines);
            Assert.StartsWith("error: another game is using the data folder", second.Errors);
            // The image has the form of a leftover temporary file, yet it belongs to the game
            // still running: a refused run must not clean it up.
            Assert.Equal("the running game's", File.ReadAllText(image));
            File.Delete(image);
        }
        Assert.All(before, f => Assert.Equal(f.Value, File.ReadAllBytes(f.Key)));
    }

    [Fact]
    public void AnEquipmentRecordReadFromItsBackupIsWrittenBackAtStartUp()
    {
        Run("2024-03-10T12:00:00Z");
        Run("2024-03-10T13:00:00Z");
        string equipment = Path.Combine(folder, DataMgr.SaveFileName<EquipData>());
        // Whether these short runs left a backup depends on the writer's timing (saves of one file waiting together
        // are written once); the last whole image is what a backup holds.
        File.Copy(equipment, Engine.SaveFileNames.Backup(equipment), overwrite: true);
        // Damaged only after the copy above; the other way round, the backup would hold the damage
        // as well.
        File.WriteAllText(equipment, "damaged");

        var restored = Run("2024-03-10T14:00:00Z");
        Assert.Contains(restored.Messages("warning"), m => m.Contains("from its backup", StringComparison.Ordinal));
        // Read before the next run, so the whole record found here was written by the run that
        // recovered it. Otherwise the next start would need the backup again and warn again.
        ReadsBack<EquipData>();
        var next = Run("2024-03-10T15:00:00Z");
        Assert.DoesNotContain(next.Messages("warning"), m => m.Contains("backup", StringComparison.Ordinal));
        Assert.Single(SetAside(Path.GetFileName(equipment)));
    }

    [Fact]
    public void ADamagedSettingsFileIsSetAsideWithAWarningOnce()
    {
        Run("2024-03-10T12:00:00Z");
        File.WriteAllText(Path.Combine(folder, GameBoot.LocalSettingsFile), "{ not json");

        var first = Run("2024-03-10T13:00:00Z");
        Assert.Equal(0, first.Exit);
        Assert.Empty(first.Messages("error"));
        // Exactly one warning may match; warnings about other things do not fail the test.
        Assert.Single(first.Messages("warning"), m => m.Contains("set aside as", StringComparison.Ordinal));
        Assert.Single(SetAside(GameBoot.LocalSettingsFile));

        var next = Run("2024-03-10T14:00:00Z");
        Assert.Equal(0, next.Exit);
        Assert.Empty(next.Messages("error"));
        Assert.DoesNotContain(next.Messages("warning"), m => m.Contains("set aside", StringComparison.Ordinal));
    }

    [Fact]
    public void AnExistingProfileInAFolderThatTakesNoNewFileIsRefusedAtStartWithExit3()
    {
        Run("2024-03-10T12:00:00Z");
        // A folder closed to new entries still lets existing files be overwritten in place, so
        // their bytes are kept here and compared after the refusal.
        var before = Directory.GetFiles(folder).ToDictionary(f => f, File.ReadAllBytes);
        Immutable(folder, true);
        try
        {
            var refused = Run("2024-03-10T13:00:00Z");
            Assert.Equal(3, refused.Exit);
            Assert.Empty(refused.Lines);
            Assert.StartsWith("error: the data folder ", refused.Errors);
            Assert.Contains("cannot be written", refused.Errors);
            // The refusal is one line of text, with no stack trace after it.
            Assert.Single(refused.Errors.Trim().Split('\n'));
        }
        finally
        {
            Immutable(folder, false);
        }
        Assert.All(before, f => Assert.Equal(f.Value, File.ReadAllBytes(f.Key)));
        Assert.Empty(Directory.GetFiles(folder, "*.tmp"));
    }

    /// <summary>
    /// Reads the record's main file directly, past the host's own recovery, so a good backup cannot
    /// hide a bad record. A missing file fails the test by throwing.
    /// </summary>
    private void ReadsBack<T>() where T : class =>
        Assert.NotNull(DataMgr.Deserialize<T>(File.ReadAllBytes(Path.Combine(folder, DataMgr.SaveFileName<T>()))));

    /// <summary>The leave time a short run at <paramref name="clock"/> stamps (0.117 s later), to the second as the summary prints it.</summary>
    private static DateTimeOffset Leave(string clock) =>
        new(DateTime.Parse(clock, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal), TimeSpan.Zero);

    /// <summary>
    /// A folder that takes no new file: immutable for the superuser (whom permissions do not stop), read-only for
    /// anyone else.
    /// </summary>
    private static void Immutable(string path, bool on)
    {
        if (OperatingSystem.IsWindows()) return;
        if (Environment.UserName != "root")
        {
            // Without the write bit no entry can be created, renamed or removed in the folder; the
            // execute bit stays, as the files inside could not be opened without it.
            File.SetUnixFileMode(path, on ? UnixFileMode.UserRead | UnixFileMode.UserExecute : UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            return;
        }
        // Clearing is skipped when the folder is gone, while setting expects it to exist.
        if (on) BlockedName.Chattr("+i", path);
        else if (Directory.Exists(path)) BlockedName.Chattr("-i", path);
    }
}
