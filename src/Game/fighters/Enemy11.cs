namespace vx;

/// <summary>Close combat whose lunge never pushes the hero; the lunge still stops at whoever is in front.</summary>
public class Enemy11 : EnemyNear
{
    public override void DoAttackEnter() => base.DoAttackEnter();

    public override void DoAttack(float dt) => RunAttack(dt, pushHero: false);
}
