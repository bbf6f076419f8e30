/*
 * Checks tween sequences: the order in which calls, waits and tweens run, how time passes from one
 * step to the next, and what killing, real time, a destroyed target and misuse lead to. A test
 * builds a sequence, advances the runtime in frames of 0.125 s, and compares a value or the log of
 * "name@frame" entries. Expected frames are thus the step lengths added up and divided by 0.125.
 */
using Engine;

namespace Engine.Tests.Tweens;

public class TweenSequenceTests : TweenTestBase
{
    private readonly List<string> log = new();

    /// <summary>
    /// The frame is read when the returned action runs, not when Note is called, so an entry tells
    /// when the sequence reached that step.
    /// </summary>
    private Action Note(string name) => () => log.Add($"{name}@{Frame}");

    private Tween Quiet(float seconds) => Tweens.Float(0f, 1f, seconds, _ => { });

    /// <summary>
    /// The first tween ends at 0.25 s (frame 2) and the wait at 0.75 s (frame 6). The two tweens
    /// side by side then end on frames 8 and 10, and the longer one holds back "d".
    /// </summary>
    [Fact]
    public void StepsCallsAndPausesRunInOrder()
    {
        var seq = Tweens.NewSequence()
            .Call(Note("a"))
            .Then(Quiet(0.25f).WhenCompleted(Note("first")))
            .Call(Note("b"))
            .Wait(0.5f)
            .Call(Note("c"))
            .Then(Quiet(0.25f).WhenCompleted(Note("short")))
            .Alongside(Quiet(0.5f).WhenCompleted(Note("long")))
            .Call(Note("d"));
        seq.WhenCompleted(Note("done"));
        Rt.RunFrames(12);
        Assert.Equal(new[] { "a@1", "first@2", "b@2", "c@6", "short@8", "long@10", "d@10", "done@10" }, log);
    }

    [Fact]
    public void EachStepStartsWhereThePreviousEnded()
    {
        var node = new Node("card");
        Tweens.NewSequence()
            .Then(Tweens.LocalMoveTo(node, new Vector3(4f, 0f, 0f), 0.25f).WithEase(Ease.Linear))
            .Then(Tweens.LocalMoveTo(node, new Vector3(4f, 4f, 0f), 0.25f).WithEase(Ease.Linear));
        // 0.375 s: the first move uses 0.25 s, and the other 0.125 s is half of the second, so y
        // is 2.
        Rt.RunFrames(3);
        Assert.Equal(new Vector3(4f, 2f, 0f), node.LocalPosition);
    }

    [Fact]
    public void TimeLeftOverByAStepGoesOnToTheNextInTheSameFrame()
    {
        float v = -1f;
        var seq = Tweens.NewSequence()
            .Wait(0.1875f)
            .Then(Tweens.Float(0f, 1f, 0.25f, x => v = x).WithEase(Ease.Linear));
        Rt.RunFrames(2);
        Assert.Equal(0.25f, v); // 0.0625 s of the second frame already went to the value
        // The whole lasts 0.4375 s, which takes four frames: two above and two here.
        Assert.Equal(2, RunToEnd(seq));
    }

    /// <summary>
    /// The kill comes 0.25 s into the 1 s wait. Completing runs the remaining steps within frame 2
    /// and does not repeat "a"; a plain kill leaves even "done" uncalled.
    /// </summary>
    [Theory]
    [InlineData(false, new[] { "a@1" }, 0f)]
    [InlineData(true, new[] { "a@1", "b@2", "c@2", "done@2" }, 1f)]
    public void KillingASequenceStopsItsStepsOrRunsThemAllToTheEnd(bool complete, string[] expected, float value)
    {
        float v = 0f;
        var seq = Tweens.NewSequence()
            .Call(Note("a"))
            .Wait(1f)
            .Call(Note("b"))
            .Then(Tweens.Float(0f, 1f, 1f, x => v = x))
            .Call(Note("c"));
        seq.WhenCompleted(Note("done"));
        Rt.Step();
        Rt.Step();
        seq.Kill(complete);
        Rt.RunFrames(30);
        Assert.Equal(expected, log);
        Assert.Equal(value, v);
    }

    [Fact]
    public void RealTimeSequenceRunsThroughTheTimeScaleItSets()
    {
        // the shape of a close-up: slow the game, zoom in, hold, zoom out, hold, restore the speed
        float size = 5f;
        var seq = Tweens.NewSequence()
            .Call(() => Rt.Time.TimeScale = 0.12f)
            .Then(Tweens.Float(() => size, 4f, 0.5f, v => size = v))
            .Wait(0.5f)
            .Then(Tweens.Float(() => size, 5f, 0.25f, v => size = v))
            .Wait(0.125f)
            .Call(() => Rt.Time.TimeScale = 1f);
        seq.InRealTime();
        Rt.Step();
        Assert.Equal(0.12f, Rt.Time.TimeScale);
        // The steps add up to 1.375 s, or 11 frames with the one above. On scaled time a frame
        // would bring just 0.015 s.
        Assert.Equal(11, RunToEnd(seq) + 1);
        Assert.Equal(5f, size);
        Assert.Equal(1f, Rt.Time.TimeScale);
    }

    [Fact]
    public void AStepWhoseTargetIsGoneKeepsItsTimeAndTheLaterCallsStillCome()
    {
        var camera = new Node("camera");
        int updates = 0;
        Tweens.NewSequence()
            .Then(Tweens.MoveTo(camera, Vector3.One, 0.5f).WhenUpdated(() => updates++))
            .Call(Note("restore"));
        Rt.Step();
        camera.Destroy(); // gone at the end of frame 2
        Rt.RunFrames(5);
        Assert.Equal(2, updates);
        Assert.Equal(new[] { "restore@4" }, log);
        Assert.Empty(Errors);
    }

    [Fact]
    public void StepsCannotBeSharedReusedOrAddedLate()
    {
        var seq = Tweens.NewSequence();
        var step = Quiet(1f);
        seq.Then(step);
        Assert.Throws<ArgumentException>(() => Tweens.NewSequence().Then(step));
        Assert.Throws<ArgumentException>(() => seq.Then(seq));
        // Nesting is tried before the first frame, because a sequence that has begun takes no more
        // steps.
        var inner = Tweens.NewSequence();
        seq.Then(inner);
        Assert.Throws<ArgumentException>(() => inner.Then(seq));

        var ran = Quiet(1f);
        Rt.Step();
        Assert.Throws<ArgumentException>(() => Tweens.NewSequence().Then(ran));
        Assert.Throws<InvalidOperationException>(() => seq.Wait(1f));
    }

    [Fact]
    public void AStepInASequenceIsAdvancedOnlyByTheSequence()
    {
        float v = 0f;
        var step = Tweens.Float(0f, 1f, 0.5f, x => v = x).WithEase(Ease.Linear);
        var seq = Tweens.NewSequence().Wait(0.25f).Then(step);
        Rt.RunFrames(3);
        // 0.125 s of 0.5 s. Had the manager advanced the step as well, the value would be higher.
        Assert.Equal(0.25f, v);
        Assert.Equal(1, Tweens.ListedCount); // only the sequence is run by the manager
        RunToEnd(seq);
        Assert.True(step.IsComplete);
    }
}
