/*
 * Drives a fighter that takes its life and death from the hero instead of from hits. Init reads
 * the skills, places the node beside the hero and builds the StateMachine last; OnUpdate does
 * nothing until then. Each frame first mirrors the hero's death or revive, else looks for a skill
 * about every 0.1 s and decides whether to follow, and then ticks the machine, whose states call
 * the Do methods. A launch leaves currentSkill, targetEnemy and the facing in fields, and the
 * delayed FireProjectile or BlowWind reads them when it runs.
 */
using System.Numerics;
using Engine;

namespace vx;

/// <summary>
/// The battle pet: a dragon that floats behind and above the hero, follows him when he moves away, fires its skills
/// at the enemy bands they want, and falls and rises with the hero's death and revive. It cannot be hit.
/// </summary>
public sealed class Pet : Component, IActor
{
    public const float defaultDistance = 1.5f;
    public const float defaultHeight = 5.0f;
    public const float followDistance = 5.0f;
    public const float followTime = 0.4f;
    public const float runDistance = 9.0f;
    public const float runTime = 0.4f;

    /// <summary>The pet stops following once this close to the hero.</summary>
    public const float stopDistance = 2f;
    public const float skillCheckEvery = 0.1f;

    /// <summary>5 units in 20 frames, and in 12 frames.</summary>
    public const float FallAccelerate = 29.81585f;
    /// <summary>
    /// Both values solve 5 = 0.5 * a * t * t, with t about 0.579 s for the fall and 0.347 s for the
    /// rise, or 0.029 s a frame. They fit a defaultHeight of 5 only: changing that height alone
    /// makes the pet jump where the arc ends.
    /// </summary>
    public const float RiseAccelerate = 82.82181f;

    public const string WindHitEffect = "Effect/Effect_Dragon_Skill_Wind_Hit_A_01";

    /// <summary>Animation lengths (frames) and effect offsets (world units, facing right) of one pet model.</summary>
    public struct PetAnim
    {
        public int FrameAttack1, FrameAttack2, FrameAttack3, FrameDead, FrameRevive;
        /// <summary>
        /// X is multiplied by Sign before use, so 1.5 becomes -1.5 when the pet faces left.
        /// </summary>
        public Vector2 OffAttack1, OffAttack2, OffAttack3;
    }

    /// <summary>The animation table of every pet model, by model index.</summary>
    public static readonly IReadOnlyDictionary<int, PetAnim> animTime = BuildAnimTime();

    private static Dictionary<int, PetAnim> BuildAnimTime()
    {
        // A row's position is its model index, 0 to 10, so a row inserted in the middle would
        // shift every later model. Only models 7 to 10 have a third attack length.
        var rows = new (int attack3, Vector2 off1, Vector2 off2)[]
        {
            (0, new(1.5f, -0.3f), new(0f, 0f)),
            (0, new(2.1f, -0.75f), new(0f, 0f)),
            (0, new(1.7f, -0.15f), new(0f, 0f)),
            (0, new(1.65f, -0.35f), new(1.9f, -0.5f)),
            (0, new(1.7f, -0.35f), new(1.9f, -0.45f)),
            (0, new(2.4f, -0.28f), new(2.5f, -0.5f)),
            (0, new(2.5f, -0.48f), new(2.55f, -0.7f)),
            (30, new(2.55f, -0.5f), new(2.7f, -0.68f)),
            (30, new(2.4f, -0.5f), new(2.55f, -0.64f)),
            (30, new(2.6f, -0.38f), new(2.9f, -0.76f)),
            (30, new(2.6f, -0.38f), new(2.9f, -0.76f)),
        };
        var table = new Dictionary<int, PetAnim>(rows.Length);
        for (int i = 0; i < rows.Length; i++)
            table[i] = new PetAnim
            {
                FrameAttack1 = 30,
                FrameAttack2 = 90,
                FrameAttack3 = rows[i].attack3,
                FrameDead = 60,
                FrameRevive = 40,
                OffAttack1 = rows[i].off1,
                OffAttack2 = rows[i].off2,
                OffAttack3 = Vector2.Zero,
            };
        return table;
    }

