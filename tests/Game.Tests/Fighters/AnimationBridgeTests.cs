/*
 * Checks how animator states pick skeleton animations and how a finished animation sends the "end"
 * trigger back to the animator. Most tests build a BridgeRig, run frames so that Idle is entered,
 * set a trigger, run one more frame to start the animation, and wait with Until for its track
 * entry to complete. Idle is entered once at the start, so a count of 2 means a single return to
 * it. The GameScope supplies the runtime that is stepped here and is disposed after each test.
 */
using Engine;
using Game.Tests.Common;
using vx;

namespace Game.Tests.Fighters;

public sealed class AnimationBridgeTests : IDisposable
{
    private readonly GameScope scope = new();
    private Runtime Rt => scope.Runtime;

    public void Dispose() => scope.Dispose();

    /// <summary>Runs frames until the condition holds; the real time it took.</summary>
    private double Until(Func<bool> condition, int budget = 600)
    {
        // Real time is used because one test sets Time.TimeScale to 0 and still has to measure how
        // long a lock lasts.
        double start = Rt.Time.RealTimeSinceStartup;
        Assert.True(Rt.RunUntil(condition, budget), "the condition never held");
        return Rt.Time.RealTimeSinceStartup - start;
    }

    [Fact]
    public void ALoopingStateBecomesTheAnimationToGoBackToAndFiresNothing()
    {
        var rig = new BridgeRig();
        Rt.RunFrames(3);
        Assert.Equal("Idle", rig.State);
        Assert.Equal("idle", rig.Track0);
        Assert.True(rig.Player.State.Current(0)!.Loop);
        Assert.Equal("idle", rig.Handle.TargetAnimation?.Name);
        Assert.Equal(Utils.AnimSpeed, rig.Player.TimeScale);
        Assert.False(rig.Animator.IsTriggerSet("end"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AOneShotWithoutLockFiresEndInTheUpdateItCompletes(bool enemy)
    {
        var rig = new BridgeRig(enemy);
        Rt.RunFrames(2);
        rig.Animator.SetTrigger("attack");
        Rt.RunFrames(1);
        Assert.Equal("attack", rig.Track0);
        // Keep the entry while the attack is on track 0: in the frame that completes it the track
        // already goes back to idle, so asking for it later would give another entry.
        var entry = rig.Player.State.Current(0)!;
        Until(() => entry.IsComplete);
        // Completed in this frame's skeleton update; the animator already took "end" in the same frame.
        Assert.Equal("Idle", rig.State);
        Assert.Equal("idle", rig.Track0);
        Assert.Equal(2, rig.IdleEntries.Entries);
        // Idle has no transition on "end", so a surplus trigger would not raise the entry count
        // but stay set; that is why both are checked after the extra frames.
        Rt.RunFrames(30);
        Assert.Equal(2, rig.IdleEntries.Entries);
        Assert.False(rig.Animator.IsTriggerSet("end"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ALockHoldsTheLastPoseForItsFramesOfRealTimeThenEndsOnce(bool enemy)
    {
        var rig = new BridgeRig(enemy, hurtLock: 4);
        Rt.RunFrames(2);
        rig.Animator.SetTrigger("hurt");
        Rt.RunFrames(1);
        var entry = rig.Player.State.Current(0)!;
        Until(() => entry.IsComplete);
        // A time scale of 0 freezes the skeleton on its last pose, and the state stays Hurt
        // because "end" has not been sent yet.
        Assert.Equal(0f, rig.Player.TimeScale);
        Assert.Equal("Hurt", rig.State);
        // Game time stopped: the lock runs on real time all the same.
        Rt.Time.TimeScale = 0f;
        double held = Until(() => rig.State == "Idle");
        // The lock may not end before 4 frame times have passed. State changes are seen only when
        // a frame runs, so it may end up to one FixedStep late; 1e-6 absorbs rounding.
        Assert.InRange(held, 4 * Utils.FrameTime - 1e-6, 4 * Utils.FrameTime + Rt.Time.FixedStep + 1e-6);
        Assert.Equal(Utils.AnimSpeed, rig.Player.TimeScale);
        Assert.Equal("idle", rig.Track0);
        Rt.RunFrames(30);
        Assert.Equal(2, rig.IdleEntries.Entries);
    }

    [Fact]
    public void AHeldHeroAttackFiresEndAtOnceAndKeepsItsLastPose()
    {
        var rig = new BridgeRig(holdAfterAttack: true);
        rig.Handle.AtkEndLockTime = 5 * Utils.FrameTime;
        Rt.RunFrames(2);
        rig.Animator.SetTrigger("attack");
        Rt.RunFrames(1);
        var entry = rig.Player.State.Current(0)!;
        Until(() => entry.IsComplete);
        // In this rig "end" leads from Attack to Hold, so being in Hold proves the trigger came at
        // once, although AtkEndLockTime is 5 frame times.
        Assert.Equal("Hold", rig.State);
        Assert.False(rig.Animator.IsTriggerSet("end"));
        Assert.Equal("Attack", rig.Handle.LastState?.stateName);
        // Nothing settles the pose: the hero ends the hold himself.
        Rt.RunFrames(10);
        // The time must equal AttackLength (0.3) exactly, which makes this the attack's final pose
        // and not one from "recover", the transition animation of the same entry.
        Assert.Contains(rig.Player.Skeleton.Applied, a => a.Animation.Name == "attack" && a.Time == BridgeRig.AttackLength);
    }

    [Fact]
    public void ANewAttackWhileAPoseIsHeldStartsFromTheSetupPose()
    {
        var rig = new BridgeRig(holdAfterAttack: true);
        // One second outlasts the single frame run after the first attack completes, so the pose
        // is still held when the second attack starts.
        rig.Handle.AtkEndLockTime = 1f;
        Rt.RunFrames(2);
        rig.Animator.SetTrigger("attack");
        Rt.RunFrames(1);
        var first = rig.Player.State.Current(0)!;
        Until(() => first.IsComplete);
        Assert.NotNull(rig.Handle.LastState);
        // The setup pose has this bone at X 0.3. Moving it to 9 by hand makes the reset visible:
        // only a return to the setup pose brings 0.3 back.
        rig.Player.Skeleton.FindBone("bone")!.X = 9f;

        rig.Animator.SetTrigger("attack");
        Rt.RunFrames(1);
        Assert.Equal("Attack", rig.State);
        Assert.Null(rig.Handle.LastState);
        Assert.Equal(0.3f, rig.Player.Skeleton.FindBone("bone")!.X);
        Assert.NotSame(first, rig.Player.State.Current(0));
    }

    [Fact]
    public void AHitDuringALockPlaysTheHurtAtFullSpeedAndTheStaleLockSendsNoEnd()
    {
        var rig = new BridgeRig(attackLock: 10);
        Rt.RunFrames(2);
        rig.Animator.SetTrigger("attack");
        Rt.RunFrames(1);
        var entry = rig.Player.State.Current(0)!;
        Until(() => entry.IsComplete);
        Assert.Equal(0f, rig.Player.TimeScale);

        // The hurt transition has no source state, so it also leaves an Attack that is locked with
        // the skeleton at time scale 0.
        rig.Animator.SetTrigger("hurt");
        Rt.RunFrames(1);
        Assert.Equal("Hurt", rig.State);
        Assert.Equal(Utils.AnimSpeed, rig.Player.TimeScale);
        var hurt = rig.Player.State.Current(0)!;
        Assert.Equal("hurt", hurt.Animation.Name);
        Until(() => rig.State == "Idle");
        // Hurt goes to Idle on any "end", so one sent by the replaced attack's lock would cut the
        // hurt short and leave this entry incomplete.
        Assert.True(hurt.IsComplete);
        Rt.RunSeconds(1);
        Assert.Equal("Idle", rig.State);
        Assert.Equal(2, rig.IdleEntries.Entries);
        Assert.False(rig.Animator.IsTriggerSet("end"));
    }

    [Fact]
    public void AStateWithoutAnEntryPlaysNothingAndSendsNoEnd()
    {
        var rig = new BridgeRig(withHurtEntry: false);
        Rt.RunFrames(2);
        rig.Animator.SetTrigger("hurt");
        Rt.RunSeconds(1);
        // Without an entry no animation starts, so nothing completes to send "end": the animator
        // stays in Hurt and track 0 keeps playing idle.
        Assert.Equal("Hurt", rig.State);
        Assert.Equal("idle", rig.Track0);
    }

    [Fact]
    public void FlipFacesTheSkeletonAndZeroLeavesIt()
    {
        var rig = new BridgeRig();
        rig.Handle.SetFlip(-1);
        Assert.Equal(-1f, rig.Player.Skeleton.ScaleX);
        rig.Handle.SetFlip(0);
        Assert.Equal(-1f, rig.Player.Skeleton.ScaleX);
        // Only the sign counts: 0.5 gives a scale of 1, while the 0 before it kept the -1.
        rig.Handle.SetFlip(0.5f);
        Assert.Equal(1f, rig.Player.Skeleton.ScaleX);
    }

    [Fact]
    public void AStateNamedTwiceIsRefusedWhenTheModelIsMade()
    {
        var model = new Node("model");
        // The node stays inactive until both entries are in the list, because the list is checked
        // on activation. The error names index 1, the second use of "Idle".
        model.SetActive(false);
        var player = model.AddComponent<SkeletonPlayer>();
        player.Data = new SkeletonData("m", new[] { new BoneData("root", null, 0, 0) }, Array.Empty<SlotData>(), Array.Empty<Skin>(), new[] { new SkeletalAnimation("a", 1) });
        var handle = model.AddComponent<AnimationHandle>();
        handle.statesAndAnimations.Add(new StateNameToAnimationReference { stateName = "Idle" });
        handle.statesAndAnimations.Add(new StateNameToAnimationReference { stateName = "Idle" });
        model.SetActive(true);
        Assert.Contains(scope.Logs.Messages(LogLevel.Error), m => m.Contains("statesAndAnimations[1]") && m.Contains("'Idle'"));
    }
}
