namespace Game.Tests.Fighters;

/// <summary>Enemies walking and waiting in their queue must not feed the garbage collector frame after frame.</summary>
public sealed class EnemyAllocationTests : IDisposable
{
    private readonly EnemyRig rig = new();

    public void Dispose() => rig.Dispose();

    [Fact]
    public void WalkingAndQueuedEnemiesAllocateNothingPerFrame()
    {
        var front = rig.Spawn(1, rig.XAtGap(1, 0.05f));
        front.SetSkillFreezeState(true);
        rig.Spawn(1, front.PosX + 2f);
        rig.Spawn(9, front.PosX + 4f);
        rig.Spawn(2, -60f);
        var walker = rig.Spawn(11, -100f);
        rig.Seconds(3f);

        long allocated = SteadyAllocation.Bytes(() => rig.Frames(120));
        Assert.True(walker.PosX > -95f);
        Assert.Equal(0, allocated);
    }
}
