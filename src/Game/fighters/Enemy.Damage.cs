using System.Numerics;
using Engine;

namespace vx;

/// <summary>
/// How an enemy takes damage and what follows: the hit flash, the combo, the damage numbers and the kill gold; death
/// with its knock-back arc; the pet's knock-up; the two freezes; poison and the element triggers.
/// </summary>
public partial class Enemy
{
    /// <summary>Seconds of the rising and falling part of a knock-up.</summary>
    public const float FlyArcTime = 0.46909565f;

    public const float FlashTime = 0.08f;

    public const string DeathEffect = "Effect/Effect_Hero_death";
    public const string FreezeEffect = "Effect/Effect_Skill_DingShen_A_01";
    public const string FreezeEndEffect = "Effect/Effect_Skill_DingShen_A_02";
    public const string GoldEffect = "Effect/diaoluo_02";
    public const string FireHitEffect = "Effect/Effect_Hero_TongYong_Huo_Hit_A_01";
    public const string FireBlastEffect = "Effect/Effect_Hero_Skill_HuoYanBaoZha_A_01";

    private static readonly Vector3 FreezeOffset = new(0f, 1.8f, 0f);

    private CallHandle? iceTimer;
    private CallHandle? spareIceTimer;
    private Action? iceEnd;
    private bool deadExited;

    // ------------------------------------------------------------------ damage

    /// <summary>Struck by another actor: its attack, or the whole HP on the hero's killing blow.</summary>
    public void OnHurt(IActor attacker, bool byAttack)
    {
        if (IsDead) return;
        long damage = attacker.Attack;
        if (attacker.ActorType == ActorType.Hero && attacker is Hero { skill_IsSpike: true }) damage = Hp;
        OnHurt(damage, byAttack);
    }

    /// <summary>Takes damage: flash (attacks only), combo, HP, death or hurt, and the damage number.</summary>
    public virtual void OnHurt(long damage, bool byAttack)
    {
        if (IsDead) return;
        hurtByAttack = byAttack;
        if (byAttack) Flash();
        // An enemy placed by hand (never set up from its rows) still counts toward the combo of the scene's hero.
        if (Hero == null && fightScene?.hero != null) Hero = fightScene.hero;
        bool comboGold = Hero != null && Hero.AddCombo();
        Hp = Math.Max(Hp - damage, 0L);
        HpItem?.SetHp(Hp);
        if (Hp == 0)
        {
            fightScene?.FocusCamera();
            if (comboGold) PayKillGold();
            machine?.ChangeState(DeadState.Instance);
            SetFreeze(false);
            SetAtkWarnEff(false);
        }
        else if (machine != null)
        {
            if (machine.currentState == IdleState.Instance) machine.ChangeState(HurtState.Instance);
            else if (machine.currentState == FlyState.Instance) machine.ChangeState(IdleState.Instance);
        }
        ShowDamage(damage);
    }

    private void Flash()
    {
        if (renderer1 == null || fightScene == null || !fightScene.dicEnemyMaterial.TryGetValue(enemyModelCfg.Id, out var flash)) return;
        timeMaterial = FlashTime;
        renderer1.Material = flash;
        flash.SetFloat("_FillPhase", 1f);
    }

    private void PayKillGold()
    {
        int gold = fightScene.rewardGoldForEnemy;
        dataMgr.SendReward((int)RewardType.Coin, gold, 0);
        fightScene.AddComboGold(gold);
        FxMgr.Play(GoldEffect, SkillMgr.Instance.SkillEff, TransSelf.Position - SkillMgr.Instance.SkillEff.Position, Quaternion.Identity, true, 2f);
    }

    // Quick hits show their numbers 0.1 s apart, but none waits longer than this: hits faster than ten a second
    // would otherwise queue numbers without end, shown ever later after their hits (minutes, on a tough enemy).
    public const float LongestNumberWait = 1f;

    // Quick hits show their numbers 0.1 s apart.
    private void ShowDamage(long damage)
    {
        var skills = SkillMgr.Instance;
        var type = PromptText.PromptType.Enemy_Damage;
        if (skills.isSkillCrit)
        {
            type = PromptText.PromptType.Enemy_Crit;
            skills.isSkillCrit = false;
        }
        PromptText.Show(PromptText.LossText(damage), fightScene, this, type, hpTime);
        hpTime = Math.Min(hpTime + 0.1f, LongestNumberWait);
    }

    public void DoHurtEnter() => animator?.SetTrigger("hurt");

    // ------------------------------------------------------------------ death

