namespace vx;

/// <summary>
/// The machine of one actor over the shared stateless states. The owner ticks it once per frame with the frame's
/// scaled time step.
/// </summary>
/// <remarks>
/// A change asked while a change is under way (from an exit or entry action) does not nest: the state being
/// entered already counts as current, so asking for it again is ignored, and asking for another state takes effect
/// once the running change has finished. Nesting would run an exit twice or enter a state that the outer change
/// then overwrites without its exit.
/// </remarks>
public sealed class StateMachine
{
    private IState? current;
    private readonly IActor actor;
    private bool changing;
    private IState? target;
    private IState? pending;

    public StateMachine(IActor actor, IState defalutState)
    {
        current = defalutState;
        this.actor = actor;
        changing = true;
        target = defalutState;
        try { defalutState.Enter(actor); }
        finally { FinishChange(); }
    }

    public IActor Actor => actor;

    /// <summary>
    /// The running state, tested by identity against a state's <c>Instance</c>. Setting it swaps the state without
    /// exit or entry actions (the hero's revive clears it; nothing then ticks until the next change).
    /// </summary>
    public IState? currentState
    {
        get => current;
        set => current = value;
    }

    public void ChangeState(IState newState)
    {
        if (changing)
        {
            if (ReferenceEquals(newState, target)) return;
            pending = newState;
            return;
        }
        if (ReferenceEquals(newState, current)) return;
        changing = true;
        target = newState;
        try
        {
            current?.Exit(actor);
            current = newState;
            newState.Enter(actor);
        }
        finally
        {
            FinishChange();
        }
    }

    public void Update(float deltaTime) => current?.Execute(actor, deltaTime);

    private void FinishChange()
    {
        changing = false;
        target = null;
        var next = pending;
        pending = null;
        if (next != null) ChangeState(next);
    }
}
