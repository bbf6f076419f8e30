/*
 * Runs tweens on images and labels against a clock that moves 0.1 seconds a frame, so the number
 * of frames run gives the expected value. Linear easing is set wherever a value is read midway,
 * because the fraction of time passed is then the fraction of the change. The last two tests cover
 * passing an old fill tween back in to be made again, which depends on whether it has been
 * released and on whose image it drove.
 */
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
        // Two frames are 0.2 of 0.5 seconds, so the alpha is near 0.4; the range leaves room for
        // float error, while the end value below must be exact.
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
        // Half of the one second has passed, so the fill is halfway from 0.5 to 0, at 0.25.
        Rt.RunFrames(5);
        Assert.Equal(0.25f, img.Fill, 4);

        img.Node.Destroy();
        Rt.RunFrames(10);
        // The ten frames would have been enough to finish, so an incomplete tween shows that it
        // stopped with its image and did not run on to its end.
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
        // The stopped value is read before the kill and compared afterwards, so neither a jump to
        // the end nor a reset to the start would pass.
        float at = img.Color.A;

        Assert.Equal(1, Rt.Tweens.KillAllOf(img));
        Rt.RunFrames(5);
        Assert.Equal(at, img.Color.A);
    }

    [Fact]
    public void AFillMadeAgainRunsAsANewOneAndOnlyOnceItIsReleased()
    {
        var img = Make<Image>("bar");
        img.Fill = 1f;
        var first = Rt.Tweens.FillTo(img, 0.5f, 0.3f);
        // Still running: a second fill is a tween of its own, as a new one would be, and both run.
        var second = Rt.Tweens.FillAgain(first, img, 0.2f, 0.3f);
        Assert.NotSame(first, second);
        // Four frames outlast both 0.3 second tweens. They write the same fill, and the target of
        // the one made later, 0.2, is what remains.
        Rt.RunFrames(4);
        Assert.True(first.IsComplete && second.IsComplete);
        Assert.Equal(0.2f, img.Fill);
        Assert.True(first.IsReleased);

        // Over and dropped: made again from the fill it finds, with the ease and callbacks of a new tween.
        int calls = 0;
        // Set on a tween that is already released, to prove that neither the ease nor the callback
        // survives into its next run: the ease is back at its default and the call count stays 0.
        first.WithEase(Ease.Linear).WhenCompleted(() => calls++);
        var again = Rt.Tweens.FillAgain(first, img, 1f, 0.2f);
        Assert.Same(first, again);
        Assert.False(again.IsReleased || again.IsComplete);
        Assert.Equal(default, again.Ease);
        again.WithEase(Ease.Linear);
        Rt.RunFrames(1);
        // The fill goes from the 0.2 it was left at to 1 in 0.2 seconds, so one frame of 0.1
        // brings it to 0.6.
        Assert.Equal(0.6f, img.Fill, 4);
        Rt.RunFrames(1);
        Assert.True(again.IsComplete);
        Assert.Equal(1f, img.Fill);
        Assert.Equal(0, calls);

        // Another image's fill is never taken.
        var other = Make<Image>("other");
        Rt.RunFrames(1);
        Assert.NotSame(first, Rt.Tweens.FillAgain(first, other, 0f, 0.1f));
    }

    [Fact]
    public void AFillMadeAgainAndAgainAllocatesNothing()
    {
        var img = Make<Image>("bar");
        Tween? fill = null;
        void Stretch()
        {
            for (int i = 0; i < 50; i++)
            {
                // The target alternates between 0 and 1, and the two frames that follow cover
                // twice the tween's length, so the tween handed in on the next pass has run out.
                fill = Rt.Tweens.FillAgain(fill, img, i % 2, 0.1f);
                Rt.RunFrames(2);
            }
        }
        Assert.Equal(0, SteadyAllocation.Bytes(Stretch));
    }
}