    public FightScene? fightScene;
    public Hero? hero;
    public AnimationHandle? animHandle;
    public Animator? animator;
    public bool forwardRight = true;
    public int modelIndex;
    /// <summary>
    /// SmoothDamp's memory between ticks: it is passed by reference, and the next step starts from
    /// the speed left here.
    /// </summary>
    public Vector3 velocity;
    public float checkInterval;
    public bool isRun;
    public readonly List<PetSkill> skills = new(4);
    public PetSkill? currentSkill;
    public Enemy? targetEnemy;
    public float TimeExitState { get; set; }
    public float TimeAtkCheck { get; set; }
    public bool HasAtkCheck { get; set; }
    public float AtkDuration { get; set; }
    public Node TransSelf { get; private set; } = null!;
    public AudioSource? asAttack => null;
    public AudioSource? asHurt => null;
    public StateMachine StateMachine { get; private set; } = null!;
    /// <summary>
    /// The fall and the rise share these. The start and end are compared with TimeExitState, while
    /// moveTime counts from zero once the motion begins and feeds the distance formula.
    /// </summary>
    public float moveStartTime, moveEndTime, moveTime, moveAccelerate;

    /// <summary>
    /// Scratch copy of the enemy list for BlowWind, reused so that a gust needs no new list.
    /// </summary>
    private readonly List<Enemy> pass = new(16);
    /// <summary>
    /// The two delegates are made at first use and kept, so later attacks schedule the same object.
    /// </summary>
    private Action? fireProjectile;
    private Action? blowWind;

    // ------------------------------------------------------------ the actor contract: a pet cannot be hit

    public ActorType ActorType => ActorType.Pet;
    public long Hp => 0;
    public long Attack => 0;
    public int Defense => 0;
    public float Speed => 0f;
    public float AtkRange => 0f;
    public float AtkCheckBegin => 0f;
    public float AtkCheckEnd => 0f;
    public float HurtDuration => 0f;
    public float HarfWidth => 0f;
    public Vector2 Size => Vector2.Zero;
    /// <summary>
    /// Follows the hero and not Hp, which is 0 here even while the pet is up.
    /// </summary>
    public bool IsDead => hero?.IsDead ?? false;
    public Node? TransHp => null;
    public Node? TransPrompt => null;
    public HpItem? HpItem => null;
    public float PosX => TransSelf.Position.X;
    /// <summary>
    /// An unknown model index falls back to row 0 instead of throwing.
    /// </summary>
    public PetAnim Anim => animTime.TryGetValue(modelIndex, out var a) ? a : animTime[0];
    public float DeadDuration => Anim.FrameDead * Utils.FrameTime;
    public float ReviveDuration => Anim.FrameRevive * Utils.FrameTime;

    public void Init() { }
    public void OnHurt(IActor attacker, bool byAttack) { }
    public void DoIdle() { }
    public void DoIdleExit() { }
    public void DoHurtEnter() { }
    public void DoJumpEnter() { }
    /// <summary>
    /// Nothing to do per tick: DoAttackEnter has already scheduled the shot or the wind.
    /// </summary>
    public void DoAttack(float dt) { }
    public void DoFlyEnter() { }
    public void DoFly(float dt) { }
    public void DoFlyExit() { }

    private float Now => (float)Runtime.Time.GameTime;
    private int Sign => forwardRight ? 1 : -1;

    protected override void OnCreate()
    {
        TransSelf = Node;
        animHandle = Node.GetComponentInChildren<AnimationHandle>(true);
        animator = Node.GetComponentInChildren<Animator>(true);
    }

