namespace Engine;

/// <summary>Tweens of UI values. Each starts from the value at its start, dies with its widget and is killed through it.</summary>
public static class UiTweens
{
    public static Tween FillTo(this TweenManager tweens, Image image, float fill, float seconds)
    {
        ArgumentNullException.ThrowIfNull(image);
        return tweens.Add(new FillTween(tweens, image, fill, TweenManager.CheckSeconds(seconds)));
    }

    /// <summary>
    /// As <see cref="FillTo"/>, made on <paramref name="done"/> when that is a fill of the same image that is
    /// <see cref="Tween.IsReleased"/>, so a bar filled again and again allocates nothing. Only for a tween that nobody
    /// else still holds.
    /// </summary>
    public static Tween FillAgain(this TweenManager tweens, Tween? done, Image image, float fill, float seconds)
    {
        ArgumentNullException.ThrowIfNull(image);
        if (done is not FillTween again || !again.IsReleased || !ReferenceEquals(again.Target, image) || again.Manager != tweens)
            return tweens.FillTo(image, fill, seconds);
        again.Restart(fill, TweenManager.CheckSeconds(seconds));
        return tweens.Add(again);
    }

    // A bar's fill changes on every hit, so its tween is one object rather than a tween and its two delegates.
    private sealed class FillTween(TweenManager manager, Image image, float to, float seconds) : TimedTween(manager, image)
    {
        private float from;

        public void Restart(float fill, float time)
        {
            Restart();
            to = fill;
            seconds = time;
        }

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
