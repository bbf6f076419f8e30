using Game.Tests.Harness;
using System.Diagnostics;
using System.Text.Json;

/// <summary>The host program run twice on one new data folder: a first start, then the same player continued.</summary>
public sealed class PlayProgramTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("play-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private List<JsonElement> Run(params string[] extra)
    {
        var (exit, stdout, stderr) = RunRaw(folder, extra);
        Assert.True(exit == 0, $"exit {exit}: {stdout}\n{stderr}");
        return Lines(stdout);
    }

    private static List<JsonElement> Lines(string stdout) =>
        HostLines.Json(stdout);

    private static (int Exit, string Stdout, string Stderr) RunRaw(string data, params string[] extra) => RunUnder([], data, extra);

    /// <param name="confinement">A command the host is started under (its name and arguments), or none.</param>
    /// <param name="data">The data folder given, or none: the host's default.</param>
    private static (int Exit, string Stdout, string Stderr) RunUnder(string[] confinement, string? data, params string[] extra)
    {
        string host = SaveKillRounds.Dotnet();
        string[] folder = data == null ? [] : ["--data", data];
        var command = confinement.Concat([host, Path.Combine(AppContext.BaseDirectory, "Play.dll"), .. folder, "--seconds", "2", "--json"]).Concat(extra).ToList();
        var info = new ProcessStartInfo(command[0]) { WorkingDirectory = AppContext.BaseDirectory };
        foreach (var a in command.Skip(1))
            info.ArgumentList.Add(a);
        return ChildRun.Run(info);
    }

    private static JsonElement Event(List<JsonElement> lines, string name) => lines.Last(l => l.GetProperty("event").GetString() == name);

    private static JsonElement FirstEvent(List<JsonElement> lines, string name) => lines.First(l => l.GetProperty("event").GetString() == name);

    [Fact]
    public void TheHostPlaysChapterOneToItsResultAndTheNextStartFindsItWon()
    {
        var played = Run("--seconds", "1800", "--seed", "1", "--chapter", "1");
        // The first battle; the tutorial then leads into the next chapter's.
        var result = FirstEvent(played, "battleResult");
        Assert.Equal(1, result.GetProperty("chapter").GetInt32());
        Assert.Equal("victory", result.GetProperty("result").GetString());
        Assert.True(result.GetProperty("windowPresses").GetInt32() > 0);
        Assert.Equal(0, Event(played, "summary").GetProperty("errors").GetInt32());
        // The start-up trace goes on through the first battle and is reported once it is over.
        var startup = Event(played, "startup");
        Assert.Equal(new[] { "first frame", "battle scene", "first battle" },
            startup.GetProperty("steps").EnumerateArray().Select(s => s.GetProperty("step").GetString()).TakeLast(3));
        Assert.True(played.IndexOf(FirstEvent(played, "wave")) < played.IndexOf(startup));

        var next = Event(Run("--chapter", "0"), "summary");
        Assert.Equal("continued", next.GetProperty("profile").GetString());
        // A chapter on for each won: the first and the tutorial's.
        int won = played.Count(l => l.GetProperty("event").GetString() == "battleResult" && l.GetProperty("result").GetString() == "victory");
        Assert.Equal(1 + won, next.GetProperty("chapter").GetInt32());
    }

    [Fact]
    public void AFirstStartThenASecondRunContinuesThePlayer()
    {
        // Both runs on a calendar of their own, so the day the tests run on does not matter.
        var first = Run("--clock", "2024-03-10T12:00:00Z", "--seed", "3");
        Assert.Equal(3, Event(first, "start").GetProperty("seed").GetInt32());
        var summary1 = Event(first, "summary");
        Assert.Equal("new", summary1.GetProperty("profile").GetString());
        Assert.Equal(1, summary1.GetProperty("loginDay").GetInt32());
        // The lobby's main window comes first; the battle's windows follow it.
        Assert.Equal("Main", first.First(l => l.GetProperty("event").GetString() == "window").GetProperty("name").GetString());
        Assert.Equal(4, first.Count(l => l.GetProperty("event").GetString() == "save"));
        Assert.Equal("device clock", Event(first, "clock").GetProperty("daytime").GetString());

        var second = Run("--clock", "2024-03-10T12:05:00Z", "--pause", "1:60");
        var summary2 = Event(second, "summary");
        Assert.Equal("continued", summary2.GetProperty("profile").GetString());
        Assert.Equal(1, summary2.GetProperty("loginDay").GetInt32());
        Assert.NotEqual("-", summary2.GetProperty("previousLeave").GetString());
        Assert.Equal(60, Event(second, "resume").GetProperty("timeAway").GetInt64());
        Assert.Equal(0, summary2.GetProperty("errors").GetInt32());
    }

    [Fact]
    public void TheJsonOutputTracesEachStartUpStepFromTheProcessStart()
    {
        var lines = Run("--seed", "1", "--seconds", "0.1");
        var startup = Event(lines, "startup");
        var steps = startup.GetProperty("steps").EnumerateArray().ToList();
        Assert.Equal(new[]
        {
            "process start to Main", "runtime and data folder", "settings", "window templates", "models", "sprites", "lobby scene",
            "tables", "settings record", "languages", "records", "services", "main window", "first frame",
            // A new player's first battle begins at once; the day ends before it does.
            "battle scene",
        }, steps.Select(s => s.GetProperty("step").GetString()));
        Assert.All(steps, s => Assert.True(s.GetProperty("ms").GetDouble() >= 0));
        // Each step ends where the next begins; the last ends at the whole start-up's length.
        double at = 0;
        foreach (var s in steps)
        {
            at += s.GetProperty("ms").GetDouble();
            Assert.Equal(s.GetProperty("atMs").GetDouble(), at, 0.5);
        }
        Assert.True(lines.IndexOf(startup) < lines.FindIndex(l => l.GetProperty("event").GetString() == "summary"));
    }

    [Fact]
    public void EveryJsonLineReadsBackWhateverTheTextsHold()
    {
        // Quotes, backslashes, markup characters and letters beyond ASCII in the data folder's path.
        string data = Path.Combine(folder, "a \"b\" \\ <c> & d+e 'f' é 日");
        var output = new StringWriter();
        int exit = new Play.PlayHost(Play.PlayOptions.Parse(["--data", data, "--seed", "5", "--seconds", "0.1", "--json"]), output).Run();
        Assert.Equal(0, exit);
        var lines = Lines(output.ToString());
        Assert.Equal(Path.GetFullPath(data), Event(lines, "start").GetProperty("data").GetString());
        Assert.Equal(5, Event(lines, "start").GetProperty("seed").GetInt32());
        Assert.True(Event(lines, "summary").GetProperty("savesWritten").GetBoolean());
        Assert.Equal(0.117, Event(lines, "summary").GetProperty("simulated").GetDouble());
        Assert.All(output.ToString(), c => Assert.True(c < 0x7F, $"'{c}' is not ASCII"));
    }

    [Fact]
    public void ASecondGameOnAFolderInUseSaysSoAndChangesNothing()
    {
        Run();
        var before = Directory.GetFiles(folder, "vx.*").ToDictionary(f => f, File.ReadAllBytes);
        using (var held = Engine.DataFolderLock.TryAcquire(folder, out var problem))
        {
            Assert.True(held != null, problem);
            var (exit, stdout, stderr) = RunRaw(folder);
            Assert.Equal(3, exit);
            Assert.Equal("", stdout);
            Assert.StartsWith("error: another game is using the data folder", stderr);
            Assert.Single(stderr.Trim().Split('\n'));
        }
        Assert.All(before, f => Assert.Equal(f.Value, File.ReadAllBytes(f.Key)));
        Assert.Equal("continued", Event(Run(), "summary").GetProperty("profile").GetString());
    }

    [Fact]
    public void ADataFolderThatCannotBeMadeEndsInOneLineAndANonZeroExit()
    {
        string file = Path.Combine(folder, "a-file");
        File.WriteAllText(file, "");
        var (exit, stdout, stderr) = RunRaw(Path.Combine(file, "data"));
        Assert.Equal(3, exit);
        Assert.Equal("", stdout);
        Assert.StartsWith("error: the data folder ", stderr);
        Assert.Contains("cannot be created", stderr);
        Assert.Single(stderr.Trim().Split('\n'));
    }

    [ConfinedFact(Confinement.ReadOnlyMount)]
    public void AReadOnlyFolderIsRefusedWithExit3SayingWhatIsWrong()
    {
        Run();
        var before = Directory.GetFiles(folder).ToDictionary(f => f, File.ReadAllBytes);
        var (exit, stdout, stderr) = RunUnder(Confined.ReadOnlyMount(folder), folder);
        Assert.Equal(3, exit);
        Assert.Equal("", stdout);
        Assert.StartsWith($"error: the data folder {folder} cannot be written: ", stderr);
        Assert.Contains("Read-only file system", stderr);
        Assert.Single(stderr.Trim().Split('\n'));
        Assert.All(before, f => Assert.Equal(f.Value, File.ReadAllBytes(f.Key)));
    }

    [ConfinedFact(Confinement.NoReadOverride)]
    public void AnUnreadablePreferencesFileIsSetAsideOnceAndAFreshOneWritten()
    {
        if (!OperatingSystem.IsLinux()) return; // skipped by its attribute there
        Run("--clock", "2024-03-10T12:00:00Z");
        string prefs = Path.Combine(folder, "prefs.json");
        File.SetUnixFileMode(prefs, UnixFileMode.None);

        var (exit, stdout, stderr) = RunUnder(Confined.NoReadOverride, folder, "--clock", "2024-03-10T13:00:00Z");
        Assert.True(exit == 0, $"exit {exit}: {stdout}\n{stderr}");
        var lines = Lines(stdout);
        Assert.DoesNotContain(lines, l => l.GetProperty("event").GetString() == "error");
        string aside = prefs + ".20240310-130000.bad";
        Assert.Contains(lines, l => l.GetProperty("event").GetString() == "warning" && l.GetProperty("message").GetString()!.Contains(aside, StringComparison.Ordinal));
        Assert.Equal(UnixFileMode.None, File.GetUnixFileMode(aside));
        Assert.NotEqual(UnixFileMode.None, File.GetUnixFileMode(prefs));
        Assert.Equal(0, Event(Run("--clock", "2024-03-10T14:00:00Z"), "summary").GetProperty("errors").GetInt32());
    }

    [Fact]
    public void TheSummarySaysWhenThePlayerCameFromItsBackupAndWhenTheSavesFailed()
    {
        Run();
        string player = Path.Combine(folder, "vx.PlayerData.data");
        Assert.True(File.Exists(player + ".bak"));
        File.WriteAllText(player, "damaged");
        Assert.Equal("restored", Event(Run(), "summary").GetProperty("profile").GetString());

        // A folder where the settings file goes that cannot even be moved aside: its saves fail, and the summary
        // says so.
        string settings = Path.Combine(folder, "vx.SettingData.data");
        File.Delete(settings);
        File.Delete(settings + ".bak");
        BlockedName.Block(settings);
        try
        {
            // The day's failure ends a run of two days after the first, and a line says so.
            var (exit, stdout, _) = RunRaw(folder, "--days", "2");
            Assert.NotEqual(0, exit);
            var lines = Lines(stdout);
            Assert.False(Assert.Single(lines, l => l.GetProperty("event").GetString() == "summary").GetProperty("savesWritten").GetBoolean());
            var stopped = Event(lines, "stopped");
            Assert.Equal((1, 2), (stopped.GetProperty("day").GetInt32(), stopped.GetProperty("of").GetInt32()));
            Assert.Matches("^day 1 had ([0-9]+ error lines|an error line) and a save that failed$", stopped.GetProperty("reason").GetString());
        }
        finally
        {
            BlockedName.Chattr("-i", settings);
        }
    }

    [Theory]
    [InlineData("--clock 9999-12-31T23:59:59Z", "--clock needs a time in the years 2020 to 2099")]
    [InlineData("--clock 1999-12-31T23:59:59Z", "--clock needs a time in the years 2020 to 2099")]
    [InlineData("--clock 2101-01-01T00:00:00Z", "--clock needs a time in the years 2020 to 2099")]
    // Years whose dates the game takes as never set, and the first the network clocks refuse.
    [InlineData("--clock 2019-06-07T12:00:00Z", "--clock needs a time in the years 2020 to 2099")]
    [InlineData("--clock 2019-12-31T23:59:59Z", "--clock needs a time in the years 2020 to 2099")]
    [InlineData("--clock 2100-01-01T00:00:00Z", "--clock needs a time in the years 2020 to 2099")]
    [InlineData("--clock yesterday", "--clock needs an ISO 8601 time")]
    [InlineData("--chapter 99", "--chapter 99: the content has no chapter 99")]
    [InlineData("--chapter -1", "--chapter needs a chapter number")]
    [InlineData("--seed 1.5", "--seed needs an integer from -2147483648 to 2147483647")]
    // Past the range of a seed: the words say the range, not as if it were no integer.
    [InlineData("--seed 2147483648", "--seed needs an integer from -2147483648 to 2147483647")]
    [InlineData("--seed -2147483649", "--seed needs an integer from -2147483648 to 2147483647")]
    [InlineData("--seconds 0", "--seconds needs a number of seconds")]
    [InlineData("--days", "--days needs a number of days")]
    [InlineData("--pause 5", "--pause needs <at>:<away>")]
    // Beyond a day away (or a pause past a day's longest end): the words give the cap.
    [InlineData("--pause 10:90000", "--pause needs <at>:<away>, two numbers of seconds above 0 and at most 86400")]
    [InlineData("--pause 90000:10", "--pause needs <at>:<away>, two numbers of seconds above 0 and at most 86400")]
    [InlineData("--colour red", "unknown option '--colour'")]
    // The tower's own chapter is not on the chapter page.
    [InlineData("--chapter 999", "--chapter 999: the content has no chapter 999 on the chapter page")]
    [InlineData("--chapters 10", "--chapters 10: the content has 5 chapters from chapter 1")]
    [InlineData("--chapter 4 --chapters 3", "--chapters 3: the content has 2 chapters from chapter 4")]
    [InlineData("--chapter 5 --chapters 2", "--chapters 2: the content has 1 chapter from chapter 5")]
    // A pause at or past the day's end would never come.
    [InlineData("--seconds 10 --pause 20:5", "--pause 20:5: the pause must come before the day's end at --seconds 10")]
    [InlineData("--seconds 10 --pause 10:5", "--pause 10:5: the pause must come before the day's end at --seconds 10")]
    [InlineData("--clock 3/4/2024", "--clock needs an ISO 8601 time")]
    [InlineData("--clock 2099-12-31T23:59:59Z --days 365", "--days 365 would run the calendar past the year 2099")]
    [InlineData("--clock 2099-12-31T00:00:00Z --days 2", "--days 2 would run the calendar past the year 2099")]
    // Days each a day and more long with their pause: the last one could start in 2100.
    [InlineData("--clock 2099-12-29T23:00:00Z --days 3 --pause 1:86400", "--days 3 would run the calendar past the year 2099")]
    public void ABadOptionValueIsRefusedWithExit2AndWritesNothing(string option, string message)
    {
        // Every error line begins the same way, an option's as any other.
        string error = "error: " + message;
        // On a new folder nothing is made; on an existing profile nothing changes.
        string fresh = Path.Combine(folder, "fresh");
        var (exit, stdout, stderr) = RunRaw(fresh, option.Split(' '));
        Assert.Equal(2, exit);
        Assert.Equal("", stdout);
        Assert.StartsWith(error, stderr);
        Assert.False(Directory.Exists(fresh), "the data folder was made");

        Run();
        var before = Directory.GetFiles(folder).ToDictionary(f => f, File.ReadAllBytes);
        (exit, stdout, stderr) = RunRaw(folder, option.Split(' '));
        Assert.Equal(2, exit);
        Assert.Equal("", stdout);
        Assert.StartsWith(error, stderr);
        Assert.Equal(before.Keys.Order(), Directory.GetFiles(folder).Order());
        Assert.All(before, f => Assert.Equal(f.Value, File.ReadAllBytes(f.Key)));
    }

    [Fact]
    public void ALockedChapterIsOneErrorLineNamingTheHighestUnlockedOneAndANonZeroExit()
    {
        var (exit, stdout, stderr) = RunRaw(folder, "--chapter", "3");
        Assert.Equal(1, exit);
        Assert.Equal("error: chapter 3 is locked; the highest unlocked chapter is 1", stderr.Trim());
        Assert.DoesNotContain(Lines(stdout), l => l.GetProperty("event").GetString() == "battle");
        // Refused before anything is written: the next start is still the first, with its free first battle.
        Assert.Empty(Directory.EnumerateFileSystemEntries(folder));
        var battle = FirstEvent(Run("--seconds", "600"), "battle");
        Assert.Equal(("first launch", 0), (battle.GetProperty("by").GetString(), battle.GetProperty("energySpent").GetInt32()));
    }

    [Theory]
    [InlineData(0, 2)]
    [InlineData(0, 3)]
    // Read from the backup, as start-up would: the damaged file is not set aside either.
    [InlineData(1, 3)]
    // Neither readable: a new record's chapter alone, and the damage left for the next start to recover from.
    [InlineData(2, 2)]
    public void ALockedChapterOnAnExistingProfileIsRefusedBeforeAnythingIsWritten(int damaged, int chapter)
    {
        Run("--clock", "2024-03-10T12:00:00Z");
        if (damaged > 0) File.WriteAllText(Path.Combine(folder, "vx.PlayerData.data"), "damaged");
        if (damaged > 1) File.WriteAllText(Path.Combine(folder, "vx.PlayerData.data.bak"), "damaged too");
        static (string, DateTime) State(string file) => (Convert.ToHexString(File.ReadAllBytes(file)), File.GetLastWriteTimeUtc(file));
        var entries = Directory.GetFileSystemEntries(folder).Order().ToList();
        var before = Directory.GetFiles(folder).ToDictionary(f => f, State);
        var (exit, stdout, stderr) = RunRaw(folder, "--chapter", chapter.ToString(System.Globalization.CultureInfo.InvariantCulture), "--clock", "2024-03-11T12:00:00Z");
        Assert.Equal(1, exit);
        Assert.Equal($"error: chapter {chapter} is locked; the highest unlocked chapter is 1", stderr.Trim());
        Assert.Equal("", stdout);
        Assert.Equal(entries, Directory.GetFileSystemEntries(folder).Order());
        Assert.All(before, f => Assert.Equal(f.Value, State(f.Key)));
    }

    private const string PlayerFile = "vx.PlayerData.data";
    private const string PlayerImage = PlayerFile + ".0123456789abcdef.tmp";

    [Theory]
    // marker ("ours": naming the player record's image; "folder": a folder at its name), the image's highest chapter
    // (0: none, -1: damaged), the file's (0: neither it nor its backup there), refused before the start or played.
    [InlineData("[]", 0, 1, true)]
    // The start puts the image in place and reads it.
    [InlineData("[ours]", 1, 1, true)]
    [InlineData("[ours]", 3, 1, false)]
    [InlineData("[ours]", 3, 0, false)]
    // A damaged image is put in place and set aside: the file it replaced is read, as the backup.
    [InlineData("[ours]", -1, 3, false)]
    [InlineData("[ours]", -1, 1, true)]
    // A marker the start cannot use is set aside and its image dropped: the file is read as it stands.
    [InlineData("{ ours", 3, 1, true)]
    [InlineData("[ours,{\"file\":\"vx.EquipData.data\",\"temp\":\"vx.PlayerData.data\"}]", 3, 1, true)]
    [InlineData("folder", 3, 1, true)]
    public void ASaveCutShortIsReadAsTheNextStartWillFinishItAndLeftUnfinishedWhenTheChapterIsRefused(string marker, int image, int file, bool refused)
    {
        Run("--clock", "2024-03-10T12:00:00Z");
        string path = Path.Combine(folder, PlayerFile);
        using var tables = new DataScope();
        tables.LoadTables();
        byte[] Unlocking(int chapter)
        {
            using var _ = tables.Runtime.Use();
            var record = vx.DataMgr.Deserialize<vx.PlayerData>(File.ReadAllBytes(path));
            record.maxChapter = chapter;
            return vx.DataMgr.Serialize(record);
        }
        if (image != 0) File.WriteAllBytes(Path.Combine(folder, PlayerImage), image > 0 ? Unlocking(image) : "damaged"u8.ToArray());
        if (file > 1) File.WriteAllBytes(path, Unlocking(file));
        if (file == 0) foreach (var f in new[] { path, path + ".bak" }) File.Delete(f);
        string markerPath = Path.Combine(folder, "saves.commit");
        if (marker == "folder") Directory.CreateDirectory(Path.Combine(markerPath, "inside"));
        else File.WriteAllText(markerPath, marker.Replace("ours", $"{{\"file\":\"{PlayerFile}\",\"temp\":\"{PlayerImage}\"}}", StringComparison.Ordinal));
        static (string, DateTime) State(string file) => (Convert.ToHexString(File.ReadAllBytes(file)), File.GetLastWriteTimeUtc(file));
        var entries = Directory.GetFileSystemEntries(folder, "*", SearchOption.AllDirectories).Order().ToList();
        var before = Directory.GetFiles(folder, "*", SearchOption.AllDirectories).ToDictionary(f => f, State);

        var (exit, stdout, stderr) = RunRaw(folder, "--chapter", "2", "--clock", "2024-03-11T12:00:00Z");
        if (refused)
        {
            Assert.Equal(1, exit);
            Assert.Equal("error: chapter 2 is locked; the highest unlocked chapter is 1", stderr.Trim());
            Assert.Equal("", stdout);
            // The marker and its image too: finishing the save is the start's.
            Assert.Equal(entries, Directory.GetFileSystemEntries(folder, "*", SearchOption.AllDirectories).Order());
            Assert.All(before, f => Assert.Equal(f.Value, State(f.Key)));
            return;
        }
        Assert.True(exit == 0, $"exit {exit}: {stdout}\n{stderr}");
        Assert.DoesNotContain("is locked", stderr, StringComparison.Ordinal);
        // The start finished the save and found chapter 3 unlocked, as the look before it did.
        Assert.Equal(3, Event(Lines(stdout), "summary").GetProperty("maxChapter").GetInt32());
        Assert.False(File.Exists(markerPath), "the start did not finish the save");
    }

    [Fact]
    public void ARunOnAFolderOfItsOwnLeavesTheUsersFoldersAlone()
    {
        // A home of its own, with the folders the platform names for the user (which it names only when they exist).
        string home = Path.Combine(folder, "home");
        foreach (var f in new[] { ".local/share", ".cache", ".config" }) Directory.CreateDirectory(Path.Combine(home, f));
        var made = Directory.GetFileSystemEntries(home, "*", SearchOption.AllDirectories).Order().ToList();
        // The temporary folder there too, where the platform's folders are not found.
        var (exit, stdout, stderr) = RunUnder(["env", "-u", "XDG_DATA_HOME", "-u", "XDG_CACHE_HOME", "-u", "XDG_CONFIG_HOME", $"HOME={home}", $"TMPDIR={home}"],
            Path.Combine(folder, "data"), "--days", "2");
        Assert.True(exit == 0, $"exit {exit}: {stdout}\n{stderr}");
        Assert.Equal(made, Directory.GetFileSystemEntries(home, "*", SearchOption.AllDirectories).Order());
    }

    /// <summary>
    /// Two short runs without --data under <paramref name="environment"/>: the first makes the player's files in
    /// <paramref name="expected"/>, the cache beside it, and the second continues them. Gives the first run's lines.
    /// </summary>
    private static List<JsonElement> TwoRunsKeepTheirSavesIn(string[] environment, string expected)
    {
        // The help names the same folder, and makes nothing.
        var (_, help, _) = RunUnder(environment, null, "--help");
        string cache = Path.Combine(Path.GetDirectoryName(expected)!, "cache");
        Assert.Contains($"default: {expected}, with the cache beside it in {cache})", System.Text.RegularExpressions.Regex.Replace(help, @"\s+", " "), StringComparison.Ordinal);
        Assert.False(Directory.Exists(Path.GetDirectoryName(expected)));
        var runs = new List<List<JsonElement>>();
        foreach (var (clock, profile) in new[] { ("2024-03-10T12:00:00Z", "new"), ("2024-03-10T13:00:00Z", "continued") })
        {
            var (exit, stdout, stderr) = RunUnder(environment, null, "--seed", "4", "--chapter", "0", "--seconds", "0.1", "--clock", clock);
            Assert.True(exit == 0, $"exit {exit}: {stdout}\n{stderr}");
            var lines = Lines(stdout);
            Assert.Equal(expected, Event(lines, "start").GetProperty("data").GetString());
            Assert.Equal(profile, Event(lines, "summary").GetProperty("profile").GetString());
            runs.Add(lines);
        }
        Assert.True(File.Exists(Path.Combine(expected, "vx.PlayerData.data")));
        Assert.True(Directory.Exists(cache));
        return runs[0];
    }

    private static IEnumerable<string> Warnings(List<JsonElement> lines) =>
        lines.Where(l => l.GetProperty("event").GetString() == "warning").Select(l => l.GetProperty("message").GetString()!);

    [Theory]
    // Where the user's data folder is named, below the test's folder; none of it made yet.
    [InlineData(null, "home/.local/share")]
    [InlineData("xdg/data", "xdg/data")]
    public void OnAFreshAccountTheSavesLandInTheUsersDataFolderMadeForThem(string? xdgDataHome, string userData)
    {
        string home = Path.Combine(folder, "home");
        string temporary = Directory.CreateDirectory(Path.Combine(folder, "tmp")).FullName;
        Directory.CreateDirectory(home);
        string[] xdg = xdgDataHome == null ? ["-u", "XDG_DATA_HOME"] : [$"XDG_DATA_HOME={Path.Combine(folder, xdgDataHome)}"];
        var first = TwoRunsKeepTheirSavesIn(["env", .. xdg, $"HOME={home}", $"TMPDIR={temporary}"],
            Path.Combine(folder, userData, vx.GameBoot.ProductFolder, "persistent"));
        Assert.Empty(Directory.GetFileSystemEntries(temporary));
        Assert.DoesNotContain(Warnings(first), m => m.Contains("home", StringComparison.Ordinal));
    }

    [ConfinedTheory(Confinement.NoHome)]
    // Without a home, a data folder the environment names is still the user's; else the temporary folder, with a warning.
    [InlineData(null, true)]
    [InlineData("xdg/data", false)]
    public void WithNoHomeAtAllTheSavesGoWhereAWarningSays(string? xdgDataHome, bool temporary)
    {
        string tmp = Directory.CreateDirectory(Path.Combine(folder, "tmp")).FullName;
        string[] xdg = xdgDataHome == null ? ["-u", "XDG_DATA_HOME"] : [$"XDG_DATA_HOME={Path.Combine(folder, xdgDataHome)}"];
        string expected = Path.Combine(temporary ? tmp : Path.Combine(folder, xdgDataHome!), vx.GameBoot.ProductFolder, "persistent");
        var first = TwoRunsKeepTheirSavesIn([.. Confined.NoHome, "env", .. xdg, $"TMPDIR={tmp}"], expected);
        var warned = Warnings(first).Where(m => m.Contains("no home folder", StringComparison.Ordinal)).ToList();
        if (!temporary)
        {
            Assert.Empty(warned);
            return;
        }
        Assert.Contains(expected, Assert.Single(warned), StringComparison.Ordinal);
        Assert.Contains("may not last", warned[0], StringComparison.Ordinal);
    }

    [Fact]
    public void WithoutASeedEachLaunchDrawsOneAndReportsIt()
    {
        var seeds = Enumerable.Range(0, 2).Select(_ => Event(Run("--seconds", "0.1"), "start").GetProperty("seed").GetInt32()).ToList();
        // Two draws from 2^31 values: equal only once in two billion runs.
        Assert.NotEqual(seeds[0], seeds[1]);
    }
}

