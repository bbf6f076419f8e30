namespace Engine;

/// <summary>Advances every running tween once per frame (step 6).</summary>
public sealed partial class TweenManager
{
    private readonly Runtime runtime;

    internal TweenManager(Runtime runtime) => this.runtime = runtime;

    internal void Advance() => AdvanceAll();

    partial void AdvanceAllCore();

    private void AdvanceAll() => AdvanceAllCore();
}
