/*
 * Pins down how a SkeletonPlayer advances its tracks and what its skeleton keeps. The track tests
 * play or queue animations, run frames, and check times and completions against counts worked out
 * with the same float arithmetic. PlayOnEnter joins a player to an animator: entering a state
 * starts an animation, and its completion sets the trigger that leaves the state. The other tests
 * work directly on the skeleton's bones, slots, attachments and draw order, on cloning, and on the
 * refusal of faulty data.
 */
using Engine;

/// <summary>Runs an action in its every-frame hook, as game code does.</summary>
public sealed class FrameHook : Component
{
    public Action? Each;
    protected internal override void OnUpdate() => Each?.Invoke();
}

/// <summary>Plays an animation when its state is entered and fires "end" when a one-shot completes.</summary>
public sealed class PlayOnEnter(string animation, bool loop, List<string> log) : StateBehaviour
{
    /// <summary>
    /// Needs a SkeletonPlayer on the animator's own node, and a graph with an "end" trigger when
    /// the animation is a one-shot.
    /// </summary>
    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        int frame = Runtime.Current.Time.FrameCount;
        log.Add($"enter {stateInfo.Name}@{frame}");
        var player = animator.GetComponent<SkeletonPlayer>()!;
        var entry = player.State.Play(0, animation, loop);
        // A loop reports a completion at the end of each cycle, so hooking it as well would leave
        // the state after the first one.
        if (!loop) entry.Completed += _ =>
        {
            log.Add($"complete {animation}@{Runtime.Current.Time.FrameCount}");
            animator.SetTrigger("end");
        };
    }
}

public class SkeletonTests
{
    private readonly Runtime rt = Runtime.Start(5);

    /// <summary>
    /// The number given to skin.Add is the slot's place in the slot list. Slot 1 has two
    /// attachments to switch between, and slot 3 (axe) has one in the skin but shows none in the
    /// setup pose; the attachment tests depend on both.
    /// </summary>
    private static SkeletonData Data()
    {
        var skin = new Skin("default");
        skin.Add(0, new Attachment("shadow"));
        skin.Add(1, new Attachment("body"));
        skin.Add(1, new Attachment("body_hurt"));
        skin.Add(2, new Attachment("sword"));
        skin.Add(3, new Attachment("axe"));
        return new SkeletonData("fighter",
            new[] { new BoneData("root", null, 0, 0), new BoneData("bone", "root", 0.3f, 2.1f) },
            new[]
            {
                new SlotData("shadow", "root", new Rgba(0, 0, 0, 0.5f), "shadow"),
                new SlotData("body", "root", Rgba.White, "body"),
                new SlotData("sword", "bone", Rgba.White, "sword"),
                new SlotData("axe", "bone", Rgba.White, null),
            },
            new[] { skin },
            new[] { new SkeletalAnimation("Idle", 1f), new SkeletalAnimation("Attack", 0.5f), new SkeletalAnimation("Hurt", 0.3f) });
    }

    private SkeletonPlayer Make()
    {
        var p = new Node("model").AddComponent<SkeletonPlayer>();
        p.Data = Data();
        return p;
    }

    /// <summary>Frames until <paramref name="length"/> is reached with the same float arithmetic as the tracks.</summary>
    private static int FramesFor(float length, float frameStep, float timeScale)
    {
        // Adds step by step instead of dividing, because the rounding of a float sum can decide
        // the last frame when the length is a multiple of the step. For 0.5 seconds at 1/60 and
        // scale 1.15 a step is about 0.01917; 26 steps reach 0.498 and the 27th passes 0.5, so the
        // answer is 27.
        float step = frameStep * timeScale, t = 0f;
        int n = 0;
        do { t += step; n++; } while (t < length);
        return n;
    }

    [Theory]
    [InlineData("Attack", 1f / 60f)]
    [InlineData("Hurt", 1f / 60f)]
    [InlineData("Idle", 1f / 30f)]
    public void AOneShotCompletesAfterItsLengthAtTimeScale115(string anim, float frameStep)
    {
        rt.Time.FixedStep = frameStep;
        var p = Make();
        p.TimeScale = 1.15f;
        var completedAt = new List<int>();
        var entry = p.State.Play(0, anim, loop: false);
        entry.Completed += e => completedAt.Add(rt.Time.FrameCount);
        rt.RunFrames(200);
        float length = p.Data!.FindAnimation(anim)!.Length;
        // Played before the first frame, so the frame number equals the number of advances: 27 for
        // Attack, 16 for Hurt and 27 for Idle. A single item also proves that the 200 frames
        // brought no second completion.
        Assert.Equal(new[] { FramesFor(length, frameStep, 1.15f) }, completedAt);
        Assert.True(entry.IsComplete);
        Assert.Same(entry, p.State.Current(0)); // it holds its last pose
        // Exactly the length: the time is held at the end, without the part of the last step that
        // went past it.
        Assert.Equal(length, entry.AnimationTime);
    }

