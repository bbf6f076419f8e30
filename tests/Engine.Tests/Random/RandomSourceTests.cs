/*
 * Tests the seeded random source for repeatable draws, for bounds, and for the form of its GUIDs,
 * with fixed seeds so that each run draws the same values.
 */
using Engine;

public class RandomSourceTests
{
    [Fact]
    public void SameSeedGivesSameDraws()
    {
        var a = new RandomSource(42); var b = new RandomSource(42);
        for (int i = 0; i < 100; i++) Assert.Equal(a.Range(0, 100), b.Range(0, 100));
    }

    [Theory]
    [InlineData(0, 100)]
    [InlineData(-5, 5)]
    [InlineData(3, 4)]
    public void RangeStaysInsideItsBounds(int min, int max)
    {
        var r = new RandomSource(7);
        var seen = new HashSet<int>();
        for (int i = 0; i < 5000; i++)
        {
            // Range leaves out max while RangeInclusive may return it: for (3, 4) the first can
            // only give 3.
            int v = r.Range(min, max); Assert.InRange(v, min, max - 1); seen.Add(v);
            int w = r.RangeInclusive(min, max); Assert.InRange(w, min, max);
        }
        // Every value in the range must have come up, not only values inside it.
        Assert.Equal(max - min, seen.Count);
    }

    [Fact]
    public void UnitCircleAndFloatRangeStayInside()
    {
        var r = new RandomSource(3);
        for (int i = 0; i < 1000; i++)
        {
            Assert.True(r.InsideUnitCircle().Length() <= 1f);
            Assert.InRange(r.Range(2f, 3f), 2f, 3f);
        }
    }

    [Fact]
    public void GuidBytesCarryVersionFour()
    {
        var g = new RandomSource(1).NewGuid();
        // Index 14 follows eight digits, a dash, four digits and a dash, where a GUID's text holds
        // its version.
        Assert.Equal('4', g.ToString()[14]);
    }
}
