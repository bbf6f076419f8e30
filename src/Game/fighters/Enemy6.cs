/*
 * Alternates between hidden and visible phases, with isInvisible gating AI, movement, attack
 * damage, hits taken and skill freezing. Miss hides the enemy through EnemyBlink.Vanish and starts
 * Show, which waits Para(1) seconds before placing it at showPos and making it visible. DoMove
 * adds up walking time and calls Miss again once that passes Para(2). While visible, each attack's
 * exit leads to NextOfCombo a frame later, and atking keeps the normal AI out until the combo
 * ends.
 */
using System.Numerics;
using System.Collections;
using Engine;

namespace vx;

/// <summary>
/// Close combat in combos that vanishes after walking for a while and shows again beside the hero where a strike
/// lands. Hidden, it takes no damage and is no target; it walks through other enemies.
/// </summary>
public class Enemy6 : EnemyNear
{
    public Renderer? mesh;
    private bool _isInvisible;
    public Vector3 showPos;
    public bool isBoss;
    public float moveTime;
    public bool atking;
    public int atkTimes;

    public bool isInvisible
    {
        get => _isInvisible;
        set
        {
            _isInvisible = value;
            HpItem?.Node.SetActive(!value);
        }
    }

    public override void OnInit()
    {
        isCanOverlap = true;
        base.OnInit();
        mesh = Model.GetComponent<Renderer>() ?? Node.GetComponentInChildren<Renderer>(true);
        Miss(true);
        isBoss = IsBoss();
    }

    public void Miss(bool first)
    {
        isInvisible = true;
        showPos = EnemyBlink.Vanish(this, mesh, first);
        StartRoutine(Show());
    }

    private IEnumerator Show()
    {
        yield return Wait.Seconds(Para(1));
        if (IsDead) yield break;
        TransSelf.Position = showPos;
        StateMachine.ChangeState(IdleState.Instance);
        animator?.SetTrigger("idle");
        yield return null;
        if (IsDead) yield break;
        if (mesh != null) mesh.Enabled = true;
        isInvisible = false;
        // Interval time gathered before vanishing is dropped, so the enemy cannot strike on the
        // strength of it when it shows.
        canAttack = false;
        timeAtkInterval = 0f;
        EnemyBlink.PlayShow(isBoss, TransSelf.Position);
    }

    public override void CheckAI()
    {
        if (!isInvisible && !atking) base.CheckAI();
    }

    public override void SetSkillFreezeState(bool state)
    {
        if (!isInvisible) base.SetSkillFreezeState(state);
    }

    public override void DoAtk()
    {
        if (!isInvisible) base.DoAtk();
    }

    public override void OnHurt(long damage, bool byAttack)
    {
        if (!isInvisible) base.OnHurt(damage, byAttack);
    }

    public override void DoAttackEnter()
    {
        // Read before atking is set: the opening attack finds it false and takes row 1, later ones
        // take row 2.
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
        // With Para(3) = 3 the count goes 1, 2, 3 and the third check fails, giving three attacks;
        // 0 or 1 gives one. A skill freeze ends the combo early.
        if (Para(3) > atkTimes && !skill_isFreezed)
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

    public override void DoMoveEnter()
    {
        // Each entry into the move state restarts the count, so only one unbroken walk can reach
        // Para(2).
        moveTime = 0f;
        base.DoMoveEnter();
    }

    public override void DoMove(float dt)
    {
        if (isInvisible || skill_isFreezed) return;
        base.DoMove(dt);
        moveTime += dt;
        if (moveTime > Para(2))
        {
            moveTime = 0f;
            Miss(false);
        }
    }

    public override IActor GetActorForward() => Hero;

    public override bool IsCanDamaged() => !isInvisible && base.IsCanDamaged();
}