    [Fact]
    public void AnAnimationStartedInAFrameFirstAdvancesInTheNext()
    {
        var p = Make();
        rt.RunFrames(2);
        var e = p.State.Play(0, "Idle", true);
        Assert.Equal(0f, e.Time);
        rt.RunFrames(1);
        Assert.Equal(rt.Time.FixedStep, e.Time);
    }

    [Fact]
    public void AnAnimationSetDuringAFrameBeforeThePlayerUpdatesStillWaitsForTheNextFrame()
    {
        var hook = new Node("game").AddComponent<FrameHook>(); // updates before the player: made first
        var p = Make();
        rt.RunFrames(1);
        TrackEntry? e = null;
        // The hook runs each frame; ??= makes it play once, as a second Play would start the
        // animation over and hide the advance.
        hook.Each = () => { e ??= p.State.Play(0, "Idle", true); };
        rt.RunFrames(1);
        // The player updated after the hook in this frame, yet did not advance the new entry.
        Assert.Equal(0f, e!.Time);
        rt.RunFrames(1);
        Assert.Equal(rt.Time.FixedStep, e.Time);
    }

    [Fact]
    public void AnAnimatorStateAndItsOneShotComeBackWithinTheFrameOfTheCompletion()
    {
        var log = new List<string>();
        var node = new Node("model");
        var p = node.AddComponent<SkeletonPlayer>();
        p.Data = Data();
        p.TimeScale = 1.15f;
        // On the same node as the player, because PlayOnEnter looks the player up from the
        // animator.
        var animator = node.AddComponent<Animator>();
        animator.Graph = new AnimatorGraph("Idle").Trigger("attack").Trigger("end")
            .State("Idle", () => new PlayOnEnter("Idle", true, log))
            .State("Attack", () => new PlayOnEnter("Attack", false, log))
            .Transition("Idle", "Attack", AnimatorCondition.TriggerSet("attack"))
            .Transition("Attack", "Idle", AnimatorCondition.TriggerSet("end"));
        rt.RunFrames(1);
        animator.SetTrigger("attack");
        rt.RunFrames(60);
        // Entered in step 7 of frame 2, the one-shot advances from frame 3; its completion in step 4 sets "end",
        // which the animator takes in step 7 of that same frame.
        int done = 2 + FramesFor(0.5f, rt.Time.FixedStep, 1.15f);
        // The order matters as much as the frames: the completion is told first, and Idle is
        // entered in that same frame, so no frame passes between the two.
        Assert.Equal(new[] { "enter Idle@1", "enter Attack@2", $"complete Attack@{done}", $"enter Idle@{done}" }, log);
        Assert.Equal("Idle", p.State.Current(0)!.Animation.Name);
    }

    [Fact]
    public void AQueuedAnimationFollowsTheCurrentOne()
    {
        var p = Make();
        var attack = p.State.Play(0, "Attack", false);
        var idle = p.State.Queue(0, "Idle", true);
        Assert.Same(idle, attack.Next);
        int done = FramesFor(0.5f, rt.Time.FixedStep, 1f);
        rt.RunFrames(done);
        Assert.Same(idle, p.State.Current(0));
        // The queued entry starts at zero in the frame the first one ends; time left over from
        // that step is not carried into it.
        Assert.Equal(0f, idle.Time);
        rt.RunFrames(1);
        Assert.True(idle.Time > 0f);

        // Queued after a one-shot already finished, it follows on the next advance.
        var hurt = p.State.Play(1, "Hurt", false);
        // One frame more than the length needs, so Hurt has surely finished and is only holding
        // its last pose when Idle is queued.
        rt.RunFrames(FramesFor(0.3f, rt.Time.FixedStep, 1f) + 1);
        var again = p.State.Queue(1, "Idle", true);
        rt.RunFrames(1);
        Assert.Same(again, p.State.Current(1));
        Assert.True(hurt.IsComplete);
    }

    [Fact]
    public void ALoopCompletesEveryCycle()
    {
        var p = Make();
        int completions = 0;
        p.State.Play(0, "Hurt", true).Completed += _ => completions++;
        rt.RunSeconds(1.0);
        // At 0.3 seconds a cycle, one second holds the ends at 0.3, 0.6 and 0.9; the next would
        // come at 1.2.
        Assert.Equal(3, completions);
    }

