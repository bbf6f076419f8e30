/*
 * Checks button clicks: the two kinds of listener, what a clone keeps of them, and which taps a
 * button accepts. Template listeners run first, survive RemoveAll and are carried into clones,
 * while run-time listeners do none of this. Tests click either directly through Click, which
 * ignores Interactable, or through the pointer's Tap, which respects it and returns whether the
 * tap was taken.
 */
using Engine;

namespace Engine.Tests.UI;

public sealed class ButtonTests : UiTestBase
{
    /// <summary>Stands in for a window that binds a click sound in its template.</summary>
    private sealed class SoundOwner : Component
    {
        /// <summary>
        /// Static, so originals and clones write to one list and the node name tells them apart. It
        /// also outlives a test, so it must be cleared before a click whose entries are compared.
        /// </summary>
        public static readonly List<string> Played = new();
        public void Play(string clip) => Played.Add($"{Node.Name}:{clip}");
    }

    /// <summary>
    /// The two kinds are added alternately, so the expected order can only come from running
    /// template listeners first and keeping the order of adding within each kind.
    /// </summary>
    [Fact]
    public void ClickRunsTemplateListenersBeforeRunTimeOnesInOrder()
    {
        var b = Make<Button>("btn");
        var order = new List<string>();
        b.Clicked.Add(() => order.Add("run1"));
        b.Clicked.AddTemplate(() => order.Add("tpl1"));
        b.Clicked.Add(() => order.Add("run2"));
        b.Clicked.AddTemplate(() => order.Add("tpl2"));

        b.Click();

        Assert.Equal(new[] { "tpl1", "tpl2", "run1", "run2" }, order);
    }

    [Fact]
    public void RemovingRunTimeListenersKeepsTemplateOnes()
    {
        var b = Make<Button>("btn");
        var order = new List<string>();
        b.Clicked.AddTemplate(() => order.Add("sound"));
        b.Clicked.Add(() => order.Add("old1"));
        b.Clicked.Add(() => order.Add("old2"));

        // What a rewiring does: drop what code added, add the one new action.
        b.Clicked.RemoveAll();
        b.Clicked.Add(() => order.Add("new"));
        b.Click();

        Assert.Equal(new[] { "sound", "new" }, order);
        // Count covers run-time listeners alone; the template one is counted separately.
        Assert.Equal(1, b.Clicked.Count);
        Assert.Equal(1, b.Clicked.TemplateCount);
    }

    [Fact]
    public void CloneKeepsTemplateListenersPointedAtTheCopyAndDropsRunTimeOnes()
    {
        var root = new Node("Row");
        var owner = root.AddComponent<SoundOwner>();
        var b = Make<Button>("btn", root);
        var outside = new List<string>();
        // The owner is passed as an argument and reached through o. This lets a clone call the
        // SoundOwner of its own tree; a lambda that captured owner would go on calling the
        // original.
        b.Clicked.AddTemplate(owner, o => o.Play("click"));
        b.Clicked.Add(() => outside.Add("runtime"));

        var copy = root.Clone(null, "Row2");
        var copyButton = copy.FindChild("btn")!.GetComponent<Button>()!;
        SoundOwner.Played.Clear();
        copyButton.Click();

        Assert.Equal(new[] { "Row2:click" }, SoundOwner.Played);
        Assert.Empty(outside);
        Assert.Equal(0, copyButton.Clicked.Count);

        // The original is untouched by the copy.
        SoundOwner.Played.Clear();
        b.Click();
        Assert.Equal(new[] { "Row:click" }, SoundOwner.Played);
        Assert.Equal(new[] { "runtime" }, outside);
        Assert.NotSame(b.Clicked, copyButton.Clicked);
    }

