namespace Engine;

/// <summary>The log sinks of one runtime. Thread-safe: save workers and network tasks log too.</summary>
public sealed class LogSinks
{
    private volatile ILogSink[] sinks = Array.Empty<ILogSink>();
    private readonly object gate = new();

    public void Add(ILogSink sink)
    {
        ArgumentNullException.ThrowIfNull(sink);
        lock (gate) sinks = [.. sinks, sink];
    }

    public void Remove(ILogSink sink)
    {
        lock (gate) sinks = Array.FindAll(sinks, s => s != sink);
    }

    public void Clear()
    {
        lock (gate) sinks = Array.Empty<ILogSink>();
    }

    public void Write(LogLevel level, string message)
    {
        foreach (var sink in sinks) sink.Write(level, message);
    }
}
