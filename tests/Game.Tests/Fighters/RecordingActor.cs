/*
 * Gives the state machine an actor with no game behind it, so that the order and timing of its
 * calls can be read from a list. The machine calls the Do methods, and each goes through Note,
 * which logs its name with the current timer and then runs any extra work registered for it. The
 * state lengths and timers are settable, while the other properties are fixed values that describe
 * a living, motionless enemy.
 */
using Engine;
using vx;

namespace Game.Tests.Fighters;

/// <summary>An actor whose actions write what they see (the action and the state timer) into a log.</summary>
internal sealed class RecordingActor : IActor
{
    /// <summary>
    /// Starts in idle unless told otherwise. The starting state is handed over, not entered, so the
    /// log is still empty afterwards and a first change begins with IdleExit. Log and On are field
    /// initializers and thus exist before the machine receives this actor.
    /// </summary>
    public RecordingActor(IState? start = null)
    {
        TransSelf = new Node("actor");
        StateMachine = new StateMachine(this, start ?? IdleState.Instance);
    }

    public readonly List<string> Log = new();

    /// <summary>Extra work of an action, run after it is logged.</summary>
    public readonly Dictionary<string, Action> On = new();

    private void Note(string action)
    {
        Log.Add($"{action}@{TimeExitState:0.####}");
        if (On.TryGetValue(action, out var extra)) extra();
    }

    public ActorType ActorType => ActorType.Enemy;
    /// <summary>
    /// Writable because the timers live in the actor and not in the state objects, which are shared
    /// between actors.
    /// </summary>
    public float TimeExitState { get; set; }
    public float TimeAtkCheck { get; set; }
    public bool HasAtkCheck => false;
    public long Hp => 1;
    public bool IsDead => false;
    public long Attack => 0;
    public int Defense => 0;
    public float Speed => 0;
    public Vector2 Size => Vector2.Zero;
    public float AtkRange => 0;
    public float AtkDuration { get; set; }
    public float AtkCheckBegin => 0;
    public float AtkCheckEnd => 0;
    public float HurtDuration { get; set; }
    public float DeadDuration { get; set; }
    public float ReviveDuration { get; set; }
    public Node TransSelf { get; }
    public Node? TransHp => null;
    public Node? TransPrompt => null;
    public float PosX => 0;
    public float HarfWidth => 0;
    public HpItem? HpItem => null;
    public AudioSource? asAttack => null;
    public AudioSource? asHurt => null;
    public StateMachine StateMachine { get; }

    public void Init() => Note("Init");
    public void DoReviveEnter() => Note("ReviveEnter");
    public void DoRevive(float dt) => Note("Revive");
    public void DoReviveExit() => Note("ReviveExit");
    public void DoIdle() => Note("Idle");
    public void DoIdleExit() => Note("IdleExit");
    public void DoAttackEnter() => Note("AttackEnter");
    public void DoAttack(float dt) => Note("Attack");
    public void DoAttackExit() => Note("AttackExit");
    public void OnHurt(IActor attacker, bool byAttack) => Note("OnHurt");
    public void DoHurtEnter() => Note("HurtEnter");
    public void DoDeadEnter() => Note("DeadEnter");
    public void DoDead(float dt) => Note("Dead");
    public void DoDeadExit() => Note("DeadExit");
    public void DoJumpEnter() => Note("JumpEnter");
    public void DoMoveEnter() => Note("MoveEnter");
    public void DoMove(float dt) => Note("Move");
    public void DoMoveExit() => Note("MoveExit");
    public void DoFlyEnter() => Note("FlyEnter");
    public void DoFly(float dt) => Note("Fly");
    public void DoFlyExit() => Note("FlyExit");

    /// <summary>Ticks until the machine is idle again; the number of ticks, or -1 within the budget.</summary>
    public int TicksUntilIdle(float dt, int budget = 1000)
    {
        // Counts from 1 and tests after the update, so an actor that is already idle answers 1 and
        // not 0. A result of -1 means that the budget ran out first.
        for (int i = 1; i <= budget; i++)
        {
            StateMachine.Update(dt);
            if (ReferenceEquals(StateMachine.currentState, IdleState.Instance)) return i;
        }
        return -1;
    }
}
