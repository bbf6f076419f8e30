/*
 * Measures the bytes allocated by playing skeletal animations, both as endless loops under
 * animators and as one-shots that are cleared, replayed and queued. Both tests expect zero from
 * SteadyAllocation.Bytes. They also count completions, since a model that stood still would
 * allocate nothing either.
 */
using Engine;

/// <summary>Animated models in a settled scene must not feed the garbage collector frame after frame.</summary>
public sealed class AnimationAllocationTests
{
    [Fact]
    public void LoopingModelsWithAnimatorsAllocateNothingPerFrame()
    {
        var rt = Runtime.Start(1);
        var data = new SkeletonData("m", new[] { new BoneData("root", null, 0, 0) }, Array.Empty<SlotData>(), Array.Empty<Skin>(),
            new[] { new SkeletalAnimation("Idle", 0.25f), new SkeletalAnimation("Walk", 0.5f) });
        // Nothing sets these parameters, so each animator stays in Idle and has its transitions to
        // test without taking one.
        var graph = new AnimatorGraph("Idle").Trigger("attack").Int("atkIndex").Bool("move")
            .State("Idle").State("Walk")
            .Transition("Idle", "Walk", AnimatorCondition.TriggerSet("attack"), AnimatorCondition.IntEquals("atkIndex", 3))
            .Transition(null, "Walk", AnimatorCondition.BoolIs("move", true));
        int cycles = 0;
        for (int i = 0; i < 50; i++)
        {
            var node = new Node("model" + i);
            var player = node.AddComponent<SkeletonPlayer>();
            player.Data = data;
            player.TimeScale = 1.15f;
            player.State.Play(0, "Idle", true).Completed += _ => cycles++;
            player.State.Play(1, "Walk", true);
            node.AddComponent<Animator>().Graph = graph;
        }
        rt.RunFrames(100);

        long allocated = SteadyAllocation.Bytes(() => rt.RunFrames(300));

        Assert.Equal(0, allocated);
        // At scale 1.15 a 0.25-second loop takes about 0.217 seconds, so 20 cycles for each of the
        // 50 models stand for about 4.3 seconds of play.
        Assert.True(cycles > 50 * 20);
    }

    [Fact]
    public void OneShotsPlayedAgainAndAgainAllocateNothing()
    {
        var rt = Runtime.Start(1);
        var data = new SkeletonData("m", new[] { new BoneData("root", null, 0, 0) }, Array.Empty<SlotData>(), Array.Empty<Skin>(),
            new[] { new SkeletalAnimation("Idle", 0.25f), new SkeletalAnimation("Attack", 0.1f) });
        var player = new Node("model").AddComponent<SkeletonPlayer>();
        player.Data = data;
        int completions = 0;
        // Made once, outside the loop: a lambda that captures a local is a new delegate each time
        // it is evaluated, and would be counted as the engine's.
        Action<TrackEntry> done = _ => completions++;
        void Stretch()
        {
            for (int i = 0; i < 100; i++)
            {
                player.State.ClearTracks();
                player.State.Play(0, "Attack", false).Completed += done;
                player.State.Queue(0, "Idle", true);
                // The ten-frame passes let the 0.1-second Attack finish and hand over to Idle; the
                // one-frame passes cut it off while Idle still waits.
                rt.RunFrames(i % 3 == 0 ? 10 : 1);
            }
        }

        long allocated = SteadyAllocation.Bytes(Stretch);

        Assert.Equal(0, allocated);
        Assert.True(completions > 0);
    }
}
