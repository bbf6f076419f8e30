/*
 * Boots the game through GameBoot and checks the order of start-up, what stops it, and what the
 * booted game then does on pause, quit and guide steps. Each test gets its own DataScope, whose
 * Runtime holds the paths, preferences, scenes and device that start-up reads. Boot installs the
 * scene, starts it and runs one frame; tests that need windows or the data hub settled run more
 * frames after it. Files that the game saves are looked at after Settle. A few tests skip the boot
 * and call one rule directly.
 */
using System.Numerics;
using Engine;
using vx;

/// <summary>The game's start-up on the lobby scene, driven frame by frame on temporary folders.</summary>
public sealed class StartupTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the Runtime exists by the time the
    /// constructor sets its data path.
    /// </summary>
    private readonly DataScope scope = new();
    private Runtime Rt => scope.Runtime;

    // The window templates ship beside the tests.
    public StartupTests() => Rt.Paths.DataPath = Path.Combine(AppContext.BaseDirectory, "Data");

    public void Dispose() => scope.Dispose();

    private GameMain Boot(bool withWindowManager = true)
    {
        GameBoot.Install(Rt, withWindowManager);
        GameBoot.Start(Rt);
        Rt.Step();
        // When start-up stops early GameMain.Instance may be null, so the component is then looked
        // up in the scene; this lets the failure tests still read StartedUp.
        return GameMain.Instance ?? Rt.Scenes.ActiveScene.FindComponent<GameMain>()!;
    }

    [Fact]
    public void TheWarmUpNeedsNoRuntime()
    {
        // Anything of a game it reached (a manager, a log line, a node) would throw on a thread without a runtime.
        Exception? failure = null;
        // A new thread normally inherits the caller's execution context and could find this test's
        // runtime through it; suppressing the flow keeps that out. The thread is joined, not
        // awaited, so the flow is restored on the thread that suppressed it.
        using (ExecutionContext.SuppressFlow())
        {
            var t = new Thread(() =>
            {
                try
                {
                    GameBoot.WarmUpJson();
                    GameBoot.WarmUpMainWindow();
                    GameBoot.WarmUpTables();
                    DataMgr.PrepareRecords();
                }
                catch (Exception e) { failure = e; }
            });
            t.Start();
            t.Join();
        }
        Assert.Null(failure);
    }

    [Fact]
    public void AFreshFolderStartsInOrderAndOpensTheMainWindowOnTheFirstFrame()
    {
        var main = Boot();
        Assert.True(main.StartedUp);
        var steps = scope.Logs.Messages(LogLevel.Info).Where(m => m.StartsWith("[zt] start-up:")).ToList();
        string[] order = { "window executor", "device score", "configuration tables", "records loaded", "services started" };
        // Each logged step is replaced by the expected name it begins with, so text after the name
        // is ignored. A step missing, repeated or out of order breaks the equality, and an unknown
        // one makes First throw.
        Assert.Equal(order, steps.Select(s => order.First(s["[zt] start-up: ".Length..].StartsWith)));
        Assert.NotNull(ConfigMgr.allConfig);
        scope.Settle();
        foreach (var file in new[] { scope.FileOf<SettingData>(), scope.FileOf<PlayerData>(), scope.FileOf<EquipData>() })
            Assert.True(File.Exists(file), file);
        Assert.Equal(1, DataMgr.Instance.playerData.enterGame);

        var manager = GlobalWindowManager.Find(Rt)!;
        Assert.Contains(manager.OpenWindows, w => w is MainWindow);
        // The default of -1 tells a key never written from a stored count.
        Assert.Equal(1, Rt.Prefs.GetInt(GameMain.ContinueLoginDayKey, -1));
        // The threshold grows with the screen's density and is rounded up: 170 dpi gives 170 / 40
        // = 4.25, so 5.
        Assert.Equal((int)Math.Ceiling(Rt.Device.ScreenDpi / 40f), Rt.Pointer.DragThreshold);
        Assert.NotNull(main.Node.GetComponent<SDKManager>());
        Assert.NotNull(main.Node.GetComponent<IronsourceSDK>());
        Assert.NotNull(LocalTime.Instance);
        Assert.Same(Rt.Scenes.Persistent, main.Node.Scene);
        Assert.DoesNotContain(scope.Logs.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void WithoutAWindowManagerStartUpStopsAndStartsNothingAfter()
    {
        var main = Boot(withWindowManager: false);
        Assert.False(main.StartedUp);
        Assert.True(scope.Logs.Contains(LogLevel.Error, "Not found the GlobalWindowManager."));
        Assert.Null(main.Node.GetComponent<SDKManager>());
        Assert.Null(main.Node.GetComponent<IronsourceSDK>());
        Assert.Null(LocalTime.Instance);
        // Further frames give a window that opens late the chance to show up before the scene is
        // searched.
        Rt.RunFrames(3);
        Assert.Empty(Rt.Scenes.ActiveScene.FindComponents<MainWindow>());
    }

    [Fact]
    public void AMissingTableFileStopsStartUpWithItsName()
    {
        // Must come before Boot, which reads the tables in its only frame.
        File.Delete(Path.Combine(Rt.Paths.StreamingAssetsPath, "Configs", "Stage.bin"));
        var main = Boot();
        Assert.False(main.StartedUp);
        Assert.True(scope.Logs.Contains(LogLevel.Error, "Stage.bin"));
        // Tables come before records in the start-up order, so stopping there leaves no player
        // record written.
        Assert.False(File.Exists(scope.FileOf<PlayerData>()));
    }

    /// <summary>
    /// Day 1 sets the count to 1 whatever was stored, and a day one past the stored count raises
    /// it, as 2 after 1. A gap leaves it alone (day 4 with 2 stored stays 2), and so does day 7
    /// after 6.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 1)]
    [InlineData(1, 5, 1)]
    [InlineData(2, 1, 2)]
    [InlineData(3, 2, 3)]
    [InlineData(4, 2, 2)]
    [InlineData(6, 5, 6)]
    [InlineData(7, 6, 6)]
    [InlineData(9, 4, 4)]
    public void LoginDaysCountConsecutiveDays(int day, int stored, int expected)
    {
        var main = new Node("probe").AddComponent<GameMain>();
        Rt.Prefs.SetInt(GameMain.ContinueLoginDayKey, stored);
        main.ReportLoginDay(day);
        Assert.Equal(expected, Rt.Prefs.GetInt(GameMain.ContinueLoginDayKey, -1));
    }

    /// <summary>
    /// A screen wider for its height than the 1080 by 1920 reference matches by height (1): 1536 /
    /// 2048 is 0.75 against 0.5625. An equal or narrower shape matches by width (0).
    /// </summary>
    [Theory]
    [InlineData(1080, 2340, 0f)]
    [InlineData(1080, 1920, 0f)]
    [InlineData(1536, 2048, 1f)]
    [InlineData(1080, 1440, 1f)]
    public void CanvasMatchesWidthOrHeightByAspect(int w, int h, float match) =>
        Assert.Equal(match, GameMain.MatchFor(w, h, new Vector2(1080, 1920)));

    [Fact]
    public void PauseResumeAndQuitReachTheDataHub()
    {
        Boot();
        Rt.RunFrames(2);
        Rt.Pause(true);
        scope.Clock.Advance(TimeSpan.FromHours(3));
        Rt.Pause(false);
        // The clock moves only between pause and resume: 3 * 3600 = 10800 seconds away.
        Assert.Equal(10800, DataMgr.Instance.leaveTime);
        Rt.Quit();
        scope.Settle();
        var saved = scope.Saved<PlayerData>();
        Assert.Equal(scope.Clock.UtcNow, saved.leaveTime);
    }

    [Fact]
    public void GuideStepsOpenTheBubbleOnceAndCompleteIntoTheRecord()
    {
        Boot();
        Rt.RunFrames(2);
        var hub = DataMgr.Instance;
        bool ran = false;
        // With open false the call only reports that the step is still to do; no bubble may come
        // up from asking.
        Assert.True(hub.CheckNewUser(2, null, open: false, null, checkLocal: true));
        Assert.False(NewUserWindow.isActive);
        Assert.True(hub.CheckNewUser(2, () => ran = true, open: true, null, checkLocal: true));
        Assert.True(hub.IsNewUserGuide());
        Rt.RunSeconds(0.5);
        var bubble = GlobalWindowManager.Find(Rt)!.OpenWindows.OfType<NewUserWindow>().Single();
        Assert.Equal(2, bubble.id);
        Assert.Equal(Language.GetCustomLang("NewUser_2"), bubble.descT!.Text);
        // Completing the bubble runs the callback given when it was opened and sets the step's
        // state to 1, after which even a call with open true is refused.
        bubble.Complete();
        Rt.RunSeconds(0.5);
        Assert.True(ran);
        Assert.False(NewUserWindow.isActive);
        Assert.Equal(1, hub.playerData.newUserState[2]);
        Assert.False(hub.CheckNewUser(2, null, open: true, null, checkLocal: true));
        Assert.False(NewUserWindow.isActive);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    [InlineData(2, false)]    // any state other than 0 counts as done
    [InlineData(-1, false)]
    public void AStepWithAnyNonZeroStateIsDone(int state, bool shown)
    {
        Boot();
        Rt.RunFrames(2);
        var hub = DataMgr.Instance;
        hub.playerData.newUserState[3] = state;
        Assert.Equal(shown, hub.CheckNewUser(3, null, open: false, null, checkLocal: true));
        // With checkLocal false the recorded state is not consulted, so the answer is true for a
        // finished step too.
        Assert.True(hub.CheckNewUser(3, null, open: false, null, checkLocal: false));
    }
}