    /// <summary>Set-up: places the pet behind and above the hero, shows its skin, and reads its skills.</summary>
    /// <exception cref="FormatException">A skill parameter is not a number, or an enemy count not a whole one.</exception>
    /// <exception cref="IndexOutOfRangeException">A skill row has fewer parameters than its type reads.</exception>
    public void Init(FightScene fightScene, Hero hero, int modelIndex, int skinIndex, int petID)
    {
        // The rows are read before anything is set up, so a bad row leaves no pet half made.
        float start = Now;
        var read = new List<PetSkill>();
        var ids = hero.mergeDM.GetUnlockPetSkillIDs(2, petID);
        for (int i = 0; i < ids.Count; i++)
        {
            var row = ConfigMgr.GetConfigById<SkillCfg>(ids[i]);
            // An id without a row is skipped, as is a row for which Create returns null; the other
            // skills still load.
            if (row == null) continue;
            var skill = PetSkill.Create(row, start);
            if (skill != null) read.Add(skill);
        }
        this.fightScene = fightScene;
        this.hero = hero;
        this.modelIndex = modelIndex;
        Node.GetComponentInChildren<ChangeWeapon>(true)?.DoChangeWeapon(ConstString.GetConstStr(skinIndex, false));
        // The pet becomes a sibling of the hero, which lets the code below and DoMove use the
        // hero's local position directly as their own.
        Node.SetParent(hero.TransSelf.Parent, keepWorldPosition: false);
        forwardRight = hero.forwardRight;
        animHandle?.SetFlip(Sign);
        var h = hero.TransSelf.LocalPosition;
        Node.LocalPosition = new Vector3(h.X + (forwardRight ? -defaultDistance : defaultDistance), hero.PosY + defaultHeight, 0f);
        Node.LocalScale = Vector3.One;
        skills.AddRange(read);
        // Comes last because OnUpdate takes a non-null machine as the sign that the set-up is
        // finished.
        StateMachine = new StateMachine(this, IdleState.Instance);
    }

    protected override void OnUpdate()
    {
        if (StateMachine == null || !hero.IsAlive()) return;
        float dt = Runtime.Time.DeltaTime;
        var current = StateMachine.currentState;
        bool dead = ReferenceEquals(current, DeadState.Instance);
        // Death and revive come before skills and following, so they cut off an attack or a flight
        // in the same frame.
        if (!dead && hero!.IsDead) StateMachine.ChangeState(DeadState.Instance);
        else if (dead && !hero!.IsDead) StateMachine.ChangeState(ReviveState.Instance);
        else if (fightScene.IsAlive() && fightScene!.stageState != FightScene.StageState.Complete)
        {
            checkInterval += dt;
            if (checkInterval > skillCheckEvery)
            {
                checkInterval = 0f;
                if (IsIdleOrMoving) ChooseSkill();
            }
            // Asked again because ChooseSkill may just have started an attack, which following
            // must not replace with a move.
            if (IsIdleOrMoving) Follow();
        }
        StateMachine.Update(dt);
    }

    private bool IsIdleOrMoving =>
        ReferenceEquals(StateMachine.currentState, IdleState.Instance) || ReferenceEquals(StateMachine.currentState, MoveState.Instance);

    private void Follow()
    {
        float petX = PosX, heroX = hero!.PosX;
        float d = MathF.Abs(petX - heroX);
        if (ReferenceEquals(StateMachine.currentState, MoveState.Instance))
        {
            if (forwardRight && petX > heroX) Face(false);
            else if (!forwardRight && petX < heroX) Face(true);
            // Stopping below 2 but starting only above 5 leaves a gap in which the current state
            // is kept, so the pet does not flicker between the two at one distance.
            if (d < stopDistance) StateMachine.ChangeState(IdleState.Instance);
        }
        else
        {
            isRun = d > runDistance;
            if (d > followDistance) StateMachine.ChangeState(MoveState.Instance);
        }
    }

    private void Face(bool right)
    {
        forwardRight = right;
        animHandle?.SetFlip(right ? 1f : -1f);
    }

    // ------------------------------------------------------------ skill choice

