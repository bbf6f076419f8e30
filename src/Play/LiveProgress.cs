using System.Globalization;
using System.Text;
using Spectre.Console;
using Spectre.Console.Rendering;

namespace Play;

/// <summary>
/// A run of several chapters or days on a terminal: the event lines scroll above a live bar of the day, the chapter,
/// the stage, the run's share done, the elapsed and the estimated time. Output sent to a file or a pipe stays plain
/// lines.
/// </summary>
internal static class LiveProgress
{
    public static bool Wanted(PlayOptions options) =>
        (options.Chapters > 1 || options.Days > 1) && !Console.IsOutputRedirected && !Console.IsErrorRedirected;

    public static int Run(PlayOptions options, TextWriter errors, ProcessClock clock)
    {
        // A writer of its own on the terminal: the console's writer is closed to libraries' traces.
        using var terminal = new StreamWriter(Console.OpenStandardOutput(), new UTF8Encoding(false)) { AutoFlush = true };
        var console = AnsiConsole.Create(new AnsiConsoleSettings { Out = new AnsiConsoleOutput(terminal) });
        return Show(console, options.Seconds, (lines, progress) => new PlayHost(options, lines, errors, clock) { Progress = progress }.Run());
    }

    /// <summary>
    /// Runs <paramref name="run"/> under the live bar on <paramref name="console"/>: it is given the writer of its lines
    /// and the call that moves the bar on (after every frame), and gives the exit code.
    /// </summary>
    internal static int Show(IAnsiConsole console, double daySeconds, Func<TextWriter, Action<Journey, double>, int> run)
    {
        int exit = 0;
        var column = new BarColumn();
        console.Progress()
            .AutoClear(false)
            // The bar's row right under the last line, and the shell's next line right under the bar.
            .ExcludeVerticalPadding()
            .Columns(column)
            .Start(ctx =>
            {
                // Its name is not shown: the column shows the label.
                var task = ctx.AddTask("run", maxValue: 1);
                // Shown at once, so that the first lines already scroll above it.
                ctx.Refresh();
                var share = new RunShare(daySeconds);
                var caption = new Caption();
                Journey? last = null;
                double lastSimulated = 0;
                exit = run(new ConsoleLines(console), (journey, simulated) =>
                {
                    last = journey;
                    lastSimulated = simulated;
                    column.Label = caption.Of(journey, simulated);
                    task.Value = share.Of(journey, simulated);
                });
                // At its end the bar says what the run did, not the chapter it would have played next.
                if (last != null) column.Label = Done(last, Math.Max(lastSimulated, last.Simulated));
                task.Value = task.MaxValue;
                task.StopTask();
            });
        return exit;
    }

    /// <summary>What the bar says: its words, given way to last, and the simulated time, which gives way before them.</summary>
    internal sealed record Label(string Words, string Simulated)
    {
        public override string ToString() => Simulated.Length == 0 ? Words : $"{Words}  {Simulated}";
    }

    /// <summary>
    /// What the bar says of the run under way: the day, then where the day's last stage line was (the chapter or the
    /// tower, and its stage), so that between battles it keeps the stage last reported; before the day's first, the
    /// lobby, a tower run to come, or that all chapters are won.
    /// </summary>
    internal sealed class Caption
    {
        private string? lastStage;
        private int day = -1;

        public Label Of(Journey journey, double simulated)
        {
            // A new day starts in the lobby: the stage of the day before is not this day's.
            if (journey.Day != day)
            {
                day = journey.Day;
                lastStage = null;
            }
            if (journey.Stage > 0) lastStage = $"{(journey.InTower ? "tower" : $"chapter {journey.Chapter}")}  stage {journey.Stage}";
            string where = journey.Stage > 0 ? lastStage!
                // A tower run on its way to its first stage.
                : journey.InTower ? "tower"
                : journey.LobbyOnly ? "lobby"
                : journey.NextChapter == 0 ? "all chapters won"
                : lastStage ?? "lobby";
            return new($"day {journey.Day + 1}/{journey.Days}  {where}", Seconds(simulated));
        }
    }

    /// <summary>What the bar says once the run is over: the days played (of those asked for, when fewer) and the chapters won.</summary>
    internal static Label Done(Journey journey, double simulated)
    {
        int played = journey.Day + 1;
        string days = played == journey.Days ? Count(played, "day") : $"{played} of {Count(journey.Days, "day")}";
        return new($"{days} played  {Count(journey.ChaptersWon, "chapter")} won", Seconds(simulated));
    }

    private static string Seconds(double simulated) => string.Create(CultureInfo.InvariantCulture, $"{simulated:0}s simulated");

    private static string Count(int n, string what) => n == 1 ? $"1 {what}" : $"{n} {what}s";

    /// <summary>
    /// How much of the whole run is done, from 0 to 1: each day an equal share, and of the day's own share what is won
    /// of the chapters it plays (a chapter in tenths as its stages are cleared) or, on a day with none or ahead of them,
    /// what has passed of its time limit.
    /// </summary>
    internal sealed class RunShare(double daySeconds)
    {
        private int day = -1, winsBefore, winsWanted;

