/*
 * Builds one model on which an Animator and a SkeletonPlayer are joined by an AnimationHandle, for
 * tests of the bridge behaviours. Entering a graph state runs its behaviour, which plays the
 * animation listed for that state name in the handle, and "end" later moves the graph on. The
 * constructor's options choose the hero's or enemy's behaviour, the lock lengths and where an
 * attack ends. The caller then sets triggers on Animator and steps the runtime.
 */
using Engine;
using vx;

namespace Game.Tests.Fighters;

/// <summary>Counts how often its animator state is entered.</summary>
internal sealed class EntryCounter : StateBehaviour
{
    public int Entries;

    /// <summary>
    /// The state entered at the start counts too: 1 means Idle was never re-entered, 2 means one
    /// return.
    /// </summary>
    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => Entries++;
}

/// <summary>
/// A small model with both animation systems: an animator graph (Idle looping; Attack and Hurt one-shots that go
/// back to Idle on "end", or an attack to a hold state without animation that keeps its pose) whose states carry the hero's or the enemy's bridge behaviour, beside a skeleton whose
/// animations have the given lengths.
/// </summary>
internal sealed class BridgeRig
{
    /// <summary>
    /// Shared with the tests, which compare a pose's time with this value exactly.
    /// </summary>
    public const float AttackLength = 0.3f;
    public const float HurtLength = 0.2f;

    public BridgeRig(bool enemy = false, int attackLock = 0, int hurtLock = 0, bool withHurtEntry = true, bool holdAfterAttack = false)
    {
        var data = new SkeletonData("rig",
            new[] { new BoneData("root", null, 0, 0), new BoneData("bone", "root", 0.3f, 2f) },
            Array.Empty<SlotData>(), Array.Empty<Skin>(),
            new[] { new SkeletalAnimation("idle", 1f), new SkeletalAnimation("attack", AttackLength), new SkeletalAnimation("hurt", HurtLength), new SkeletalAnimation("recover", 0.1f) });
        // States take factories for their behaviours. Idle's second factory hands out the rig's
        // own counter, so tests can read it through IdleEntries. The null source lets "hurt" fire
        // from any state, while "end" is used only by Attack and Hurt.
        var graph = new AnimatorGraph("Idle").Trigger("attack").Trigger("hurt").Trigger("end")
            .State("Idle", Behaviour(enemy, true, ActionType.Normal, 0), () => IdleEntries)
            .State("Attack", Behaviour(enemy, false, ActionType.Attack, attackLock))
            .State("Hurt", Behaviour(enemy, false, ActionType.Hurt, hurtLock))
            .State("Hold")
            .Transition(null, "Hurt", AnimatorCondition.TriggerSet("hurt"))
            .Transition("Idle", "Attack", AnimatorCondition.TriggerSet("attack"))
            .Transition("Hold", "Attack", AnimatorCondition.TriggerSet("attack"))
            .Transition("Attack", holdAfterAttack ? "Hold" : "Idle", AnimatorCondition.TriggerSet("end"))
            .Transition("Hurt", "Idle", AnimatorCondition.TriggerSet("end"));

        Model = new Node("model");
        // Inactive while it is assembled, so the skeleton data, the handle's list and the graph
        // are complete when the components wake on activation.
        Model.SetActive(false);
        Player = Model.AddComponent<SkeletonPlayer>();
        Player.Data = data;
        Handle = Model.AddComponent<AnimationHandle>();
        Handle.statesAndAnimations.Add(new StateNameToAnimationReference { stateName = "Idle", animation = data.FindAnimation("idle") });
        Handle.statesAndAnimations.Add(new StateNameToAnimationReference { stateName = "Attack", animation = data.FindAnimation("attack"), transition = data.FindAnimation("recover") });
        // Without this entry the graph still has its Hurt state, but the handle knows no animation
        // for it.
        if (withHurtEntry) Handle.statesAndAnimations.Add(new StateNameToAnimationReference { stateName = "Hurt", animation = data.FindAnimation("hurt") });
        Animator = Model.AddComponent<Animator>();
        Animator.Graph = graph;
        Model.SetActive(true);
    }

    public Node Model { get; }
    public SkeletonPlayer Player { get; }
    public AnimationHandle Handle { get; }
    public Animator Animator { get; }
    public EntryCounter IdleEntries { get; } = new();

    public string? State => Animator.CurrentStateName;

    public string? Track0 => Player.State.Current(0)?.Animation.Name;

    /// <summary>
    /// Returns a factory, so each call of it makes a new behaviour. The enemy's version takes only
    /// an attack flag, so Normal and Hurt look the same to it; the hero's keeps the full type.
    /// </summary>
    private static Func<StateBehaviour> Behaviour(bool enemy, bool loop, ActionType type, int lockframe) => enemy
        ? () => new StateToAnimationHandle_enemy { loop = loop, isAttack = type == ActionType.Attack, lockframe = lockframe }
        : () => new StateToAnimationHandle { loop = loop, type = type, lockframe = lockframe };
}
