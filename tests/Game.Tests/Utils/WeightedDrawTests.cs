using vx;

namespace Game.Tests.Common;

/// <summary>The one rule of the weighted draws: the first entry whose running sum exceeds the roll.</summary>
public sealed class WeightedDrawTests
{
    [Theory]
    [InlineData(new[] { 50, 50 }, 0, 0)]
    [InlineData(new[] { 50, 50 }, 49, 0)]
    [InlineData(new[] { 50, 50 }, 50, 1)]
    [InlineData(new[] { 50, 50 }, 99, 1)]
    [InlineData(new[] { 50, 50 }, 100, -1)]        // at or above the total: nothing
    [InlineData(new[] { 0, 100 }, 0, 1)]           // a roll of 0 never takes a weight of 0
    [InlineData(new[] { 30, 0, 70 }, 30, 2)]
    [InlineData(new[] { 30, -20, 70 }, 30, 2)]     // a negative weight counts as 0 and takes nothing away
    [InlineData(new[] { 0, 0 }, 0, -1)]
    [InlineData(new int[0], 0, -1)]
    public void TheFirstRunningSumAboveTheRollDraws(int[] weights, int roll, int index)
    {
        Assert.Equal(index, Utils.WeightedIndex(roll, weights));
    }

    [Fact]
    public void WeightsNearTheLimitOfAnIntDoNotOverflow()
    {
        Assert.Equal(1, Utils.WeightedIndex(int.MaxValue - 1, new[] { int.MaxValue - 1, int.MaxValue }));
    }
}
