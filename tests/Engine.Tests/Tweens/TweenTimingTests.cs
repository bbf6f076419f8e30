/*
 * Checks when tweens move and end: frame by frame values, delays, time scale, real time, and
 * durations worked out from a speed. Most tests count frames of 0.125 s, which adds up exactly in
 * float, so values and frame numbers can be compared without tolerance. One test switches to 1/60
 * s to compare rounding with that of a routine's wait.
 */
using System.Collections;
using Engine;

namespace Engine.Tests.Tweens;

public class TweenTimingTests : TweenTestBase
{
    /// <summary>
    /// Starts a single tween from inside a frame's update and records the frame and value of its
    /// setter calls. StartedAt is -1 until then, which also keeps later updates from starting
    /// another.
    /// </summary>
    private sealed class StartsTweenOnUpdate : Component
    {
        public readonly List<(int frame, float value)> Seen = new();
        public int StartedAt = -1;

        protected internal override void OnUpdate()
        {
            if (StartedAt >= 0) return;
            StartedAt = Runtime.Time.FrameCount;
            Runtime.Tweens.Float(0f, 1f, 1f, v => Seen.Add((Runtime.Time.FrameCount, v))).WithEase(Ease.Linear);
        }
    }

    /// <summary>
    /// 1 s is 8 frames, and 10 / 8 gives 1.25 a frame. The three extra frames at the end show that
    /// the setter is not called again after completion.
    /// </summary>
    [Fact]
    public void LinearValueFollowsEachFrameAndEndsExactlyOnTheLastOne()
    {
        var seen = new List<float>();
        int completedAt = -1;
        var t = Tweens.Float(0f, 10f, 1f, seen.Add).WithEase(Ease.Linear).WhenCompleted(() => completedAt = Frame);
        Assert.Empty(seen); // nothing happens before the next frame

        Assert.Equal(8, RunToEnd(t));
        Assert.Equal(new[] { 1.25f, 2.5f, 3.75f, 5f, 6.25f, 7.5f, 8.75f, 10f }, seen);
        Assert.Equal(8, completedAt);
        Assert.True(t.IsComplete);
        Rt.RunFrames(3);
        Assert.Equal(8, seen.Count);
    }

    [Fact]
    public void TweenStartedDuringAFrameFirstMovesOnTheNextByThatFramesDelta()
    {
        var probe = new Node("p").AddComponent<StartsTweenOnUpdate>();
        Rt.RunFrames(3);
        Assert.Equal(1, probe.StartedAt);
        // Started in frame 1, the tween gets nothing from that frame: its first value comes in
        // frame 2 and is one full step, 0.125.
        Assert.Equal(new[] { (2, 0.125f), (3, 0.25f) }, probe.Seen);
    }

    [Theory]
    [InlineData(0.2f)]
    [InlineData(0.5f)]
    [InlineData(1f)]
    [InlineData(1f / 3f)]
    [InlineData(0.1f)]
    [InlineData(0f)]
    public void CompletesOnTheSameFrameAsARoutineWaitOfTheSameLength(float seconds)
    {
        // 1/60 has no exact float form, so the end frame depends on how the rounding adds up. That
        // is why FramesFor accumulates steps instead of dividing, and why a length of 0 still
        // gives frame 1.
        Rt.Time.FixedStep = 1f / 60f;
        var host = new Node("host").AddComponent<TweenProbe>();
        int waitedAt = -1, tweenedAt = -1;
        IEnumerator Body() { yield return Wait.Seconds(seconds); waitedAt = Frame; }
        host.StartRoutine(Body());
        Tweens.Float(0f, 1f, seconds, _ => { }).WhenCompleted(() => tweenedAt = Frame);
        // 80 frames are enough for the longest case, 1 s at about 60 frames.
        Rt.RunFrames(80);
        Assert.Equal(FramesFor(seconds, 1f / 60f), tweenedAt);
        Assert.Equal(waitedAt, tweenedAt);
    }

