using System.Numerics;
using Engine;

namespace vx;

/// <summary>
/// What every fighter offers its state machine and the other fighters. The shared states keep nothing of their
/// own: every timer and value they test lives here, in the actor. Positions and sizes are world units, times
/// seconds.
/// </summary>
public interface IActor
{
    ActorType ActorType { get; }

    /// <summary>Seconds in the current state; the timed states zero it on entry and advance it every tick.</summary>
    float TimeExitState { get; set; }

    /// <summary>Seconds since the current attack began; only the attack state zeroes and advances it.</summary>
    float TimeAtkCheck { get; set; }

    /// <summary>The current hit window has already landed its hit.</summary>
    bool HasAtkCheck { get; }

    long Hp { get; }
    bool IsDead { get; }

    /// <summary>The damage this actor deals to whatever its hit lands on (the receiver reads it).</summary>
    long Attack { get; }

    int Defense { get; }
    float Speed { get; }

    /// <summary>Hit-box width and height.</summary>
    Vector2 Size { get; }

    /// <summary>Reach of the current attack, as the edge gap (centre distance minus both half widths).</summary>
    float AtkRange { get; }

    float AtkDuration { get; }
    float AtkCheckBegin { get; }
    float AtkCheckEnd { get; }
    float HurtDuration { get; }
    float DeadDuration { get; }

    /// <summary>Length of the revive state, and also of the fly state.</summary>
    float ReviveDuration { get; }

    Node TransSelf { get; }
    Node? TransHp { get; }
    Node? TransPrompt { get; }
    float PosX { get; }
    float HarfWidth { get; }
    HpItem? HpItem { get; }

    /// <summary>Where the actor's own attack, dodge and death sounds play.</summary>
    AudioSource? asAttack { get; }

    /// <summary>Where a hitter plays its hit sound when it strikes this actor.</summary>
    AudioSource? asHurt { get; }

    StateMachine StateMachine { get; }

    void Init();
    void DoReviveEnter();
    void DoRevive(float dt);
    void DoReviveExit();
    void DoIdle();
    void DoIdleExit();
    void DoAttackEnter();
    void DoAttack(float dt);
    void DoAttackExit();
    void OnHurt(IActor attacker, bool byAttack);
    void DoHurtEnter();
    void DoDeadEnter();
    void DoDead(float dt);
    void DoDeadExit();
    void DoJumpEnter();
    void DoMoveEnter();
    void DoMove(float dt);
    void DoMoveExit();
    void DoFlyEnter();
    void DoFly(float dt);
    void DoFlyExit();
}
