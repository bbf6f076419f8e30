/*
 * Covers how tweens are stopped: by Kill, by Complete, by KillAllOf for a target, by the loss of
 * the target and by a setter that throws. Each test starts tweens, runs some frames, interferes,
 * runs on and then compares values and callback counts. The shared rule is that a completion
 * callback runs at most once, and not at all for a plain kill or a gone target. Logged errors are
 * read from Errors.
 */
using Engine;

namespace Engine.Tests.Tweens;

public class TweenControlTests : TweenTestBase
{
    /// <summary>
    /// The first row stops a linear 0 to 10 tween after a quarter of its second, at 2.5. The second
    /// jumps to 10 and counts one completion.
    /// </summary>
    [Theory]
    [InlineData(false, 2.5f, 0)]
    [InlineData(true, 10f, 1)]
    public void KillStopsWhereItIsOrJumpsToTheEnd(bool complete, float value, int completions)
    {
        float v = 0f; int done = 0, updates = 0;
        var t = Tweens.Float(0f, 10f, 1f, x => v = x).WithEase(Ease.Linear)
            .WhenCompleted(() => done++).WhenUpdated(() => updates++);
        Rt.RunFrames(2);
        t.Kill(complete);
        // Taken after the kill, so an update made by the jump itself would be included; only
        // updates in later frames fail the test.
        int updatesAtKill = updates;
        Rt.RunFrames(10);
        // Repeated control calls on an ended tween must change nothing, even Complete on one that
        // was killed without completing.
        t.Kill(complete);
        t.Complete();
        Assert.Equal(value, v);
        Assert.Equal(completions, done);
        Assert.Equal(updatesAtKill, updates);
        Assert.False(t.IsPlaying);
        Assert.Equal(complete, t.IsComplete);
        // The ended tween is also gone from the list, so it costs nothing in later frames.
        Assert.Equal(0, Tweens.ListedCount);
    }

    [Fact]
    public void CompletingBeforeTheFirstFrameStillReadsTheStartAndRunsTheCallbackOnce()
    {
        var node = new Node("n") { Position = new Vector3(1f, 2f, 3f) };
        int done = 0;
        // The five-second delay means the tween has not begun when it is completed. Y and Z must
        // still come out as 2 and 3, so the start has to be read at that moment.
        var t = Tweens.MoveXTo(node, 9f, 1f).WithDelay(5f).WhenCompleted(() => done++);
        t.Complete();
        t.Complete();
        Rt.RunFrames(3);
        Assert.Equal(new Vector3(9f, 2f, 3f), node.Position);
        Assert.Equal(1, done);
    }

