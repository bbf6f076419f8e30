using System.Globalization;
using Spectre.Console;
using Spectre.Console.Rendering;

namespace Play;

/// <summary>
/// A run of several chapters or days on a terminal: the event lines scroll above a live bar of the chapter, the
/// stage, the elapsed and the estimated time. Output sent to a file or a pipe stays plain lines.
/// </summary>
internal static class LiveProgress
{
    public static bool Wanted(PlayOptions options) =>
        (options.Chapters > 1 || options.Days > 1) && !Console.IsOutputRedirected && !Console.IsErrorRedirected;

    public static int Run(PlayOptions options, TextWriter errors, ProcessClock clock)
    {
        // A writer of its own on the terminal: the console's writer is closed to libraries' traces.
        using var terminal = new StreamWriter(Console.OpenStandardOutput(), new System.Text.UTF8Encoding(false)) { AutoFlush = true };
        var console = AnsiConsole.Create(new AnsiConsoleSettings { Out = new AnsiConsoleOutput(terminal) });
        int exit = 0;
        console.Progress()
            .AutoClear(false)
            .Columns(new TaskDescriptionColumn { Alignment = Justify.Left }, new ProgressBarColumn(), new PercentageColumn(),
                new ElapsedTimeColumn(), new RemainingTimeColumn(), new SpinnerColumn())
            .Start(ctx =>
            {
                var task = ctx.AddTask("starting", maxValue: options.Chapters);
                var host = new PlayHost(options, new ConsoleLines(console), errors, clock);
                string shown = "";
                host.Progress = (journey, simulated) =>
                {
                    string text = Describe(journey, simulated);
                    if (text != shown)
                    {
                        shown = text;
                        task.Description = Markup.Escape(text);
                    }
                    // A chapter counts in tenths as its stages are cleared.
                    task.Value = Math.Min(journey.Chapters, journey.ChaptersWon + Math.Max(0, journey.Stage - 1) / 10.0);
                };
                exit = host.Run();
                task.Value = task.MaxValue;
                task.StopTask();
            });
        return exit;
    }

    /// <summary>What the bar says of the run: the day, then the tower run, the chapter under way, or that all are won.</summary>
    internal static string Describe(Journey journey, double simulated)
    {
        string day = $"day {journey.Day + 1}/{journey.Days}";
        string stage = string.Create(CultureInfo.InvariantCulture, $"stage {journey.Stage}  {simulated:0}s simulated");
        if (journey.InTower) return $"{day}  tower  {stage}";
        return journey.NextChapter == 0 ? $"{day}  all chapters won" : $"{day}  chapter {journey.NextChapter}  {stage}";
    }

    /// <summary>The host's lines written through the live display, so they scroll above its bar.</summary>
    private sealed class ConsoleLines(IAnsiConsole console) : TextWriter
    {
        public override System.Text.Encoding Encoding => System.Text.Encoding.UTF8;

        public override void WriteLine(string? value) => console.Write(new WholeLine(value ?? ""));

        public override void Write(char value) => console.Write(new WholeLine(value.ToString(), false));
    }

    /// <summary>
    /// Text written as it is, never wrapped at the terminal's width (the console's own text breaks a line there, so a
    /// copied or recorded line would be cut in two); the terminal folds a long line only on screen.
    /// </summary>
    private sealed class WholeLine(string text, bool ends = true) : IRenderable
    {
        public Measurement Measure(RenderOptions options, int maxWidth) =>
            new(Math.Min(text.Length, maxWidth), Math.Min(text.Length, maxWidth));

        public IEnumerable<Segment> Render(RenderOptions options, int maxWidth) =>
            ends ? [new(text), Segment.LineBreak] : [new(text)];
    }
}