public enum Confinement { ReadOnlyMount, NoReadOverride, NoHome }

/// <summary>What the host is started under for a data folder the tests cannot otherwise spoil, root or not.</summary>
internal static class Confined
{
    /// <summary>A mount namespace of the host's own with <paramref name="folder"/> mounted read-only; a user namespace maps the user.</summary>
    public static string[] ReadOnlyMount(string folder) =>
        ["unshare", "--map-root-user", "--mount", "sh", "-c", "mount --bind -o ro \"$0\" \"$0\" && exec \"$@\"", folder];

    /// <summary>Without the superuser's power to read and write any file (permissions stop anyone else already).</summary>
    public static string[] NoReadOverride => Environment.UserName == "root" ? ["setpriv", "--bounding-set=-dac_override,-dac_read_search"] : [];

    /// <summary>
    /// No home of the user's: no HOME, and a mount namespace of the host's own where the user database is empty (the
    /// name service told to read its files alone), so that no home is found for the user either.
    /// </summary>
    public static readonly string[] NoHome =
        ["unshare", "--map-root-user", "--mount", "sh", "-c", "mount --bind /dev/null /etc/passwd && mount --bind /dev/null /etc/nsswitch.conf && exec env -u HOME \"$@\"", "sh"];

    /// <summary>Null when the confinement works here, else why not.</summary>
    public static string? Unavailable(Confinement kind)
    {
        if (!OperatingSystem.IsLinux()) return "it needs Linux";
        string[] probe = kind switch
        {
            Confinement.ReadOnlyMount => ReadOnlyMount(Path.GetTempPath()),
            // Not only made, but homeless: a name service that answers from elsewhere would still find one.
            Confinement.NoHome => [.. NoHome, "sh", "-c", "[ -z \"$HOME\" ] && ! getent passwd \"$(id -u)\""],
            _ => NoReadOverride,
        };
        if (probe.Length == 0) return null;
        try
        {
            var info = new ProcessStartInfo(probe[0]);
            foreach (var a in probe.Skip(1).Append("true")) info.ArgumentList.Add(a);
            var (exit, _, error) = ChildRun.Run(info);
            return exit == 0 ? null : $"`{string.Join(' ', probe)}` does not run here: {error.Trim()}";
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            return $"{probe[0]} is not installed: {e.Message}";
        }
    }
}

