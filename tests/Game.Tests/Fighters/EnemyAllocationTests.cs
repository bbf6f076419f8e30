using vx;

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

    /// <summary>After every blow a combo enemy waits a frame to decide on the next; that wait is kept and started again.</summary>
    [Fact]
    public void ACombosBlowsAllocateNothing()
    {
        rig.Hero.basicHP = 1 << 29;
        rig.Hero.Hp = rig.Hero.MaxHp;
        var e = rig.Spawn<Enemy9>(9, rig.XAtGap(9, 0.05f));
        Assert.True(rig.ThroughOneAttack(e));
        int combos = 0;
        void Fight()
        {
            for (int i = 0; i < 300; i++)
            {
                bool was = e.atking;
                rig.Frames(1);
                if (e.atking && !was) combos++;
            }
        }
        Fight();

        long allocated = SteadyAllocation.Bytes(Fight);
        Assert.True(combos >= 2, $"{combos} combos");
        Assert.Equal(0, allocated);
    }
}
