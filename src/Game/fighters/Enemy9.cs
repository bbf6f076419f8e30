
/*
 * Chains attacks by re-entering AttackState from NextOfCombo a frame after each exit, while atking
 * blocks the normal AI until the combo ends and the interval restarts.
 */
namespace vx;

/// <summary>Close combat in combos: row 1, then row 2 for every later attack of the combo.</summary>
public class Enemy9 : EnemyNear
{
    public bool atking;
    public int atkTimes;

    public override void CheckAI()
    {
        if (!atking) base.CheckAI();
    }

    public override void DoAttackEnter()
    {
        atkIndex = atking ? 2 : 1;
        atking = true;
        base.DoAttackEnter();
    }

    public override void DoAttackExit()
    {
        base.DoAttackExit();
        (nextOfCombo ??= new NextFrameStep(this, NextOfCombo)).Start();
    }

    private NextFrameStep? nextOfCombo;

    private void NextOfCombo()
    {
        if (IsDead) return;
        atkTimes++;
        // With Para(0) = 2, the first exit counts 1 and attacks again; the second counts 2 and
        // ends the combo.
        if (Para(0) > atkTimes && !skill_isFreezed)
        {
            canAttack = true;
            StateMachine.ChangeState(AttackState.Instance);
        }
        else
        {
            timeAtkInterval = 0f;
            atkTimes = 0;
            atking = false;
        }
    }
}