    /// <summary>Picks the first ready skill whose enemy pattern is met; a projectile beats a pending wind.</summary>
    public void ChooseSkill()
    {
        float t = Now;
        targetEnemy = null;
        int pending = 0;
        var list = fightScene!.listEnemy;
        float heroX = hero!.PosX;
        for (int k = 0; k < skills.Count; k++)
        {
            var skill = skills[k];
            // Strictly later than the end of the cooldown: with timeLast 10 and timeCD 3 the skill
            // is ready after 13, not at 13.
            if (!(t > skill.timeLast + skill.timeCD)) continue;
            if (skill.SkillType == 204)
            {
                if (Flanked(list, heroX, skill.range.X))
                {
                    currentSkill = skill;
                    // The wind blows behind the hero's back. It is only noted here, so a ready
                    // projectile later in the list can still overwrite currentSkill; among several
                    // winds the last one noted stays.
                    pending = hero.forwardRight ? -1 : 1;
                }
                continue;
            }
            int right = 0, left = 0;
            Enemy? rightPick = null, leftPick = null;
            float rightDx = float.MaxValue, leftDx = float.MaxValue;
            for (int i = 0; i < list.Count; i++)
            {
                var e = list[i];
                if (!e.IsAlive()) continue;
                float dx = e.PosX - heroX;
                // Both ends of the band are excluded. With range 2 to 8, an enemy at +5 counts
                // right and one at -5 counts left, while one at +2 counts for neither side.
                if (dx > skill.range.X && dx < skill.range.Y)
                {
                    right++;
                    if (dx < rightDx) { rightDx = dx; rightPick = e; }
                }
                else if (dx > -skill.range.Y && dx < -skill.range.X)
                {
                    left++;
                    if (dx < leftDx) { leftDx = dx; leftPick = e; }
                }
            }
            int n = skill.needEnemies;
            int dir;
            // The fuller side wins if it alone reaches the needed count; a tie goes to the hero's
            // facing. With n = 2, counts of 3 right and 1 left fire right, 2 and 2 fire where the
            // hero looks, and 1 and 0 pass on to the next skill.
            if (right > left && right >= n) dir = 1;
            else if (left > right && left >= n) dir = -1;
            else if (right == left && right >= n) dir = hero.forwardRight ? 1 : -1;
            else continue;
            currentSkill = skill;
            // The nearest enemy in the band on the chosen side. It is null when n is 0 and the
            // band is empty, and FireProjectile then uses its aim point.
            targetEnemy = dir > 0 ? rightPick : leftPick;
            Launch(dir, t);
            return;
        }
        // Reached only when no projectile was launched; targetEnemy is still null, as the wind
        // picks its enemies itself.
        if (pending != 0) Launch(pending, t);
    }

    private static bool Flanked(List<Enemy> list, float heroX, float reach)
    {
        // An enemy at exactly the hero's position counts for neither side, and dead references are
        // passed over.
        bool behind = false, ahead = false;
        for (int i = 0; i < list.Count; i++)
        {
            if (!list[i].IsAlive()) continue;
            float dx = list[i].PosX - heroX;
            if (dx > -reach && dx < 0f) behind = true;
            else if (dx > 0f && dx < reach) ahead = true;
        }
        return behind && ahead;
    }

    private void Launch(int direction, float t)
    {
        // Has to precede the state change, because DoAttackEnter takes its effect direction from
        // the facing.
        Face(direction > 0);
        currentSkill!.timeLast = t;
        StateMachine.ChangeState(AttackState.Instance);
    }

    // ------------------------------------------------------------ attack

    public void DoAttackEnter()
    {
        var skill = currentSkill;
        if (skill == null) return;
        animator?.SetInt("atkIndex", skill.atkIndex);
        animator?.SetTrigger("attack");
        var anim = Anim;
        int frames = skill.atkIndex switch { 1 => anim.FrameAttack1, 2 => anim.FrameAttack2, _ => anim.FrameAttack3 };
        AtkDuration = frames * Utils.FrameTime;
        // A half turn about the vertical axis points the effects left; the offset's X is mirrored
        // separately by Sign.
        var turn = forwardRight ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        if (skill.SkillType == 204)
        {
            Delayed(skill.timeDelay, blowWind ??= BlowWind);
            var scene = fightScene.IsAlive() ? fightScene!.Node : null;
            // One unit in front of the hero on the pet's facing side, at model height. The scene's
            // position is subtracted below because the effect is placed relative to that node.
            var at = new Vector3(hero!.PosX + (forwardRight ? 1f : -1f), hero.IconPos.Y, 0f);
            if (scene != null) FxMgr.Play(WindHitEffect, scene, at - scene.Position, turn, true, 1.1f);
        }
        else Delayed(skill.timeDelay, fireProjectile ??= FireProjectile);
        if (skill.atkFx.Length > 0)
        {
            var off = Offset(skill.atkIndex);
            FxMgr.Play(skill.atkFx, Node, new Vector3(off.X * Sign, off.Y, 0f), turn, true, 4f);
        }
    }

