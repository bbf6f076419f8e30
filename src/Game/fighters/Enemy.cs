using System.Numerics;
using Engine;

namespace vx;

/// <summary>
/// An enemy of the battle: the members the hero and the battle read. Its walking, attacks, damage and death come
/// with the enemies themselves.
/// </summary>
public class Enemy : Component, IActor
{
    private AnimationHandle? _animHandle;
    private Animator? _animator;

    public FightScene? fightScene;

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
    public Node TransSelf => Node;
    public Node? TransHp { get; set; }
    public Node? TransPrompt { get; set; }
    public HpItem? HpItem { get; set; }
    public AudioSource? asAttack { get; set; }
    public AudioSource? asHurt { get; set; }
    public StateMachine StateMachine { get; set; } = null!;
    public long MaxHp;
    public bool forwardRight = true;

    /// <summary>The animation bridge in the object's children, found on first use.</summary>
    public AnimationHandle? animHandle => _animHandle ??= Node.GetComponentInChildren<AnimationHandle>(true);

    /// <summary>The animator in the object's children, found on first use; its object is the model.</summary>
    public Animator? animator => _animator ??= Node.GetComponentInChildren<Animator>(true);

    public ActorType ActorType => ActorType.Enemy;
    public bool IsDead => Hp <= 0;
    public int Defense => 0;
    public virtual float AtkRange => 0f;
    public virtual float AtkDuration => 0f;
    public virtual float DeadDuration => 0f;
    public virtual float ReviveDuration => 0f;
    public float PosX => Node.Position.X;
    public float HarfWidth => Size.X * 0.5f;
    public float HarfHeight => Size.Y * 0.5f;

    /// <summary>Whether the hero may pick this enemy as a target now.</summary>
    public virtual bool IsCanDamaged() => !IsDead;

    public virtual void Init() { }
    public virtual void DoReviveEnter() { }
    public virtual void DoRevive(float dt) { }
    public virtual void DoReviveExit() { }
    public virtual void DoIdle() { }
    public virtual void DoIdleExit() { }
    public virtual void DoAttackEnter() { }
    public virtual void DoAttack(float dt) { }
    public virtual void DoAttackExit() { }

    /// <summary>Struck by <paramref name="attacker"/>: takes its attack (the whole HP on the hero's killing blow).</summary>
    public virtual void OnHurt(IActor attacker, bool byAttack)
    {
        long damage = attacker is Hero { skill_IsSpike: true } ? Hp : attacker.Attack;
        OnHurt(damage, byAttack);
    }

    public virtual void OnHurt(long damage, bool byAttack)
    {
        if (Hp <= 0) return;
        Hp = Math.Max(0, Hp - Math.Max(0, damage));
    }

    public virtual void DoHurtEnter() { }
    public virtual void DoDeadEnter() { }
    public virtual void DoDead(float dt) { }
    public virtual void DoDeadExit() { }
    public virtual void DoJumpEnter() { }
    public virtual void DoMoveEnter() { }
    public virtual void DoMove(float dt) { }
    public virtual void DoMoveExit() { }
    public virtual void DoFlyEnter() { }
    public virtual void DoFly(float dt) { }
    public virtual void DoFlyExit() { }
}