/// <summary>A test that starts the host confined, skipped with the reason where the confinement cannot be made.</summary>
public sealed class ConfinedFactAttribute : FactAttribute
{
    public ConfinedFactAttribute(Confinement kind)
    {
        if (Confined.Unavailable(kind) is { } why) Skip = why;
    }
}

/// <summary>A table of cases that start the host confined, skipped as <see cref="ConfinedFactAttribute"/> is.</summary>
public sealed class ConfinedTheoryAttribute : TheoryAttribute
{
    public ConfinedTheoryAttribute(Confinement kind)
    {
        if (Confined.Unavailable(kind) is { } why) Skip = why;
    }
}

public sealed class PlayOptionsTests
{
    [Theory]
    [InlineData("2024-03-10T12:00:00Z", "2024-03-10T12:00:00")]
    [InlineData("2024-03-10T20:00:00+08:00", "2024-03-10T12:00:00")]
    [InlineData("2024-03-10T12:00:00", "2024-03-10T12:00:00")]
    public void TheClockStartIsReadAsUtc(string given, string utc)
    {
        var o = Play.PlayOptions.Parse(["--clock", given]);
        Assert.Null(o.Error);
        Assert.Equal(DateTime.Parse(utc, System.Globalization.CultureInfo.InvariantCulture), o.ClockStartUtc);
        Assert.Equal(DateTimeKind.Utc, o.ClockStartUtc!.Value.Kind);
    }