    [Fact]
    public void ClearingTracksStopsCompletions()
    {
        var p = Make();
        int a = 0, b = 0;
        p.State.Play(0, "Attack", false).Completed += _ => a++;
        p.State.Play(1, "Attack", false).Completed += _ => b++;
        p.State.Queue(1, "Idle", true).Completed += _ => b++;
        // Both attacks are still under way after five frames, so clearing track 1 cuts one off
        // before its end.
        rt.RunFrames(5);
        p.State.ClearTrack(1);
        Assert.Null(p.State.Current(1));
        rt.RunFrames(120);
        Assert.Equal(1, a);
        // Neither the cleared attack nor the Idle queued behind it reports anything, while track 0
        // went on to its end.
        Assert.Equal(0, b);

        p.State.Play(0, "Hurt", true).Completed += _ => a++;
        p.ClearState(resetDrawOrder: false);
        rt.RunFrames(120);
        // Still the one completion from the first part: ClearState dropped the looping Hurt before
        // it could finish a cycle.
        Assert.Equal(1, a);
        Assert.Null(p.State.Current(0));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TimeScaleZeroFreezes(bool gameTimeScale)
    {
        var p = Make();
        int completions = 0;
        var e = p.State.Play(0, "Attack", false);
        e.Completed += _ => completions++;
        // The same freeze by two routes: the game's scale stops time for the whole runtime, the
        // player's only for this model.
        if (gameTimeScale) rt.Time.TimeScale = 0f; else p.TimeScale = 0f;
        rt.RunFrames(120);
        Assert.Equal(0f, e.Time);
        Assert.Equal(0, completions);
        if (gameTimeScale) rt.Time.TimeScale = 1f; else p.TimeScale = 1f;
        rt.RunFrames(60);
        // The animation goes on from where it stood, and the frozen frames are not made up for
        // with extra completions.
        Assert.Equal(1, completions);
    }

    /// <summary>
    /// Entries are pooled. One that was replaced goes back into use after the next advance, so code
    /// must not hold on to an entry once it has left its track: the same object may by then stand
    /// for another play.
    /// </summary>
    [Fact]
    public void ADroppedEntryStaysSilentAndComesBackOnlyAfterTheNextAdvance()
    {
        var p = Make();
        int oldNotices = 0, newNotices = 0;
        var first = p.State.Play(0, "Attack", false);
        first.Completed += _ => oldNotices++;
        // Replaced within the frame: the new entry is another object, though the first one has left its track.
        var second = p.State.Play(0, "Hurt", false);
        Assert.NotSame(first, second);
        rt.RunFrames(1);
        // After an advance the dropped entry is reused, with nothing of its old play left on it.
        var third = p.State.Play(0, "Attack", false);
        Assert.Same(first, third);
        Assert.Equal(0f, third.Time);
        Assert.False(third.IsComplete);
        third.Completed += _ => newNotices++;
        rt.RunFrames(60);
        // The third entry is the same object as the first, so a handler left over from the first
        // play would be called here too.
        Assert.Equal(0, oldNotices);
        Assert.Equal(1, newNotices);
    }

    [Fact]
    public void ACompletionNoticeMayClearAndQueueTheTrack()
    {
        var p = Make();
        TrackEntry? queued = null;
        var attack = p.State.Play(0, "Attack", false);
        attack.Completed += _ =>
        {
            // Clears the very track whose completion is being reported, so the player must cope
            // with its tracks changing in the middle of an advance.
            p.ClearState(false);
            queued = p.State.Queue(0, "Idle", true);
        };
        rt.RunFrames(60);
        Assert.NotNull(queued);
        Assert.Same(queued, p.State.Current(0));
        // Only the queued animation is applied to the skeleton; nothing of the cleared Attack
        // remains in the pose.
        Assert.Equal(new[] { "Idle" }, p.Skeleton.Applied.Select(x => x.Animation.Name));
    }

    [Fact]
    public void BonesAndSlotsAreFoundByNameAndTheModelFlipsByScale()
    {
        var s = Make().Skeleton;
        var bone = s.FindBone("bone")!;
        Assert.Equal((0.3f, 2.1f), (bone.X, bone.Y));
        Assert.Equal("root", bone.Parent!.Name);
        Assert.Null(s.FindBone("tail"));
        Assert.Equal(2, s.FindSlot("sword")!.Index);
        Assert.Null(s.FindSlot("shield"));
        Assert.Equal(new[] { "shadow", "body", "sword", "axe" }, s.Slots.Select(x => x.Name));

        s.ScaleX = -1f;
        // A negative scale mirrors the model, and a copy has to face the same way as its source.
        Assert.Equal(-1f, s.Copy().ScaleX);
    }

    [Fact]
    public void AttachmentsAreSetAndLookedUpBySlot()
    {
        var s = Make().Skeleton;
        Assert.Null(s.FindSlot("axe")!.Attachment);
        s.SetAttachment("axe", "axe");
        s.SetAttachment("body", "body_hurt");
        // Null empties the slot; it is not treated as an unknown name.
        s.SetAttachment("sword", null);
        Assert.Equal("axe", s.FindSlot("axe")!.Attachment!.Name);
        Assert.Equal("body_hurt", s.FindSlot("body")!.Attachment!.Name);
        Assert.Null(s.FindSlot("sword")!.Attachment);
        Assert.NotNull(s.GetAttachment(2, "sword"));
        // Attachments are looked up within a slot: the skin has "axe" under slot 3, so slot 2 does
        // not find it.
        Assert.Null(s.GetAttachment(2, "axe"));
        // The name exists in the skin, but for another slot, which is refused like the slot "cape"
        // that does not exist.
        Assert.Throws<ArgumentException>(() => s.SetAttachment("body", "axe"));
        Assert.Throws<ArgumentException>(() => s.SetAttachment("cape", "body"));
    }

    [Fact]
    public void SetupPoseWithAndWithoutRebuildingTheDrawOrder()
    {
        var s = Make().Skeleton;
        var bone = s.FindBone("bone")!;
        bone.X = 9f;
        s.SetAttachment("axe", "axe");
        s.FindSlot("body")!.Color = new Rgba(1, 0, 0);
        s.DrawOrder.Reverse();
        s.DrawOrder.RemoveAt(0);
        // Copied to an array, so the comparison after the reset is with the order as it was and
        // not with the live list. Reversed and without its first item, it is sword, body, shadow.
        var changed = s.DrawOrder.Select(x => x.Name).ToArray();

        // Bones, colours and attachments go back to the data's values, while the changed draw
        // order stays, slot missing and all.
        s.SetToSetupPose(resetDrawOrder: false);
        Assert.Equal(changed, s.DrawOrder.Select(x => x.Name));
        Assert.Equal(0.3f, bone.X);
        Assert.Null(s.FindSlot("axe")!.Attachment);
        Assert.Equal(Rgba.White, s.FindSlot("body")!.Color);

        s.SetToSetupPose(resetDrawOrder: true);
        Assert.Equal(new[] { "shadow", "body", "sword", "axe" }, s.DrawOrder.Select(x => x.Name));

        // An owner's rule keeps slots out of every rebuilt draw order, and a reset without rebuild leaves it alone.
        s.DrawOrderRule = slot => slot.Name != "axe";
        s.SetSlotsToSetupPose(resetDrawOrder: false);
        // Setting the rule does not filter the present list; it takes effect at the next rebuild,
        // just below.
        Assert.Equal(4, s.DrawOrder.Count);
        s.SetSlotsToSetupPose(resetDrawOrder: true);
        Assert.Equal(new[] { "shadow", "body", "sword" }, s.DrawOrder.Select(x => x.Name));
        Assert.Equal("axe", s.Slots[3].Name); // the slot list itself is untouched
    }

    [Fact]
    public void ACopiedObjectHasItsOwnSkeletonAndNoTracks()
    {
        var p = Make();
        p.TimeScale = 1.15f;
        p.State.Play(0, "Idle", true);
        p.Skeleton.SetAttachment("axe", "axe");
        // The clone keeps what was set on the model (time scale, attachments) but none of what was
        // playing.
        var copy = p.Node.Clone(null, "copy").GetComponent<SkeletonPlayer>()!;
        Assert.NotSame(p.Skeleton, copy.Skeleton);
        Assert.Equal("axe", copy.Skeleton.FindSlot("axe")!.Attachment!.Name);
        Assert.Null(copy.State.Current(0));
        Assert.Equal(1.15f, copy.TimeScale);
        copy.Skeleton.SetAttachment("axe", null);
        // Emptying the copy's slot must leave the source's alone, which would fail if the two
        // shared slot objects.
        Assert.NotNull(p.Skeleton.FindSlot("axe")!.Attachment);
    }

    [Fact]
    public void UnknownAnimationsAndUnsoundDataAreRefused()
    {
        var p = Make();
        Assert.Throws<ArgumentException>(() => p.State.Play(0, "Fly", true));
        // One fault for each check: a parent bone that does not exist, a slot on a missing bone, a
        // setup attachment that no skin has, and a negative length.
        var bad = new SkeletonData("x", new[] { new BoneData("a", "b", 0, 0) },
            new[] { new SlotData("s", "c", Rgba.White, "none") }, Array.Empty<Skin>(), new[] { new SkeletalAnimation("A", -1) });
        // Validate returns the problems instead of throwing at the first. They come in the order
        // bones, slots, animations, which the comparison depends on.
        var problems = bad.Validate().Select(x => x.Field).ToArray();
        Assert.Equal(new[] { "bones[0].parent", "slots[0].bone", "slots[0].attachment", "animations[0].length" }, problems);
    }
}
