/*
 * Turns attack input into combo strikes, dodges and damage. Each frame OnUpdate replays a buffered
 * command, then ticks the state machine, whose states call back into the attack, idle and jump
 * handlers here. OnClickAttack picks strike, turn or dodge and stores the target; DoAttack chases
 * it and calls Hit inside a damage window. atkIndex selects the weapon's combo step and
 * attackIndex the window within that step. InitRecord must have run first, since it makes the
 * state machine and equips the weapon.
 */
using System.Numerics;
using Engine;

namespace vx;

public partial class Hero
{
    /// <summary>
    /// Half a turn about the vertical axis, used to mirror effects for a left-facing figure.
    /// </summary>
    private static readonly Quaternion FacingLeft = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);

    /// <summary>
    /// Needs a weapon table, so callers test curWeaponCfg first. The key atkIndex counts from 1:
    /// DoChangeWeapon resets it to 1 and DoAttackExit keeps it within the table.
    /// </summary>
    private Utils.HeroAttackCfg CurStep => curWeaponCfg![atkIndex];

    /// <summary>
    /// The table holds distances in hundredths of a unit, so 150 reads as 1.5; durations are used
    /// as they are.
    /// </summary>
    public float AtkRange => curWeaponCfg == null ? 0f : CurStep.atkRange * 0.01f;
    public float AtkDuration => curWeaponCfg == null ? 0f : CurStep.actionDuration;
    public float AtkMoveDuration => curWeaponCfg == null ? 0f : CurStep.timeMove;
    public float AtkMoveDis => curWeaponCfg == null ? 0f : CurStep.disMove * 0.01f;

    /// <summary>How far an enemy this step kills is flung.</summary>
    public float AtkForceDis => curWeaponCfg == null ? 0f : CurStep.force.X * 0.01f;

    /// <summary>How high an enemy this step kills is flung.</summary>
    public float AtkForceHeight => curWeaponCfg == null ? 0f : CurStep.force.Y * 0.01f;

    /// <summary>The combo counter; setting it tells the combo skill.</summary>
    public int ComboNum
    {
        get => comboNum;
        set
        {
            comboNum = value;
            EventMgr.SendEvent(ET.OnCombo, value);
        }
    }

    /// <summary>One more in the combo; whether the combo's bonus is on.</summary>
    public bool AddCombo()
    {
        // Goes through the property, not the field, so that the OnCombo event is sent.
        ComboNum = comboNum + 1;
        return skillCombo != null && skillCombo.isEffect;
    }

    /// <summary>Shoves the hero's root by <paramref name="dir"/> in its own space.</summary>
    public void MoveDir(Vector3 dir) => TransSelf.LocalPosition += Vector3.Transform(dir, TransSelf.LocalRotation);

    protected override void OnUpdate()
    {
        if (!isSetUp) return;
        if (fightScene != null && fightScene.isPause) return;
        CheckGuide();
        float now = (float)Runtime.Time.GameTime;
        if (cachedCommand != 0)
        {
            if (now < expireTimeCommand)
            {
                // A buffered press waits here until the hero is idle; OnClickAttack clears it, so
                // it fires once. Running before the state machine's update lets the new attack get
                // its first tick in this same frame.
                if (ReferenceEquals(StateMachine.currentState, IdleState.Instance)) OnClickAttack(cachedCommand > 0, false);
            }
            else
            {
                cachedCommand = 0;
            }
        }
        float dt = Runtime.Time.DeltaTime;
        StateMachine.Update(dt);
        HpItem?.UpdatePosition();
        skillItem?.UpdatePosition();
        atkPassTime += dt;
        checkWarningEnemyTime += dt;
        if (checkWarningEnemyTime > 0.5f)
        {
            checkWarningEnemyTime = 0f;
            CheckWarningEnemy();
        }
    }

    /// <summary>The attack input: strike the nearest enemy on that side, turn, dodge, or strike the air.</summary>
    public void OnClickAttack(bool isRight, bool isAuto)
    {
        if (!isSetUp || curWeaponCfg == null) return;
        // Any accepted attack input ends the guide, a left or automatic one too.
        if (isGuideRight)
        {
            isGuideRight = false;
            dataMgr.CompleteNewUser(2);
            dataMgr.CompleteNewUser(3);
        }
        // Only the player's own input restarts this clock. Automatic strikes leave it running, so
        // auto-battle continues without a pause between blows until the player presses again.
        if (!isAuto) atkPassTime = 0f;
        cachedCommand = 0;
        if (ReferenceEquals(StateMachine.currentState, IdleState.Instance))
        {
            // The last attack may still hold its end pose; it is released here so that the next
            // action does not start from a locked frame.
            if (needResetLockFrame && animHandle != null && animHandle.IsLockRunning)
            {
                needResetLockFrame = false;
                animHandle.StopLockFrame();
                animator?.SetTrigger("end");
            }
            var enemy = GetEnemy(isRight);
            if (enemy != null)
            {
                Turn(isRight);
                target = lastSelectTarget = enemy;
                StateMachine.ChangeState(AttackState.Instance);
            }
            else if (GetEnemy(forwardRight) != null)
            {
                // Reached when the pressed side is empty but an enemy stands ahead, so the press
                // was backwards: facing right with an enemy on the right, a left press dodges left
                // without turning.
                StateMachine.ChangeState(JumpState.Instance);
            }
            else
            {
                Turn(isRight);
                // A null target marks a strike at the air: DoAttackEnter then takes the step's
                // fixed lunge, and DoAttack never checks for a hit.
                target = null;
                StateMachine.ChangeState(AttackState.Instance);
            }
            return;
        }
        if (isAuto)
        {
            // Auto-battle asks again by itself, so its command is dropped instead of buffered.
            expireTimeCommand = 0f;
            return;
        }
        // The sign carries the side, and 0 means nothing is waiting. A press during a swing stays
        // valid for 0.15 seconds of game time.
        cachedCommand = isRight ? 1 : -1;
        expireTimeCommand = (float)Runtime.Time.GameTime + 0.15f;
    }

    private void Turn(bool isRight)
    {
        if (isRight == forwardRight) return;
        forwardRight = isRight;
        TimeExitState = 0f;
        if (animHandle != null)
        {
            animHandle.SetFlip(isRight ? 1 : -1);
            animHandle.ClearSkeletonState();
        }
    }

    /// <summary>The nearest enemy that can be damaged on a side; among equal distances the later one in the list.</summary>
    public Enemy? GetEnemy(bool isRight)
    {
        if (fightScene == null) return null;
        var list = fightScene.listEnemy;
        Enemy? best = null;
        float bestDis = float.MaxValue;
        float x = PosX;
        for (int i = 0; i < list.Count; i++)
        {
            var e = list[i];
            if (!e.IsAlive() || !e.IsCanDamaged()) continue;
            float dx = e.PosX - x;
            // An enemy at exactly the hero's x has dx 0 and counts for both sides.
            if (isRight ? dx < 0f : dx > 0f) continue;
            float dis = MathF.Abs(dx);
            if (dis <= bestDis)
            {
                bestDis = dis;
                best = e;
            }
        }
        return best;
    }

    /// <summary>One tick of auto-battle: strike when the hero has not been told to for a second.</summary>
    public void AutoAtk()
    {
        if (!isAutoAtk || fightScene == null || fightScene.isPause || atkPassTime < Utils.AutoAtkTimeOnNoneAtk) return;
        var enemy = GetEnemy(autoAtkRight);
        if (enemy == null)
        {
            // The side is remembered between calls, so auto-battle clears one side before it looks
            // at the other.
            autoAtkRight = !autoAtkRight;
            enemy = GetEnemy(autoAtkRight);
        }
        if (enemy != null) OnClickAttack(autoAtkRight, true);
    }

    /// <summary>The damage base of a hit of the current step and window.</summary>
    public float GetCurAtk()
    {
        if (curWeaponCfg == null) return basicAtk;
        var check = CurStep.atkCheck;
        // atkCheck is a run of triples: window begin, window end, damage rate. Window 0 finds its
        // rate at index 2 and window 1 at index 5; a missing rate counts as 1.
        int rate = 3 * attackIndex + 2;
        float basic = (rate < check.Length ? check[rate] : 1f) * basicAtk;
        // Both skill bonuses are worked out from the same rated base, so neither compounds the
        // other; the pet's attack is added flat, untouched by the rate.
        return basic + skillMgr.GetAtkAddition_BattleAtk(basic) + skillMgr.GetAtkAddition_BattleAtkBasic(basic) + mergeDM.GetCurPetAtk();
    }

    public void DoAttackEnter()
    {
        var step = CurStep;
        hasAudioAttack = false;
        needResetLockFrame = true;
        // Read later by DoIdle, which compares it with the time spent idle to let the held pose
        // go.
        if (animHandle != null) animHandle.AtkEndLockTime = step.LockFrame;
        HasAtkCheck = false;
        attackIndex = 0;
        if (animator != null)
        {
            animator.SetInt("atkIndex", atkIndex);
            animator.SetTrigger("attack");
        }
        // An effect listed for this very weapon takes precedence over the step's common one.
        string? fx = step.weaponAttack.TryGetValue(curWeapon, out var special) ? special : step.fxAttack;
        if (!string.IsNullOrEmpty(fx)) PlayFx(fx, animHandle?.Node, Vector3.Zero, forwardRight ? Quaternion.Identity : FacingLeft);
        // At the air, the speed covers disMove within timeMove: 200 hundredths in 0.2 seconds
        // gives 10 units a second. With a target, the step's own chase speed applies.
        moveSpeed = target == null ? step.disMove * 0.01f / step.timeMove : step.moveSpeed * 0.01f;
        AtkCheckBegin = step.atkCheck.Length > 1 ? step.atkCheck[0] : 0f;
        AtkCheckEnd = step.atkCheck.Length > 1 ? step.atkCheck[1] : 0f;
    }

    public void DoAttack(float dt)
    {
        var step = CurStep;
        // Plays once per attack, on the first tick at or past the delay. Clip arrays count from 0
        // and atkIndex from 1, hence the minus one.
        if (!hasAudioAttack && TimeExitState >= step.audioDelay)
        {
            hasAudioAttack = true;
            PlaySound(asAttack, curHeroSounds?.attackClip, atkIndex - 1);
        }

        // A target killed or removed by something else meanwhile is neither chased nor struck.
        var enemy = target;
        bool lost = enemy != null && (!enemy.IsAlive() || enemy.IsDead);
        if (lost) return;

        float x = PosX;
        float halves = HarfWidth + (enemy?.HarfWidth ?? 0f);
        // With a target, the hero advances until the bodies touch, however long timeMove is. Hero
        // at 0, enemy at 5, half widths adding up to 1.5: he moves while his x is below 3.5.
        bool moves = enemy == null
            ? TimeExitState < step.timeMove
            : forwardRight ? x - enemy.PosX < -halves : x - enemy.PosX > halves;
        if (moves)
        {
            float nx = x + moveSpeed * dt * (forwardRight ? 1f : -1f);
            if (enemy != null)
            {
                // A long frame could carry him into the enemy, so the step is cut at contact: in
                // the example above, a step to 4 ends at 3.5.
                if (forwardRight && nx - enemy.PosX > -halves) nx = MathF.Max(x, enemy.PosX - halves);
                else if (!forwardRight && nx - enemy.PosX < halves) nx = MathF.Min(x, enemy.PosX + halves);
            }
            var p = TransSelf.Position;
            TransSelf.Position = new Vector3(nx, p.Y, p.Z);
        }

        if (enemy == null) return;
        float t = TimeAtkCheck;
        if (t < AtkCheckBegin) return;
        if (t <= AtkCheckEnd && !HasAtkCheck)
        {
            // Out of reach, the window stays open and the gap is tested again next tick; once Hit
            // sets HasAtkCheck, this window cannot strike again.
            if (Enemy.EdgeGap(this, enemy) <= AtkRange) Hit(enemy, step);
        }
        else if (t >= AtkCheckEnd && (attackIndex + 1) * 3 < step.atkCheck.Length)
        {
            // Moves on to the next triple whether or not the last window landed, one window per
            // tick. With six entries, window 0 advances since 3 < 6 and window 1 is the last since
            // 6 < 6 fails.
            attackIndex++;
            HasAtkCheck = false;
            AtkCheckBegin = step.atkCheck[3 * attackIndex];
            AtkCheckEnd = step.atkCheck[3 * attackIndex + 1];
        }
    }

    /// <summary>A landed hit: the skills are asked in a fixed order before and after the enemy takes it.</summary>
    private void Hit(Enemy enemy, Utils.HeroAttackCfg step)
    {
        HasAtkCheck = true;
        float basic = GetCurAtk();
        curAtk = (int)basic;
        float last = skillMgr.GetAtkAddition_BattleAtkLast(basic);
        // Everything above the plain attack, including the window's rate: basicAtk 100 at rate 1.5
        // with no bonuses gives 50. It must be set before enemy.OnHurt and is cleared after it.
        skill_AtkAddition = (int)(basic + last - basicAtk);
        int heal = (int)skillMgr.GetHpFromAtkAddtion(basicAtk + skill_AtkAddition);
        if (heal != 0)
        {
            // HP stops at the maximum, while the text shows the whole heal.
            Hp = Math.Min(Hp + heal, MaxHp);
            PromptText.Show(PromptText.HealText(heal), fightScene, this, PromptText.PromptType.Hero_Treat, 0f);
            HpItem?.SetHp(Hp);
        }
        skill_IsSpike = skillMgr.IsSpikeEnemy();
        skillMgr.GetFreezeEnemyTime(curAtk);
        skillMgr.TriggerSkillProp(curAtk);
        enemy.OnHurt(this, true);
        // Windows beyond the list of hurt effects land without one. The enemy may be gone after
        // OnHurt, so it is tested again before its model is used.
        if (attackIndex < step.fxHurt.Length)
        {
            string? fx = step.weaponHurt != null && step.weaponHurt.TryGetValue(curWeapon, out var special) ? special : step.fxHurt[attackIndex];
            if (!string.IsNullOrEmpty(fx) && enemy.IsAlive())
            {
                var model = enemy.animator?.Node ?? enemy.Node;
                PlayFx(fx, model, new Vector3(0f, enemy.Size.Y * 0.5f, 0f), enemy.forwardRight ? Quaternion.Identity : FacingLeft);
            }
        }
        if (enemy.IsAlive()) PlaySound(enemy.asHurt, curHeroSounds?.hurtClip, atkIndex - 1);
        // These two belong to this hit alone; left set, the addition would also raise the value
        // DoJumpEnter passes to the skills.
        skill_AtkAddition = 0;
        skill_IsSpike = false;
        skillMgr.GetAtkForAddtionEnemy(curAtk);
        skillMgr.ChangeWeapSkill();
    }

    public void DoAttackExit()
    {
        target = null;
        // Steps through the combo and wraps: with 4 steps, 3 becomes 4 and 4 becomes 1. Done on
        // exit because effects, sounds and windows read atkIndex throughout the attack.
        if (curWeaponCfg != null) atkIndex = atkIndex % curWeaponCfg.Count + 1;
    }

    /// <summary>While idle, the held end pose of the last attack is let go once it has been held long enough.</summary>
    public void DoIdle()
    {
        var handle = animHandle;
        if (handle == null || !(handle.AtkEndLockTime > 0f && handle.AtkEndLockTime < TimeExitState)) return;
        needResetLockFrame = false;
        // Playback speed is restored first, so the recovery that follows does not run at the held
        // pose's speed.
        handle.Player.TimeScale = Utils.AnimSpeed;
        if (handle.LastState?.transition is { } transition)
        {
            handle.PlayTransitionThenTarget(transition, 0, forgetLastState: true);
        }
        else if (handle.LastState != null)
        {
            // Without a recovery the last pose would stay for good: back to the loop at once.
            handle.LastState = null;
            handle.ReturnToTarget();
        }
        // Zero means no pose is held, so the release runs once per attack.
        handle.AtkEndLockTime = 0f;
    }

    public void DoIdleExit()
    {
        // Leaving idle with the pose still frozen would freeze the next animation as well.
        if (animHandle != null && animHandle.Player.TimeScale < 0.01f) animHandle.Player.TimeScale = Utils.AnimSpeed;
    }

    /// <summary>The dodge: 4 units back in the time of the jump state, facing unchanged.</summary>
    public void DoJumpEnter()
    {
        // Drops the pending pose release, so that the idle after the dodge does not act on the
        // earlier attack.
        if (animHandle != null) animHandle.AtkEndLockTime = 0f;
        animator?.SetTrigger("jump");
        var p = TransSelf.Position;
        var to = new Vector3(forwardRight ? p.X - jumpMax : p.X + jumpMax, p.Y, p.Z);
        Runtime.Tweens.MoveAtSpeed(TransSelf, to, jumpMax / Utils.TimeJump).WithEase(Ease.Linear);
        skillMgr.CheckPlayerAction(PlayerAction.Back, basicAtk + skill_AtkAddition);
        if (jumpClip != null && dataMgr.settingData.onSound) asAttack?.PlayOnce(jumpClip, 1f);
        PlayFx("Effect/Effect_Hero_ShanBi_CanYing_A_01", animator?.Node, new Vector3(forwardRight ? 0.2f : -0.2f, -0.5f, 0f),
            forwardRight ? Quaternion.Identity : FacingLeft);
    }

    private void PlaySound(AudioSource? source, AudioClip?[]? clips, int k)
    {
        // CacheResources fills the clips over several frames, so an empty slot is normal and stays
        // silent.
        if (source == null || clips == null || k < 0 || k >= clips.Length || clips[k] == null) return;
        if (dataMgr.settingData.onSound) source.PlayOnce(clips[k], 1f);
    }

    public void Init() { }
    public void DoMoveEnter() { }
    public void DoMove(float dt) { }
    public void DoMoveExit() { }
    public void DoFlyEnter() { }
    public void DoFly(float dt) { }
    public void DoFlyExit() { }
}
