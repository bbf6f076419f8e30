using Engine;

namespace Engine.Tests.Tweens;

/// <summary>A fresh runtime with a step that is exact in single precision, and a log that the test can read.</summary>
public abstract class TweenTestBase : IDisposable
{
    protected const float Step = 0.125f;

    protected readonly Runtime Rt = Runtime.Start(5);
    protected readonly MemoryLogSink LogSink = new();

    protected TweenTestBase()
    {
        Rt.Time.FixedStep = Step;
        Log.AddSink(LogSink);
    }

    public void Dispose()
    {
        Log.RemoveSink(LogSink);
        GC.SuppressFinalize(this);
    }

    protected TweenManager Tweens => Rt.Tweens;

    protected int Frame => Rt.Time.FrameCount;

    protected IEnumerable<string> Errors => LogSink.Messages(LogLevel.Error);

    /// <summary>The frame on which an accumulation of <paramref name="step"/> first reaches <paramref name="seconds"/>, in float arithmetic.</summary>
    protected static int FramesFor(float seconds, float step)
    {
        float acc = 0f; int n = 0;
        do { acc += step; n++; } while (acc < seconds);
        return n;
    }

    /// <summary>Steps until the tween is over; the number of frames it took.</summary>
    protected int RunToEnd(Tween t, int max = 1000)
    {
        int start = Frame;
        Assert.True(Rt.RunUntil(() => !t.IsPlaying, max), "the tween did not end");
        return Frame - start;
    }
}

public sealed class TweenProbe : Component { }
