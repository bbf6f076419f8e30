/*
 * Exercises the guide overlay end to end: a step is raised through DataMgr.CheckNewUser, game time
 * is advanced until the overlay is shown, and a simulated tap completes it. The checks then cover
 * the window, the recorded state in playerData.newUserState, the step's action and the static
 * NewUserWindow.isActive flag. Each test boots a harness of its own before it touches
 * DataMgr.Instance, so steps recorded in one test are not counted on in another. Queueing tests
 * share TapThrough, which taps steps without a target one after another and returns their ids in
 * order.
 */
using System.Numerics;
using Engine;
using Game.Tests.Harness;
using vx;

namespace Game.Tests.Lobby;

/// <summary>The guide overlay as the player meets it: a step opens, shows after a short wait, and is completed once by a tap.</summary>
public sealed class NewUserWindowTests
{
    /// <summary>
    /// The shipped texts are needed because the bubble depends on them: step 18 must show its
    /// NewUser_18 text, while step 99 has none and must hide the bubble.
    /// </summary>
    private static GameHarness Boot() => new GameHarness().WithShippedTexts().Start();

    /// <summary>A control of the lobby to point a step at.</summary>
    private static Image Target(GameHarness game, Vector3 position, Vector2 size, Vector2 pivot)
    {
        // The node hangs under the main root and is positioned after that. With a zero pivot,
        // Position is the rect's corner, so a highlight centred on it lies half the size further
        // along each axis.
        var node = new Node("GuideTarget", game.Main.root!.Node);
        node.Position = position;
        var rect = node.AddComponent<UiRect>();
        rect.Size = size;
        rect.Pivot = pivot;
        return node.AddComponent<Image>();
    }

    [Fact]
    public void AStepWithoutATargetDarkensTheScreenAndIsCompletedOnceByATapOnTheBackdrop()
    {
        using var game = Boot();
        var hub = DataMgr.Instance;
        // Each run of the action adds the flag's value at that moment, so one list tells both how
        // often the action ran and whether the guide still counted as active.
        var activeWhenRun = new List<bool>();

        Assert.True(hub.CheckNewUser(18, () => activeWhenRun.Add(NewUserWindow.isActive), open: true, null, checkLocal: true));
        Assert.True(NewUserWindow.isActive);
        Assert.True(game.RunUntilShown<NewUserWindow>());

        // Shown, but its contents wait 0.2 s of real time: a tap does nothing yet.
        Assert.False(game.Shows<NewUserWindow>("Group"));
        Assert.False(game.Tap<NewUserWindow>("Group/BtnClose"));
        // The two waits straddle the 0.2 s delay: 0.1 s in total is still too early, 0.22 s is
        // past it.
        game.RunSeconds(0.1);
        Assert.False(game.Shows<NewUserWindow>("Group"));
        game.RunSeconds(0.12);
        Assert.True(game.Shows<NewUserWindow>("Group/Black"));
        Assert.False(game.Shows<NewUserWindow>("Group/Center"));
        Assert.Equal(Language.GetCustomLang("NewUser_18"), game.Text<NewUserWindow>("Group/Bubble/Desc"));
        Assert.NotEqual("", game.Text<NewUserWindow>("Group/Bubble/Desc"));

        // A double tap on the backdrop, and a click of the closing window's button, complete the step once.
        var guide = game.Window<NewUserWindow>()!;
        Assert.True(game.DoubleTap<NewUserWindow>("Group/BtnClose"));
        // Click goes straight to the button and not through the pointer, so it tests that the
        // window itself ignores a second completion while closing.
        guide.btnClose!.Click();
        Assert.Equal(1, hub.playerData.newUserState[18]);
        // Completion is recorded at once, but the flag stays up until the window has closed.
        Assert.True(NewUserWindow.isActive);
        Assert.True(game.RunUntilClosed<NewUserWindow>());
        game.RunSeconds(0.2);
        // A single false entry: the action ran once despite three presses, and only after the flag
        // had dropped, since no other step was waiting.
        Assert.Equal(new[] { false }, activeWhenRun);
        Assert.False(NewUserWindow.isActive);

        // Done: raising it again shows nothing.
        Assert.False(hub.CheckNewUser(18, () => activeWhenRun.Add(true), open: true, null, checkLocal: true));
        game.RunSeconds(0.5);
        Assert.Null(game.Window<NewUserWindow>());
        Assert.False(NewUserWindow.isActive);
        Assert.Single(activeWhenRun);
    }

