/*
 * Checks the manager's stack of open windows, which is listed from bottom to top. Opening a window
 * covers the one that was on top and makes it not interactable; closing the top one uncovers the
 * next open window below. The affected window learns this through its activation hook, and the
 * tests read those notices from its trace. Hiding, dismissing, destroying and showing again must
 * all keep the stack in order.
 */
using Engine;

namespace Engine.Tests.Windows;

public sealed class WindowStackTests : WindowTestBase
{
    /// <summary>
    /// Picks out the activation entries, leaving the show and hide hooks aside. The filter runs
    /// when the result is read, so each check sees the trace as it is then.
    /// </summary>
    private static IEnumerable<string> Notices(TracedWindow w) => w.Trace.Where(t => t.StartsWith("activation"));

    [Fact]
    public void OpeningAWindowCoversTheTopOneAndClosingItUncoversIt()
    {
        var manager = MakeManager();
        var result = MakeWindow(manager, "Result");
        var tips = MakeWindow(manager, "Tips");
        result.Show(immediate: true);

        // No frame is run after this call, so the checks below prove that the cover takes effect
        // when the opening starts, not when it ends.
        tips.Show();
        Assert.Equal(new[] { "activation(False)" }, Notices(result));
        Assert.False(result.Interactable);
        Assert.True(tips.Interactable);
        Assert.Same(tips, manager.Top);

        tips.Dismiss();
        // Uncovered as soon as the one above starts to close.
        Assert.Equal(new[] { "activation(False)", "activation(True)" }, Notices(result));
        Assert.True(result.Interactable);
        Assert.Same(result, manager.Top);
        // The window that opens and closes on top gets no notice of its own; activation is told to
        // the one it covers.
        Assert.Empty(Notices(tips));
    }

    [Fact]
    public void OnlyTheWindowRightBelowIsTold()
    {
        var manager = MakeManager();
        var a = MakeWindow(manager, "A");
        var b = MakeWindow(manager, "B");
        var c = MakeWindow(manager, "C");
        a.Show(immediate: true);
        b.Show(immediate: true);
        c.Show(immediate: true);
        Assert.Equal(new Window[] { a, b, c }, manager.OpenWindows);

        // Closing one that is not on top changes nobody's cover.
        b.Hide(immediate: true);
        Assert.Equal(new[] { "activation(False)" }, Notices(a));
        Assert.Equal(new[] { "activation(False)" }, Notices(b));
        Assert.Empty(Notices(c));

        // The hidden b is no longer in the stack, so the next one below c is a: it gets the
        // notice, and b hears nothing although it was opened between them.
        c.Hide(immediate: true);
        Assert.Equal(new[] { "activation(False)", "activation(True)" }, Notices(a));
        Assert.Equal(new Window[] { a }, manager.OpenWindows);
    }

    [Fact]
    public void ACoveredWindowThatMakesItselfInteractableKeepsItsButtons()
    {
        var manager = MakeManager();
        var board = MakeWindow(manager, "Board");
        var button = new Node("btnClone", board.Node).AddComponent<Button>();
        int clicks = 0;
        button.Clicked.Add(() => clicks++);
        board.Show(immediate: true);
        MakeWindow(manager, "Guide").Show(immediate: true);

        // The button itself is enabled; the tap is lost because the window above it in the tree is
        // covered.
        Rt.Pointer.Tap(button.Node);
        Assert.Equal(0, clicks);

        // A window may lift its own block while still covered, and the manager does not set it
        // back before the next tap.
        board.Interactable = true;
        Rt.Pointer.Tap(button.Node);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void AWindowDestroyedWithoutDismissalLeavesTheStack()
    {
        var manager = MakeManager();
        var a = MakeWindow(manager, "A");
        var b = MakeWindow(manager, "B");
        a.Show(immediate: true);
        b.Show(immediate: true);

        // Goes past Hide and Dismiss, so the manager has to notice the loss by itself, and must
        // also give a back its input.
        b.Node.Destroy();
        Rt.Step();

        Assert.Equal(new Window[] { a }, manager.OpenWindows);
        Assert.Equal(new Window[] { a }, manager.Windows);
        Assert.True(a.Interactable);
    }

    [Fact]
    public void ReshowingAHiddenWindowPutsItOnTop()
    {
        var manager = MakeManager();
        var a = MakeWindow(manager, "A");
        var b = MakeWindow(manager, "B");
        a.Show(immediate: true);
        b.Show(immediate: true);
        a.Hide(immediate: true);
        // Showing again adds the window at the top and does not return it to its old place, so b,
        // opened later, ends up below and covered.
        a.Show(immediate: true);

        Assert.Equal(new Window[] { b, a }, manager.OpenWindows);
        Assert.False(b.Interactable);
        Assert.True(a.Interactable);
    }
}
