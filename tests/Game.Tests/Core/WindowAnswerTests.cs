using Engine;
using Game.Tests.Harness;
using Play;
using vx;

/// <summary>
/// Which button the host's player answers a window over the lobby with, on the game's own windows as they come up:
/// the collect, OK or close button, waited for while it shows a moment after the window; a video offer never while
/// one of those is to come; and a window its taps do not close is left open and named, never closed without a tap.
/// </summary>
public sealed class WindowAnswerTests
{
    /// <summary>Frames between two looks, as the lobby round's beat.</summary>
    private const int Beat = 20;

    public static TheoryData<string, string> Windows => new()
    {
        // Collect shows 1.5 s after the window, beside the video that multiplies the earnings.
        { "pet earnings", "BtnCollect" },
        // The rows come one by one, each a button for its description; Collect after them.
        { "reward rows", "BtnCollect" },
        // The video comes with the rows, its Collect a moment later.
        { "reward rows with a video", "BtnCollectType1" },
        // The guide's step is laid out 0.2 s after it opens: the dark backdrop, or the highlight over its target.
        { "guide step", "BtnClose" },
        { "guide step on a tab", "BtnOk" },
        { "energy", "BtnClose" },
    };

    private static void Open(GameHarness game, string window) => game.Do(() =>
    {
        var main = game.Window<MainWindow>()!;
        var rows = Enumerable.Range(1, 4).Select(i => new RewardWindow.RewardInfo { rewardType = (int)RewardType.Coin, num = i * 100 }).ToList();
        switch (window)
        {
            case "pet earnings":
                Utils.OpenUIAndShow<PetOfflineWindow>(PetOfflineWindow.Path).InitMenu(100);
                break;
            case "reward rows":
                RewardWindow.ShowRewards(rows, null, 0, 1, KDVPoints.ADTrigger.task);
                break;
            case "reward rows with a video":
                RewardWindow.ShowRewards(rows, null, 1, 2, KDVPoints.ADTrigger.task);
                break;
            case "guide step":
                Utils.OpenNewUser(18, null, null);
                break;
            case "guide step on a tab":
                Utils.OpenNewUser(7, null, main.tabTrain!.GetComponent<Image>());
                break;
            case "energy":
                Utils.OpenUIAndShow<EnergyWindow>(EnergyWindow.Path);
                break;
        }
    });

    /// <summary>The first button the answer picks on the window over the lobby, looking once a beat; null when it picks none.</summary>
    private static string? FirstPick(GameHarness game, WindowAnswer answer)
    {
        for (int look = 0; look < 100; look++)
        {
            game.RunFrames(Beat);
            var top = game.Read(() => answer.Choose(GlobalWindowManager.Find(game.Rt)!.OpenWindows, null));
            if (top == null) return null;
            if (top.Visibility != WindowVisibility.Shown) continue;
            var button = game.Read(() => answer.Pick(top));
            if (button == null && answer.Waiting) continue;
            return button?.Node.Name;
        }
        return null;
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void AWindowIsAnsweredByItsCollectOkOrCloseButtonOnceItShows(string window, string button)
    {
        using var game = new GameHarness().WithShippedTexts().Start();
        var answer = new WindowAnswer(game.Rt);
        Assert.Null(game.Read(() => answer.Choose(GlobalWindowManager.Find(game.Rt)!.OpenWindows, null)));
        Open(game, window);
        Assert.Equal(button, FirstPick(game, answer));
    }

    [Fact]
    public void AWindowItsTapsDoNotCloseStaysOpenAndIsNamedOnce()
    {
        using var game = new GameHarness().WithShippedTexts().Start();
        var answer = new WindowAnswer(game.Rt);
        var tips = game.Read(() => Utils.OpenUIAndShow<ItemTipsWindow>(ItemTipsWindow.Path));
        Assert.True(game.RunUntilShown<ItemTipsWindow>());
        // Its OK button takes taps and does nothing.
        tips.Node.GetComponentsInChildren<Button>().ForEach(b => b.Clicked.RemoveAll());

        int taps = 0;
        for (; taps < 50; taps++)
        {
            game.RunFrames(Beat);
            var top = game.Read(() => answer.Choose(GlobalWindowManager.Find(game.Rt)!.OpenWindows, null));
            if (top == null) break;
            Assert.Same(tips, top);
            var button = game.Read(() => answer.Pick(top));
            Assert.Equal("BtnOk", button?.Node.Name);
            Assert.True(game.Read(() => answer.Tap(top, button!)));
        }
        Assert.InRange(taps, 1, 49);
        Assert.Same(tips, answer.LeftOpen);
        Assert.True(answer.FirstNaming(tips));
        Assert.False(answer.FirstNaming(tips));
        game.RunFrames(Beat);
        Assert.True(tips.Exists && !tips.IsDismissing, "the window was closed without a tap");
        Assert.Equal("ItemTips BtnOk", answer.LastTap);
    }

    /// <summary>
    /// The guide's window showing a second step while it is up (its first step's taps left it open): the same button
    /// tapped on each step is a line for each, with its step's number; tapped again on one step, no other line.
    /// </summary>
    [Fact]
    public void AGuideWindowAnsweredOnTwoStepsWithOneButtonHasALineForEachStep()
    {
        using var game = new GameHarness().WithShippedTexts().Start();
        var output = new StringWriter();
        var host = new PlayHost(PlayOptions.Parse(["--json"]), output, new StringWriter());
        var answer = new WindowAnswer(game.Rt, host);
        var guide = game.Read(() => Utils.OpenNewUser(18, null, null));
        Assert.True(game.RunUntil(() => guide.btnClose is { Enabled: true } close && close.Node.ActiveInHierarchy, 60));
        guide.btnClose!.Clicked.RemoveAll();
        void TapClose() => Assert.True(game.Read(() => answer.Tap(guide, guide.btnClose)));

        TapClose();
        TapClose();
        // The guide's next step opens on the window that is up.
        Assert.Same(guide, game.Read(() => Utils.OpenNewUser(19, null, null)));
        game.RunFrames(Beat);
        Assert.Equal(19, guide.id);
        TapClose();

        var answers = HostLines.Json(output).Where(l => l.GetProperty("event").GetString() == "lobby").ToList();
        Assert.All(answers, l => Assert.Equal(("answer", "NewUser", "BtnClose"), (l.GetProperty("action").GetString(), l.GetProperty("window").GetString(), l.GetProperty("button").GetString())));
        Assert.Equal([18, 19], answers.Select(l => l.GetProperty("step").GetInt32()));
    }
}
