/*
 * Follows a window through creation, opening, closing and dismissal, and checks the state, the
 * callbacks and the manager's lists along the way. Show, Hide and Dismiss either start a timed
 * transition, which the tests drive by running frames, or finish inside the call when told to be
 * immediate. Transitions count real time, so a time scale of zero must not hold them up. Dismissal
 * goes further than hiding: the window leaves the manager and its node is destroyed.
 */
using Engine;

namespace Engine.Tests.Windows;

public sealed class WindowLifecycleTests : WindowTestBase
{
    [Fact]
    public void CreateHidesTheWindowRunsItsHandlerOnceAndAddsItToItsManager()
    {
        var manager = MakeManager();
        var w = MakeWindow(manager, "Tips");
        // MakeWindow has already created the window, so this is a second call, and the single
        // trace entry proves that it does nothing more.
        w.Create();

        Assert.Equal(new[] { "created(active=False)" }, w.Trace);
        Assert.False(w.Node.ActiveSelf);
        Assert.Equal(WindowVisibility.Hidden, w.Visibility);
        Assert.Same(manager, w.Manager);
        Assert.Equal(new Window[] { w }, manager.Windows);
        Assert.Empty(manager.OpenWindows);
        Assert.False(w.IsActive);
    }

    /// <summary>
    /// Each step is paired with a slowed or stopped game clock, so a transition that used scaled
    /// time would finish late or not at all.
    /// </summary>
    public static TheoryData<float, float> Clocks => new()
    {
        // real step per frame, time scale
        { 0.1f, 1f },
        { 0.1f, 0f },
        { 1f / 60f, 1f },
        { 1f / 60f, 0f },
        { 1f / 30f, 0.25f },
    };

    [Theory]
    [MemberData(nameof(Clocks))]
    public void ShowAndHideFinishOnTheFrameWhoseRealTimeReachesTheTransition(float step, float timeScale)
    {
        Rt.Time.FixedStep = step;
        Rt.Time.TimeScale = timeScale;
        var w = MakeWindow(MakeManager(), "Pause");
        int shownAt = -1, hiddenAt = -1;

        w.Show(onShown: () => shownAt = Rt.Time.FrameCount);
        Assert.True(w.IsActive);
        Assert.Equal(WindowVisibility.Opening, w.Visibility);
        Rt.RunUntil(() => shownAt >= 0, 100);
        // Nothing has run before Show, so the frame count itself is the number of frames the
        // opening took; the hide below needs a start frame to subtract.
        Assert.Equal(FramesFor(Window.OpenSeconds, step), shownAt);
        Assert.Equal(WindowVisibility.Shown, w.Visibility);

        int start = Rt.Time.FrameCount;
        w.Hide(onHidden: () => hiddenAt = Rt.Time.FrameCount);
        Assert.Equal(WindowVisibility.Closing, w.Visibility);
        Assert.True(w.Node.ActiveSelf);   // still on screen while it closes
        // The limit of 100 frames keeps a transition that does not finish from hanging the test;
        // hiddenAt would still be -1 and the next check would fail.
        Rt.RunUntil(() => hiddenAt >= 0, 100);
        Assert.Equal(start + FramesFor(Window.CloseSeconds, step), hiddenAt);
        Assert.False(w.Node.ActiveSelf);
        Assert.True(w.Exists);
        Assert.Equal(new[] { "created(active=False)", "show-start", "show-end", "hidden" }, w.Trace);
    }

    [Fact]
    public void ImmediateShowAndHideFinishInTheCall()
    {
        var w = MakeWindow(MakeManager(), "Tips");
        int calls = 0;
        w.Show(immediate: true, onShown: () => calls++);
        Assert.Equal(1, calls);
        Assert.Equal(WindowVisibility.Shown, w.Visibility);
        w.Hide(immediate: true, onHidden: () => calls++);
        Assert.Equal(2, calls);
        Assert.False(w.Node.ActiveSelf);
    }

    [Fact]
    public void ShowingAShownWindowAnswersAtOnceWithoutASecondOpening()
    {
        var w = MakeWindow(MakeManager(), "Tips");
        w.Show(immediate: true);
        int calls = 0;
        // Not asked to be immediate, yet the callback runs inside the call, since there is no
        // opening left to wait for.
        w.Show(onShown: () => calls++);
        Assert.Equal(1, calls);
        Assert.Single(w.Trace, "show-start");
    }