    [Fact]
    public void DelayHoldsTheStartThenTheDurationRuns()
    {
        var seen = new List<(int, float)>();
        var t = Tweens.Float(0f, 1f, 0.5f, v => seen.Add((Frame, v))).WithEase(Ease.Linear).WithDelay(0.25f);
        Assert.Equal(6, RunToEnd(t));
        // Frame 1 is all delay and sets nothing. The delay ends exactly on frame 2, which sets the
        // start value, and the four frames after it add 0.25 each.
        Assert.Equal(new[] { (2, 0f), (3, 0.25f), (4, 0.5f), (5, 0.75f), (6, 1f) }, seen);
    }

    /// <summary>
    /// A frame brings 0.125 s times the scale: at 0.5 that is 0.0625 s, so 1 s takes 16 frames.
    /// </summary>
    [Theory]
    [InlineData(1f, 8)]
    [InlineData(0.5f, 16)]
    [InlineData(2f, 4)]
    public void ScaledTweensFollowTheTimeScale(float scale, int frames)
    {
        Rt.Time.TimeScale = scale;
        Assert.Equal(frames, RunToEnd(Tweens.Float(0f, 1f, 1f, _ => { })));
    }

    [Fact]
    public void TimeScaleZeroFreezesScaledTweensWhileRealTimeOnesGoOn()
    {
        Rt.Time.TimeScale = 0f;
        float scaled = -1f, real = -1f;
        var s = Tweens.Float(0f, 1f, 1f, v => scaled = v);
        var r = Tweens.Float(0f, 1f, 1f, v => real = v).InRealTime();
        Rt.RunFrames(8);
        Assert.False(r.IsPlaying);
        Assert.Equal(1f, real);
        Assert.True(s.IsPlaying);
        Assert.Equal(0f, scaled); // it began, at its start, and stays there
        Rt.Time.TimeScale = 1f;
        Assert.Equal(8, RunToEnd(s));
        Assert.Equal(1f, scaled);
    }

    public enum SpeedCase { Move, MoveX, Path }

    [Theory]
    [InlineData(SpeedCase.Move, 10)]    // 6-8-10 triangle: 10 units at 8 per second is 1.25 s
    [InlineData(SpeedCase.MoveX, 6)]    // only the x distance counts: 6 units is 0.75 s
    [InlineData(SpeedCase.Path, 14)]    // 10 + 3 + 1 (a zero first leg adds nothing) at 8 per second is 1.75 s
    public void SpeedBasedTweensTakeDistanceOverSpeed(SpeedCase kind, int frames)
    {
        var node = new Node("n");
        var target = new Vector3(6f, 8f, 0f);
        Tween t = kind switch
        {
            SpeedCase.Move => Tweens.MoveAtSpeed(node, target, 8f),
            SpeedCase.MoveX => Tweens.MoveXAtSpeed(node, target.X, 8f),
            _ => Tweens.PathAtSpeed(node, new[] { Vector3.Zero, target, new Vector3(6f, 8f, 3f), new Vector3(6f, 9f, 3f) }, 8f),
        };
        int done = -1;
        t.WhenCompleted(() => done = Frame);
        // Stopping one frame short proves that the tween does not end early; the next step must
        // then finish it.
        Rt.RunFrames(frames - 1);
        Assert.True(t.IsPlaying);
        Rt.Step();
        Assert.Equal(frames, done);
    }

    [Fact]
    public void SpeedBasedMoveMeasuresFromWhereTheNodeIsWhenItBegins()
    {
        var node = new Node("n");
        var t = Tweens.MoveXAtSpeed(node, 4f, 8f).WithDelay(0.25f);
        node.Position = new Vector3(-4f, 0f, 0f); // moved before the delay is over: 8 units, 1 s
        // 2 frames of delay and 8 of movement. Measured when the tween was made, the distance
        // would be 4 units and the total 6 frames.
        Assert.Equal(10, RunToEnd(t));
        Assert.Equal(4f, node.Position.X);
    }
}