    public virtual void DoDeadEnter()
    {
        if (dataMgr.settingData.onShake)
        {
            fightScene.ShakeCamera();
            NativeCall.Vibrate(1);
        }
        HpItem?.Destroy();
        HpItem = null;
        dieIndex = hurtByAttack ? 2 : 1;
        var anim = animator;
        anim?.SetInt("dieIndex", dieIndex);
        anim?.SetTrigger("die");
        fxAttack?.SetActive(false);
        fxDeath = FxMgr.Play(DeathEffect, Model);

        moveEndTime = 0f;
        moveEndTime2 = 0f;
        if (hurtByAttack) SetKnockBack(enemyDeadCfgs[1]);

        skillZhongDu?.Clear();
        skillZhongDu = null;
        EventMgr.SendEvent(ET.Fight_EnemyDie, this);
        fightScene.ForgetEnemy(this);
        var died = enemyModelCfg.EffDied;
        if (!string.IsNullOrEmpty(died))
        {
            var parent = SkillMgr.Instance.SkillEff;
            FxMgr.Play(FxMgr.EffectPath(died), parent, TransSelf.Position - parent.Position, Quaternion.Identity, true, 1f);
        }
    }

    // The arc of a body struck down by the hero, and the slide after it when the row has one pair.
    private void SetKnockBack(EnemyAttackCfg row)
    {
        float s = PosX > Hero.PosX ? 1f : -1f;
        moveBeginTime = row.MoveBegin * Utils.FrameTime;
        moveEndTime = moveBeginTime + row.MoveTime * Utils.FrameTime;
        float d = Hero.AtkForceDis * row.AtkMove / 100f;
        float h = Hero.AtkForceHeight * row.AtkMove / 100f;
        float span = moveEndTime - moveBeginTime;
        moveSpeed = moveEndTime > 0f && span > 0f ? d / span * s : 0f;
        moveParam1 = d * s;
        moveParam2 = moveParam1 == 0f ? 0f : -4f * h / (moveParam1 * moveParam1);
        if (row.AtkCheckLength == 1)
        {
            var pair = row.AtkCheck(0);
            moveBeginTime2 = pair.Val1 * Utils.FrameTime;
            moveEndTime2 = (pair.Val1 + pair.Val2) * Utils.FrameTime;
            moveSpeed2 = s * (row.Repulse / 100);
        }
    }

    /// <summary>Moves the model within the root along the knock-back arc, then the slide.</summary>
    public void DoDead(float dt)
    {
        var model = animator?.Node;
        if (model == null || moveEndTime <= 0f) return;
        float t = TimeExitState;
        if (t >= moveBeginTime && t <= moveEndTime)
        {
            float x = (t - moveBeginTime) * moveSpeed;
            model.LocalPosition = new Vector3(x, moveParam2 * x * (x - moveParam1), model.LocalPosition.Z);
        }
        else if (t >= moveBeginTime2 && t <= moveEndTime2)
        {
            model.LocalPosition = new Vector3(moveParam1 + moveSpeed2 * (t - moveBeginTime2), 0f, model.LocalPosition.Z);
        }
        else if (t > moveEndTime && t > moveEndTime2)
        {
            var p = model.LocalPosition;
            model.LocalPosition = new Vector3(p.X, 0f, p.Z);
        }
    }

    /// <summary>The end of the death: the object goes away.</summary>
    public void DoDeadExit()
    {
        if (deadExited) return;
        deadExited = true;
        if (fxDeath != null) ObjectCache.Put(DeathEffect, fxDeath, grow: true);
        fxDeath = null;
        Node.SetActive(false);
        Node.Destroy();
    }

    // ------------------------------------------------------------------ knock-up

    /// <summary>Flung up and away from the hero by <paramref name="distance"/>; lands with <paramref name="ratio"/> of the hero's attack.</summary>
    public void OnHurtFly(float distance, float ratio)
    {
        if (IsDead || machine == null) return;
        moveParam2 = ratio;
        float s = PosX > Hero.PosX ? 1f : -1f;
        moveSpeed = distance / FlyArcTime * s;
        moveBeginTime = PosX + s * distance * 0.5f;
        moveEndTime = Runtime.Random.Range(2f, 5f);
        float half = PosX - moveBeginTime;
        // Flung straight up there is no horizontal run to shape the arc by; DoFly then rises and falls by time.
        moveParam1 = half == 0f ? 0f : -moveEndTime / (half * half);
        machine.ChangeState(FlyState.Instance);
    }

    public void DoFlyEnter() => animator?.SetTrigger("fly");

    public void DoFly(float dt)
    {
        var p = TransSelf.LocalPosition;
        if (TimeExitState < FlyArcTime)
        {
            float x = p.X + moveSpeed * dt;
            float y;
            if (moveParam1 == 0f)
            {
                float u = TimeExitState / FlyArcTime * 2f - 1f;
                y = moveEndTime * (1f - u * u);
            }
            else
            {
                float off = x - moveBeginTime;
                y = moveParam1 * off * off + moveEndTime;
            }
            TransSelf.LocalPosition = new Vector3(x, Math.Max(0f, y), p.Z);
        }
        else TransSelf.LocalPosition = new Vector3(p.X, 0f, p.Z);
    }

    /// <summary>The landing: the landing damage, or death on the spot when it would take every hit point.</summary>
    public void DoFlyExit()
    {
        var p = TransSelf.LocalPosition;
        TransSelf.LocalPosition = new Vector3(p.X, 0f, p.Z);
        // A hit that killed it in the air already made the death; the landing adds nothing.
        if (IsDead) return;
        long damage = (long)(moveParam2 * Hero.curAtk);
        if (damage < Hp)
        {
            OnHurt(damage, false);
            return;
        }
        Hp = 0;
        HpItem?.SetHp(0);
        SetFreeze(false);
        SetAtkWarnEff(false);
        DoDeadEnter();
        DoDeadExit();
    }