    [Theory]
    // A day from the years' ends, so that the calendar's zone has them inside too, whichever the machine's.
    [InlineData("2020-01-02T00:00:00Z", "2020-01-02T00:00:00")]
    [InlineData("2099-12-30T23:59:59Z", "2099-12-30T23:59:59")]
    public void TheClockStartMayLieAnywhereInTheYears2020To2099(string given, string utc) => TheClockStartIsReadAsUtc(given, utc);

    [Theory]
    [InlineData("--clock", "yesterday")]
    [InlineData("--clock", "1999-12-31T23:59:59Z")]
    [InlineData("--clock", "2019-12-31T23:59:59Z")]
    [InlineData("--clock", "2100-01-01T00:00:00Z")]
    [InlineData("--clock", "2101-01-01T00:00:00Z")]
    [InlineData("--clock", "9999-12-31T23:59:59Z")]
    [InlineData("--clock", null)]
    [InlineData("--seed", "x")]
    // Options with a default, given without their value: an error, not the default.
    [InlineData("--seconds", null)]
    [InlineData("--chapter", null)]
    [InlineData("--chapters", null)]
    [InlineData("--days", null)]
    public void ABadValueIsAnError(string option, string? value)
    {
        var o = Play.PlayOptions.Parse(value == null ? [option] : [option, value]);
        Assert.NotNull(o.Error);
    }

