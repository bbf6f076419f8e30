namespace Engine;

/// <summary>Drives any float through a setter: from a fixed value, or from a getter read when the tween begins.</summary>
internal sealed class FloatTween : TimedTween
{
    private readonly Func<float>? readStart;
    private readonly float to;
    private readonly float seconds;
    private readonly Action<float> setter;
    private float from;

    public FloatTween(TweenManager manager, object? target, float from, Func<float>? readStart, float to, float seconds, Action<float> setter)
        : base(manager, target)
    {
        this.from = from; this.readStart = readStart; this.to = to; this.seconds = seconds; this.setter = setter;
    }

    protected override float Begin()
    {
        if (readStart != null) from = readStart();
        return seconds;
    }

    protected override void Apply(float progress) => setter(from + (to - from) * progress);

    protected override void ApplyEnd() => setter(to);
}

/// <summary>Reveals a text letter by letter through a setter; rich-text tags show whole, never half.</summary>
internal sealed class TypingTween : TimedTween
{
    private readonly string text;
    private readonly float seconds;
    private readonly Action<string> setter;
    private readonly int[] prefixEnds;
    private int shown = -1;

    public TypingTween(TweenManager manager, object? target, string text, float seconds, Action<string> setter) : base(manager, target)
    {
        this.text = text; this.seconds = seconds; this.setter = setter;
        prefixEnds = TextReveal.PrefixEnds(text);
    }

    private int Letters => prefixEnds.Length - 1;

    protected override float Begin() => seconds;

    protected override void Apply(float progress)
    {
        int n = Math.Clamp((int)(progress * Letters), 0, Letters);
        if (n == shown) return; // the setter hears only changes, so a slow reveal makes no garbage between letters
        shown = n;
        setter(n == Letters ? text : text.Substring(0, prefixEnds[n]));
    }

    protected override void ApplyEnd()
    {
        if (shown == Letters) return;
        shown = Letters;
        setter(text);
    }
}

/// <summary>A pause in a sequence.</summary>
internal sealed class IntervalTween(TweenManager manager, float seconds) : TimedTween(manager, null)
{
    protected override float Begin() => seconds;
    protected override void Apply(float progress) { }
    protected override void ApplyEnd() { }
}

/// <summary>A call in a sequence, made when the sequence reaches it.</summary>
internal sealed class CallbackTween(TweenManager manager, Action action) : TimedTween(manager, null)
{
    protected override float Begin() => 0f;
    protected override void Apply(float progress) { }
    protected override void ApplyEnd() => action();
}