        /// <param name="simulated">The run's simulated seconds so far, the day's under way included.</param>
        public double Of(Journey journey, double simulated)
        {
            if (journey.Day != day)
            {
                day = journey.Day;
                winsBefore = journey.ChaptersWon;
                winsWanted = journey.WinsWantedBy(day) - winsBefore;
            }
            double byTime = Math.Clamp((simulated - journey.Simulated) / daySeconds, 0, 1);
            double won = journey.ChaptersWon - winsBefore + Math.Max(0, journey.Stage - 1) / 10.0;
            double byWins = winsWanted > 0 ? Math.Clamp(won / winsWanted, 0, 1) : 0;
            return Math.Clamp((day + Math.Max(byTime, byWins)) / journey.Days, 0, 1);
        }
    }

    /// <summary>The bar as one column of its own, laid out to fit the terminal's width on one row.</summary>
    private sealed class BarColumn : ProgressColumn
    {
        private volatile Label label = new("starting", "");

        protected override bool NoWrap => true;

        /// <summary>Set by the run's thread, read by the display's.</summary>
        public Label Label { get => label; set => label = value; }

        public override IRenderable Render(RenderOptions options, ProgressTask task, TimeSpan deltaTime) =>
            new Text(Fit(options.ConsoleSize.Width, label, task.Percentage / 100, task.ElapsedTime ?? TimeSpan.Zero, task.RemainingTime));
    }

    private const int MaxBar = 40, MinBar = 10;

    /// <summary>
    /// The bar's row at most <paramref name="width"/> characters wide: the words, the simulated time, the bar, the share
    /// done, the elapsed and the estimated time left. Where they do not fit, the bar shrinks and then goes, then the
    /// elapsed time, the time left and the simulated time go, then the share done; only then are the words cut.
    /// </summary>
    internal static string Fit(int width, Label label, double share, TimeSpan elapsed, TimeSpan? remaining)
    {
        string percent = string.Create(CultureInfo.InvariantCulture, $"{Math.Floor(Math.Clamp(share, 0, 1) * 100):0}%");
        string left = " " + (remaining is { } r ? Clock(r) : "--:--:--");
        string times = " " + Clock(elapsed) + left;
        string text = label.ToString();
        // After a bar the share stands in a field of its own width, so that the bar keeps its length as the share grows.
        int bar = Math.Min(MaxBar, width - text.Length - 2 - 1 - 4 - times.Length);
        if (bar >= MinBar) return $"{text}  {Bar(bar, share)} {percent,4}{times}";
        foreach (string row in (ReadOnlySpan<string>)
        [
            $"{text}  {percent}{times}",
            $"{text}  {percent}{left}",
            $"{text}  {percent}",
            $"{label.Words}  {percent}",
            label.Words,
        ])
            if (row.Length <= width) return row;
        return Cut(label.Words, width);
    }

    private static string Bar(int width, double share)
    {
        int done = (int)Math.Round(Math.Clamp(share, 0, 1) * width);
        return new string('━', done) + new string('╌', width - done);
    }

    private static string Cut(string text, int width) =>
        text.Length <= width ? text : width <= 3 ? text[..Math.Max(0, width)] : text[..(width - 3)] + "...";

    private static string Clock(TimeSpan span) =>
        span.TotalHours >= 100 ? ">99h" : string.Create(CultureInfo.InvariantCulture, $"{(int)span.TotalHours:00}:{span.Minutes:00}:{span.Seconds:00}");

    /// <summary>The host's lines written through the live display, so they scroll above its bar.</summary>
    private sealed class ConsoleLines(IAnsiConsole console) : TextWriter
    {
        public override Encoding Encoding => Encoding.UTF8;

        public override void WriteLine(string? value) => console.Write(new WholeLine(value ?? ""));

        public override void Write(char value) => console.Write(new WholeLine(value.ToString(), false));
    }

    /// <summary>
    /// Text written as it is, never wrapped at the terminal's width (the console's own text breaks a line there, so a
    /// copied or recorded line would be cut in two); the terminal folds a long line only on screen. Written where the
    /// live bar stood, it clears what the bar's rows showed beyond its end, else a line folded over them would keep it;
    /// the live display draws its own rows anew below. Cleared to the end of the line only: a clear of the rest of the
    /// screen from the top-left corner, where the bar stands before the first line, is a whole screen cleared, which
    /// some terminals first push into their scroll-back, bar and all.
    /// </summary>
    private sealed class WholeLine(string text, bool ends = true) : IRenderable
    {
        private const string ClearToEnd = "\u001b[K";

        public Measurement Measure(RenderOptions options, int maxWidth) =>
            new(Math.Min(text.Length, maxWidth), Math.Min(text.Length, maxWidth));

        public IEnumerable<Segment> Render(RenderOptions options, int maxWidth)
        {
            yield return new Segment(text);
            // A text that fills its last row leaves the cursor on that row's last character, which a clear would erase.
            int cells = Segment.CellCount([new Segment(text)]);
            if (cells == 0 || cells % Math.Max(1, options.ConsoleSize.Width) != 0) yield return Segment.Control(ClearToEnd);
            if (ends) yield return Segment.LineBreak;
        }
    }
}