    [Fact]
    public void ACallbackMayKillOrCompleteItsOwnTween()
    {
        int done = 0;
        Tween? self = null;
        // The calls nest: the update completes the tween, and the completion callback kills it
        // with complete set, which would run the callback again if the tween were not already
        // marked as ended.
        self = Tweens.Float(0f, 1f, 1f, _ => { }).WhenUpdated(() => self!.Complete()).WhenCompleted(() => { done++; self!.Kill(true); });
        Rt.RunFrames(3);
        Assert.Equal(1, done);
        Assert.Empty(Errors);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void KillAllOfStopsOnlyThatTargetsTweens(bool complete)
    {
        var a = new Node("a");
        var b = new Node("b");
        int doneA = 0;
        Tweens.MoveTo(a, new Vector3(4f, 0f, 0f), 1f).WhenCompleted(() => doneA++);
        Tweens.ScaleTo(a, 3f, 1f).WhenCompleted(() => doneA++);
        var onB = Tweens.MoveTo(b, new Vector3(4f, 0f, 0f), 1f);
        Rt.Step();
        // The return value is the number of tweens stopped, so the second call finds none.
        Assert.Equal(2, Tweens.KillAllOf(a, complete));
        Assert.Equal(0, Tweens.KillAllOf(a, complete));
        Rt.Step();
        Assert.Equal(complete ? 2 : 0, doneA);
        Assert.Equal(complete, a.LocalScale == new Vector3(3f));
        Assert.True(onB.IsPlaying);
    }

    public enum GoneCase { Move, Path, Scale, Rotate, FloatOnComponent, Sequence }

    [Theory]
    [InlineData(GoneCase.Move)]
    [InlineData(GoneCase.Path)]
    [InlineData(GoneCase.Scale)]
    [InlineData(GoneCase.Rotate)]
    [InlineData(GoneCase.FloatOnComponent)]
    [InlineData(GoneCase.Sequence)]
    public void TweenOfAGoneTargetDiesQuietly(GoneCase kind)
    {
        var node = new Node("fx");
        var probe = node.AddComponent<TweenProbe>();
        int updates = 0, done = 0;
        Tween t = kind switch
        {
            GoneCase.Move => Tweens.MoveTo(node, Vector3.One, 1f),
            GoneCase.Path => Tweens.PathTo(node, new[] { Vector3.One, Vector3.UnitX }, 1f),
            GoneCase.Scale => Tweens.ScaleTo(node, 2f, 1f),
            GoneCase.Rotate => Tweens.RotateTo(node, new Vector3(0f, 0f, 90f), 1f),
            GoneCase.FloatOnComponent => Tweens.Float(0f, 1f, 1f, _ => { }, probe),
            _ => Tweens.NewSequence(node).Wait(0.5f).Call(() => done += 100),
        };
        t.WhenUpdated(() => updates++).WhenCompleted(() => done++);
        Rt.RunFrames(2);
        // Here only the component goes while its node lives on, which shows that the tween follows
        // the very object it was given as target.
        if (kind == GoneCase.FloatOnComponent) probe.DestroySelf();
        else node.Destroy();
        Rt.Step(); // the object goes at the end of this frame; the tween still ran in it
        int updatesWhileAlive = updates;
        Rt.RunFrames(20);
        Assert.False(t.IsPlaying);
        Assert.False(t.IsComplete);
        Assert.Equal(updatesWhileAlive, updates);
        Assert.Equal(0, done);
        // controlling a gone object's tweens is safe and does nothing
        Assert.Equal(0, Tweens.KillAllOf(node, complete: true));
        t.Complete();
        t.Kill(true);
        Assert.Equal(0, done);
        Assert.Empty(Errors);
    }

    /// <summary>
    /// The tween ran in the frame that removed the node, so it is still listed when KillAllOf is
    /// called. It is counted as stopped, but its completion callback does not run.
    /// </summary>
    [Fact]
    public void KillingAGoneObjectsTweensBeforeTheyNoticeIsSafe()
    {
        var node = new Node("fx");
        int done = 0;
        Tweens.MoveTo(node, Vector3.One, 1f).WhenCompleted(() => done++);
        node.Destroy();
        Rt.Step();
        Assert.True(node.IsGone);
        Assert.Equal(1, Tweens.KillAllOf(node, complete: true)); // still listed, but completing a gone target stays quiet
        Assert.Equal(0, done);
        Assert.Empty(Errors);
    }

    [Fact]
    public void AFailingSetterIsLoggedAndStopsOnlyItsOwnTween()
    {
        float other = 0f;
        var bad = Tweens.Float(0f, 1f, 1f, _ => throw new InvalidOperationException("boom"));
        var good = Tweens.Float(0f, 1f, 0.25f, v => other = v);
        // Three frames give the failing setter several chances to run, yet one error is logged, so
        // the tween is stopped at its first failure.
        Rt.RunFrames(3);
        Assert.False(bad.IsPlaying);
        Assert.Equal(1f, other);
        Assert.True(good.IsComplete);
        Assert.Single(Errors);
        Assert.Contains("boom", Errors.Single());
    }

    [Fact]
    public void BadArgumentsAreRefused()
    {
        var node = new Node("n");
        // Negative and NaN durations are refused, and so are speeds of zero or less and a path
        // without points, all when the tween is made and not when it runs.
        Assert.Throws<ArgumentOutOfRangeException>(() => Tweens.MoveTo(node, Vector3.One, -1f));
        Assert.Throws<ArgumentOutOfRangeException>(() => Tweens.Float(0f, 1f, float.NaN, _ => { }));
        Assert.Throws<ArgumentOutOfRangeException>(() => Tweens.MoveAtSpeed(node, Vector3.One, 0f));
        Assert.Throws<ArgumentOutOfRangeException>(() => Tweens.PathAtSpeed(node, new[] { Vector3.One }, -2f));
        Assert.Throws<ArgumentException>(() => Tweens.PathTo(node, Array.Empty<Vector3>(), 1f));
        var t = Tweens.ScaleTo(node, 2f, 1f);
        // After one frame the tween has begun, and a delay can no longer be set.
        Rt.Step();
        Assert.Throws<InvalidOperationException>(() => t.WithDelay(1f));
    }
}
