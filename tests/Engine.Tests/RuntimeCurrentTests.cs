using Engine;
using Engine.Tests;

/// <summary>The current runtime: strict, following the async flow, and each with its own log and registry.</summary>
public sealed class RuntimeCurrentTests
{
    [Fact]
    public async Task WithoutARuntimeTheCurrentOneIsAnErrorAndLinesGoNowhere()
    {
        // A fresh flow of its own, where nothing was started.
        await Task.Run(() =>
        {
            using var none = ExecutionContext.SuppressFlow();
            Task.Run(() =>
            {
                var e = Assert.Throws<InvalidOperationException>(() => Runtime.Current);
                Assert.Contains("Runtime.Start", e.Message);
                Assert.Null(Runtime.CurrentOrNull);
                Log.Error("nobody hears this");
            }).GetAwaiter().GetResult();
        });
    }

    [Fact]
    public async Task TheCurrentRuntimeFollowsTasksAndThreadsAndEachKeepsItsOwnLog()
    {
        var a = new Runtime(1);
        var b = new Runtime(2);
        var logA = new MemoryLogSink();
        var logB = new MemoryLogSink();
        a.LogSinks.Add(logA);
        b.LogSinks.Add(logB);

        Task inA, inB;
        using (a.Use()) inA = Task.Run(async () => { await Task.Yield(); Log.Info("from a"); });
        using (b.Use())
        {
            inB = Task.Run(() => Log.Info("from b"));
            var thread = new Thread(() => Log.Warning("thread of b"));
            thread.Start();
            thread.Join();
        }
        await Task.WhenAll(inA, inB);

        Assert.Equal(["from a"], logA.Entries.Select(e => e.Message));
        Assert.Equal(["from b", "thread of b"], logB.Entries.Select(e => e.Message).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void AFrameRunsAsItsOwnRuntimesAndUseRestoresThePreviousOne()
    {
        var a = Runtime.Start(1);
        var b = new Runtime(2);
        Runtime? seen = null;
        b.Scheduler.Delay(0f, () => seen = Runtime.Current);
        b.Step();
        Assert.Same(b, seen);
        Assert.Same(a, Runtime.Current);

        using (b.Use())
        {
            Assert.Same(b, Runtime.Current);
            b.Registry.Set(new List<int> { 2 });
        }
        Assert.Same(a, Runtime.Current);
        Assert.Null(a.Registry.Find<List<int>>());
    }

    [Fact]
    public void TheSaveWorkerLogsIntoTheRuntimeThatMadeIt()
    {
        var folder = Directory.CreateTempSubdirectory("runtime-save-").FullName;
        try
        {
            var a = Runtime.Start(1);
            var log = new MemoryLogSink();
            a.LogSinks.Add(log);
            SaveWriter writer;
            // Made where the flow carries nothing along: the writer still knows its runtime.
            using (ExecutionContext.SuppressFlow()) writer = new SaveWriter();
            using var disposeWriter = writer;
            var other = new Runtime(2);
            using (other.Use())
            {
                // A file inside a missing folder cannot be written; the failure is the worker's line.
                writer.Save(Path.Combine(folder, "missing", "x.data"), [1, 2, 3]);
                // The write fails, and the wait says so.
                Assert.False(writer.Flush(Patience.Bound));
            }
            Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("x.data"));
        }
        finally { Directory.Delete(folder, true); }
    }
}
