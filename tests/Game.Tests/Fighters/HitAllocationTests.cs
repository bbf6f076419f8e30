using vx;

namespace Game.Tests.Fighters;

/// <summary>
/// What a hit sets going, frame after frame: the enemy's bar filling, the timers a hit starts or restarts (a fleeing
/// enemy's run, a charger's rest, an ice freeze) and the element and dodge the equipment gives. None of it may feed
/// the garbage collector once the battle is warm.
/// </summary>
public sealed class HitAllocationTests : IDisposable
{
    private readonly EnemyRig rig = new();

    public void Dispose() => rig.Dispose();

    [Fact]
    public void HitsTheirBarsAndTheTimersTheyRestartAllocateNothing()
    {
        var plain = rig.Spawn(1, 30f);
        var runner = rig.Spawn<Enemy7>(7, -30f);
        var charger = rig.Spawn<Enemy10>(10, 60f);
        Enemy[] struck = [plain, runner, charger];
        foreach (var e in struck) e.Hp = e.MaxHp = long.MaxValue / 4;
        var equip = DataMgr.Instance.equipData;
        int looks = 0;
        void Stretch()
        {
            for (int i = 0; i < 240; i++)
            {
                // A fill runs for 18 frames: at a hit every 12 the last one still runs when the next comes, the one
                // before is over. (Quicker hits pile up damage numbers, each held back a little more than the last.)
                if (i % 12 == 0)
                    foreach (var e in struck) e.OnHurt(1, false);
                if (i % 60 == 0) plain.SetSkillFreezeProp(true, 0.2f);
                looks += equip.GetEquipProp((int)SkillType.ST_15) + equip.GetDodgeValue();
                rig.Frames(1);
            }
        }
        Stretch();

        Assert.Equal(0, SteadyAllocation.Bytes(Stretch));
        Assert.All(struck, e => Assert.True(e.HpItem != null && !e.IsDead));
    }
}
