using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text;
using Engine;
using vx;
using Play;

/// <summary>The host's days one after another in one process: a day that has ended leaves none of its game behind.</summary>
public sealed class PlayDayEndTests : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("play-days-").FullName;

    public void Dispose() => Directory.Delete(root, recursive: true);

    [Fact]
    public void EachDaysGameIsCollectedOnceItsDayHasEnded()
    {
        var days = PlayDays("--days", "3", "--chapters", "2", "--seconds", "600");
        Assert.Equal(3, days.Count);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.All(days, day => Assert.False(day.IsAlive, "a day's runtime is still held after its day ended"));
    }

    /// <summary>
    /// The game's quit on its own waits a few seconds for the saves; the day's quit waits longer. A save still held
    /// back when the game's own wait is over (made none here, so that it is over at once) is then written: the quit
    /// must not have warned of it. Held past the day's own wait too (made none), the quit says the saves are still
    /// being written, and the day's end waits on for them, however long they are held (past the day end's old bound of
    /// <see cref="PlayHost.SaveDrainWait"/> too): the summary has them written and the run succeeds.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void TheDaysEndWaitsForEverySaveAndTheQuitWarnsOnlyOfOnesItDidNotSee(bool pastTheDaysWait, bool pastTheOldBound)
    {
        var gate = new ManualResetEventSlim(false);
        var held = new ManualResetEventSlim(false);
        // When the quit said the saves are still being written (a timestamp): the day's end waits for them from then on.
        long warnedAt = 0;
        var output = new LineWatch(line =>
        {
            if (line.Contains("still being written", StringComparison.Ordinal)) Volatile.Write(ref warnedAt, System.Diagnostics.Stopwatch.GetTimestamp());
            // The day's game is up: from here its writes wait at the gate.
            if (!line.StartsWith("window:", StringComparison.Ordinal) || held.IsSet || gate.IsSet) return;
            var data = DataMgr.Instance;
            data.QuitWait = TimeSpan.Zero;
            Action<string, byte[]> hold = (_, _) =>
            {
                held.Set();
                gate.Wait();
            };
            // The writer's own test hook, kept to the engine's assembly.
            typeof(SaveWriter).GetProperty("Writing", BindingFlags.Instance | BindingFlags.NonPublic)!.SetValue(data.Saves, hold);
        });
        var errors = new StringWriter();
        int exit = -1;
        string[] args = ["--data", Path.Combine(root, "data"), "--seed", "1", "--clock", "2024-03-10T12:00:00Z", "--chapter", "0", "--seconds", "2"];
        var host = new PlayHost(PlayOptions.Parse(args), output, errors) { SaveWait = pastTheDaysWait ? TimeSpan.Zero : PlayHost.SaveDrainWait };
        var thread = new Thread(() => exit = host.Run());
        thread.Start();
        // Opened once the day's thread waits for a write held back (the quit's wait or the day end's), and, to hold it
        // past the old bound, once the day's end has waited longer than that.
        var hold = pastTheOldBound ? PlayHost.SaveDrainWait + TimeSpan.FromSeconds(5) : TimeSpan.Zero;
        Assert.True(SpinWait.SpinUntil(() => !thread.IsAlive || (held.IsSet && (thread.ThreadState & ThreadState.WaitSleepJoin) != 0 && (!pastTheOldBound || (Volatile.Read(ref warnedAt) is > 0 and var at && System.Diagnostics.Stopwatch.GetElapsedTime(at) > hold))),
            ChildRun.Patience + hold), "the day's thread neither ended nor waited for the write held back");
        gate.Set();
        thread.Join();
        Assert.True(held.IsSet, "no save was held back");
        var lines = output.Lines;
        Assert.Contains(lines, l => l.StartsWith("summary:", StringComparison.Ordinal) && l.Contains("savesWritten=True", StringComparison.Ordinal));
        Assert.Equal(pastTheDaysWait ? 1 : 0, lines.Count(l => l.Contains("still being written", StringComparison.Ordinal)));
        Assert.True(exit == 0, errors + string.Join("\n", lines));
    }

    // The day's limit (simulated seconds); the day's battles' results; whether each day has its lobby round; the
    // simulated seconds of the first day, when the limit holds; the run's warnings.
    public static TheoryData<string, string, string[], double?, string[]> ShortDays => new()
    {
        // A new player's first day: the tutorial leads from the first battle into the next, under way at the limit.
        { "the limit falls in the tutorial's battle: it is played out and the round follows", "300", ["victory", "victory"], null, [] },
        // The day never reached the lobby: nothing to play a round in, and the limit holds. The next day resumes the
        // battle and its limit holds too, so the run wins nothing and says so.
        { "the limit falls in the first battle, which started by itself", "60", ["unfinished"], 60,
            ["0 of the 1 chapter asked was won: the simulated time of days 1 and 2 ran out"] },
    };

    [Theory]
    [MemberData(nameof(ShortDays))]
    public void ADayThatReachedTheLobbyHasItsRoundWhateverItsLimit(string situation, string seconds, string[] results, double? simulated, string[] warnings)
    {
        var output = new StringWriter();
        int exit = new PlayHost(PlayOptions.Parse(["--data", Path.Combine(root, "data"), "--seed", "5", "--clock", "2024-03-10T12:00:00Z", "--seconds", seconds, "--days", "2"]), output).Run();
        Assert.True(exit == 0, output.ToString());
        var days = output.ToString().Split("\nday: ").Select(d => d.Split('\n')).ToList();
        Assert.Equal(2, days.Count);
        var first = days[0];
        Assert.Equal(results, first.Where(l => l.StartsWith("battleResult: ", StringComparison.Ordinal)).Select(l => Field(l, "result")));
        // The round's own actions (not the answers to what opened over the lobby).
        bool Round(string[] day) => day.Any(l => l.StartsWith("lobby: action=", StringComparison.Ordinal) && !l.StartsWith("lobby: action=answer", StringComparison.Ordinal));
        Assert.True(Round(first) == (simulated == null), situation);
        // The next day starts in the lobby after a day that left it, and in the battle it resumes after one that did not.
        Assert.True(Round(days[1]) == (simulated == null), "the second day");
        Assert.Equal(warnings.Select(w => "warning: message=" + w), output.ToString().Split('\n').Where(l => l.StartsWith("warning: ", StringComparison.Ordinal)));
        if (simulated is double limit)
            Assert.Equal(limit, double.Parse(Field(first.Single(l => l.StartsWith("summary: ", StringComparison.Ordinal)), "simulated"), System.Globalization.CultureInfo.InvariantCulture), 0.1);
    }

    // How long the profile's first day played, the highest chapter it then has (0: as played), and how the battles of
    // a day in the lobby alone then began.
    public static TheoryData<string, string, int, string[]> LobbyDays => new()
    {
        { "a profile that has played its tutorial's battles and its round starts none", "300", 0, [] },
        // The first battle is under way when the first day ends: the next day resumes it, and the tutorial then leads
        // into its next battle.
        { "a battle left under way is resumed, not given up", "60", 0, ["resume", "NewUser BtnOk"] },
        { "a profile whose activity page is open, its tower runs left, makes no tower run", "300", 5, [] },
    };

    [Theory]
    [MemberData(nameof(LobbyDays))]
    public void ADayInTheLobbyAlonePlaysItsRoundAndStartsNoBattleOfItsOwn(string situation, string firstDay, int maxChapter, string[] battlesBy)
    {
        string data = Path.Combine(root, "data");
        var first = new StringWriter();
        Assert.True(new PlayHost(PlayOptions.Parse(["--data", data, "--seed", "1", "--clock", "2024-03-10T12:00:00Z", "--seconds", firstDay]), first).Run() == 0, first.ToString());
        if (maxChapter > 0)
        {
            string file = Path.Combine(data, "vx.PlayerData.data");
            var record = DataMgr.Deserialize<PlayerData>(File.ReadAllBytes(file));
            record.maxChapter = maxChapter;
            File.WriteAllBytes(file, DataMgr.Serialize(record));
        }

        var output = new StringWriter();
        int exit = new PlayHost(PlayOptions.Parse(["--data", data, "--seed", "1", "--clock", "2024-03-11T12:00:00Z", "--chapter", "0"]), output).Run();
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.True(exit == 0, output.ToString());
        Assert.Equal(battlesBy, lines.Where(l => l.StartsWith("battle: ", StringComparison.Ordinal)).Select(l => Field(l, "by")));
        // The round's own actions, after the last battle.
        int lastBattle = Array.FindLastIndex(lines, l => l.StartsWith("battleResult: ", StringComparison.Ordinal));
        Assert.True(lines.Skip(lastBattle + 1).Any(l => l.StartsWith("lobby: action=", StringComparison.Ordinal) && !l.StartsWith("lobby: action=answer", StringComparison.Ordinal)), situation);
        Assert.DoesNotContain(lines, l => l.StartsWith("warning: ", StringComparison.Ordinal));
        // The day ends once its round is over, long before its time.
        double simulated = double.Parse(Field(lines.Single(l => l.StartsWith("summary: ", StringComparison.Ordinal)), "simulated"), System.Globalization.CultureInfo.InvariantCulture);
        Assert.InRange(simulated, 1, 1800 - 1);
    }

    private static string Field(string line, string key)
    {
        int at = line.IndexOf(" " + key + "=", StringComparison.Ordinal) + key.Length + 2;
        int end = line.IndexOf(", ", at, StringComparison.Ordinal);
        return end < 0 ? line[at..] : line[at..end];
    }

    /// <summary>
    /// Plays the host on a thread of its own, so that no runtime stays current anywhere once it returns; gives a weak
    /// reference to the runtime of each day, in order.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private List<WeakReference> PlayDays(params string[] options)
    {
        var output = new RuntimeWatch();
        var errors = new StringWriter();
        int exit = -1;
        string[] args = ["--data", Path.Combine(root, "data"), "--seed", "1", "--clock", "2024-03-10T12:00:00Z", .. options];
        var thread = new Thread(() => exit = new PlayHost(PlayOptions.Parse(args), output, errors).Run());
        thread.Start();
        thread.Join();
        Assert.True(exit == 0, errors.ToString());
        return output.Runtimes;
    }

    /// <summary>The host's lines, each shown to <c>seen</c> on the day's thread as it is written.</summary>
    private sealed class LineWatch(Action<string> seen) : TextWriter
    {
        private readonly StringBuilder line = new();

        public List<string> Lines { get; } = new();

        public override Encoding Encoding => Encoding.UTF8;

        public override void Write(char value)
        {
            if (value == '\r') return;
            if (value != '\n')
            {
                line.Append(value);
                return;
            }
            Lines.Add(line.ToString());
            line.Clear();
            seen(Lines[^1]);
        }
    }

    /// <summary>The host writes each line on the day's thread with the day's runtime current: notes each runtime, weakly.</summary>
    private sealed class RuntimeWatch : TextWriter
    {
        public List<WeakReference> Runtimes { get; } = new();

        public override Encoding Encoding => Encoding.UTF8;

        public override void Write(char value) => Seen();

        public override void Write(string? value) => Seen();

        public override void Write(char[] buffer, int index, int count) => Seen();

        private void Seen()
        {
            var current = Runtime.CurrentOrNull;
            if (current != null && !Runtimes.Exists(r => ReferenceEquals(r.Target, current))) Runtimes.Add(new WeakReference(current));
        }
    }
}