    [Fact]
    public void WithoutASeedNoneIsFixed() => Assert.Null(Play.PlayOptions.Parse([]).Seed);
}

public sealed class PlayHelpTests
{
    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    public void HelpListsEveryOptionWithItsDefault(string flag)
    {
        var o = Play.PlayOptions.Parse([flag]);
        Assert.True(o.Help);
        Assert.Null(o.Error);
        var text = new StringWriter();
        o.WriteHelp(text);
        var lines = text.ToString().Split('\n');
        foreach (var (option, shown) in new[]
        {
            ("--data <folder>", "(default: "), ("--seed <int>", "default: one drawn from entropy"),
            ("--clock <ISO time>", "default: the machine's clock"), ("--chapter <n>", "[default: 1]"),
            ("--chapters <n>", "[default: 1]"), ("--days <n>", "[default: 1]"), ("--seconds <number>", "[default: 1800]"),
            ("--pause <at>:<away>", "default: no pause"), ("--online", "default: off"), ("--json", "default: plain lines"),
        })
            Assert.Contains(lines, l => l.TrimStart().StartsWith(option, StringComparison.Ordinal) && l.Contains(shown, StringComparison.Ordinal));
    }

    [Fact]
    public void HelpGivesEveryRangeAndHowATimeWithoutAnOffsetIsTaken()
    {
        var text = new StringWriter();
        Play.PlayOptions.Parse(["--help"]).WriteHelp(text);
        string help = System.Text.RegularExpressions.Regex.Replace(text.ToString(), @"\s+", " ");
        Assert.All(new[] { "above 0 and at most 86400", "days played, 1 to 365", "a time without an offset is UTC", "before the day's end" },
            said => Assert.Contains(said, help, StringComparison.Ordinal));
        // The default data folder is named where it is, with the cache beside it, not in it.
        string product = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify), vx.GameBoot.ProductFolder);
        Assert.Contains($"default: {Path.Combine(product, "persistent")}, with the cache beside it in {Path.Combine(product, "cache")})", help, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("--chapters 0", "--chapters needs a number of chapters")]
    [InlineData("--days 0", "--days needs a number of days from 1 to 365")]
    [InlineData("--days 366", "--days needs a number of days from 1 to 365")]
    [InlineData("--data", "--data needs a folder")]
    [InlineData("stray", "unknown option 'stray'")]
    // A switch given a value says it takes none, whichever way the value is joined to it.
    [InlineData("--json=yes", "--json takes no value (it was given 'yes')")]
    [InlineData("--json:yes", "--json takes no value (it was given 'yes')")]
    [InlineData("--online yes", "--online takes no value (it was given 'yes')")]
    [InlineData("--online=1", "--online takes no value (it was given '1')")]
    // The words a bool is read from are no exception.
    [InlineData("--json true", "--json takes no value (it was given 'true')")]
    [InlineData("--json TRUE", "--json takes no value (it was given 'TRUE')")]
    [InlineData("--json=false", "--json takes no value (it was given 'false')")]
    [InlineData("--json=", "--json takes no value (it was given '')")]
    [InlineData("--online=false", "--online takes no value (it was given 'false')")]
    [InlineData("--online false --json", "--online takes no value (it was given 'false')")]
    public void ANewOptionsBadValueIsOneError(string args, string error)
    {
        var o = Play.PlayOptions.Parse(args.Split(' '));
        Assert.NotNull(o.Error);
        Assert.StartsWith(error, o.Error);
    }

    [Fact]
    public void TheNewOptionsAreRead()
    {
        var o = Play.PlayOptions.Parse(["--chapters", "5", "--days", "3", "--seconds", "600", "--json"]);
        Assert.Null(o.Error);
        Assert.Equal((5, 3, 600d, true, 1), (o.Chapters, o.Days, o.Seconds, o.Json, o.Chapter));
    }
}

