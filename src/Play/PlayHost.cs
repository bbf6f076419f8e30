using System.Diagnostics;
using System.Globalization;
using System.Text;
using Engine;
using vx;

namespace Play;

/// <summary>
/// Boots the game headless on the lobby scene, runs fixed frames for the simulated time, passes pause, resume, focus
/// and quit through, waits for the saves and reports what happened.
/// </summary>
public sealed class PlayHost
{
    /// <summary>Exit code when the data folder cannot be used (it cannot be made or written, or another game holds it).</summary>
    public const int DataFolderUnusable = 3;

    /// <summary>The cache's folder inside a data folder given with --data.</summary>
    public const string CacheFolder = "cache";

    /// <summary>Exit code of an option with a bad value.</summary>
    public const int BadOption = 2;

    /// <summary>
    /// How long a day's quit waits for its saves before it warns that they are still being written. Longer than the
    /// game's own wait at quit: no system hurries a headless run's exit, and on a busy disk the writes of a fast-played
    /// day can take seconds to drain. The day's end then waits on until they are written: the exit would cut them off.
    /// </summary>
    public static readonly TimeSpan SaveDrainWait = TimeSpan.FromSeconds(60);

    /// <summary>The quit's wait for the saves before its warning (<see cref="SaveDrainWait"/>; a test shortens it).</summary>
    internal TimeSpan SaveWait { get; init; } = SaveDrainWait;

    /// <summary>Run on each day's runtime before the game boots on it: a test puts there what the look before the run cannot see.</summary>
    internal Action<Runtime>? BeforeBoot { get; init; }

    /// <summary>Simulated seconds a day may go on past its time for its round: a battle played out, the tutorial's next, the round.</summary>
    internal const double OvertimeBound = 3600;

    /// <summary>How long an online day's end waits for a time query under way: more than all its attempts' time-outs.</summary>
    private static readonly TimeSpan TimeQueryWait = TimeSpan.FromSeconds(60);

    private readonly PlayOptions options;
    private readonly TextWriter output;
    private readonly TextWriter errorOutput;
    private readonly ProcessClock processClock;
    // The run's error lines, a day's end's too: any of them fails the run.
    private int errors;
    // Said once the run's lines begin: what stood at the lock file's name, set aside when the folder was taken.
    private string? lockSetAside;
    // Why the last day ended the run, and whether its own line said so already.
    private string? stopReason;
    private bool stopSaid;

    /// <param name="processClock">Seconds since the process began, for the start-up trace; by default since this host was made.</param>
    public PlayHost(PlayOptions options, TextWriter output, TextWriter? errorOutput = null, ProcessClock? processClock = null)
    {
        this.options = options;
        this.output = output;
        this.errorOutput = errorOutput ?? TextWriter.Null;
        this.processClock = processClock ?? ProcessClock.FromNow();
    }

