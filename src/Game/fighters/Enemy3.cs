using System.Numerics;
using System.Collections;
using Engine;

namespace vx;

/// <summary>
/// Ranged and vanishing: hidden at first, it shows beside the hero where a strike lands, fires one volley, and a
/// while after the volley is over vanishes and shows elsewhere. Hidden, it takes no damage and is no target.
/// </summary>
public class Enemy3 : EnemyFar
{
    public Renderer? mesh;
    private bool _isInvisible;
    public Vector3 showPos;
    public bool checkAtk;
    public bool isBoss;

    private Action? volleyOver;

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
        base.OnInit();
        mesh = Model.GetComponent<Renderer>() ?? Node.GetComponentInChildren<Renderer>(true);
        Miss(true);
        isBoss = IsBoss();
    }

    /// <summary>Vanishes (with the vanish effect unless it is the first time), moves to its next place and starts showing.</summary>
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
        CheckDir();
        yield return null;
        if (IsDead) yield break;
        if (mesh != null) mesh.Enabled = true;
        isInvisible = false;
        timeAtkInterval = 0f;
        checkAtk = true;
        EnemyBlink.PlayShow(isBoss, TransSelf.Position);
    }

    public override void CheckAI()
    {
        if (!isInvisible && checkAtk) base.CheckAI();
    }

    public override void SetSkillFreezeState(bool state)
    {
        if (!isInvisible) base.SetSkillFreezeState(state);
    }

    public override void DoAtk()
    {
        if (isInvisible) return;
        if (Fire(ref mSkill) && mSkill != null) mSkill.onComplete = volleyOver ??= VolleyOver;
        checkAtk = false;
    }

    private void VolleyOver()
    {
        if (Node.IsAlive() && Node.ActiveInHierarchy) StartRoutine(AfterVolley());
    }

    private IEnumerator AfterVolley()
    {
        yield return Wait.Seconds(Para(2));
        while (skill_isFreezed) yield return Wait.Seconds(0.2f);
        if (IsDead) yield break;
        if (mesh != null) mesh.Enabled = false;
        isInvisible = true;
        yield return Wait.Seconds(Para(3));
        if (StateMachine.currentState != DeadState.Instance) Miss(false);
    }

    public override void OnHurt(long damage, bool byAttack)
    {
        if (!isInvisible) base.OnHurt(damage, byAttack);
    }

    public override void DoMove(float dt)
    {
        if (!isInvisible) base.DoMove(dt);
    }

    public override bool IsCanDamaged() => !isInvisible && base.IsCanDamaged();
}
