using Engine;

namespace Engine.Tests.UI;

/// <summary>A fresh engine per test and a log the test can read.</summary>
public abstract class UiTestBase : IDisposable
{
    protected readonly Runtime Rt = Runtime.Start(7);
    protected readonly MemoryLogSink LogSink = new();

    protected UiTestBase() => Log.AddSink(LogSink);

    public virtual void Dispose() => Log.RemoveSink(LogSink);

    protected static T Make<T>(string name, Node? parent = null) where T : Component, new() =>
        new Node(name, parent).AddComponent<T>();
}