    /// <summary>
    /// Each row is a step id with the hand's offset from the highlight's centre and its rotation in
    /// degrees. The placement depends on the step and not on the target, which is the same in all
    /// rows.
    /// </summary>
    [Theory]
    [InlineData(6, 0f, 200f, 76f)]
    [InlineData(32, 0f, -100f, 315f)]
    [InlineData(38, 0f, 0f, 0f)]
    public void AStepOnATargetHighlightsItAndPlacesTheHand(int step, float handX, float handY, float handAngle)
    {
        using var game = Boot();
        var target = Target(game, new Vector3(100f, 200f, 0f), new Vector2(300f, 120f), Vector2.Zero);
        int runs = 0;

        // A paused battle does not hold the overlay up: its waits count real time.
        game.Rt.Time.TimeScale = 0f;
        DataMgr.Instance.CheckNewUser(step, () => runs++, open: true, target, checkLocal: true);
        Assert.True(game.RunUntilShown<NewUserWindow>());
        game.RunSeconds(0.25);

        Assert.False(game.Shows<NewUserWindow>("Group/Black"));
        Assert.True(game.Shows<NewUserWindow>("Group/Center"));
        var center = game.Part<NewUserWindow>("Group/Center");
        // The centre of the target: 100 + 300/2 = 250 and 200 + 120/2 = 260, as its pivot is zero.
        Assert.Equal(new Vector3(250f, 260f, 0f), center.Position);
        Assert.Equal(new Vector2(300f, 120f), center.GetComponent<UiRect>()!.Size);
        Assert.Equal(120f, game.Part<NewUserWindow>("Group/Center/Left").GetComponent<UiRect>()!.Size.Y);
        var hand = game.Part<NewUserWindow>("Group/Center/Hand");
        Assert.Equal(new Vector3(handX, handY, 0f), hand.LocalPosition);
        Assert.Equal(handAngle, hand.LocalEulerAngles.Z, 2);

        // The highlight follows a target that moves and grows.
        target.Node.Position = new Vector3(400f, 0f, 0f);
        target.GetComponent<UiRect>()!.Size = new Vector2(100f, 100f);
        game.RunFrames(1);
        // The centre again from the new values: 400 + 100/2 = 450 and 0 + 100/2 = 50. One frame is
        // enough for the highlight to catch up.
        Assert.Equal(new Vector3(450f, 50f, 0f), center.Position);

        // Only the highlight takes the tap.
        Assert.False(game.Tap<NewUserWindow>("Group/BtnClose"));
        Assert.True(game.DoubleTap<NewUserWindow>("Group/Center/BtnOk"));
        Assert.True(game.RunUntilClosed<NewUserWindow>());
        game.RunSeconds(0.1);
        Assert.Equal(1, runs);
        Assert.Equal(1, DataMgr.Instance.playerData.newUserState[step]);
    }

    [Fact]
    public void ACompletionThatRaisesTheNextStepKeepsTheGuideActive()
    {
        using var game = Boot();
        var hub = DataMgr.Instance;
        // Step 9 is raised from inside step 8's action, so it arrives when step 8 is already
        // completed and nothing else is waiting. Its own action is null, which must be accepted.
        hub.CheckNewUser(8, () => hub.CheckNewUser(9, null, open: true, null, checkLocal: true), open: true, null, checkLocal: true);
        Assert.True(game.RunUntilShown<NewUserWindow>());
        game.RunSeconds(0.25);
        Assert.True(game.Tap<NewUserWindow>("Group/BtnClose"));
        // Long enough for step 8 to close and its action to run; the flag must be up again by then
        // because step 9 has been raised.
        game.RunSeconds(0.3);
        Assert.True(NewUserWindow.isActive);
        Assert.True(game.RunUntilShown<NewUserWindow>());
        Assert.Equal(9, game.Window<NewUserWindow>()!.id);
    }

    [Fact]
    public void AStepWithoutTextHidesTheBubbleAndStillTakesTapsUnderAnotherWindow()
    {
        using var game = Boot();
        int runs = 0;
        DataMgr.Instance.CheckNewUser(99, () => runs++, open: true, null, checkLocal: true);
        Assert.True(game.RunUntilShown<NewUserWindow>());
        game.RunSeconds(0.25);
        Assert.False(game.Shows<NewUserWindow>("Group/Bubble"));

        // A window opening over the overlay does not switch its taps off.
        var guide = game.Window<NewUserWindow>()!;
        Utils.OpenUIAndShow<ShortTips>(ShortTips.Path);
        Assert.True(game.RunUntilShown<ShortTips>());
        Assert.True(guide.Interactable);
        // The tap is aimed at the button of the guide held from before, while ShortTips is shown.
        Assert.True(game.Rt.Pointer.Tap(guide.Node.Find("Group/BtnClose")!));
        Assert.True(game.RunUntilClosed<NewUserWindow>());
        game.RunSeconds(0.1);
        Assert.Equal(1, runs);
    }

