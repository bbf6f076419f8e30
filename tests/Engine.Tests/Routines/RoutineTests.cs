/*
 * Drives routines frame by frame and checks in which frame each one resumes, ends or is stopped. A
 * test starts a body on a Host component, advances the runtime with RunFrames or Step, then reads
 * counters or logs that the body filled through captured variables. Since frames pass only on
 * those calls, frame numbers can be asserted exactly. The later classes cover a failing
 * asynchronous instantiation and the reuse of a finished routine object.
 */
using System.Collections;
using Engine;

public class RoutineTests
{
    private readonly Runtime rt = Runtime.Start(1);

    private sealed class Host : Component { }

    private Host NewHost() => new Node("host").AddComponent<Host>();

    /// <summary>The frames a wait of <paramref name="seconds"/> takes with the given step, by the same float arithmetic.</summary>
    private static int FramesFor(float seconds, float step)
    {
        // Adds in single precision, as rounding can decide whether one more frame is needed. For
        // 0.3 s at 0.1 the sum is 0.1, 0.2, then exactly 0.3f, so the answer is 3. The do loop
        // counts at least one frame even for a wait of zero.
        float acc = 0f; int n = 0;
        do { acc += step; n++; } while (acc < seconds);
        return n;
    }

    [Theory]
    [InlineData(1f, 0.1f)]
    [InlineData(0.5f, 1f / 60f)]
    [InlineData(0.3f, 0.1f)]
    public void ScaledWaitResumesOnFirstFrameReachingIt(float seconds, float step)
    {
        rt.Time.FixedStep = step;
        var host = NewHost();
        // Stays -1 if the wait never ends, which no expected frame count can equal.
        int resumedAt = -1;
        IEnumerator Body() { yield return Wait.Seconds(seconds); resumedAt = rt.Time.FrameCount; }
        host.StartRoutine(Body());
        // Far more than any case needs: the longest takes about 30 frames.
        rt.RunFrames(200);
        Assert.Equal(FramesFor(seconds, step), resumedAt);
    }

    [Fact]
    public void OneSecondOfTenthTicksTakesWhatSinglePrecisionGives()
    {
        // 0.1f summed ten times lands just above 1 in single precision, so ten ticks suffice.
        Assert.Equal(10, FramesFor(1f, 0.1f));
    }

    [Fact]
    public void TimeScaleZeroFreezesScaledWaitsButNotRealOnes()
    {
        rt.Time.FixedStep = 0.1f;
        rt.Time.TimeScale = 0f;
        var host = NewHost();
        bool scaled = false, real = false;
        IEnumerator S() { yield return Wait.Seconds(0.5f); scaled = true; }
        IEnumerator R() { yield return Wait.RealSeconds(0.5f); real = true; }
        host.StartRoutine(S());
        host.StartRoutine(R());
        // Twenty steps of 0.1 are 2 s of real time, well past the 0.5 s wait, while game time
        // gains nothing.
        rt.RunFrames(20);
        Assert.True(real);
        Assert.False(scaled);
        Assert.Equal(0, rt.Time.GameTime);
        rt.Time.TimeScale = 1f;
        // Five steps of 0.1f sum to exactly 0.5f, so the wait begun during the freeze has to count
        // from the first unfrozen frame.
        rt.RunFrames(5);
        Assert.True(scaled);
    }

    [Fact]
    public void NextFrameEndOfFrameUntilAndNested()
    {
        var host = NewHost();
        var log = new List<string>();
        bool flag = false;
        IEnumerator Inner() { log.Add($"inner@{rt.Time.FrameCount}"); yield return null; log.Add($"inner-end@{rt.Time.FrameCount}"); }
        IEnumerator Body()
        {
            log.Add($"start@{rt.Time.FrameCount}");
            yield return null;
            log.Add($"next@{rt.Time.FrameCount}");
            yield return Wait.EndOfFrame;
            log.Add($"eof@{rt.Time.FrameCount}:{rt.Phase}");
            yield return Wait.Until(() => flag);
            log.Add($"until@{rt.Time.FrameCount}");
            yield return Inner();
            log.Add($"after-inner@{rt.Time.FrameCount}");
        }
        host.StartRoutine(Body());
        rt.RunFrames(3);
        flag = true;
        rt.RunFrames(3);
        // The body runs up to its first yield inside StartRoutine, hence frame 0. The end-of-frame
        // wait resumes within frame 1. The condition is false in frames 2 and 3 and holds from
        // frame 4, where the nested body also starts without a delay. When that body ends in frame
        // 5, the outer one goes on in the same frame.
        Assert.Equal(new[] { "start@0", "next@1", "eof@1:LateUpdate", "until@4", "inner@4", "inner-end@5", "after-inner@5" }, log);
    }

    [Fact]
    public void RoutinesStopWithTheirOwner()
    {
        var host = NewHost();
        int ticks = 0;
        // Has no end of its own, so only a stop or the loss of its owner can make it done.
        IEnumerator Loop() { while (true) { ticks++; yield return null; } }
        var r = host.StartRoutine(Loop());
        var other = host.StartRoutine(Loop());
        rt.RunFrames(2);
        host.StopRoutine(r);
        rt.RunFrames(2);
        Assert.Equal(2 + 2 * 2 + 2, ticks); // both run at start and for two frames, then one for two more
        host.Node.Destroy();
        rt.RunFrames(3);
        Assert.True(other.IsDone);
        Assert.Equal(2 + 2 * 2 + 2 + 1, ticks); // the destroy frame still resumes it once before the end of the frame
    }