/// <summary>Plain good options are read by hand at start; whatever the hand reading takes, it reads as the full parser does.</summary>
public sealed class PlayOptionsPlainReadingTests
{
    public static TheoryData<string[], bool> Sets => new()
    {
        // Read by hand.
        { [], true },
        { ["--seed", "1", "--clock", "2024-03-10T12:00:00Z", "--chapter", "0", "--seconds", "0.1", "--json"], true },
        { ["--data", "/tmp/a:b=c", "--chapters", "5", "--days", "3", "--pause", "5:3", "--online"], true },
        { ["--clock", "2024-03-10T20:00:00+08:00", "--days", "365", "--seed", "-7"], false },
        { ["--json", "--seconds", "86400", "--chapter", "2", "--data", "h=x", "--online"], true },
        { ["--data", "with space", "--clock", "2099-12-30T23:59:59Z"], true },
        // Good, but left to the full parser.
        { ["--seed", "1", "--seed", "2"], false },
        { ["--seed=3", "--chapter:0"], false },
        { ["--json", "--json"], false },
        { ["--data", "-x"], false },
        { ["--data", "/h:x"], false },
        { ["--data", "/?=x"], false },
        { ["--data", "@x"], false },
        { ["--data", "[x]"], false },
        { ["--", "--seed", "1"], false },
        // Help.
        { ["--help"], false }, { ["-h"], false }, { ["-?"], false }, { ["/?"], false }, { ["/h"], false },
        { ["--seed", "1", "--help"], false }, { ["--json", "-h", "--colour"], false },
        // Errors.
        { ["--json", "true", "--online", "false"], false },
        { ["--colour", "red"], false }, { ["stray"], false }, { ["--seed"], false }, { ["--seed", "1.5"], false }, { ["--seed", "2147483648"], false },
        { ["--seed", "1", "2"], false }, { ["--clock", "2101-01-01T00:00:00Z"], false }, { ["--clock", "yesterday"], false },
        { ["--clock", "2099-12-31T00:00:00Z", "--days", "2"], false }, { ["--clock", "2019-12-31T23:59:59Z"], false }, { ["--days", "366"], false }, { ["--days", "0"], false },
        { ["--chapter", "-1"], false }, { ["--chapters", "0"], false }, { ["--pause", "5"], false }, { ["--pause", "0:5"], false },
        { ["--seconds", "10", "--pause", "20:5"], false }, { ["--pause", "1800:5"], false }, { ["--seconds", "10", "--pause", "9.5:5"], true },
        { ["--clock", "1.5"], false }, { ["--clock", "Mar 4"], false }, { ["--clock", "2024-03-10T20:00+08"], true },
        { ["--chapter", "5", "--chapters", "2"], true },
        { ["--seconds", "0"], false }, { ["--seconds", "86401"], false }, { ["--data"], false }, { ["--data", ""], false },
        { ["--data", " "], false }, { ["--chapter"], false }, { ["--seed", "x", "--days", "0"], false }, { ["--SEED", "1"], false },
        { ["-seed", "1"], false }, { ["--seed", "--json"], false },
    };

