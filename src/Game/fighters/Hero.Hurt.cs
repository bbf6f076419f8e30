using Engine;

namespace vx;

public partial class Hero
{
    /// <summary>The battle's end has been told for this death; a death tells it once.</summary>
    private bool gameEndSent;

    private Action? onGuideDone;
    private Action? onRevive;

    /// <summary>Struck by an enemy's attack: takes its attack value.</summary>
    public void OnHurt(IActor attacker, bool byAttack)
    {
        if (Hp > 0 && !skill_InvincibleTime) OnHurt(attacker.Attack);
    }

    /// <summary>Damage from skills, bullets and traps, or an enemy's attack.</summary>
    public void OnHurt(long damage)
    {
        if (fightScene != null && (fightScene.isPause || fightScene.stageState == FightScene.StageState.Complete)) return;
        if (Hp <= 0 || skill_InvincibleTime || !isSetUp) return;
        if (skillMgr.IsOnHurtMiss())
        {
            PromptText.Show("Miss", fightScene, this, PromptText.PromptType.Hero_Damage, 0f);
            return;
        }
        ComboNum = 0;
        skillMgr.CheckPlayerAction(PlayerAction.ByHurt, 0f);
        var state = StateMachine.currentState;
        if (ReferenceEquals(state, IdleState.Instance) || ReferenceEquals(state, MoveState.Instance)) StateMachine.ChangeState(HurtState.Instance);
        long loss = (long)(damage - (skillMgr.GetReducingdamage(damage) + basicDefense));
        if (loss < 0) loss = 0;
        ChangeHP(loss);
        dataMgr.byHitNum += 1;
    }

    private void ChangeHP(long hurt)
    {
        Hp -= hurt;
        PromptText.Show(PromptText.LossText(hurt), fightScene, this, PromptText.PromptType.Hero_Damage, 0f);
        if (Hp <= 0)
        {
            Hp = 0;
            StateMachine.ChangeState(DeadState.Instance);
        }
        HpItem?.SetHp(Hp);
    }

    /// <summary>
    /// Heals by <paramref name="hp"/> (the text shows the whole amount, even past the maximum), or for a negative
    /// amount takes HP away without killing. A dead hero is neither healed nor hurt: only a revive brings him back.
    /// </summary>
    public void SupplyHP(float hp)
    {
        if (Hp <= 0) return;
        if (hp >= 0f)
        {
            Hp = Math.Min(Hp + (int)hp, MaxHp);
            PromptText.Show(PromptText.ShortHealText((int)hp), fightScene, this, PromptText.PromptType.Hero_Treat, 0f);
            if (HpItem != null)
            {
                HpItem.SetMaxHp(MaxHp);
                HpItem.SetHp(Hp);
            }
            return;
        }
        long amount = -(long)hp;
        ChangeHP(Hp > amount ? amount : Hp - 1);
    }

    /// <summary>Brings a dead hero back with <paramref name="hp"/> (0 is full), at most his maximum.</summary>
    public void Restore(int hp)
    {
        Hp = hp <= 0 ? MaxHp : Math.Min(hp, MaxHp);
        HpItem?.SetHp(Hp);
        animHandle?.ClearSkeletonState();
        StateMachine.currentState = null;
        onRevive ??= Revived;
        Runtime.Scheduler.Delay(0.05f, onRevive, realTime: false, owner: this);
    }

    private void Revived()
    {
        animator?.Node.SetActive(true);
        gameEndSent = false;
        StateMachine.ChangeState(ReviveState.Instance);
        DoChangeWeapon(curWeapon);
    }

    public void DoHurtEnter()
    {
        if (animHandle != null) animHandle.AtkEndLockTime = 0f;
        animator?.SetTrigger("hurt");
    }

    public void DoDeadEnter()
    {
        gameEndSent = false;
        if (animHandle != null) animHandle.AtkEndLockTime = 0f;
        animator?.SetTrigger("die");
        if (deadClip != null && dataMgr.settingData.onSound) asAttack?.PlayOnce(deadClip, 1f);
    }

    public void DoDead(float dt) { }

    /// <summary>The hero vanishes and the battle hears of the defeat, once per death however often this runs.</summary>
    public void DoDeadExit()
    {
        animator?.Node.SetActive(false);
        if (gameEndSent) return;
        gameEndSent = true;
        EventMgr.SendEvent(ET.GameEnd, false);
    }

    public void DoReviveEnter() => animator?.SetTrigger("revive");

    public void DoRevive(float dt) { }

    public void DoReviveExit() { }

    /// <summary>Once per battle at most: when the first right-hand enemy comes close, the right-button guide opens.</summary>
    private void CheckGuide()
    {
        if (!isGuideRight) return;
        var enemy = GetEnemy(true);
        if (enemy == null || MathF.Abs(PosX - enemy.PosX) > enemy.HarfWidth + (Size.X * 0.5f + 1.5f)) return;
        // Cleared first: the guide is offered once, even if opening it fails.
        isGuideRight = false;
        onGuideDone ??= GuideDone;
        if (dataMgr.CheckNewUser(2, onGuideDone, true, null, true)) EventMgr.SendEvent(ET.GamePause, true);
    }

    private static void GuideDone()
    {
        EventMgr.SendEvent(ET.GamePause, false);
        EventMgr.SendEvent(ET.GuideCheckBattleRightBtn);
    }

    /// <summary>Tells the HUD which side an off-screen enemy is on: 0 none, 1 right, 2 left.</summary>
    private void CheckWarningEnemy()
    {
        float half = screenHarlfDis;
        float x = PosX;
        var last = lastSelectTarget;
        if (last.IsAlive() && !last!.IsDead && MathF.Abs(last.PosX - x) <= half)
        {
            EventMgr.SendEvent(ET.OnWarningEnemy, 0);
            return;
        }
        waringEnemy = null;
        if (fightScene != null)
        {
            var list = fightScene.listEnemy;
            for (int i = 0; i < list.Count; i++)
            {
                var e = list[i];
                if (!e.IsAlive()) continue;
                if (MathF.Abs(e.PosX - x) < half)
                {
                    waringEnemy = null;
                    break;
                }
                waringEnemy ??= e;
            }
        }
        if (waringEnemy == null)
        {
            EventMgr.SendEvent(ET.OnWarningEnemy, 0);
            return;
        }
        if (MathF.Abs(waringEnemy.PosX - x) >= half) EventMgr.SendEvent(ET.OnWarningEnemy, waringEnemy.PosX > x ? 1 : 2);
    }
}
