using Engine;

namespace Engine.Tests.UI;

public sealed class UiTweenTests : UiTestBase
{
    public UiTweenTests() => Rt.Time.FixedStep = 0.1f;

    [Fact]
    public void FadeChangesOnlyTheAlphaAndEndsExactly()
    {
        var img = Make<Image>("shade");
        img.Color = new Rgba(0.2f, 0.4f, 0.6f, 0f);
        var label = Make<Label>("text");
        label.Color = new Rgba(1f, 0f, 0f, 1f);

        Rt.Tweens.FadeTo(img, 1f, 0.5f).WithEase(Ease.Linear);
        Rt.Tweens.FadeTo(label, 0f, 0.5f).WithEase(Ease.Linear);
        Rt.RunFrames(2);
        Assert.InRange(img.Color.A, 0.3f, 0.5f);
        Rt.RunFrames(3);

        Assert.Equal(new Rgba(0.2f, 0.4f, 0.6f, 1f), img.Color);
        Assert.Equal(new Rgba(1f, 0f, 0f, 0f), label.Color);
    }

    [Fact]
    public void FillTweenStartsWhereTheFillIsAndStopsWithItsImage()
    {
        var img = Make<Image>("bar");
        img.Fill = 0.5f;
        var tween = Rt.Tweens.FillTo(img, 0f, 1f).WithEase(Ease.Linear);
        Rt.RunFrames(5);
        Assert.Equal(0.25f, img.Fill, 4);

        img.Node.Destroy();
        Rt.RunFrames(10);
        Assert.False(tween.IsComplete);
        Assert.Empty(LogSink.Messages(LogLevel.Error));
    }

    [Fact]
    public void KillingTheImagesTweensStopsAFadeWhereItIs()
    {
        var img = Make<Image>("shade");
        img.Color = Rgba.White.WithAlpha(0f);
        Rt.Tweens.FadeTo(img, 1f, 0.5f).WithEase(Ease.Linear);
        Rt.RunFrames(2);
        float at = img.Color.A;

        Assert.Equal(1, Rt.Tweens.KillAllOf(img));
        Rt.RunFrames(5);
        Assert.Equal(at, img.Color.A);
    }
}
