namespace Engine;

/// <summary>Tweens of UI values. Each starts from the value at its start, dies with its widget and is killed through it.</summary>
public static class UiTweens
{
    public static Tween FillTo(this TweenManager tweens, Image image, float fill, float seconds)
    {
        ArgumentNullException.ThrowIfNull(image);
        return tweens.Add(new FillTween(tweens, image, fill, TweenManager.CheckSeconds(seconds)));
    }

    // A bar's fill changes on every hit, so its tween is one object rather than a tween and its two delegates.
    private sealed class FillTween(TweenManager manager, Image image, float to, float seconds) : TimedTween(manager, image)
    {
        private float from;

        protected override float Begin()
        {
            from = image.Fill;
            return seconds;
        }

        protected override void Apply(float progress) => image.Fill = from + (to - from) * progress;

        protected override void ApplyEnd() => image.Fill = to;
    }

    /// <summary>Changes only the alpha; the other colour channels stay as they are meanwhile.</summary>
    public static Tween FadeTo(this TweenManager tweens, Image image, float alpha, float seconds)
    {
        ArgumentNullException.ThrowIfNull(image);
        return tweens.Float(() => image.Color.A, alpha, seconds, v => image.Color = image.Color.WithAlpha(v), image);
    }

    public static Tween FadeTo(this TweenManager tweens, Label label, float alpha, float seconds)
    {
        ArgumentNullException.ThrowIfNull(label);
        return tweens.Float(() => label.Color.A, alpha, seconds, v => label.Color = label.Color.WithAlpha(v), label);
    }
}
