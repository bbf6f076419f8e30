using System.Text;
using Game.Tests.Harness;
using Play;
using Spectre.Console;
using vx;

/// <summary>
/// The live bar on terminals of every width, read off the screen a small terminal makes of what was written: every
/// line whole, however many rows it folds over, and the bar alone on the row under them, fitted to the width.
/// </summary>
public sealed class PlayLiveBarTests
{
    public static TheoryData<int> Widths => [40, 45, 50, 55, 60, 65, 70, 80, 100, 120, 160, 200, 250];

    [Theory]
    [MemberData(nameof(Widths))]
    public void EveryLineIsWholeOnScreenAndTheBarStandsRightUnderThemAboveThePrompt(int width)
    {
        var terminal = new FakeTerminal(width, 40);
        var console = AnsiConsole.Create(new AnsiConsoleSettings
        {
            Ansi = AnsiSupport.Yes, ColorSystem = ColorSystemSupport.Standard, Interactive = InteractionSupport.Yes, Out = terminal,
        });
        // Lines shorter than the bar, as wide as the terminal and one more, and summaries folded over several rows.
        var lines = new[] { 3, width - 1, width, width + 1, 2 * width + 7, 344, 20, 500, 1 }
            .Select((n, i) => $"line{i}:" + new string((char)('a' + i), Math.Max(0, n - 6))).ToList();
        var journey = new Journey(1, 5, 2);
        int exit = LiveProgress.Show(console, 1800, (output, progress) =>
        {
            foreach (var line in lines)
            {
                output.WriteLine(line);
                journey.Stage++;
                progress(journey, journey.Stage * 10.0);
            }
            journey.Day = 1;
            progress(journey, 2000);
            return 7;
        });
        Assert.Equal(7, exit);
        // The shell's prompt, written where the run left the cursor.
        terminal.Writer.Write("$ ");

        var rows = Screen.Of(terminal.Text, width, terminal.Height);
        while (rows.Count > 0 && rows[^1].Length == 0) rows.RemoveAt(rows.Count - 1);
        Assert.Equal("$", rows[^1]);
        string bar = rows[^2];
        // At the end it says what the run did, not what it would have played next.
        Assert.StartsWith("2 days played", bar, StringComparison.Ordinal);
        Assert.InRange(bar.Length, 1, width);
        int at = 0;
        foreach (var line in lines)
        {
            int folded = Math.Max(1, (line.Length + width - 1) / width);
            Assert.True(at + folded < rows.Count, $"line {line[..6]} is not on the screen");
            Assert.Equal(line, string.Concat(rows.Skip(at).Take(folded)));
            at += folded;
        }
        // The bar right under the last line, the prompt right under the bar: no blank row between.
        Assert.Equal(rows.Count - 2, at);
    }

