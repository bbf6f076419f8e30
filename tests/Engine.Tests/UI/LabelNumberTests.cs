/*
 * Checks that a label shows a set number as its digits, that the later of number and text wins,
 * and that setting numbers allocates nothing.
 */
using Engine;

namespace Engine.Tests.UI;

public sealed class LabelNumberTests : UiTestBase
{
    [Fact]
    public void ANumberShowsAsItsDigitsUntilATextReplacesIt()
    {
        var label = new Node("count").AddComponent<Label>();
        var cases = new (int number, string shown)[] { (0, "0"), (7, "7"), (42, "42"), (1234567, "1234567"), (-3, "-3") };
        foreach (var (number, shown) in cases)
        {
            label.SetNumber(number);
            Assert.Equal(shown, label.Text);
        }
        label.SetNumber(99);
        label.Text = "x99";
        Assert.Equal("x99", label.Text);
        label.SetNumber(5);
        // The clone is made before anyone has read the text of 5, so a number not yet turned into
        // text must be copied too.
        var copy = label.Node.Clone().GetComponent<Label>()!;
        Assert.Equal("5", copy.Text);

        // Setting a number allocates nothing: the text is made when it is read.
        long allocated = SteadyAllocation.Bytes(() => { for (int i = 100; i < 10100; i++) label.SetNumber(i); });
        Assert.Equal(0, allocated);
        Assert.Equal("10099", label.Text);
    }
}
