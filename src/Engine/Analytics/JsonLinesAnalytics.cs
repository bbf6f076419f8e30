using System.Text;
using System.Text.Json;

namespace Engine;

/// <summary>
/// Writes analytics as JSON lines to a file: one line per event with the wall-clock time in UTC, its name and its
/// parameters, and one line when the service starts (its channel, never its key). Failures to write are logged once
/// and the events are dropped: analytics must never stop the game.
/// </summary>
public sealed class JsonLinesAnalytics : IAnalyticsService, IAttributionService
{
    public const string FileName = "analytics.jsonl";

    private readonly Func<string> path;
    private readonly IWallClock clock;
    private bool failed;

    public JsonLinesAnalytics(Func<string> path, IWallClock clock)
    {
        this.path = path ?? throw new ArgumentNullException(nameof(path));
        this.clock = clock ?? throw new ArgumentNullException(nameof(clock));
    }

    public string FilePath => path();

    public void Start(string appKey, string channel, bool logEnabled) =>
        Append(w =>
        {
            w.WriteString("start", "analytics");
            w.WriteString("channel", channel);
        });

    void IAttributionService.Start(string appId, string channel) =>
        Append(w =>
        {
            w.WriteString("start", "attribution");
            w.WriteString("channel", channel);
        });

    public void Send(AnalyticsEvent e)
    {
        ArgumentNullException.ThrowIfNull(e);
        Append(w =>
        {
            w.WriteString("event", e.Name);
            w.WriteStartObject("params");
            foreach (var (k, v) in e.Parameters) w.WriteString(k, v);
            w.WriteEndObject();
        });
    }

    private void Append(Action<Utf8JsonWriter> body)
    {
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("time", clock.UtcNow.ToString("O", System.Globalization.CultureInfo.InvariantCulture));
            body(w);
            w.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        var file = FilePath;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            // As every file of the data folder: a named pipe would hold the open for ever, a link would take the
            // lines elsewhere. Set aside, and a fresh file is written.
            if (SafeFile.ClearWay(file, clock.UtcNow) is { } aside) Log.Warning($"[analytics] {file} was not a file; set aside as {aside}");
            using var stream = new FileStream(file, FileMode.Append, FileAccess.Write, FileShare.Read);
            stream.Write(buffer.GetBuffer(), 0, (int)buffer.Length);
            failed = false;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            if (!failed) Log.Warning($"[analytics] could not write {file}: {ex.Message}");
            failed = true;
        }
    }

    /// <summary>The text of a file's lines, for readers of the file.</summary>
    public static IEnumerable<string> ReadLines(string file) => File.Exists(file) ? File.ReadLines(file, Encoding.UTF8) : Array.Empty<string>();
}