    // ------------------------------------------------------------------ freeze

    /// <summary>The freeze skill on or off.</summary>
    public virtual void SetSkillFreezeState(bool state)
    {
        skill_freezed = state;
        SetFreeze(state || skill_prop_freezed);
    }

    /// <summary>An ice freeze of <paramref name="seconds"/>; a new one restarts the timer.</summary>
    public virtual void SetSkillFreezeProp(bool state, float seconds)
    {
        if (IsDead) return;
        skill_prop_freezed = state;
        SetFreeze(skill_freezed || state);
        fzTime = seconds;
        Runtime.Scheduler.DelayAfresh(ref iceTimer, ref spareIceTimer, fzTime, iceEnd ??= EndIce, false, this);
    }

    private void EndIce()
    {
        spareIceTimer ??= iceTimer;
        iceTimer = null;
        if (IsDead) return;
        skill_prop_freezed = false;
        SetFreeze(skill_freezed);
    }

    /// <summary>Shows or takes away the freeze effect.</summary>
    public void SetFreeze(bool on)
    {
        if (on)
        {
            if (fxFrzzeed == null) fxFrzzeed = FxMgr.Play(FreezeEffect, Model, FreezeOffset, Quaternion.Identity, true, 0f);
            return;
        }
        if (fxFrzzeed == null) return;
        ObjectCache.Put(FreezeEffect, fxFrzzeed, grow: true);
        fxFrzzeed = null;
        FxMgr.Play(FreezeEndEffect, Model, FreezeOffset, Quaternion.Identity, true, 2f);
    }

    // ------------------------------------------------------------------ poison and elements

    /// <summary>Poison: one poison skill per enemy, made at the first poisoning.</summary>
    public virtual void SetZhongDu(int time, int atk, float interal)
    {
        if (IsDead) return;
        if (skillZhongDu == null || !skillZhongDu.Node.IsAlive() || skillZhongDu.Node.IsDestroyRequested)
            skillZhongDu = SkillMgr.Instance.AddSkillEn(2, this) as Skill_En2;
        skillZhongDu?.Run(time, atk, interal);
    }

    /// <summary>Applies an element trigger that a skill attached to its hit.</summary>
    public void TriggerProp(SkillPropInfo info)
    {
        if (info.prop <= 0 || !info.IsTriggerProp()) return;
        switch ((PROP_TYPE)info.prop)
        {
            case PROP_TYPE.FIRE:
                float a = info.GetPropData<float>(0), b = info.GetPropData<float>(1), t = info.GetPropData<float>(2);
                OnHurt((long)a, false);
                PlayOn(FireHitEffect, 1f);
                StartRoutine(FireWatch(b, t));
                break;
            case PROP_TYPE.THUNDER:
                fightScene.Skill_Prop101(info);
                break;
            case PROP_TYPE.ICE:
                if (!IsDead) SetSkillFreezeProp(true, info.GetPropData<float>(0));
                break;
            case PROP_TYPE.POISON:
                if (!IsDead) SetZhongDu(info.GetPropData<int>(0), (int)info.GetPropData<float>(1), info.GetPropData<float>(2));
                break;
        }
    }

    /// <summary>The ice step on its own, for an enemy still alive.</summary>
    public void Skill_Prop102(float seconds)
    {
        if (!IsDead) SetSkillFreezeProp(true, seconds);
    }

    /// <summary>The poison step on its own, for an enemy still alive.</summary>
    public void Skill_Prop103(int time, int damage, float interal)
    {
        if (!IsDead) SetZhongDu(time, damage, interal);
    }

    private void PlayOn(string effect, float seconds)
    {
        var parent = SkillMgr.Instance.SkillEff;
        FxMgr.Play(effect, parent, TransSelf.Position - parent.Position, Quaternion.Identity, true, seconds);
    }

    // A burning enemy that dies within t seconds blows up where it last stood, hurting every listed enemy once.
    private System.Collections.IEnumerator FireWatch(float blast, float t)
    {
        float passed = 0f;
        Vector3 last = TransSelf.Position;
        while (true)
        {
            if (IsDead) break;
            if (passed >= t) yield break;
            last = TransSelf.Position;
            yield return null;
            passed += Runtime.Time.DeltaTime;
        }
        var parent = SkillMgr.Instance.SkillEff;
        FxMgr.Play(FireBlastEffect, parent, last - parent.Position, Quaternion.Identity, true, 3f);
        var victims = fightScene.SnapshotEnemies();
        try
        {
            for (int i = 0; i < victims.Count; i++)
            {
                var e = victims[i];
                if (!e.Node.IsAlive() || e.IsDead) continue;
                e.OnHurt((long)blast, false);
                e.PlayOn(FireHitEffect, 1f);
            }
        }
        finally
        {
            fightScene.ReleaseSnapshot(victims);
        }
    }
}
