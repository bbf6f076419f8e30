/*
 * Checks when toggles, sliders and text fields tell their listeners about a value. The tests
 * collect the notices in a list and compare the whole list, so a missing, repeated or misplaced
 * notice fails. Silent setters are mixed in to show that they change the value without a notice,
 * and that later changes are judged against that silent value. The toggle tests also cover sets,
 * in which turning one toggle on affects the others.
 */
using Engine;

namespace Engine.Tests.UI;

public sealed class ValueWidgetTests : UiTestBase
{
    // ---------------------------------------------------------------- toggle

    [Fact]
    public void ToggleTellsOnlyRealChanges()
    {
        var t = Make<Toggle>("t");
        var seen = new List<bool>();
        t.ValueChanged.Add(seen.Add);

        t.IsOn = true;
        t.IsOn = true;
        t.SetIsOnSilently(false);
        // The silent call left the toggle off, so this is a real change and is told, which is why
        // two trues follow each other in the list.
        t.IsOn = true;
        t.IsOn = false;

        Assert.Equal(new[] { true, true, false }, seen);
    }

    [Fact]
    public void TapFlipsAToggleUnlessItIsNotInteractable()
    {
        var t = Make<Toggle>("t");
        var seen = new List<bool>();
        t.ValueChanged.Add(seen.Add);

        Assert.True(Rt.Pointer.Tap(t.Node));
        Assert.True(Rt.Pointer.Tap(t.Node));
        // A tap on a toggle that is not interactable reports false and leaves the value alone, so
        // the toggle keeps the off state of the second tap.
        t.Interactable = false;
        Assert.False(Rt.Pointer.Tap(t.Node));

        Assert.Equal(new[] { true, false }, seen);
        Assert.False(t.IsOn);
    }

    [Theory]
    [InlineData(false, true)]  // the last one on stays on
    [InlineData(true, false)]  // a set that allows none may end with none
    public void InASetOneOnTurnsTheOthersOff(bool allowAllOff, bool lastStaysOn)
    {
        var set = Make<ToggleSet>("set");
        set.AllowAllOff = allowAllOff;
        var a = Make<Toggle>("a", set.Node);
        var b = Make<Toggle>("b", set.Node);
        a.Set = set; b.Set = set;
        var seen = new List<string>();
        a.ValueChanged.Add(v => seen.Add($"a:{v}"));
        b.ValueChanged.Add(v => seen.Add($"b:{v}"));

        a.IsOn = true;
        b.IsOn = true;
        // The toggle that loses its place tells its change before the one that takes over, so a
        // listener does not hear of two toggles on at once.
        Assert.Equal(new[] { "a:True", "a:False", "b:True" }, seen);
        Assert.False(a.IsOn);
        Assert.Same(b, set.ActiveToggle);

        // Now b is the only one on. A set that needs one on refuses this, and b still reads true
        // afterwards.
        b.IsOn = false;
        Assert.Equal(lastStaysOn, b.IsOn);
    }

    [Fact]
    public void ACopiedToggleJoinsTheSetOfItsCopy()
    {
        var set = Make<ToggleSet>("set");
        var a = Make<Toggle>("a", set.Node);
        a.Set = set;
        // The toggle's reference points to a set inside the cloned branch, so it has to lead to
        // the cloned set, and the member lists of the two sets must stay apart.
        var copySet = set.Node.Clone().GetComponent<ToggleSet>()!;
        var copyToggle = copySet.Node.FindChild("a")!.GetComponent<Toggle>()!;

        Assert.Same(copySet, copyToggle.Set);
        Assert.Equal(new[] { copyToggle }, copySet.Members);
        Assert.Equal(new[] { a }, set.Members);
    }

    // ---------------------------------------------------------------- slider

    [Theory]
    [InlineData(0f, 1f, 0.5f, 0.5f)]
    [InlineData(0f, 1f, 2f, 1f)]
    [InlineData(0f, 1f, -3f, 0f)]
    [InlineData(10f, 20f, 15f, 15f)]
    [InlineData(10f, 20f, 0f, 10f)]
    [InlineData(-5f, 5f, float.PositiveInfinity, 5f)]
    public void SliderValueStaysInItsRange(float min, float max, float set, float expected)
    {
        var s = Make<Slider>("s");
        // Max goes first because a new slider ends at 1: with a range of 10 to 20, setting Min
        // first would put it above Max for a moment.
        s.Max = max;
        s.Min = min;
        s.Value = set;
        Assert.Equal(expected, s.Value);
    }

    [Fact]
    public void SliderTellsEachChangeOnceAndARangeThatClampsTheValue()
    {
        var s = Make<Slider>("s");
        var seen = new List<float>();
        s.ValueChanged.Add(seen.Add);

        s.Value = 0.75f;
        s.Value = 0.75f;
        s.Value = 5f;          // clamped to 1
        s.SetValueSilently(0.2f);
        s.Max = 0.1f;          // pulls the value down with it
        s.NormalizedValue = 0.5f;

        // The silent 0.2 is absent, yet it is the value that the new Max of 0.1 pulls down. Half
        // of the range 0 to 0.1 then gives 0.05.
        Assert.Equal(new[] { 0.75f, 1f, 0.1f, 0.05f }, seen);
    }

    // ---------------------------------------------------------------- text field

    [Fact]
    public void TypingTellsEveryCharacterAndEndingTellsTheText()
    {
        var f = Make<TextField>("name");
        f.SetTextSilently("Jo");
        var changes = new List<string>();
        var ends = new List<string>();
        f.TextChanged.Add(changes.Add);
        f.EditEnded.Add(ends.Add);

        // The emoji takes two UTF-16 units in the string but must arrive as one change, so four
        // units give three notices and no text with half a character.
        f.Type("e\U0001F600!");
        f.EndEdit();

        Assert.Equal(new[] { "Joe", "Joe\U0001F600", "Joe\U0001F600!" }, changes);
        Assert.Equal(new[] { "Joe\U0001F600!" }, ends);
    }

    [Fact]
    public void SettingTheSameTextTellsNothing()
    {
        var f = Make<TextField>("name");
        var changes = new List<string>();
        f.TextChanged.Add(changes.Add);

        f.Text = "a";
        f.Text = "a";
        // Null is stored as the empty text, which differs from "a" and so counts as one more
        // change.
        f.Text = null!;

        Assert.Equal(new[] { "a", "" }, changes);
    }
}
