namespace Engine;

public enum LogLevel { Info, Warning, Error }

public readonly record struct LogEntry(LogLevel Level, string Message);

/// <summary>Receives log lines. Messages arrive exactly as the caller wrote them.</summary>
public interface ILogSink
{
    void Write(LogLevel level, string message);
}

/// <summary>Keeps every line in memory so tests can read what was logged.</summary>
public sealed class MemoryLogSink : ILogSink
{
    private readonly List<LogEntry> entries = new();
    private readonly object gate = new();

    public void Write(LogLevel level, string message)
    {
        lock (gate) entries.Add(new LogEntry(level, message));
    }

    public IReadOnlyList<LogEntry> Entries
    {
        get { lock (gate) return entries.ToArray(); }
    }

    public IEnumerable<string> Messages(LogLevel level) => Entries.Where(e => e.Level == level).Select(e => e.Message);

    public bool Contains(LogLevel level, string fragment) => Entries.Any(e => e.Level == level && e.Message.Contains(fragment, StringComparison.Ordinal));

    public void Clear()
    {
        lock (gate) entries.Clear();
    }
}

/// <summary>
/// The log of the current runtime: every line goes to the sinks of <see cref="Runtime.Current"/>, so two games in
/// one process keep apart logs. A line written where no runtime is current goes nowhere.
/// </summary>
public static class Log
{
    public static void AddSink(ILogSink sink) => Runtime.Current.LogSinks.Add(sink);

    public static void RemoveSink(ILogSink sink) => Runtime.Current.LogSinks.Remove(sink);

    public static void ClearSinks() => Runtime.Current.LogSinks.Clear();

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message) => Runtime.CurrentOrNull?.LogSinks.Write(level, message);
}