    [Fact]
    public void StopAllAndDeactivationStopRoutines()
    {
        var host = NewHost();
        var a = host.StartRoutine(Forever());
        host.StopAllRoutines();
        // StopAllRoutines marks the routine done at once, with no frame in between.
        Assert.True(a.IsDone);
        var b = host.StartRoutine(Forever());
        host.Node.SetActive(false);
        // The result of the deactivation is read only after a full frame.
        rt.Step();
        Assert.True(b.IsDone);
        static IEnumerator Forever() { while (true) yield return null; }
    }

    [Fact]
    public void RoutineWaitsForAsyncOperation()
    {
        var host = NewHost();
        // Nothing is registered under this path, so the operation finishes with a null asset. The
        // routine must still resume, in frame 1, instead of waiting forever.
        var op = rt.Resources.LoadSpriteAsync("missing/sprite");
        int doneAt = -1;
        IEnumerator Body() { yield return op; doneAt = rt.Time.FrameCount; }
        host.StartRoutine(Body());
        rt.RunFrames(3);
        Assert.Equal(1, doneAt);
        Assert.Null(op.Asset);
    }
}

public class ResourceRequestTests
{
    [Fact]
    public void ABrokenTemplateStillFinishesItsRequestWithNothing()
    {
        var rt = Runtime.Start(1);
        var sink = new MemoryLogSink();
        Log.AddSink(sink);
        try
        {
            // The factory throws only when the template is built. The exception must not escape
            // from Step: the request ends as done with a null asset, and the error line names the
            // path.
            rt.Resources.Register("UI/Broken", _ => throw new InvalidOperationException("bad template"));
            var req = rt.Resources.InstantiateAsync("UI/Broken");
            rt.Step();
            Assert.True(req.IsDone);
            Assert.Null(req.Asset);
            Assert.True(sink.Contains(LogLevel.Error, "UI/Broken"));
        }
        finally { Log.RemoveSink(sink); }
    }
}

/// <summary>A routine started again on its own finished self, as a caster's repeated waits do.</summary>
public class RoutineAgainTests
{
    private readonly Runtime rt = Runtime.Start(1);

    private sealed class Host : Component { }

    /// <summary>A body that waits its seconds once and counts its end; started again as it is.</summary>
    private sealed class Once(float seconds) : IEnumerator
    {
        /// <summary>
        /// The same wait object is yielded on every run, so starting the body again needs no new
        /// one.
        /// </summary>
        private readonly WaitSeconds wait = Wait.Seconds(seconds);
        private bool waited;
        public int Ends;
        public object? Current => wait;
        /// <summary>
        /// The first call yields the wait and the second counts an end and stops. Any further call
        /// without Reset would count another end straight away.
        /// </summary>
        public bool MoveNext()
        {
            if (!waited) { waited = true; return true; }
            Ends++;
            return false;
        }
        /// <summary>
        /// Ends is left alone, so it adds up over all runs.
        /// </summary>
        public void Reset() => waited = false;
    }

    /// <summary>
    /// Finishes on its first MoveNext, so its routine is already done when the start returns.
    /// </summary>
    private static IEnumerator Empty() { yield break; }

    [Fact]
    public void ARoutineStartedAgainOnItsReleasedSelfRunsLikeANewOneAndAllocatesNothing()
    {
        rt.Time.FixedStep = 0.1f;
        var host = new Node("host").AddComponent<Host>();
        var body = new Once(0.25f);
        // With null there is no routine to reuse. The wait of 0.25 s ends in the third frame, as
        // the steps add up to 0.1, 0.2 and 0.3.
        var first = rt.Routines.StartAgain(null, host, body);
        // Let go of in the pass in which it ends.
        rt.RunFrames(3);
        Assert.Equal(1, body.Ends);
        Assert.True(first.IsReleased);
        // One that ends as it starts is still listed until the next pass: a start on it then is a routine of its own.
        var quick = rt.Routines.StartAgain(null, host, Empty());
        Assert.True(quick.IsDone);
        Assert.False(quick.IsReleased);
        Assert.NotSame(quick, rt.Routines.StartAgain(quick, host, Empty()));

        body.Reset();
        // The body has to be reset first, or it would end at once without waiting. The first
        // routine is released by now, so the same object comes back.
        var again = rt.Routines.StartAgain(first, host, body);
        Assert.Same(first, again);
        Assert.False(again.IsDone);
        rt.RunFrames(2);
        Assert.Equal(1, body.Ends);
        rt.RunFrames(1);
        Assert.Equal(2, body.Ends);
        rt.RunFrames(1);

        Routine? held = again;
        // Each round runs five frames and the wait takes three, so the held routine is released
        // before the next start and can be used again. Fewer than three frames would start it
        // while still running.
        long allocated = SteadyAllocation.Bytes(() =>
        {
            for (int i = 0; i < 20; i++)
            {
                body.Reset();
                held = rt.Routines.StartAgain(held, host, body);
                rt.RunFrames(5);
            }
        });
        Assert.Equal(0, allocated);
        Assert.Same(first, held);
    }
}