    [Theory]
    [MemberData(nameof(Sets))]
    public void TheHandReadingGivesWhatTheFullParserGives(string[] args, bool byHand)
    {
        var full = Play.PlayOptions.ParseFull(args);
        var plain = Play.PlayOptions.ParsePlain(args);
        Assert.Equal(byHand, plain != null);
        Assert.Equal(Shown(full), Shown(Play.PlayOptions.Parse(args)));
        if (plain != null) Assert.Equal(Shown(full), Shown(plain));
    }

    [Fact]
    public void HelpIsPrintedByTheFullParserWhicheverWayItIsAsked()
    {
        var text = new StringWriter();
        Play.PlayOptions.Parse(["--help"]).WriteHelp(text);
        var again = new StringWriter();
        Play.PlayOptions.ParseFull(["-h"]).WriteHelp(again);
        Assert.Contains("--seconds <number>", text.ToString(), StringComparison.Ordinal);
        Assert.Equal(text.ToString(), again.ToString());
    }

    [Theory]
    [InlineData("0.1")] [InlineData("1800")] [InlineData("86400")] [InlineData("00.5")] [InlineData("0.000000000001")]
    [InlineData("12345.6789012345")] [InlineData("3.3333333333333")] [InlineData("0.30000000000000")] [InlineData("1e3")] [InlineData(" 2")]
    public void SecondsReadAsThePlatformReadsThem(string text) =>
        Assert.Equal(double.Parse(text, System.Globalization.CultureInfo.InvariantCulture), Play.PlayOptions.Parse(["--seconds", text]).Seconds);

