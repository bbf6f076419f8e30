namespace Engine;

/// <summary>What an authored tween changes.</summary>
public enum TweenAnimationKind
{
    /// <summary>The alpha of the object's image and label.</summary>
    Fade,
    /// <summary>The object's uniform local scale.</summary>
    Scale,
}

/// <summary>
/// A tween authored in a template on its object and played from code: from <see cref="From"/> to <see cref="To"/> over
/// <see cref="Duration"/> seconds after <see cref="Delay"/>. Playing sets the start value at once; completing jumps to
/// the end value. It runs on game time and dies with its object.
/// </summary>
public sealed class TweenAnimation : Component
{
    private Tween? running;

    public TweenAnimationKind Kind { get; set; }
    public float Duration { get; set; } = 0.5f;
    public float Delay { get; set; }
    public float From { get; set; }
    public float To { get; set; } = 1f;
    public Ease Ease { get; set; } = Ease.Linear;

    /// <summary>Whether it is under way (waiting for its delay or moving).</summary>
    public bool IsPlaying => running is { IsComplete: false, State: TweenState.Playing };

    /// <summary>Plays forward from the start; <paramref name="completed"/> runs when the end is reached.</summary>
    public void PlayForward(Action? completed = null)
    {
        running?.Kill();
        Apply(From);
        running = Runtime.Current.Tweens.Float(From, To, Duration, Apply, this).WithDelay(Delay).WithEase(Ease);
        if (completed != null) running.WhenCompleted(completed);
    }

    /// <summary>Jumps to the end value now (running the completion call of a play under way).</summary>
    public void Complete()
    {
        if (IsPlaying) running!.Complete();
        else Apply(To);
    }

    private void Apply(float value)
    {
        if (Kind == TweenAnimationKind.Scale)
        {
            Node.LocalScale = new System.Numerics.Vector3(value);
            return;
        }
        if (Node.GetComponent<Image>() is { } image) image.Color = image.Color.WithAlpha(value);
        if (Node.GetComponent<Label>() is { } label) label.Color = label.Color.WithAlpha(value);
    }
}