    public static TheoryData<int, bool, string> Rows => new()
    {
        // width, the run's end (else under way), the row
        { 250, false, "day 1/2  chapter 1  stage 3  120s simulated  ━━━━━━━━━━━━━━━━━━━━╌╌╌╌╌╌╌╌╌╌╌╌╌╌╌╌╌╌╌╌  50% 00:01:05 00:01:05" },
        // The bar shrinks first, to 10 ...
        { 80, false, "day 1/2  chapter 1  stage 3  120s simulated  ━━━━━━╌╌╌╌╌╌  50% 00:01:05 00:01:05" },
        { 78, false, "day 1/2  chapter 1  stage 3  120s simulated  ━━━━━╌╌╌╌╌  50% 00:01:05 00:01:05" },
        // ... then goes, then the elapsed time, the time left and the simulated time go, then the share done ...
        { 77, false, "day 1/2  chapter 1  stage 3  120s simulated  50% 00:01:05 00:01:05" },
        { 65, false, "day 1/2  chapter 1  stage 3  120s simulated  50% 00:01:05" },
        { 56, false, "day 1/2  chapter 1  stage 3  120s simulated  50%" },
        { 48, false, "day 1/2  chapter 1  stage 3  120s simulated  50%" },
        { 47, false, "day 1/2  chapter 1  stage 3  50%" },
        { 40, false, "day 1/2  chapter 1  stage 3  50%" },
        { 31, false, "day 1/2  chapter 1  stage 3" },
        // ... and only then are the words cut.
        { 20, false, "day 1/2  chapter ..." },
        { 120, true, "3 days played  5 chapters won  1347s simulated  ━━━━━━━━━━━━━━━━━━━━━━━━━━━━━━━━━━━━━━━━ 100% 00:00:04 00:00:00" },
        { 81, true, "3 days played  5 chapters won  1347s simulated  ━━━━━━━━━━ 100% 00:00:04 00:00:00" },
        { 80, true, "3 days played  5 chapters won  1347s simulated  100% 00:00:04 00:00:00" },
        { 50, true, "3 days played  5 chapters won  100%" },
        { 40, true, "3 days played  5 chapters won  100%" },
        { 29, true, "3 days played  5 chapters won" },
        { 16, true, "3 days played..." },
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void TheBarAndThenTheTimesGiveWayBeforeTheWords(int width, bool end, string shown)
    {
        string row = end
            ? LiveProgress.Fit(width, new("3 days played  5 chapters won", "1347s simulated"), 1, TimeSpan.FromSeconds(4), TimeSpan.Zero)
            : LiveProgress.Fit(width, new("day 1/2  chapter 1  stage 3", "120s simulated"), 0.5, TimeSpan.FromSeconds(65), TimeSpan.FromSeconds(65));
        Assert.Equal(shown, row);
        Assert.True(row.Length <= width);
    }

    /// <summary>
    /// The run as the bar follows it, frame by frame: the stage lines set the stage (a tower run's too), a battle's
    /// end puts it back to 0, and the bar keeps saying the stage of the day's last stage line.
    /// </summary>
    [Fact]
    public void TheBarsStageIsTheLastStageLines()
    {
        var journey = new Journey(1, 2, 2);
        var caption = new LiveProgress.Caption();
        string Shown() => caption.Of(journey, 42).Words;

        // Before the day's first stage line: the lobby.
        Assert.Equal("day 1/2  lobby", Shown());
        journey.Chapter = 1;
        journey.Stage = 1;
        Assert.Equal("day 1/2  chapter 1  stage 1", Shown());
        journey.Stage = 4;
        Assert.Equal("day 1/2  chapter 1  stage 4", Shown());
        // Lost at stage 4: back in the lobby, the bar still says where the last stage line was; the next day says its
        // own, the lobby until its first stage line.
        journey.BattleOver(1, false, 5);
        Assert.Equal(0, journey.Stage);
        Assert.Equal("day 1/2  chapter 1  stage 4", Shown());
        journey.Day = 1;
        Assert.Equal("day 2/2  lobby", Shown());
        journey.Stage = 1;
        Assert.Equal("day 2/2  chapter 1  stage 1", Shown());
        journey.BattleOver(1, true, 5);
        Assert.Equal("day 2/2  chapter 1  stage 1", Shown());
        // A tower run on its way to its first stage, then at it.
        journey.InTower = true;
        Assert.Equal("day 2/2  tower", Shown());
        journey.Stage = 12;
        Assert.Equal("day 2/2  tower  stage 12", Shown());
        journey.TowerOver();
        journey.InTower = false;
        Assert.Equal("day 2/2  tower  stage 12", Shown());
        // A battle of another chapter than the next one (a resumed one, the tutorial's): the bar names the battle's.
        journey.Chapter = 3;
        journey.Stage = 2;
        Assert.Equal("day 2/2  chapter 3  stage 2", Shown());
        journey.BattleOver(2, true, 2);
        Assert.Equal("day 2/2  all chapters won", Shown());
        Assert.Equal("42s simulated", caption.Of(journey, 42).Simulated);
        // A run that stays in the lobby has no chapters to win.
        Assert.Equal("day 1/1  lobby", new LiveProgress.Caption().Of(new Journey(0, 1, 1), 0).Words);
    }

    /// <summary>
    /// A run's second day: the bar says so from the day's line on, before the day's game starts up, and in the lobby
    /// until the day's first stage line.
    /// </summary>
    [Fact]
    public void ANewDaysBarIsThatDaysFromItsStart()
    {
        string data = Path.Combine(Path.GetTempPath(), "bar-" + Guid.NewGuid().ToString("N"));
        try
        {
            var output = new StringWriter();
            var caption = new LiveProgress.Caption();
            var shown = new List<(int Lines, string Words)>();
            var host = new PlayHost(PlayOptions.Parse(["--data", data, "--seed", "1", "--clock", "2024-03-10T12:00:00Z", "--days", "2", "--seconds", "120"]), output)
            {
                Progress = (journey, simulated) => shown.Add((output.ToString().Count(c => c == '\n'), caption.Of(journey, simulated).Words)),
            };
            Assert.Equal(0, host.Run());
            var lines = output.ToString().Split('\n');
            int dayLine = Array.FindIndex(lines, l => l.StartsWith("day: ", StringComparison.Ordinal));
            Assert.True(dayLine > 0, output.ToString());
            var first = shown.First(s => s.Lines > dayLine);
            Assert.Equal((dayLine + 1, "day 2/2  lobby"), first);
        }
        finally
        {
            if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
        }
    }

    /// <summary>
    /// A battle of chapter 2 left at stage 3, resumed through the prompt by a run whose next chapter is 1: the bar names
    /// the battle's chapter, as its lines do.
    /// </summary>
    [Fact]
    public void TheBarNamesTheChapterOfTheBattleUnderWayNotTheRunsNext()
    {
        using var game = new GameHarness().WithShippedTexts().Start();
        game.ExpectError("Not found sprite by name=UI/Equip/");
        game.SkipGuides();
        game.Do(() => DataMgr.Instance.playerData.maxChapter = 2);
        Assert.True(game.StartBattle(2));
        Assert.True(game.PlayUntil(new SimplePlayer(game.Rt), () => DataMgr.Instance.stage == 3 && game.Battle?.waveCfg != null, 600));
        game.Data.Settle();
        game.Restart();
        game.SkipGuides();

        var output = new StringWriter();
        var host = new PlayHost(PlayOptions.Parse(["--json"]), output, new StringWriter());
        var journey = new Journey(1, 1, 1);
        var battle = game.Read(() => new BattleReport(host, game.Rt, new SimplePlayer(game.Rt), journey, new WindowAnswer(game.Rt, host)));
        game.Do(() => battle.Begin(journey.NextChapter));
        for (int i = 0; i < 600 && journey.Stage == 0; i++)
        {
            game.Do(battle.Frame);
            game.RunFrames(1);
        }
        var stage = Assert.Single(HostLines.Json(output), l => l.GetProperty("event").GetString() == "stage");
        Assert.Equal(3, stage.GetProperty("stage").GetInt32());
        Assert.Equal(2, Assert.Single(HostLines.Json(output), l => l.GetProperty("event").GetString() == "battle").GetProperty("chapter").GetInt32());
        Assert.Equal(1, journey.NextChapter);
        Assert.Equal("day 1/1  chapter 2  stage 3", new LiveProgress.Caption().Of(journey, 0).Words);
    }

    [Theory]
    // days asked for, the last day played (from 0), chapters won, simulated seconds
    [InlineData(3, 2, 3, 948.4, "3 days played  3 chapters won  948s simulated")]
    [InlineData(3, 1, 1, 600, "2 of 3 days played  1 chapter won  600s simulated")]
    [InlineData(1, 0, 0, 1800, "1 day played  0 chapters won  1800s simulated")]
    public void AtTheEndTheBarSaysWhatTheRunDid(int days, int lastDay, int won, double simulated, string shown)
    {
        var journey = new Journey(1, 5, days) { Day = lastDay };
        for (int i = 0; i < won; i++) journey.BattleOver(journey.NextChapter, true, 99);
        Assert.Equal(shown, LiveProgress.Done(journey, simulated).ToString());
    }

    public static TheoryData<int, int, int, int, double, double> Shares => new()
    {
        // days, chapters, day (from 0), chapters won, the day's simulated seconds of 1800, share
        { 1, 1, 0, 0, 0, 0 },
        { 1, 1, 0, 0, 900, 0.5 },
        { 2, 3, 0, 1, 10, 0.25 }, // the first day wins 2 of the 3
        { 60, 5, 4, 4, 1800, 5 / 60.0 },
        // From day 6 on the chapters are won: the days still count, by their time.
        { 60, 5, 5, 5, 900, 5.5 / 60 },
        { 60, 5, 59, 5, 1800, 1 },
    };

    [Theory]
    [MemberData(nameof(Shares))]
    public void TheSharesFollowTheWholeRunDaysIncluded(int days, int chapters, int day, int won, double daySimulated, double share)
    {
        var journey = new Journey(1, chapters, days);
        var run = new LiveProgress.RunShare(1800);
        void Win(int n)
        {
            for (int i = 0; i < n; i++) journey.BattleOver(journey.NextChapter, true, 99);
        }
        // Each day before wins its share and is played to its time limit.
        for (int d = 0; d < day; d++)
        {
            journey.Day = d;
            run.Of(journey, journey.Simulated);
            Win(journey.WinsWantedBy(d) - journey.ChaptersWon);
            journey.AddSimulated(1800);
        }
        journey.Day = day;
        run.Of(journey, journey.Simulated);
        Win(won - journey.ChaptersWon);
        Assert.Equal(share, run.Of(journey, journey.Simulated + daySimulated), 6);
    }

    /// <summary>A terminal of a given size that keeps what is written to it.</summary>
    private sealed class FakeTerminal(int width, int height) : IAnsiConsoleOutput
    {
        private readonly StringWriter text = new();

        public TextWriter Writer => text;
        public bool IsTerminal => true;
        public int Width => width;
        public int Height => height;
        public string Text => text.ToString();

        public void SetEncoding(Encoding encoding) { }
    }

    /// <summary>
    /// The rows a terminal of <c>height</c> rows shows for the text it was sent, its scroll-back first: a line folds at
    /// the last column (the wrap waits for the next character, as terminals do), a newline is a return too, the cursor
    /// moves within the screen, and the erasures of the live display are carried out. A clear of the rest of the screen
    /// from its top-left corner clears the whole screen, which pushes the screen's rows into the scroll-back first (as
    /// tmux does by default).
    /// </summary>
    private static class Screen
    {
        public static List<string> Of(string sent, int width, int height)
        {
            var rows = new List<char[]>();
            int top = 0, row = 0, column = 0;
            bool wrap = false;
            char[] Row(int r)
            {
                while (rows.Count <= r) rows.Add(new string(' ', width).ToCharArray());
                return rows[r];
            }
            // Past the bottom the screen scrolls a row up, the top row into the scroll-back.
            void NextRow()
            {
                row++;
                if (row >= top + height) top = row - height + 1;
            }
            for (int i = 0; i < sent.Length; i++)
            {
                char c = sent[i];
                if (c == '\u001b')
                {
                    Assert.Equal('[', sent[++i]);
                    int start = ++i;
                    while (sent[i] is not (>= '@' and <= '~') || sent[i] == '[') i++;
                    string args = sent[start..i].TrimStart('?');
                    int n = args.Length == 0 || !char.IsDigit(args[0]) ? -1 : int.Parse(args.Split(';')[0], System.Globalization.CultureInfo.InvariantCulture);
                    switch (sent[i])
                    {
                        case 'A': row = Math.Max(top, row - Math.Max(1, n)); wrap = false; break;
                        case 'B': row = Math.Min(top + height - 1, row + Math.Max(1, n)); wrap = false; break;
                        case 'K':
                            var line = Row(row);
                            for (int x = n == 1 || n == 2 ? 0 : column; x < (n == 1 ? column + 1 : width); x++) line[x] = ' ';
                            wrap = false;
                            break;
                        case 'J':
                            Assert.True(n is -1 or 0, $"the screen was cleared (ESC[{args}J), lines and all");
                            if (row == top && column == 0)
                            {
                                int used = rows.Count - top;
                                while (used > 0 && Array.TrueForAll(rows[top + used - 1], ch => ch == ' ')) used--;
                                top += used;
                                row = top;
                            }
                            Array.Fill(Row(row), ' ', column, width - column);
                            for (int r = row + 1; r < rows.Count; r++) Array.Fill(rows[r], ' ');
                            wrap = false;
                            break;
                        case 'm' or 'h' or 'l': break;
                        default: Assert.Fail($"ESC[{args}{sent[i]} is not a code the live display should send"); break;
                    }
                    continue;
                }
                if (c == '\r') { column = 0; wrap = false; continue; }
                if (c == '\n') { NextRow(); column = 0; wrap = false; Row(row); continue; }
                if (wrap) { NextRow(); column = 0; wrap = false; }
                Row(row)[column] = c;
                if (column == width - 1) wrap = true;
                else column++;
            }
            return rows.Select(r => new string(r).TrimEnd()).ToList();
        }
    }
}