    /// <summary>The shot and the wind run on real time, so a paused or slowed battle does not hold them back.</summary>
    private void Delayed(float seconds, Action action)
    {
        // Without a delay the action runs at once, before the attack effect is played. Otherwise
        // the action travels as the argument of a static lambda, so no closure is made.
        if (seconds <= 0f) action();
        else Runtime.Scheduler.Post(seconds, static a => ((Action)a)(), action, realTime: true, owner: Node);
    }

    private Vector2 Offset(int atkIndex) => atkIndex switch { 1 => Anim.OffAttack1, 2 => Anim.OffAttack2, _ => Anim.OffAttack3 };

    public void DoAttackExit()
    {
        animator?.SetTrigger("end");
        // Stamped again on leaving, so the cooldown counts from the end of the attack and not from
        // its launch.
        if (currentSkill != null) currentSkill.timeLast = Now;
    }

    /// <summary>Fires the current projectile skill from the pet toward its target or its aim point.</summary>
    public void FireProjectile()
    {
        var skill = currentSkill;
        // The hero or the scene may be gone by the time the delay has run out, so both are tested
        // again here.
        if (skill == null || !hero.IsAlive() || !fightScene.IsAlive()) return;
        var p = skill.splitParams;
        int s = Sign;
        float curAtk = hero!.curAtk;
        var model = hero.IconPos;
        switch (skill.SkillType)
        {
            case 201:
            case 202:
            {
                var off = skill.atkIndex == 2 ? Anim.OffAttack2 : Anim.OffAttack1;
                var start = Node.Position + new Vector3(off.X * s, off.Y, 0f);
                // The target's position is read at firing time, so the shot accounts for its
                // movement since the launch. With no living target it aims at a fixed distance
                // from the hero: p[5] = 600 facing left gives the hero's X minus 6.
                float x = targetEnemy.IsAlive() ? targetEnemy!.PosX : hero.PosX + p[5] * s * 0.01f;
                var aim = new Vector3(x, model.Y, 0f);
                // Parameters multiplied by 0.01 are hundredths: p[8] = 150 with curAtk 200 passes
                // 300.
                if (skill.SkillType == 201)
                    new Node("Skill_201_Bullet", fightScene!.Node).AddComponent<Skill_201_Bullet>().Init(start, aim, p[6] * 0.01f, p[7], p[9], p[8] * curAtk * 0.01f);
                else
                    new Node("Skill_202_Bullet", fightScene!.Node).AddComponent<Skill_202_Bullet>().Init(start, aim, p[6] * 0.01f, p[7], p[8]);
                break;
            }
            case 203:
            {
                // Both X values are offsets in the facing direction, but this one starts from the
                // model and the next from the hero's root. Y and Z are the model's.
                float x0 = model.X + p[0] * s * 0.01f;
                new Node("Skill_203_Bullet", fightScene!.Node).AddComponent<Skill_203_Bullet>().Init(
                    new Vector3(x0, model.Y, model.Z), x0, hero.PosX + p[1] * s * 0.01f, p[5], p[6], p[7] * curAtk * 0.01f, s);
                break;
            }
        }
    }

    /// <summary>The wind: every enemy on the pet's facing side of the hero, however far, is knocked up.</summary>
    public void BlowWind()
    {
        var skill = currentSkill;
        if (skill == null || !hero.IsAlive() || !fightScene.IsAlive()) return;
        pass.Clear();
        // The loop runs over a copy, so enemies leaving or joining the scene's list during
        // OnHurtFly cannot shift the indexes.
        pass.AddRange(fightScene!.listEnemy);
        float heroX = hero!.PosX;
        float distance = skill.splitParams[2] * 0.01f, damage = skill.splitParams[1] * 0.01f;
        for (int i = 0; i < pass.Count; i++)
        {
            var e = pass[i];
            if (!e.IsAlive()) continue;
            float dx = e.PosX - heroX;
            if (forwardRight ? dx > 0f : dx < 0f) e.OnHurtFly(distance, damage);
        }
        // Emptied so that the list does not hold on to enemies until the next gust.
        pass.Clear();
    }