    // What is asked for while step 40 is up; the steps then shown, in order; whether the guide flag is up while 40's action runs.
    public static TheoryData<string, int[], bool> StepsAskedWhileOneIsUp => new()
    {
        { "another", new[] { 40, 41 }, true },
        { "another twice", new[] { 40, 41 }, true },
        { "the one up", new[] { 40 }, false },
        { "one recorded while it waits", new[] { 40 }, false },
        { "one recorded while it waits, shown even when done", new[] { 40, 41 }, true },
        { "another, then one raised by the first's action", new[] { 40, 41, 42 }, true },
        { "the one up again by its own action, shown even when done", new[] { 40, 40 }, false },
    };

    /// <summary>
    /// The flag is up during step 40's action only when another step is still to be shown from the
    /// queue. A step recorded while waiting is dropped if it was asked with checkLocal true, and
    /// kept if asked with false.
    /// </summary>
    [Theory]
    [MemberData(nameof(StepsAskedWhileOneIsUp))]
    public void AStepAskedWhileAnotherIsUpWaitsForItThenShowsAndEachRunsAndIsRecordedOnce(string asked, int[] shown, bool activeInAction)
    {
        using var game = Boot();
        var hub = DataMgr.Instance;
        var ran = new List<int>();
        var activeDuringFirst = new List<bool>();
        Action Run(int step) => () => ran.Add(step);

        hub.CheckNewUser(40, () =>
        {
            activeDuringFirst.Add(NewUserWindow.isActive);
            ran.Add(40);
            if (asked.EndsWith("first's action")) hub.CheckNewUser(42, Run(42), open: true, null, checkLocal: true);
            // Step 40 is already recorded when its action runs, so only checkLocal false lets it
            // show a second time. The second showing uses Run(40), which does not add to
            // activeDuringFirst.
            if (asked.StartsWith("the one up again")) hub.CheckNewUser(40, Run(40), open: true, null, checkLocal: false);
        }, open: true, null, checkLocal: true);
        Assert.True(game.RunUntilShown<NewUserWindow>());
        // The row that raises step 40 again has no case here, because its request comes from the
        // action above.
        switch (asked)
        {
            case "another":
            case "another, then one raised by the first's action":
                Assert.True(hub.CheckNewUser(41, Run(41), open: true, null, checkLocal: true));
                break;
            case "another twice":
                hub.CheckNewUser(41, Run(41), open: true, null, checkLocal: true);
                hub.CheckNewUser(41, Run(41), open: true, null, checkLocal: true);
                break;
            case "the one up":
                hub.CheckNewUser(40, Run(40), open: true, null, checkLocal: true);
                break;
            case "one recorded while it waits":
                hub.CheckNewUser(41, Run(41), open: true, null, checkLocal: true);
                hub.CompleteNewUser(41);
                break;
            case "one recorded while it waits, shown even when done":
                hub.CheckNewUser(41, Run(41), open: true, null, checkLocal: false);
                hub.CompleteNewUser(41);
                break;
        }

        // The step up keeps its window: the one asked for does not take it over.
        game.RunSeconds(0.3);
        Assert.Equal(40, game.Window<NewUserWindow>()!.id);
        Assert.Equal(shown, TapThrough(game));
        Assert.Equal(shown, ran);
        Assert.Equal(new[] { activeInAction }, activeDuringFirst);
        // The record stays at 1 even for step 40 shown twice, so it marks completion and does not
        // count showings.
        Assert.All(shown, step => Assert.Equal(1, hub.playerData.newUserState[step]));
        Assert.False(NewUserWindow.isActive);
    }

