using System.Diagnostics;
using System.Text.Json;
using Engine;

namespace Play;

/// <summary>Boots the engine headless, runs fixed frames for the simulated time and reports what happened.</summary>
public sealed class PlayHost
{
    private readonly PlayOptions options;
    private readonly TextWriter output;

    public PlayHost(PlayOptions options, TextWriter output)
    {
        this.options = options;
        this.output = output;
    }

    public int Run()
    {
        var wall = Stopwatch.StartNew();
        var runtime = Runtime.Start(options.Seed);
        if (options.DataFolder != null) runtime.Paths.PersistentDataPath = Path.GetFullPath(options.DataFolder);
        runtime.Paths.EnsureWritable();
        runtime.Time.FixedStep = 1f / 60f;

        var errors = 0;
        var sink = new ReportSink(this, () => errors++);
        Log.AddSink(sink);
        try
        {
            Report("start", ("seed", options.Seed), ("data", runtime.Paths.PersistentDataPath), ("seconds", options.Seconds));
            runtime.Scenes.Register(0, "Lobby", DemoScene.Build);
            runtime.Scenes.Load(0);
            runtime.RunSeconds(options.Seconds);
            runtime.Quit();
            Report("summary", ("frames", runtime.Time.FrameCount), ("simulated", Math.Round(runtime.Time.RealTimeSinceStartup, 3)),
                ("wall", Math.Round(wall.Elapsed.TotalSeconds, 3)), ("errors", errors));
            return errors == 0 ? 0 : 1;
        }
        finally
        {
            Log.RemoveSink(sink);
        }
    }

    internal void Report(string what, params (string key, object value)[] fields)
    {
        if (options.Json)
        {
            var map = new Dictionary<string, object> { ["event"] = what };
            foreach (var (k, v) in fields) map[k] = v;
            output.WriteLine(JsonSerializer.Serialize(map));
        }
        else
        {
            output.WriteLine(fields.Length == 0 ? what : $"{what}: " + string.Join(", ", fields.Select(f => $"{f.key}={f.value}")));
        }
    }

    private sealed class ReportSink(PlayHost host, Action onError) : ILogSink
    {
        public void Write(LogLevel level, string message)
        {
            if (level == LogLevel.Error) onError();
            host.Report(level == LogLevel.Info ? "log" : level.ToString().ToLowerInvariant(), ("message", message));
        }
    }
}