    /// <summary>
    /// The lambdas capture the same two counters in the original and both copies, so a listener
    /// wrongly carried over would show in runtime. The first copy gets a run-time listener of its
    /// own to test the second cloning too.
    /// </summary>
    [Fact]
    public void CopyOfACopyStillHasOnlyTheTemplateListeners()
    {
        var b = Make<Button>("btn");
        int template = 0, runtime = 0;
        b.Clicked.AddTemplate(() => template++);
        b.Clicked.Add(() => runtime++);
        var first = b.Node.Clone().GetComponent<Button>()!;
        first.Clicked.Add(() => runtime++);
        var second = first.Node.Clone().GetComponent<Button>()!;

        second.Click();

        Assert.Equal(1, template);
        Assert.Equal(0, runtime);
    }

    /// <summary>
    /// The failing listener is added first, so the count shows that its exception stopped neither
    /// the one after it nor Click itself.
    /// </summary>
    [Fact]
    public void AFailingListenerIsLoggedAndTheOthersStillRun()
    {
        var b = Make<Button>("btn");
        int ran = 0;
        b.Clicked.Add(() => throw new InvalidOperationException("boom"));
        b.Clicked.Add(() => ran++);

        b.Click();

        Assert.Equal(1, ran);
        Assert.True(LogSink.Contains(LogLevel.Error, "boom"));
    }

    /// <summary>
    /// Ways to make a button unusable; None is the control case, in which the tap must get through.
    /// </summary>
    public enum Blocker { None, NotInteractable, Disabled, Inactive, ClosedGate }

    /// <summary>
    /// Sits on the panel above the button, so the closed case passes only if gates on parent nodes
    /// are asked as well.
    /// </summary>
    private sealed class Gate : Component, IInteractionGate
    {
        public bool Open = true;
        public bool AllowsInteraction => Open;
    }

    [Theory]
    [InlineData(Blocker.None, 1)]
    [InlineData(Blocker.NotInteractable, 0)]
    [InlineData(Blocker.Disabled, 0)]
    [InlineData(Blocker.Inactive, 0)]
    [InlineData(Blocker.ClosedGate, 0)]
    public void ATapReachesOnlyAUsableButtonAndSaysWhetherItWasTaken(Blocker blocker, int expected)
    {
        var panel = new Node("Panel");
        var gate = panel.AddComponent<Gate>();
        var b = Make<Button>("btn", panel);
        int clicks = 0;
        b.Clicked.Add(() => clicks++);
        switch (blocker)
        {
            case Blocker.NotInteractable: b.Interactable = false; break;
            case Blocker.Disabled: b.Enabled = false; break;
            case Blocker.Inactive: b.Node.SetActive(false); break;
            case Blocker.ClosedGate: gate.Open = false; break;
        }

        bool taken = Rt.Pointer.Tap(b.Node);

        Assert.Equal(expected, clicks);
        Assert.Equal(expected == 1, taken);
    }

    /// <summary>
    /// The answer tells whether the button took this tap, not what state the listener left it in.
    /// The second tap finds it not interactable and is refused.
    /// </summary>
    [Fact]
    public void ATapThatClicksTheButtonGreyIsStillTaken()
    {
        var b = Make<Button>("btn");
        b.Clicked.Add(() => b.Interactable = false);
        Assert.True(Rt.Pointer.Tap(b.Node));
        Assert.False(Rt.Pointer.Tap(b.Node));
    }

    [Fact]
    public void ClickFromCodeRunsEvenWhenNotInteractable()
    {
        var b = Make<Button>("btn");
        b.Interactable = false;
        int clicks = 0;
        b.Clicked.Add(() => clicks++);
        b.Click();
        Assert.Equal(1, clicks);
    }

    /// <summary>
    /// The icon has no receiver of its own, so the tap must climb to its parent, the button.
    /// </summary>
    [Fact]
    public void TapOnAChildOfTheButtonClicksIt()
    {
        var b = Make<Button>("btn");
        var icon = new Node("Icon", b.Node);
        int clicks = 0;
        b.Clicked.Add(() => clicks++);

        Assert.True(Rt.Pointer.Tap(icon));
        Assert.Equal(1, clicks);
    }
}