    [Theory]
    [InlineData("asked once the window is over the step")]
    [InlineData("asked before the window came over the step")]
    [InlineData("asked before, with another waiting behind it")]
    public void AStepUnderAWindowThatWaitsForTheNextGivesWayToItAndComesBackOnTop(string asked)
    {
        using var game = Boot();
        var hub = DataMgr.Instance;
        var ran = new List<int>();
        // A window with no way out but step 41's action, as the hatching show waits for its own step.
        Action closeTips = () => { ran.Add(41); Utils.CloseUI<ShortTips>(ShortTips.Path); };
        hub.CheckNewUser(40, () => ran.Add(40), open: true, null, checkLocal: true);
        Assert.True(game.RunUntilShown<NewUserWindow>());
        game.RunSeconds(0.25);
        // Step 42 is asked before 41, so the waiting steps must come in the order asked: 42, 41,
        // then the covered 40.
        if (asked.StartsWith("asked before, with another")) hub.CheckNewUser(42, () => ran.Add(42), open: true, null, checkLocal: true);
        if (asked.StartsWith("asked before")) hub.CheckNewUser(41, closeTips, open: true, null, checkLocal: true);
        game.Do(() => Utils.OpenUIAndShow<ShortTips>(ShortTips.Path));
        Assert.True(game.RunUntilShown<ShortTips>());
        if (asked.StartsWith("asked once")) hub.CheckNewUser(41, closeTips, open: true, null, checkLocal: true);

        // Only what is on top is tapped: every step comes there, the covered one again after the one it gave way to.
        var shown = new List<int>();
        // The guard bounds the loop, so a step that keeps coming back fails the comparison below
        // and does not hang the test. IsCompleted false skips a window already tapped but still
        // closing.
        for (int guard = 0; guard < 6 && game.RunUntil(() => game.Window<NewUserWindow>() is { Visibility: WindowVisibility.Shown, IsCompleted: false }, 120); guard++)
            shown.Add(game.TapGuide());
        int[] expected = asked.Contains("another") ? new[] { 42, 41, 40 } : new[] { 41, 40 };
        Assert.Equal(expected, shown);
        // Step 40's action runs last and once, so giving way to another step does not count as
        // completing it.
        Assert.Equal(expected, ran);
        Assert.Null(game.Window<ShortTips>());
        Assert.All(expected, step => Assert.Equal(1, hub.playerData.newUserState[step]));
        Assert.False(NewUserWindow.isActive);
    }

    [Fact]
    public void AStepClosedWithoutItsTapIsNotRecordedAndTheWaitingOneStillComes()
    {
        using var game = Boot();
        var hub = DataMgr.Instance;
        var ran = new List<int>();
        hub.CheckNewUser(40, () => ran.Add(40), open: true, null, checkLocal: true);
        hub.CheckNewUser(41, () => ran.Add(41), open: true, null, checkLocal: true);
        Assert.True(game.RunUntilShown<NewUserWindow>());

        // Closed the way a back gesture closes a window.
        game.Do(() => game.Window<NewUserWindow>()!.Dismiss());
        Assert.Equal(new[] { 41 }, TapThrough(game));
        Assert.Equal(new[] { 41 }, ran);
        // Dismissing leaves no entry at all, which is why step 40 can be raised again below even
        // with checkLocal true.
        Assert.False(hub.playerData.newUserState.ContainsKey(40));
        Assert.False(NewUserWindow.isActive);

        // Not recorded, it is shown again when asked for again.
        Assert.True(hub.CheckNewUser(40, () => ran.Add(40), open: true, null, checkLocal: true));
        Assert.Equal(new[] { 40 }, TapThrough(game));
    }

    /// <summary>Taps every step the overlay shows, as they come, until no more come; their ids in order.</summary>
    private static List<int> TapThrough(GameHarness game)
    {
        var ids = new List<int>();
        // Without the IsCompleted test, a tapped window still closing could be counted twice. The
        // guard caps the run at ten steps.
        for (int guard = 0; guard < 10 && game.RunUntil(() => game.Window<NewUserWindow>() is { Visibility: WindowVisibility.Shown, IsCompleted: false }, 60); guard++)
        {
            // Passes the 0.2 s before the contents appear; an earlier tap would do nothing.
            game.RunSeconds(0.25);
            var guide = game.Window<NewUserWindow>()!;
            ids.Add(guide.id);
            // The backdrop takes taps only for steps without a target, so callers must raise their
            // steps with a null target.
            Assert.True(game.Tap<NewUserWindow>("Group/BtnClose"));
            // Waits for this very window to go, as asking for the current window could already
            // return the next step's.
            Assert.True(game.RunUntil(() => !guide.Exists, 60));
            game.RunSeconds(0.1);
        }
        return ids;
    }

    [Fact]
    public void APendingStepAskedWithoutOpeningShowsNothing()
    {
        using var game = Boot();
        // The result tells that the step is still to be done, whether or not it is opened, so
        // callers can ask without showing the overlay.
        Assert.True(DataMgr.Instance.CheckNewUser(20, null, open: false, null, checkLocal: true));
        game.RunSeconds(0.5);
        Assert.Null(game.Window<NewUserWindow>());
        Assert.False(DataMgr.Instance.IsNewUserGuide());
    }
}