    [Fact]
    public void HidingDuringTheOpeningDropsTheShowCall()
    {
        var w = MakeWindow(MakeManager(), "Tips");
        bool shown = false, hidden = false;
        w.Show(onShown: () => shown = true);
        Rt.RunFrames(1);
        w.Hide(onHidden: () => hidden = true);
        // Ten frames are one second of real time, long enough for a show callback that was still
        // pending to give itself away.
        Rt.RunFrames(10);
        Assert.False(shown);
        Assert.True(hidden);
        Assert.Equal(WindowVisibility.Hidden, w.Visibility);
    }

    [Fact]
    public void DismissClosesThenDestroysThenTellsInThatOrder()
    {
        var manager = MakeManager();
        var w = MakeWindow(manager, "Confirm");
        w.Show(immediate: true);
        var order = new List<string>();
        // Records the window as the listener finds it: it no longer counts as existing and its
        // node is marked for destruction, though the node is not gone until the frame ends.
        w.Dismissed += x => order.Add($"event(exists={x.Exists},destroyRequested={x.Node.IsDestroyRequested})");
        int doneAt = -1;
        int start = Rt.Time.FrameCount;

        w.Dismiss(onDismissed: () => { order.Add("callback"); doneAt = Rt.Time.FrameCount; });
        Assert.True(w.IsDismissing);
        // The window leaves the open list when the closing starts, but stays in the manager's full
        // list until it is destroyed.
        Assert.Empty(manager.OpenWindows);
        // Stops one frame short of the end, so that the single step below must be the one that
        // runs both the event and the callback.
        Rt.RunFrames(FramesFor(Window.CloseSeconds, 0.1f) - 1);
        Assert.Empty(order);
        Rt.Step();

        Assert.Equal(start + FramesFor(Window.CloseSeconds, 0.1f), doneAt);
        Assert.Equal(new[] { "event(exists=False,destroyRequested=True)", "callback" }, order);
        Assert.Equal("dismissed", w.Trace[^1]);
        Assert.True(w.Node.IsGone);   // destroyed at the end of that same frame
        Assert.Empty(manager.Windows);
    }

    [Fact]
    public void DismissWorksAtTimeScaleZero()
    {
        Rt.Time.TimeScale = 0f;
        var w = MakeWindow(MakeManager(), "Pause");
        w.Show(immediate: true);
        bool done = false;
        w.Dismiss(onDismissed: () => done = true);
        // The bound is the exact number of frames the closing needs in real time, so finishing
        // even one frame late fails.
        Assert.True(Rt.RunUntil(() => done, FramesFor(Window.CloseSeconds, 0.1f)));
    }

    [Fact]
    public void AHiddenWindowIsDismissedAtOnce()
    {
        var w = MakeWindow(MakeManager(), "Tips");
        bool done = false;
        w.Dismiss(onDismissed: () => done = true);
        Assert.True(done);
        Assert.False(w.Exists);
        // The window stops existing within the call, while its node needs the end of a frame to be
        // gone.
        Rt.Step();
        Assert.True(w.Node.IsGone);
    }

    [Fact]
    public void AskingToDismissTwiceClosesOnceAndRunsBothCalls()
    {
        var w = MakeWindow(MakeManager(), "Tips");
        w.Show(immediate: true);
        int calls = 0;
        w.Dismiss(onDismissed: () => calls++);
        w.Dismiss(onDismissed: () => calls++);
        // Adding 100 keeps this callback apart from the two dismissals: had it run, the total
        // would be 102 and not 2.
        w.Show(onShown: () => calls += 100);   // a window on its way out is not shown again
        Rt.RunFrames(10);
        Assert.Equal(2, calls);
        Assert.Single(w.Trace, "dismissed");
    }

    [Fact]
    public void ADismissedCallbackCanOpenAFreshWindowAtOnce()
    {
        var manager = MakeManager();
        var first = MakeWindow(manager, "Tips");
        first.Show(immediate: true);
        TracedWindow? second = null;
        // The callback changes the manager while a dismissal is being carried out. The first
        // window must already be out of both lists by then, and the rest of the dismissal must not
        // disturb the new one.
        first.Dismiss(immediate: true, onDismissed: () =>
        {
            second = MakeWindow(manager, "Tips");
            second.Show(immediate: true);
        });

        Assert.NotNull(second);
        Assert.Equal(new Window[] { second! }, manager.OpenWindows);
        Assert.Equal(new Window[] { second! }, manager.Windows);
    }

    [Fact]
    public void DataContextIsKept()
    {
        var w = MakeWindow(MakeManager(), "Tips");
        var model = new object();
        w.DataContext = model;
        Assert.Same(model, w.DataContext);
    }
}
