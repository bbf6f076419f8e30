/*
 * Guards two promises about garbage: advancing running tweens allocates nothing, and neither does
 * remaking a move on a tween that has been released. Both tests warm up first and then measure a
 * repeated action with SteadyAllocation.
 */
using Engine;

namespace Engine.Tests.Tweens;

public class TweenAllocationTests : TweenTestBase
{
    [Fact]
    public void AdvancingRunningTweensAllocatesNothing()
    {
        // The parent is off the origin, so world and local positions differ for the nodes below
        // it.
        var parent = new Node("parent") { LocalPosition = new Vector3(1f, 1f, 0f) };
        for (int i = 0; i < 20; i++)
        {
            var n = new Node("n" + i, parent);
            // The long durations, and 1000 units at speed 1 below, keep these tweens running
            // throughout the measurement.
            Tweens.MoveTo(n, new Vector3(i, 2f, 0f), 100f);
            Tweens.MoveXAtSpeed(n, 1000f, 1f);
            Tweens.PathTo(n, new[] { Vector3.One, new Vector3(5f, 0f, 0f), Vector3.Zero }, 100f).WithEase(Ease.InQuad);
            Tweens.ScaleTo(n, 2f, 100f).WithEase(Ease.InOutQuart);
            Tweens.RotateTo(n, new Vector3(0f, 0f, 1800f), 100f, TurnMode.FullTurns);
            Tweens.RotateTo(n, new Vector3(0f, 0f, 90f), 100f).InRealTime();
            Tweens.Float(0f, 1f, 100f, _ => { }, n).WhenUpdated(static () => { });
            Tweens.NewSequence(n).Wait(0.5f).Then(Tweens.LocalMoveTo(n, Vector3.One, 100f)).Call(static () => { });
        }
        Rt.RunFrames(8); // every tween has begun, and the code has been compiled

        long allocated = SteadyAllocation.Bytes(() => { for (int i = 0; i < 50; i++) Tweens.Advance(); });

        Assert.Equal(0, allocated);
    }

    [Fact]
    public void AMoveMadeAgainOnItsReleasedSelfMovesTheNewNodeAndAllocatesNothing()
    {
        Rt.Time.FixedStep = 0.1f;
        var a = new Node("a");
        var b = new Node("b") { Position = new Vector3(0f, 3f, 0f) };
        var first = Tweens.MoveXAtSpeedAgain(null, a, 10f, 10f);
        // Still running: made again it is a tween of its own, and the running one is left alone.
        Assert.NotSame(first, Tweens.MoveXAtSpeedAgain(first, b, -10f, 10f));
        Tweens.KillAllOf(b);
        // Ten units at speed 10 take one second, which is ten frames of 0.1; twelve run past the
        // end, so the tween is finished and released.
        Rt.RunFrames(12);
        Assert.True(first.IsComplete && first.IsReleased);
        Assert.Equal(10f, a.Position.X);

        var again = Tweens.MoveXAtSpeedAgain(first, b, 1f, 10f);
        Assert.Same(first, again);
        Assert.Same(b, again.Target);
        Rt.RunFrames(1);
        Assert.Equal(new Vector3(1f, 3f, 0f), b.Position);
        Assert.Equal(10f, a.Position.X);

        Tween held = again;
        long allocated = SteadyAllocation.Bytes(() =>
        {
            for (int i = 0; i < 20; i++)
            {
                // Two frames are enough for each move. The longest is 18 units, when a new pass
                // sends a node back, and takes 0.18 seconds at speed 100 against 0.2 run. The
                // tween is thus released before it is handed in again.
                held = Tweens.MoveXAtSpeedAgain(held, i % 2 == 0 ? a : b, i, 100f).WithEase(Ease.Linear);
                Rt.RunFrames(2);
            }
        });
        Assert.Equal(0, allocated);
        Assert.Same(first, held);
    }
}