    // ------------------------------------------------------------ follow

    public void DoMoveEnter() => animator?.SetBool("move", true);

    public void DoMoveExit() => animator?.SetBool("move", false);

    public void DoMove(float dt)
    {
        var h = hero!.TransSelf.LocalPosition;
        // The goal lies 1.5 beyond the hero in the flight direction, so the pet is still moving
        // when it comes within stopDistance. With the hero at 10 and the pet coming from 4, the
        // goal is 11.5 and Follow ends the flight once past 8.
        var goal = new Vector3(h.X + (forwardRight ? defaultDistance : -defaultDistance), hero.PosY + defaultHeight, 0f);
        Node.LocalPosition = SmoothDamp(Node.LocalPosition, goal, ref velocity, followTime, dt);
    }

    /// <summary>Critically damped smoothing toward a goal that never overshoots it.</summary>
    public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 velocity, float smoothTime, float dt)
    {
        // Keeps the division below finite when the smoothing time is zero or negative.
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * dt;
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var change = current - target;
        var temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        var output = target + (change + temp) * exp;
        // Past the goal: stop on it.
        if (Vector3.Dot(target - current, output - target) > 0f)
        {
            output = target;
            // Output now equals the target, so this is zero speed; the dt test avoids dividing
            // zero by zero.
            velocity = dt > 0f ? (output - target) / dt : Vector3.Zero;
        }
        return output;
    }

    // ------------------------------------------------------------ fall and rise

    public void DoDeadEnter()
    {
        animator?.SetTrigger("die");
        moveTime = 0f;
        // The pet hangs for 2 frames and then falls for 20, the span FallAccelerate is made for.
        moveStartTime = 2 * Utils.FrameTime;
        moveEndTime = 22 * Utils.FrameTime;
        moveAccelerate = FallAccelerate;
    }

    public void DoDead(float dt)
    {
        var p = Node.LocalPosition;
        if (TimeExitState > moveStartTime && TimeExitState < moveEndTime)
        {
            moveTime += dt;
            // Height comes from the elapsed time, not from the last position, so frame steps add
            // up no error. After 0.3 s the drop is about 1.34, leaving the pet 3.66 above PosY.
            Node.LocalPosition = new Vector3(p.X, hero!.PosY + defaultHeight - 0.5f * moveAccelerate * moveTime * moveTime, p.Z);
        }
        else if (TimeExitState > moveEndTime) Node.LocalPosition = new Vector3(p.X, hero!.PosY, p.Z);
    }

    public void DoDeadExit() => animHandle?.skeletonAnimation?.ClearState(false);

    public void DoReviveEnter()
    {
        animator?.SetTrigger("revive");
        moveTime = 0f;
        moveStartTime = 0f;
        // The rise takes only 12 frames of the state's 40; for the rest DoRevive holds the pet at
        // its resting height.
        moveEndTime = 12 * Utils.FrameTime;
        moveAccelerate = RiseAccelerate;
    }

    public void DoRevive(float dt)
    {
        var p = Node.LocalPosition;
        if (TimeExitState > 0f && TimeExitState < moveEndTime)
        {
            moveTime += dt;
            // The fall's formula with the sign turned: it starts at PosY and gains speed upward,
            // nearing defaultHeight as the 12 frames end.
            Node.LocalPosition = new Vector3(p.X, hero!.PosY + 0.5f * moveAccelerate * moveTime * moveTime, p.Z);
        }
        else Node.LocalPosition = new Vector3(p.X, hero!.PosY + defaultHeight, p.Z);
    }

    public void DoReviveExit() => animator?.SetTrigger("end");
}
