/*
 * Pins down the easing curves in two ways: exact values at chosen points, and rules that hold for
 * each member of Ease.
 */
using Engine;

namespace Engine.Tests.Tweens;

public class EasingTests
{
    /// <summary>
    /// The in-out rows can be worked out by hand. InOutQuad at 0.25 is 2 × 0.25² = 0.125, and at
    /// 0.75 it is the mirror, 1 - 0.125 = 0.875. InOutQuart at 0.25 is 8 × 0.25⁴ = 0.03125.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f, 0.5f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.Default, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.5f, 0.5f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutQuad, 0.75f, 0.875f)]
    [InlineData(Ease.InQuart, 0.5f, 0.0625f)]
    [InlineData(Ease.OutQuart, 0.5f, 0.9375f)]
    [InlineData(Ease.InOutQuart, 0.5f, 0.5f)]
    [InlineData(Ease.InOutQuart, 0.25f, 0.03125f)]
    [InlineData(Ease.InOutQuart, 0.75f, 0.96875f)]
    public void CurvesGiveTheirValueMidway(Ease ease, float t, float expected) =>
        Assert.Equal(expected, Easing.Evaluate(ease, t), 6);

    /// <summary>
    /// Taken from the enum, so a newly added curve is tested without a change here.
    /// </summary>
    public static TheoryData<Ease> AllEases() => new(Enum.GetValues<Ease>());

    [Theory]
    [MemberData(nameof(AllEases))]
    public void EveryCurveStartsAtZeroEndsAtOneAndNeverGoesBack(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        float last = 0f;
        for (int i = 1; i <= 64; i++)
        {
            float v = Easing.Evaluate(ease, i / 64f);
            // The lower bound is the previous sample, so this catches a step back as well as an
            // overshoot past 1.
            Assert.InRange(v, last, 1f);
            last = v;
        }
    }
}
