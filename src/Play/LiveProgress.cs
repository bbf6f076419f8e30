using Spectre.Console;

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
                    string text = journey.NextChapter == 0
                        ? $"day {journey.Day + 1}/{journey.Days}  all chapters won"
                        : $"day {journey.Day + 1}/{journey.Days}  chapter {journey.NextChapter}  stage {journey.Stage}  {simulated:0}s simulated";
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

    /// <summary>The host's lines written through the live display, so they scroll above its bar.</summary>
    private sealed class ConsoleLines(IAnsiConsole console) : TextWriter
    {
        public override System.Text.Encoding Encoding => System.Text.Encoding.UTF8;

        public override void WriteLine(string? value) => console.Write(new Text((value ?? "") + "\n"));

        public override void Write(char value) => console.Write(new Text(value.ToString()));
    }
}