    public int Run()
    {
        var wall = Stopwatch.StartNew();
        // Without a given seed the run draws one, and reports it so that the run can be replayed.
        int seed = options.Seed ?? System.Security.Cryptography.RandomNumberGenerator.GetInt32(int.MaxValue);
        var rt = Runtime.Start(seed);
        rt.Startup.Begin(processClock.Seconds, "process start to Main");
        GameBoot.Identify(rt);
        if (options.DataFolder != null)
        {
            rt.Paths.PersistentDataPath = Path.GetFullPath(options.DataFolder);
            // Everything the run writes lies in the folder given, the cache too: none of it in the user's own folders.
            rt.Paths.TemporaryCachePath = Path.Combine(rt.Paths.PersistentDataPath, CacheFolder);
        }
        string folder = rt.Paths.PersistentDataPath;
        string cache = rt.Paths.TemporaryCachePath;
        // Chapters the chapter page cannot start are bad values like any other: refused before anything is written.
        if (ChapterProblem() is { } problem)
        {
            errorOutput.WriteLine("error: " + Escaped(problem));
            errorOutput.WriteLine(PlayOptions.Usage);
            return BadOption;
        }
        // A new profile has its first chapter alone unlocked: a later one is refused before the first start writes
        // the profile, which would spend the new player's free first battle. A record image that a cut-short save
        // will put in place makes it no new one.
        if (options.Chapter > 1 && !DataMgr.SaveExists<PlayerData>(folder)
            && SaveWriter.PendingImage(Path.Combine(folder, DataMgr.SaveFileName<PlayerData>())) == null)
        {
            errorOutput.WriteLine(LockedChapter(1));
            return 1;
        }
        // An existing profile's too, before the boot stamps and saves it: its record is read as that start will find it.
        if (options.Chapter > 1 && UnlockedChapter(folder, seed) is int unlocked && options.Chapter > unlocked)
        {
            errorOutput.WriteLine(LockedChapter(unlocked));
            return 1;
        }
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            errorOutput.WriteLine(Escaped($"error: the data folder {folder} cannot be created: {e.Message}"));
            return DataFolderUnusable;
        }
        var clockStart = options.ClockStartUtc ?? DateTime.UtcNow;
        // One game per folder: a second one would overwrite the first one's progress with its own.
        using var folderLock = DataFolderLock.TryAcquire(folder, clockStart, out var lockProblem);
        if (folderLock == null)
        {
            errorOutput.WriteLine("error: " + Escaped(lockProblem!));
            return DataFolderUnusable;
        }
        // Once the folder is known to be ours and writable, so that a folder that is not says that first.
        try
        {
            Directory.CreateDirectory(cache);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            errorOutput.WriteLine(Escaped($"error: the cache folder {cache} cannot be created: {e.Message}"));
            return DataFolderUnusable;
        }
        lockSetAside = folderLock.SetAside == null ? null : $"{folderLock.FilePath} was not a file; set aside as {folderLock.SetAside}";
        var journey = new Journey(options.Chapter, options.Chapters, options.Days);
        var calendar = new DayCalendar(Zone, clockStart);
        var clock = new HostClock(rt.Time, clockStart);
        int exit = 0;
        for (int day = 0; day < options.Days; day++)
        {
            // Each day is a fresh start of the game, as a player opening it again the next day, after the last day left.
            if (day > 0)
            {
                var left = clock.UtcNow;
                rt = Runtime.Start(unchecked(seed + day));
                rt.Startup.Begin(processClock.Seconds, "day start");
                GameBoot.Identify(rt);
                rt.Paths.PersistentDataPath = folder;
                rt.Paths.TemporaryCachePath = cache;
                clock = new HostClock(rt.Time, calendar.NextStart(clock.StartUtc, left));
            }
            exit = RunDay(rt, seed, day, clock, journey, wall);
            if (exit != 0 || journey.Stopped)
            {
                // The days not played are said, with why; a start-up that failed has said so on its own line.
                if (day < options.Days - 1 && !stopSaid)
                    Report("stopped", ("day", day + 1), ("of", options.Days), ("reason", stopReason ?? journey.StopReason ?? "the day failed"));
                break;
            }
        }
        // A run that won fewer chapters than asked says so last, and why; it is no failure of the run.
        if (journey.Shortfall() is { } shortfall) Report("warning", ("message", shortfall));
        return exit == 0 && Volatile.Read(ref errors) > 0 ? 1 : exit;
    }

    /// <summary>One start of the game on the day's clock, played until the day's chapters are done or its time is up, then quit.</summary>
    /// <param name="clock">The day's calendar, on the day's runtime; once the day has quit, its time is the day's leave.</param>
    private int RunDay(Runtime rt, int seed, int day, HostClock clock, Journey journey, Stopwatch wall)
    {
        rt.WallClock = clock;
        rt.Time.FixedStep = 1f / 60f;
        // Offline unless asked: a headless run should not wait on public time servers.
        if (!options.Online) rt.Device.Reachability = InternetReachability.NotReachable;

        bool continued = DataMgr.SaveExists<PlayerData>(rt.Paths.PersistentDataPath);
        var sink = new ReportSink(this);
        Log.AddSink(sink);
        try
        {
            // The calendar's local time is the machine's, and the daily resets follow it.
            if (day == 0) Report("start", ("seed", seed), ("data", rt.Paths.PersistentDataPath), ("saveFile", continued ? "found" : "none"), ("zone", Zone.Id));
            else
            {
                Report("day", ("day", day + 1), ("of", options.Days), ("clock", InstantText(clock.StartUtc)));
                // The bar shows the new day from its start, through its start-up, not the last label of the day before.
                journey.Day = day;
                Progress?.Invoke(journey, journey.Simulated);
            }
            if (day == 0 && lockSetAside != null) Log.Warning(lockSetAside);
            if (day == 0 && rt.Paths.PersistentInTemporaryFolder)
                Report("warning", ("message", $"no home folder was found: the saves go to {rt.Paths.PersistentDataPath} in the temporary folder, which a restart may wipe, so they may not last (--data names a folder that keeps them)"));
            rt.Startup.Mark("runtime and data folder");
            BeforeBoot?.Invoke(rt);
            GameBoot.Install(rt);
            HostBridge.Current = new HostActivityBridge(new DesktopHostActivity(rt));
            // The scene is built at the start of the first frame, before the main window opens in that frame.
            GameBoot.Start(rt).Completed += _ =>
            {
                var wm = GlobalWindowManager.Find(rt);
                if (wm != null) wm.WindowOpened += w => Report("window", ("name", w.Node.Name));
            };
            rt.Step();
            rt.Startup.Mark("first frame");
            var startup = day == 0 ? new StartupLine(this, rt) : null;
            var manager = GlobalWindowManager.Find(rt);
            if (GameMain.Instance == null || !GameMain.Instance.StartedUp || manager == null)
            {
                startup?.Report();
                Report("stopped", ("day", day + 1), ("of", options.Days), ("reason", "start-up did not complete"));
                stopSaid = true;
                return 1;
            }
            // Start-up has stamped the record with this run's start; the summary shows the previous run's leave.
            var previousLeave = DataMgr.Instance.PreviousLeaveUtc;
            if (day == 0 && options.Chapter > DataMgr.Instance.playerData.maxChapter)
            {
                startup?.Report();
                errorOutput.WriteLine(LockedChapter(Math.Min(DataMgr.Instance.playerData.maxChapter, ConfigMgr.GetConfigCount<ChapterCfg>())));
                Quit(rt);
                ReportSummary(rt, previousLeave, SavesWritten(), wall.Elapsed, journey, sink.Errors);
                journey.Stop($"chapter {options.Chapter} is locked");
                return 1;
            }
            var player = new DayPlayer(this, rt, journey, day);

            Run(rt, player, options.PauseAt ?? options.Seconds, startup);
            if (options.PauseAt is double at)
            {
                Report("pause", ("away", options.PauseAway));
                rt.Pause(true);
                clock.Away(TimeSpan.FromSeconds(options.PauseAway));
                rt.Pause(false);
                rt.Focus(true);
                Report("resume", ("timeAway", DataMgr.Instance.leaveTime));
                Run(rt, player, options.Seconds - at, startup);
            }
            // Every day has its round, the first too: a day whose time ran out before it goes on to it.
            if (!player.Done && player.RoundOwed)
            {
                player.Overtime();
                Run(rt, player, OvertimeBound, startup);
                if (player.RoundOwed) Report("warning", ("message", $"the day's lobby round was not played within {OvertimeBound} s after the day's end"));
            }
            player.Finish();
            startup?.Report();
            // A time server's answer still on its way counts: whether one answered is said only once the queries are over.
            if (options.Online && Ended(DataMgr.Instance.TimeQueries(), TimeQueryWait)) rt.Step();
            // So does the web time page's, within its request's time-out: the frame after it lands, the sign-in's clock has it.
            if (options.Online && LocalTime.Instance?.PendingFetch is { } page && Ended(page.Task, rt.Web.Timeout + TimeQueryWait))
                for (int i = 0; i < 10 && LocalTime.Instance?.PendingFetch != null; i++) rt.Step();
            journey.AddSimulated(rt.Time.RealTimeSinceStartup);

            Quit(rt);
            bool saved = SavesWritten();
            int dayErrors = sink.Errors;
            ReportSummary(rt, previousLeave, saved, wall.Elapsed, journey, dayErrors);
            if (dayErrors == 0 && saved) return 0;
            stopReason = DayFailure(day, dayErrors, saved);
            return 1;
        }
        finally
        {
            // The day's end closes what the day opened: a writer left waiting would hold this day's whole game.
            rt.Registry.Find<DataMgr>()?.CloseSaves();
            Log.RemoveSink(sink);
            HostBridge.Current = null;
        }
    }

    /// <summary>
    /// Quits the day's game, whose quit waits for the saves for <see cref="SaveWait"/>: with the game's own shorter
    /// wait it would warn of saves still being written that the day's end then sees written.
    /// </summary>
    private void Quit(Runtime rt)
    {
        DataMgr.Instance.QuitWait = SaveWait;
        rt.Quit();
    }

    /// <summary>
    /// Waits, however long the disk takes, for every save the day asked for (the quit has warned when it was long):
    /// false only when a write failed, never for a slow one, which the run's exit would otherwise lose.
    /// </summary>
    private static bool SavesWritten() => DataMgr.Instance.WaitForSaves(Timeout.InfiniteTimeSpan);

    // A query that failed has ended too.
    private static bool Ended(Task task, TimeSpan wait)
    {
        try
        {
            return task.Wait(wait);
        }
        catch (AggregateException)
        {
            return true;
        }
    }

    /// <summary>"day 1 had an error line", "day 2 had 3 error lines and a save that failed".</summary>
    private static string DayFailure(int day, int errors, bool saved)
    {
        var what = new List<string>(2);
        if (errors > 0) what.Add(errors == 1 ? "an error line" : $"{errors} error lines");
        if (!saved) what.Add("a save that failed");
        return $"day {day + 1} had {string.Join(" and ", what)}";
    }

    private string LockedChapter(int unlocked) => $"error: chapter {options.Chapter} is locked; the highest unlocked chapter is {unlocked}";

    /// <summary>
    /// The highest chapter the profile in <paramref name="folder"/> has unlocked (as start-up would leave it, at most the
    /// content's), read from its player record or that record's backup with the game's own reader, in a runtime of its
    /// own and without writing anything. A save of several files that a kill cut short is read as its finishing at that
    /// start will leave it, and left unfinished. A record of which neither can be read is a new one's, chapter 1 alone:
    /// the files stay as they are for the next start to recover. Null when the tables cannot be read: the boot meets
    /// that, and the check after it refuses the chapter then.
    /// </summary>
    private static int? UnlockedChapter(string folder, int seed)
    {
        var probe = new Runtime(seed);
        probe.Paths.PersistentDataPath = folder;
        GameServices.SetUp(probe);
        using var _ = probe.Use();
        try
        {
            // The record is built through its constructor, which reads the starting values of the tables.
            ConfigMgr.Init();
        }
        catch (InvalidDataException)
        {
            return null;
        }
        // Read as the boot's loader reads it (the backup when the file is damaged), but with nothing set aside nor renamed.
        var record = new SaveLoader(probe.WallClock).Peek(Path.Combine(folder, DataMgr.SaveFileName<PlayerData>()), data =>
        {
            var read = DataMgr.Deserialize<PlayerData>(data);
            read.Check();
            return read;
        });
        return record == null ? 1 : Math.Min(record.maxChapter, ConfigMgr.GetConfigCount<ChapterCfg>());
    }

    /// <summary>
    /// Why the chapters asked for cannot be played from the chapter page (the tower's chapter is not on it), or null;
    /// null too when the table cannot be read (the boot meets and reports that).
    /// </summary>
    private string? ChapterProblem()
    {
        if (options.Chapter <= 0 || ChapterTable() is not { } table) return null;
        var onPage = table.RowsOf<ChapterCfg>().Select(r => (int)r.Id).Where(id => id != ChapterView.TowerChapter).ToList();
        if (!onPage.Contains(options.Chapter))
            return $"--chapter {options.Chapter}: the content has no chapter {options.Chapter} on the chapter page";
        int left = onPage.Count(id => id >= options.Chapter);
        return options.Chapters > left ? $"--chapters {options.Chapters}: the content has {left} chapter{(left == 1 ? "" : "s")} from chapter {options.Chapter}" : null;
    }

    /// <summary>
    /// The chapter table alone, to check a chapter before anything is written; null when it cannot be read (the
    /// boot meets and reports that).
    /// </summary>
    private static ConfigTable? ChapterTable()
    {
        try
        {
            var item = ConfigMap.Find(typeof(ChapterCfg));
            return item == null ? null : ConfigFactory.CreateCfgByType(typeof(ChapterCfg), ConfigMgr.LoadConfigFile(item.FileName));
        }
        catch (InvalidDataException)
        {
            return null;
        }
    }

    /// <summary>
    /// What start-up did with the records: any of them brought back from its backup, the player's read, or a new one
    /// (none there, or nothing readable left).
    /// </summary>
    private static string Profile(DataMgr hub)
    {
        SaveLoadOutcome[] outcomes = [hub.LoadOutcome<PlayerData>(), hub.LoadOutcome<EquipData>(), hub.LoadOutcome<SettingData>(), hub.Ledger.Outcome];
        if (outcomes.Contains(SaveLoadOutcome.LoadedFromBackup)) return "restored";
        return outcomes[0] == SaveLoadOutcome.Loaded ? "continued" : "new";
    }

    /// <summary>Runs up to <paramref name="seconds"/> of frames, the simple player acting; the day's play done ends it early.</summary>
    private void Run(Runtime rt, DayPlayer player, double seconds, StartupLine? startup)
    {
        int frames = (int)Math.Ceiling(seconds / rt.Time.FixedStep - 1e-6);
        for (int i = 0; i < frames; i++)
        {
            if (player.Done) return;
            player.Frame();
            rt.Step();
            startup?.AfterFrame();
            Progress?.Invoke(player.Journey, player.Journey.Simulated + rt.Time.RealTimeSinceStartup);
        }
    }

    /// <summary>How the simple player ends its battles; the default takes every revive and never gives up.</summary>
    internal PlayerStyle Style { get; init; } = PlayerStyle.Default;

    /// <summary>Called after every frame, for a live display of the run's progress.</summary>
    public Action<Journey, double>? Progress { get; set; }

    /// <param name="errors">The error lines of the day.</param>
    private void ReportSummary(Runtime rt, DateTime previousLeave, bool saved, TimeSpan wall, Journey journey, int errors)
    {
        var hub = DataMgr.Instance;
        var outcome = hub.LoadOutcome<PlayerData>();
        bool continued = outcome is SaveLoadOutcome.Loaded or SaveLoadOutcome.LoadedFromBackup;
        var p = hub.playerData;
        var files = SaveFiles(rt.Paths.PersistentDataPath);
        foreach (var file in files) Report("save", ("file", Path.GetFileName(file)), ("bytes", new FileInfo(file).Length));
        if (options.Online && !hub.isNetTime) Report("warning", ("message", NoTimeServer(hub.NetSettings)));
        if (options.Online && LocalTime.TimeUrl(hub.NetSettings) is { } page && LocalTime.Instance?.isNet != true)
            Report("warning", ("message", NoWebTime(page, LocalTime.Instance?.FetchProblem)));
        Report("clock",
            ("daytime", hub.isNetTime ? "time servers" : "device clock"),
            ("webTime", LocalTime.Instance?.isNet == true ? "web page" : "not fetched"));
        Report("summary",
            ("profile", Profile(hub)),
            ("loginDay", hub.GetLoginDay()),
            ("continueLoginDay", rt.Prefs.GetInt(GameMain.ContinueLoginDayKey, 1)),
            // A record that never stored a leave (a first start cut short before its first) has none to show.
            ("previousLeave", continued && TimeAway.IsLeaveTime(rt.WallClock, previousLeave) ? InstantText(previousLeave) : "-"),
            ("chapter", p.chapter), ("maxChapter", p.maxChapter), ("chaptersWonTotal", journey.ChaptersWon),
            ("attack", hub.finalAttack), ("defence", hub.finalDefense), ("hp", hub.finalHp),
            ("coins", p.coins), ("gems", p.diamond), ("energy", p.energy),
            ("savesWritten", saved), ("saveFiles", files.Count),
            ("frames", rt.Time.FrameCount),
            ("simulated", Math.Round(rt.Time.RealTimeSinceStartup, 3)),
            ("simulatedTotal", Math.Round(journey.Simulated, 3)),
            ("wallTotal", Math.Round(wall.TotalSeconds, 3)),
            ("errors", errors));
    }

    /// <summary>
    /// Why an online day ran on the device clock: the game's time query gives up in silence when no server answers
    /// (refused, unreachable, or not yet answered by the day's end).
    /// </summary>
    private static string NoTimeServer(NetTimeSettings net) => net.DaytimeHosts.Count == 0
        ? $"--online: no time servers are set ({NetTimeSettings.KeyDaytimeHosts} is empty); the day ran on the device clock"
        : $"--online: no time server answered ({string.Join(", ", net.DaytimeHosts)}, port {net.DaytimePort}); the day ran on the device clock";

    /// <summary>Why an online day with a web time page set had no web time: the sign-in counts its days on no other clock.</summary>
    private static string NoWebTime(string page, string? problem) =>
        $"--online: the web time page did not answer ({page}: {problem ?? "no answer by the day's end"}); the sign-in's calendar stayed closed";

    /// <summary>The records in the folder: one file for each record type, and the purchase ledger, each kept with a backup once written again.</summary>
    private static List<string> SaveFiles(string folder)
    {
        var files = Directory.GetFiles(folder, "vx.*.data").ToList();
        string ledger = Path.Combine(folder, PurchaseLedger.FileName);
        if (File.Exists(ledger)) files.Add(ledger);
        files.Sort(StringComparer.Ordinal);
        return files;
    }

    /// <summary>
    /// A lobby line: the action and its fields, then the coins, gems and energy the player has after it, as the battle
    /// lines carry them, so that the lines alone tell where the currencies went between battles.
    /// </summary>
    internal void ReportLobby(string action, params (string key, object value)[] fields)
    {
        var p = DataMgr.Instance.playerData;
        Report("lobby", [("action", action), .. fields, ("coins", p.coins), ("gems", p.diamond), ("energy", p.energy)]);
    }

    internal void Report(string what, params (string key, object value)[] fields)
    {
        lock (output)
        {
            if (options.Json) output.WriteLine(JsonLine(what, fields));
            else output.WriteLine(fields.Length == 0 ? what : $"{what}: " + string.Join(", ", fields.Select(f => $"{f.key}={TextOf(f.value)}")));
        }
    }

    // Written by hand: the serializer and even the JSON writer cost tens of milliseconds of start-up on first use.
    private static string JsonLine(string what, (string key, object value)[] fields)
    {
        var line = new StringBuilder(128).Append('{');
        JsonString(line, "event").Append(':');
        JsonString(line, what);
        foreach (var (k, v) in fields)
        {
            JsonString(line.Append(','), k).Append(':');
            JsonValue(line, v);
        }
        return line.Append('}').ToString();
    }

    private static void JsonValue(StringBuilder line, object value)
    {
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        switch (value)
        {
            case string s: JsonString(line, s); break;
            case bool b: line.Append(b ? "true" : "false"); break;
            // Every integer is a number, whatever its width: the tables' ids are shorts.
            case sbyte or byte or short or ushort or int or uint or long or ulong: line.Append(Convert.ToString(value, inv)); break;
            case float f when float.IsFinite(f): line.Append(f.ToString("R", inv)); break;
            case double d when double.IsFinite(d): line.Append(d.ToString("R", inv)); break;
            case IReadOnlyList<StartupStep> steps:
                line.Append('[');
                for (int i = 0; i < steps.Count; i++)
                {
                    if (i > 0) line.Append(',');
                    JsonString(line.Append('{'), "step").Append(':');
                    JsonString(line, steps[i].Name).Append(",\"ms\":");
                    JsonValue(line, Milliseconds(steps[i].Seconds));
                    line.Append(",\"atMs\":");
                    JsonValue(line, Milliseconds(steps[i].At));
                    line.Append(",\"jitted\":");
                    JsonValue(line, steps[i].Jitted);
                    line.Append('}');
                }
                line.Append(']');
                break;
            default: JsonString(line, Convert.ToString(value, inv) ?? ""); break;
        }
    }

    // Quotes, backslashes, control characters and everything outside printable ASCII escaped, as the platform's
    // default JSON encoder does, so a line is plain ASCII whatever a message or a path holds.
    private static StringBuilder JsonString(StringBuilder line, string text)
    {
        line.Append('"');
        foreach (char c in text)
        {
            switch (c)
            {
                case '"': line.Append("\\\""); break;
                case '\\': line.Append("\\\\"); break;
                case '\n': line.Append("\\n"); break;
                case '\r': line.Append("\\r"); break;
                case '\t': line.Append("\\t"); break;
                default:
                    if (c < 0x20 || c > 0x7E || c is '<' or '>' or '&' or '\'' or '+' or '`')
                        line.Append("\\u").Append(((int)c).ToString("X4", System.Globalization.CultureInfo.InvariantCulture));
                    else line.Append(c);
                    break;
            }
        }
        return line.Append('"');
    }

    private static string TextOf(object value) => Escaped(value switch
    {
        IReadOnlyList<StartupStep> steps => string.Join(", ", steps.Select(s => $"{s.Name} {Milliseconds(s.Seconds).ToString(CultureInfo.InvariantCulture)} ms")),
        IFormattable number => number.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    });

    /// <summary>
    /// A value with its control characters and line separators escaped, so that it cannot start a line of its own, and
    /// its backslashes, so that each escape reads back one way.
    /// </summary>
    internal static string Escaped(string text)
    {
        int i = 0;
        while (i < text.Length && !Breaks(text[i]) && text[i] != '\\') i++;
        if (i == text.Length) return text;
        var line = new StringBuilder(text.Length + 8).Append(text, 0, i);
        for (; i < text.Length; i++)
        {
            char c = text[i];
            switch (c)
            {
                case '\n': line.Append("\\n"); break;
                case '\r': line.Append("\\r"); break;
                case '\t': line.Append("\\t"); break;
                // Its own escape too, so that a backslash and an n never read as a newline.
                case '\\': line.Append("\\\\"); break;
                default:
                    if (Breaks(c)) line.Append("\\u").Append(((int)c).ToString("X4", CultureInfo.InvariantCulture));
                    else line.Append(c);
                    break;
            }
        }
        return line.ToString();
    }

    private static bool Breaks(char c) => char.IsControl(c) || c is '\u2028' or '\u2029';

    private const string IsoTime = "yyyy-MM-dd'T'HH:mm:sszzz";

    /// <summary>The zone of the calendar: the host clock gives the machine's local time.</summary>
    internal static TimeZoneInfo Zone => TimeZoneInfo.Local;

    /// <summary>
    /// A time as the lines give it, ISO 8601 with its offset: a UTC time as such, a local or unmarked one as a time of
    /// the calendar's zone, with that zone's offset at that time.
    /// </summary>
    internal static string TimeText(DateTime time)
    {
        var offset = time.Kind == DateTimeKind.Utc ? TimeSpan.Zero : Zone.GetUtcOffset(DateTime.SpecifyKind(time, DateTimeKind.Unspecified));
        // A time at the very ends of the range (a leave never set) cannot take an offset that moves it outside.
        long utc = time.Ticks - offset.Ticks;
        if (utc < DateTime.MinValue.Ticks || utc > DateTime.MaxValue.Ticks) offset = TimeSpan.Zero;
        return new DateTimeOffset(DateTime.SpecifyKind(time, DateTimeKind.Unspecified), offset).ToString(IsoTime, CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// An instant (a day's clock, a leave time) as a time of the calendar's zone with the offset it had then, as every
    /// time on the lines is given: read from the instant, so the repeated hour of a daylight-saving change keeps its
    /// own offset.
    /// </summary>
    internal static string InstantText(DateTime utc)
    {
        if (utc.Kind != DateTimeKind.Utc) return TimeText(utc);
        var offset = Zone.GetUtcOffset(utc);
        long local = utc.Ticks + offset.Ticks;
        if (local < DateTime.MinValue.Ticks || local > DateTime.MaxValue.Ticks) return TimeText(utc);
        return new DateTimeOffset(utc).ToOffset(offset).ToString(IsoTime, CultureInfo.InvariantCulture);
    }

    private static double Milliseconds(double seconds) => Math.Round(seconds * 1000, 1);

    /// <summary>Prints start-up steps, save-file notices, warnings and errors of one day; counts the errors.</summary>
    private sealed class ReportSink(PlayHost host) : ILogSink
    {
        private int errors;

        public int Errors => Volatile.Read(ref errors);

        public void Write(LogLevel level, string message)
        {
            if (level == LogLevel.Error)
            {
                Interlocked.Increment(ref errors);
                Interlocked.Increment(ref host.errors);
            }
            if (level == LogLevel.Info && !message.StartsWith("[zt] start-up", StringComparison.Ordinal) && !message.StartsWith("[save]", StringComparison.Ordinal))
                return;
            host.Report(level == LogLevel.Info ? "log" : level.ToString().ToLowerInvariant(), ("message", message));
        }
    }
}