    [Theory]
    [InlineData("0")] [InlineData("7")] [InlineData("007")] [InlineData("999999999")] [InlineData("2147483647")] [InlineData("+5")] [InlineData(" 5")]
    public void SeedsReadAsThePlatformReadsThem(string text) =>
        Assert.Equal(int.Parse(text, System.Globalization.CultureInfo.InvariantCulture), Play.PlayOptions.Parse(["--seed", text]).Seed);

    [Theory]
    [InlineData("2024-03-10T12:00:00Z")] [InlineData("2024-03-10T12:00:00")] [InlineData("2024-02-29T23:59:59+08:00")]
    [InlineData("2020-01-02T03:00:00+14:00")] [InlineData("2099-12-30T18:00:00-04:30")] [InlineData("2024-03-10T12:00:00.5Z")]
    [InlineData("2024-03-10T12:00Z")] [InlineData("2024-03-10T12:00:00.1234567-01:00")]
    public void ClocksReadAsThePlatformReadsThem(string text)
    {
        var expected = DateTimeOffset.Parse(text, System.Globalization.CultureInfo.InvariantCulture, System.Globalization.DateTimeStyles.AssumeUniversal).UtcDateTime;
        var read = Play.PlayOptions.Parse(["--clock", text]).ClockStartUtc;
        Assert.Equal((expected, DateTimeKind.Utc), (read!.Value, read.Value.Kind));
    }

    [Theory]
    [InlineData("2023-02-29T12:00:00Z")] [InlineData("2024-13-01T12:00:00Z")] [InlineData("2024-03-10T24:00:00Z")] [InlineData("2024-03-10T12:00:00+15:00")]
    public void ClocksThePlatformRefusesAreRefused(string text) =>
        Assert.Equal("--clock needs an ISO 8601 time such as 2024-03-10T12:00:00Z", Play.PlayOptions.Parse(["--clock", text]).Error);

    /// <summary>ISO 8601's other forms of a date and time (the offset without its colon, or its hours alone; a decimal comma).</summary>
    [Theory]
    [InlineData("2024-03-10T20:00:00+0800", "2024-03-10T12:00:00")] [InlineData("2024-03-10T20:00+08", "2024-03-10T12:00:00")]
    [InlineData("2024-03-10T12:00:00,25Z", "2024-03-10T12:00:00.25")] [InlineData("2024-03-10T00:30-02", "2024-03-10T02:30:00")]
    public void EveryFormOfAnIsoTimeIsRead(string text, string utc) =>
        Assert.Equal(DateTime.Parse(utc, System.Globalization.CultureInfo.InvariantCulture), Play.PlayOptions.Parse(["--clock", text]).ClockStartUtc);

    /// <summary>Text that is not an ISO 8601 date and time, much of which the platform's reader takes (some in the current year).</summary>
    [Theory]
    [InlineData("1.5")] [InlineData("3/4/2024")] [InlineData("Mar 4 2024")] [InlineData("Mar 4")] [InlineData("2024-03-10\n12:00:00")]
    [InlineData("2024-03-10T12:00:00Z\n")] [InlineData("2024-03-10 12:00:00Z")] [InlineData("2024-03-10")] [InlineData("12:00:00")]
    [InlineData("2024-03-10T12")] [InlineData("2024-03-10t12:00:00z")] [InlineData(" 2024-03-10T12:00:00Z")] [InlineData("2024-03-10T12:00:00.12345678Z")]
    [InlineData("2024-03-10T12:00:60Z")] [InlineData("2024-03-10T12:00:00+1")] [InlineData("2024-03-10T12:00:00.Z")] [InlineData("Sun, 10 Mar 2024 12:00:00 GMT")]
    public void TextThatIsNotAnIsoDateAndTimeIsRefused(string text) =>
        ClocksThePlatformRefusesAreRefused(text);

    private static string Shown(Play.PlayOptions o) => string.Join("|",
        o.Help, o.Error, o.DataFolder, o.Seed, o.ClockStartUtc?.ToString("O", System.Globalization.CultureInfo.InvariantCulture), o.Seconds, o.Chapter, o.Chapters, o.Days,
        o.Json, o.Online, o.PauseAt, o.PauseAway);
}
