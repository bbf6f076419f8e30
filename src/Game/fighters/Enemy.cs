using System.Numerics;
using Engine;

namespace vx;

/// <summary>
/// An enemy in battle: decides every frame whether to walk toward the hero, wait or attack, walks in a queue behind
/// whoever stands in front of it, and runs its attack rows with hit windows, lunges and pushes. Taking damage and
/// dying are in the other half of this class. The twelve kinds derive from it and change some of its operations.
/// Main thread only.
/// </summary>
public partial class Enemy : Component, IActor, ITransformListener
{
    /// <summary>Seconds of a knock-up; the enemy never revives, so the flying state borrows this length.</summary>
    public const float FlyDuration = 0.5212174f;

    /// <summary>Gap, in world units, at which two fighters count as touching.</summary>
    public const float TouchGap = 0.1f;

    /// <summary>The ground height of attack warnings below an actor's root.</summary>
    public const float GroundOffset = -1.25f;

    public const string WarnBarEffect = "Effect/Effect_Enemy_Atk_YuJing_A_02";

    private static readonly Quaternion FacingLeft = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);

    private AnimationHandle? _animHandle;
    private Animator? _animator;

    public FightScene fightScene = null!;

    public float TimeExitState { get; set; }
    public float TimeAtkCheck { get; set; }
    public bool HasAtkCheck { get; set; }
    public long Hp { get; set; }
    public long Attack { get; set; }
    public float Speed { get; set; }
    public Vector2 Size { get; set; }
    public float AtkCheckBegin { get; set; }
    public float AtkCheckEnd { get; set; }
    public float HurtDuration { get; set; }
    public Node TransSelf { get; private set; } = null!;
    public Node? TransHp { get; set; }
    public Node? TransPrompt { get; set; }
    public HpItem? HpItem { get; set; }
    public AudioSource? asAttack { get; set; }
    public AudioSource? asHurt { get; set; }

    private StateMachine? machine;

    public long MaxHp;
    public int Id;
    public Hero Hero = null!;
    public Enemy? enemyRepulse;
    public IActor? forwardActor;
    public EnemyCfg enemyCfg = null!;
    public EnemyModelCfg enemyModelCfg = null!;
    public Renderer? renderer1;
    public Material? materialBackup;
    public float timeMaterial;
    public EnemyType EnemyType;
    public int atkIndex;
    public int dieIndex;

    /// <summary>The finished ground strikes that mark where a vanishing enemy shows, and their report, for its next showings.</summary>
    internal WaringFunc.Spares? blinkStrikes;
    internal Action<bool>? blinkStrikeHit;
    public bool forwardRight = true;
    public bool canAttack;
    public float timeAtkInterval;
    public readonly List<EnemyAttackCfg> enemyAttackCfgs = new(4);
    public readonly List<EnemyAttackCfg> enemyDeadCfgs = new(2);
    public float moveBeginTime;
    public float moveEndTime;
    public float moveSpeed;
    public float moveBeginTime2;
    public float moveEndTime2;
    public float moveSpeed2;
    public float moveParam1;
    public float moveParam2;
    public int attackIndex;
    public DataMgr dataMgr = null!;
    public bool hasAudioAttack;
    public bool skill_freezed;
    public bool skill_prop_freezed;
    public bool isCanOverlap;
    public Node? fxAttack;
    public bool hurtByAttack;
    public Node? fxFrzzeed;
    public Node? fxDeath;
    public float hpTime;
    public Skill_En2? skillZhongDu;
    public bool petAtkState;
    public float fzTime;
    public Node? atk_yujing;

    // Row values read every frame, taken once when the rows are set: a row reads its buffer on every access.
    private float atkRange, moveRange, atkInterval;

    /// <summary>The row's seconds between attacks.</summary>
    protected float AtkInterval => atkInterval;
    private readonly List<float> atkDurations = new(4);

    // Its place in the battle's line of enemies sorted by x.
    internal EnemyLine? Line;
    internal int lineSlot = int.MaxValue;
    internal int lineOrder;

    void ITransformListener.TransformSet(Node node) => Line?.Moved(this);

    /// <summary>Why this enemy could not be set up from its rows; such an enemy leaves the battle at its first frame.</summary>
    public string? contentError;

    public bool skill_isFreezed => skill_freezed || skill_prop_freezed;

    public AnimationHandle? animHandle => _animHandle ??= Node.GetComponentInChildren<AnimationHandle>(true);

    public Animator? animator => _animator ??= Node.GetComponentInChildren<Animator>(true);

    /// <summary>The model's object: the one carrying the animator (the root when there is none).</summary>
    public Node Model => animator?.Node ?? Node;

    // ------------------------------------------------------------------ actor contract

    public ActorType ActorType => ActorType.Enemy;
    public bool IsDead => Hp <= 0;
    public int Defense => 0;
    public float AtkRange => atkRange;
    public float MoveRange => moveRange;
    public float AtkDuration => atkIndex >= 1 && atkIndex <= atkDurations.Count ? atkDurations[atkIndex - 1] : 0f;
    public float DeadDuration => dieIndex >= 1 && dieIndex <= enemyDeadCfgs.Count ? enemyDeadCfgs[dieIndex - 1].Frame * Utils.FrameTime : 0f;
    public float AtkMoveDuration => atkIndex >= 1 && atkIndex <= enemyAttackCfgs.Count ? enemyAttackCfgs[atkIndex - 1].MoveTime * Utils.FrameTime : 0f;
    public float ReviveDuration => FlyDuration;
    public float PosX => TransSelf.Position.X;
    public float HarfWidth => Size.X * 0.5f;
    public float HarfHeight => Size.Y * 0.5f;
    public StateMachine StateMachine => machine!;

    protected override void OnCreate() => TakeParts();

    // The parts of the model template the enemy works with; taken once, also when the component came to an inactive object.
    private void TakeParts()
    {
        if (TransSelf != null) return;
        TransSelf = Node;
        asAttack = Node.GetComponent<AudioSource>();
        var model = Model;
        asHurt = model.GetComponent<AudioSource>();
        TransHp = model.FindChild("HpNode");
        dataMgr = DataMgr.Instance;
    }

    // ------------------------------------------------------------------ set-up

    /// <summary>Sets the enemy up from its rows and starts its state machine.</summary>
    public void Init(FightScene fightScene, Hero hero, EnemyCfg enemyCfg, EnemyModelCfg? enemyModelCfg)
    {
        TakeParts();
        this.fightScene = fightScene;
        Hero = hero;
        this.enemyCfg = enemyCfg;
        Id = enemyCfg.Id;
        TakeRanges();
        if (enemyModelCfg == null)
        {
            Refuse($"Enemy {enemyCfg.Id}: its model {enemyCfg.Model} is not in the EnemyModel table");
            return;
        }
        this.enemyModelCfg = enemyModelCfg;
        renderer1 = Model.GetComponent<Renderer>();
        if (renderer1?.Material != null && !fightScene.dicEnemyMaterial.ContainsKey(enemyModelCfg.Id))
            fightScene.dicEnemyMaterial[enemyModelCfg.Id] = new Material(renderer1.Material);
        Init();
    }

    public virtual void Init()
    {
        EnemyType = EnemyType.Normal;
        var stage = dataMgr.stageCfg;
        long hpRate = stage?.HpRate ?? 100, atkRate = stage?.AtkRate ?? 100;
        // Every enemy keeps at least one hit point: one that starts dead would never die, and its wave would never end.
        MaxHp = Hp = Math.Max(1L, enemyCfg.Hp * hpRate / 100);
        Attack = (int)(enemyCfg.Attack * atkRate / 100);
        Speed = enemyCfg.Speed * 0.01f;
        var size = enemyModelCfg.Size;
        Size = size.HasValue ? new Vector2(size.Value.Val1 * 0.01f, size.Value.Val2 * 0.01f) : Vector2.Zero;

        int baseId = enemyModelCfg.Id * 100;
        var hurt = ConfigMgr.GetConfigById<EnemyAttackCfg>(baseId + 16, true);
        HurtDuration = hurt != null ? hurt.Frame * Utils.FrameTime : 10 * Utils.FrameTime;

        enemyDeadCfgs.Clear();
        enemyAttackCfgs.Clear();
        atkDurations.Clear();
        for (int k = 11; k <= 12; k++)
        {
            var row = ConfigMgr.GetConfigById<EnemyAttackCfg>(baseId + k, true);
            if (row == null)
            {
                Refuse($"Enemy {enemyCfg.Id}: its model {enemyModelCfg.Id} has no death row {baseId + k} in the EnemyAttack table");
                return;
            }
            enemyDeadCfgs.Add(row);
        }
        for (int k = 1; k <= 9; k++)
        {
            var row = ConfigMgr.GetConfigById<EnemyAttackCfg>(baseId + k, true);
            if (row == null) break;
            enemyAttackCfgs.Add(row);
        }
        atkDurations.Clear();
        foreach (var row in enemyAttackCfgs) atkDurations.Add(row.Frame * Utils.FrameTime);
        if (enemyAttackCfgs.Count == 0)
        {
            Refuse($"Enemy {enemyCfg.Id}: its model {enemyModelCfg.Id} has no attack row {baseId + 1} in the EnemyAttack table");
            return;
        }

        HasAtkCheck = false;
        atkIndex = 1;
        dieIndex = 2;
        forwardRight = true;

        if (TransHp != null)
        {
            var p = TransHp.LocalPosition;
            TransHp.LocalPosition = new Vector3(p.X, Size.Y + 1.0f, 0f);
        }
        HpItem = HpItem.Create(fightScene, this, MaxHp, HPTYPE.Enemy);
        materialBackup = renderer1?.Material;
        OnInit();
    }

    private void TakeRanges()
    {
        atkRange = enemyCfg.AtkRange * 0.01f;
        moveRange = enemyCfg.MoveRange * 0.01f;
        atkInterval = enemyCfg.Interval;
    }

    /// <summary>
    /// Sets up an enemy whose rows cannot make one: <paramref name="error"/> (naming the row) is logged, and the enemy
    /// leaves at its first frame as a kill, so its wave still ends.
    /// </summary>
    public void InitBroken(FightScene fightScene, Hero hero, EnemyCfg enemyCfg, string error)
    {
        TakeParts();
        this.fightScene = fightScene;
        Hero = hero;
        this.enemyCfg = enemyCfg;
        Id = enemyCfg.Id;
        TakeRanges();
        Refuse(error);
    }

    // Bad content: the error names the row, and the enemy leaves at its first frame as a kill, so its wave still ends.
    private void Refuse(string message)
    {
        contentError = message;
        Log.Error(message);
        Hp = 1;
        MaxHp = 1;
    }

    private void LeaveBroken()
    {
        Hp = 0;
        contentError = null;
        EventMgr.SendEvent(ET.Fight_EnemyDie, this);
        fightScene?.ForgetEnemy(this);
        Node.SetActive(false);
        Node.Destroy();
    }

    // ------------------------------------------------------------------ every frame

    protected override void OnUpdate()
    {
        if (contentError != null) { LeaveBroken(); return; }
        if (fightScene == null || fightScene.isPause) return;
        float dt = Runtime.Time.DeltaTime;
        if (timeMaterial > 0f)
        {
            timeMaterial -= dt;
            if (timeMaterial <= 0f && renderer1 != null)
            {
                renderer1.Material?.SetFloat("_FillPhase", 0f);
                renderer1.Material = materialBackup;
            }
        }
        OnUpdate(dt);
        HpItem?.UpdatePosition();
    }

    /// <summary>One frame of the enemy: the state machine, readiness, facing and the decision step.</summary>
    public virtual void OnUpdate(float dt)
    {
        hpTime = Math.Max(0f, hpTime - dt);
        if (Hero == null || machine == null) return;
        machine.Update(dt);
        if (skill_isFreezed) return;
        CheckAtkState();
        if (Hero.IsDead)
        {
            machine.ChangeState(IdleState.Instance);
            return;
        }
        if (IsDead || machine.currentState == FlyState.Instance) return;
        if (machine.currentState == MoveState.Instance) CheckDir();
        if (machine.currentState != AttackState.Instance) CheckAI();
    }

    /// <summary>Creates the state machine, standing.</summary>
    public virtual void OnInit() => InitMachine();

    /// <summary>What <see cref="OnInit"/> does here, for kinds that replace the steps between.</summary>
    protected void InitMachine() => machine = new StateMachine(this, IdleState.Instance);

    /// <summary>Turns toward the hero.</summary>
    public virtual void CheckDir() => TurnToHero();

    /// <summary>Faces the hero when it does not already.</summary>
    protected void TurnToHero()
    {
        if (Hero.PosX > PosX)
        {
            if (!forwardRight) Face(true);
        }
        else if (forwardRight) Face(false);
    }

    /// <summary>Faces right or left, model included.</summary>
    public void Face(bool right)
    {
        forwardRight = right;
        animHandle?.SetFlip(right ? 1 : -1);
    }

    /// <summary>Ready to attack once the interval has been counted.</summary>
    public virtual void CheckAtkState()
    {
        if (!canAttack && timeAtkInterval >= atkInterval) canAttack = true;
    }

    /// <summary>The decision step: walk, attack or wait.</summary>
    public virtual void CheckAI()
    {
        float gap = GapToHero();
        if (gap >= MoveRange)
        {
            machine!.ChangeState(MoveState.Instance);
            return;
        }
        CountInterval(gap);
        if (canAttack) machine!.ChangeState(AttackState.Instance);
        else if (gap > TouchGap) machine!.ChangeState(MoveState.Instance);
        else machine!.ChangeState(IdleState.Instance);
    }

    /// <summary>Counts the attack interval, only while the hero is within attack range.</summary>
    protected void CountInterval(float gap)
    {
        if (gap < AtkRange) timeAtkInterval += Runtime.Time.DeltaTime;
    }

    /// <summary>The edge gap to the hero.</summary>
    public float GapToHero() => EdgeGap(this, Hero);

    /// <summary>The edge gap to another actor.</summary>
    public float GapTo(IActor other) => EdgeGap(this, other);

    /// <summary>The edge gap between two actors: the distance of their x positions minus both half widths.</summary>
    public static float EdgeGap(IActor a, IActor b) => Math.Abs(a.PosX - b.PosX) - a.HarfWidth - b.HarfWidth;

    /// <summary>The hero's model object, where hits on him show.</summary>
    protected Node HeroModel() => Hero.animator?.Node ?? Hero.TransSelf;

    /// <summary>Whether the enemy faces the hero.</summary>
    public bool FacesHero() => forwardRight == (Hero.PosX > PosX);

    protected void Step(float distance, bool right)
    {
        var p = TransSelf.Position;
        TransSelf.Position = new Vector3(p.X + (right ? distance : -distance), p.Y, p.Z);
    }

    // ------------------------------------------------------------------ walking

    /// <summary>Whom to stop behind: the nearest solid enemy between this one and the hero, or the hero.</summary>
    public virtual IActor GetActorForward()
    {
        // Only one short of the hero counts; on his very spot the hero is met first.
        var e = GetEnemyForward();
        if (e is null) return Hero;
        bool heroRight = Hero.PosX > PosX;
        return (heroRight ? e.PosX < Hero.PosX : e.PosX > Hero.PosX) ? e : Hero;
    }

    /// <summary>The nearest solid enemy toward the hero, which may stand beyond the hero; none without one.</summary>
    public Enemy? GetEnemyForward()
    {
        float x = PosX;
        return fightScene.EnemyLine.Nearest(this, x, Hero.PosX > x);
    }

    public virtual void DoMoveEnter()
    {
        forwardActor = GetActorForward();
        if (GapTo(forwardActor) > TouchGap) animator?.SetBool("move", true);
        else machine!.ChangeState(IdleState.Instance);
    }

    public virtual void DoMove(float dt)
    {
        if (skill_isFreezed) return;
        // A dead enemy in front is cleared by the battle scene; one removed some other way is treated the same.
        if (forwardActor == null || forwardActor is Enemy { IsDead: true } || (forwardActor is Enemy fe && !fe.Node.IsAlive()))
            forwardActor = GetActorForward();
        if (GapTo(forwardActor) > TouchGap) Step(Speed * dt, forwardRight);
        else machine!.ChangeState(IdleState.Instance);
    }

    public void DoMoveExit() => animator?.SetBool("move", false);

    // ------------------------------------------------------------------ attack

    public virtual void DoAttackEnter()
    {
        hasAudioAttack = false;
        HasAtkCheck = false;
        attackIndex = 0;
        var anim = animator;
        anim?.SetTrigger("attack");
        anim?.SetInt("atkIndex", atkIndex);
        if (enemyModelCfg.FxAttackLength >= atkIndex)
        {
            var fx = enemyModelCfg.FxAttack(atkIndex - 1);
            if (!string.IsNullOrEmpty(fx))
                fxAttack = FxMgr.Play(FxMgr.EffectPath(fx), Model, Vector3.Zero, forwardRight ? Quaternion.Identity : FacingLeft, true, 2f);
        }
        var row = enemyAttackCfgs[atkIndex - 1];
        moveSpeed = row.AtkMove * 0.01f;
        if (moveSpeed > 0f)
        {
            moveBeginTime = row.MoveBegin * Utils.FrameTime;
            moveEndTime = moveBeginTime + row.MoveTime * Utils.FrameTime;
        }
        SetWindow(row, attackIndex);
        if (row.Repulse == 1) enemyRepulse = GetEnemyForward();
        SetAtkWarnEff(true);
    }

    // The hit window of pair `pair` of a row; a row without pairs has one empty window at its start.
    private void SetWindow(EnemyAttackCfg row, int pair)
    {
        if (row.AtkCheckLength == 0)
        {
            AtkCheckBegin = AtkCheckEnd = 0f;
            return;
        }
        var p = row.AtkCheck(pair);
        AtkCheckBegin = p.Val1 * Utils.FrameTime;
        AtkCheckEnd = AtkCheckBegin + p.Val2 * Utils.FrameTime;
    }

    public virtual void DoAttack(float dt) => RunAttack(dt, pushHero: true);

    /// <summary>The attack step: its sound, its hit windows and its lunge (pushing the hero when asked).</summary>
    protected void RunAttack(float dt, bool pushHero)
    {
        if (!hasAudioAttack && TimeExitState >= enemyModelCfg.AudioDelay * Utils.FrameTime)
        {
            hasAudioAttack = true;
            var clip = enemyModelCfg.Audio1;
            if (!string.IsNullOrEmpty(clip)) fightScene.PlayEnemyAudio(asAttack, clip);
        }

        var row = enemyAttackCfgs[atkIndex - 1];
        if (TimeAtkCheck >= AtkCheckBegin && !HasAtkCheck)
        {
            if (skill_isFreezed) return;
            if (AtkCheckBegin >= AtkCheckEnd || TimeAtkCheck > AtkCheckEnd) HasAtkCheck = true;
            if (Hero != null && GapToHero() <= AtkRange)
            {
                DoAtk();
                attackIndex++;
                if (attackIndex < row.AtkCheckLength) SetWindow(row, attackIndex);
                else HasAtkCheck = true;
            }
        }

        if (moveSpeed > 0f && TimeExitState >= moveBeginTime && TimeExitState <= moveEndTime)
        {
            float step = moveSpeed * dt;
            if (pushHero && row.Repulse == 1 && Hero != null && GapToHero() < TouchGap
                && (enemyRepulse == null || !enemyRepulse.Node.IsAlive() || EdgeGap(Hero, enemyRepulse) > TouchGap))
            {
                var p = Hero.TransSelf.Position;
                Hero.TransSelf.Position = new Vector3(p.X + (forwardRight ? step : -step), p.Y, p.Z);
            }
            if (forwardActor == null || GapTo(forwardActor) > TouchGap) Step(step, forwardRight);
        }
    }

    public virtual void DoAttackExit()
    {
        canAttack = false;
        timeAtkInterval = 0f;
        atkIndex = atkIndex % Math.Max(1, enemyAttackCfgs.Count) + 1;
        SetAtkWarnEff(false);
    }

    /// <summary>One landed hit on the hero.</summary>
    public virtual void DoAtk()
    {
        Hero.OnHurt(this, false);
        var fx = enemyModelCfg.FxHurt;
        if (!string.IsNullOrEmpty(fx))
            FxMgr.Play(FxMgr.EffectPath(fx), HeroModel(), new Vector3(0f, Hero.Size.Y * 0.5f, 0f), forwardRight ? Quaternion.Identity : FacingLeft, true, 2f);
        var clip = enemyModelCfg.Audio2;
        if (!string.IsNullOrEmpty(clip)) fightScene.PlayEnemyAudio(Hero.asHurt, clip);
    }

    /// <summary>Shows or hides the warning bar on the ground in front of the enemy; nothing without a bar length.</summary>
    public void SetAtkWarnEff(bool state)
    {
        int length = enemyCfg.AlartLong;
        if (length <= 0) return;
        if (!state)
        {
            if (atk_yujing != null) ObjectCache.Put(WarnBarEffect, atk_yujing, grow: true);
            atk_yujing = null;
            return;
        }
        if (!atk_yujing.IsAlive())
        {
            atk_yujing = FxMgr.Play(WarnBarEffect, SkillMgr.Instance.SkillEff);
            PlaceWarnBar(atk_yujing, TransSelf.Position, length, HarfWidth, forwardRight);
        }
        atk_yujing!.SetActive(true);
    }

    /// <summary>Scales a warning bar to its length and lays it on the ground in front of <paramref name="pos"/>; returns the bar's width.</summary>
    public static float PlaceWarnBar(Node bar, Vector3 pos, int alartLong, float halfWidth, bool right)
    {
        float width = alartLong * 0.333f * 0.01f;
        if (bar.ChildCount > 0) bar.GetChild(0).LocalScale = new Vector3(width, 1f, 1f);
        float dx = (halfWidth + width * 0.5f) * (right ? 1f : -1f);
        bar.Position = pos + new Vector3(dx, GroundOffset, 0f);
        return width;
    }

    /// <summary>The hero may target this enemy: a live one set up from good rows.</summary>
    public virtual bool IsCanDamaged() => !IsDead && contentError == null;

    /// <summary>The model is a boss model.</summary>
    public bool IsBoss() => enemyModelCfg.Model?.ToLowerInvariant().Contains("boss", StringComparison.Ordinal) == true;

    // ------------------------------------------------------------------ states enemies do not use

    public void DoReviveEnter() { }
    public void DoRevive(float dt) { }
    public void DoReviveExit() { }
    public void DoIdle() { }
    public void DoIdleExit() { }
    public void DoJumpEnter() { }
}
