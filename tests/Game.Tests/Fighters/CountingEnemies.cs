using vx;

namespace Game.Tests.Fighters;

/// <summary>A close-combat enemy that counts the hits it lands.</summary>
internal sealed class CountingEnemy : EnemyNear
{
    public int hits;

    public override void DoAtk()
    {
        hits++;
        base.DoAtk();
    }
}
