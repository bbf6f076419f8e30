/*
 * Plays TweenAnimation components on a node and checks the values they write and how often the end
 * callback runs. One test lets a delayed fade run its course over time, the other cuts a scale
 * short with Complete.
 */
using Engine;

namespace Engine.Tests.Tweens;

/// <summary>Authored tweens: played from their start value after their delay, completed by a jump to the end.</summary>
public sealed class TweenAnimationTests : TweenTestBase
{
    [Fact]
    public void AFadePlaysFromItsStartAfterItsDelayAndTellsItsEnd()
    {
        var node = new Node("Picture");
        var image = node.AddComponent<Image>();
        var label = node.AddComponent<Label>();
        var fade = node.AddComponent<TweenAnimation>();
        fade.Duration = 0.5f;
        fade.Delay = 0.25f;
        int ended = 0;
        fade.PlayForward(() => ended++);
        // The start value is written by PlayForward itself, before any frame has run, so the
        // picture does not show at full alpha during the delay. One fade drives both the image and
        // the label.
        Assert.Equal(0f, image.Color.A);
        Assert.Equal(0f, label.Color.A);
        Assert.True(fade.IsPlaying);
        // The delay plus half the duration. The wide range below leaves room for the easing curve
        // and for the extra step.
        Rt.RunSeconds(0.25f + 0.25f + Step);
        Assert.InRange(image.Color.A, 0.2f, 0.8f);
        Rt.RunSeconds(0.5f);
        Assert.Equal(1f, image.Color.A);
        Assert.Equal(1, ended);
        Assert.False(fade.IsPlaying);
    }

    [Fact]
    public void CompletingJumpsToTheEndOnceAndAScaleSetsTheObjectsScale()
    {
        var node = new Node("Picture");
        var grow = node.AddComponent<TweenAnimation>();
        grow.Kind = TweenAnimationKind.Scale;
        grow.From = 0.5f;
        grow.To = 2f;
        int ended = 0;
        grow.PlayForward(() => ended++);
        Assert.Equal(0.5f, node.LocalScale.X);
        grow.Complete();
        Assert.Equal(2f, node.LocalScale.X);
        Assert.Equal(1, ended);
        // Running on for a second shows that the completed tween does not write to the scale
        // again, and the second Complete must not repeat the callback.
        Rt.RunSeconds(1f);
        grow.Complete();
        Assert.Equal(1, ended);
        Assert.Equal(2f, node.LocalScale.Y);
    }
}
