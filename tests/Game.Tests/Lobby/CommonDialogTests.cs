/*
 * Checks the shared confirmation, toast, item detail, speed-up and video windows against a running
 * game. Each test boots its own harness, opens a window through the game's UI code, fills it in,
 * and runs the game until the window is shown before reading or tapping it. Tests of answers count
 * callback runs, then call a handler directly after the double tap, so an action that can run
 * twice shows up in the count. The toast tests let seconds pass instead of tapping.
 */
using System.Numerics;
using Engine;
using Game.Tests.Harness;
using vx;

namespace Game.Tests.Lobby;

/// <summary>The shared dialogs and toasts, opened as their openers do and answered by taps.</summary>
public sealed class CommonDialogTests
{
    /// <summary>
    /// The shipped texts are loaded because the tests read labels back and compare them with
    /// template texts or with what Language returns.
    /// </summary>
    private static GameHarness Boot() => new GameHarness().WithShippedTexts().Start();

    /// <summary>
    /// The close button counts as a no: it runs onCancle, not onYes.
    /// </summary>
    [Theory]
    [InlineData("Panel/BtnYes", 1, 0)]
    [InlineData("Panel/BtnNo", 0, 1)]
    [InlineData("Panel/BtnClose", 0, 1)]
    public void AConfirmationRunsOneActionOnceEvenOnADoubleTap(string button, int yes, int no)
    {
        using var game = Boot();
        int yesRuns = 0, noRuns = 0;
        var dialog = Utils.OpenUIAndShow<ConfirmWindow>(ConfirmWindow.Path);
        // The two counters are separate so that the final pair also catches a yes that runs the
        // cancel action as well.
        dialog.onYes = () => yesRuns++;
        dialog.onCancle = () => noRuns++;
        dialog.Init("Language", "Switch to English?", "Yes", "No");
        Assert.True(game.RunUntilShown<ConfirmWindow>());
        Assert.Equal("Switch to English?", game.Text<ConfirmWindow>("Panel/Content"));
        Assert.Equal("No", game.Text<ConfirmWindow>("Panel/BtnNo/Text"));

        Assert.True(game.DoubleTap<ConfirmWindow>(button));
        // By now the window has had its answer, so neither direct call may add a run: after BtnYes
        // the counts stay (1, 0), although OnCancle is called too.
        dialog.OnYes();
        dialog.OnCancle();
        Assert.True(game.RunUntilClosed<ConfirmWindow>());
        Assert.Equal((yes, no), (yesRuns, noRuns));
    }

    [Fact]
    public void AConfirmationKeepsTheTemplateTextsOfItsLanguage()
    {
        using var game = Boot();
        Utils.OpenUIAndShow<ConfirmWindow>(ConfirmWindow.Path);
        Assert.True(game.RunUntilShown<ConfirmWindow>());
        // Init is not called here, so nothing replaces the button's own text.
        Assert.Equal("是", game.Text<ConfirmWindow>("Panel/BtnYes/Text"));
    }

    /// <summary>
    /// Chapter 0 is shown as 1; the other two numbers are shown as given.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 1)]
    [InlineData(5, 5)]
    public void TheUnlockToastShowsTheChapterAndGoesAfterASecond(int num, int shown)
    {
        using var game = Boot();
        var tips = game.OpenShown<TipsWindow>(TipsWindow.Path, w => w.Init(num));
        Assert.Equal(Language.GetCustomLang("TipsWindow_Unlock", shown), game.Text<TipsWindow>("Bar/Text"));
        // The comparison above would also pass if the text dropped its number on both sides; this
        // one needs the number itself.
        Assert.Contains(shown.ToString(), game.Text<TipsWindow>("Bar/Text"));

        // Asked again within its second, it starts its second over; a paused game does not stop it.
        game.Rt.Time.TimeScale = 0f;
        // Two waits of 0.6 s make 1.2 s since the first Init but only 0.6 s since the second, so a
        // toast still on its first timer would be gone by the NotNull check.
        game.RunSeconds(0.6);
        tips.Init(num);
        game.RunSeconds(0.6);
        Assert.NotNull(game.Window<TipsWindow>());
        // This brings the time since the second Init to 1.1 s, just past its second.
        game.RunSeconds(0.5);
        Assert.True(game.RunUntilClosed<TipsWindow>(30));
    }

    [Fact]
    public void TheShortToastHidesASecondAfterItsLastTextAndIsReused()
    {
        using var game = Boot();
        var toast = Utils.OpenUIAndShow<ShortTips>(ShortTips.Path);
        Assert.True(game.RunUntilShown<ShortTips>());
        toast.Init("Not enough coins");
        game.RunSeconds(0.5);
        toast.Init("Come back tomorrow");
        // 1.2 s after the first text but 0.7 s after the second: the toast is still up only
        // because the second Init restarted its time.
        game.RunSeconds(0.7);
        Assert.Equal("Come back tomorrow", game.Text<ShortTips>("Bar/Text"));
        game.RunSeconds(0.6);
        Assert.Null(game.Window<ShortTips>());
        // The toast is hidden, not destroyed: the harness finds no such window, yet the object
        // lives on and the next opening returns the same one.
        Assert.True(toast.Exists);

        Assert.Same(toast, Utils.OpenUIAndShow<ShortTips>(ShortTips.Path));
        Assert.True(game.RunUntilShown<ShortTips>());
    }

    [Fact]
    public void AnItemWithAFrameShowsTheFramedIconAndOneWithoutThePlainIcon()
    {
        using var game = Boot();
        var icon = new Sprite("UI/Equip/7101", new Vector2(64, 64));
        var frame = new Sprite("UI/Equip/bg_quality_c_3", new Vector2(80, 80));
        var tips = Utils.OpenUIAndShow<ItemTipsWindow>(ItemTipsWindow.Path);

        // With no frame the sprite goes to icon, and icon2 is switched off.
        tips.ShowDetail(icon, null, "Sword", "Equipment", "A sharp sword.");
        Assert.True(tips.icon!.Enabled);
        Assert.Same(icon, tips.icon.Sprite);
        Assert.False(tips.icon2!.Enabled);

        // The same window is filled again, now from a reward with a frame: the sprite moves to
        // icon2 over bg, and icon must be switched off or both would show.
        tips.ShowDetail(new RewardWindow.RewardInfo { rewardType = (int)RewardType.Fragment, num = 2, id = 1101, icon = icon, bg = frame });
        Assert.False(tips.icon.Enabled);
        Assert.True(tips.icon2.Enabled);
        Assert.Same(icon, tips.icon2.Sprite);
        Assert.Same(frame, tips.bg!.Sprite);
        Assert.True(game.RunUntilShown<ItemTipsWindow>());
        Assert.Equal(Utils.GetItemName(RewardType.Fragment, 1101), game.Text<ItemTipsWindow>("Panel/Name"));
        // Guards the comparison above, which two empty names would pass.
        Assert.NotEqual("", game.Text<ItemTipsWindow>("Panel/Name"));
        Assert.Equal(Utils.GetItemTypeDesc(RewardType.Fragment), game.Text<ItemTipsWindow>("Panel/Type"));
    }

    [Fact]
    public void TheSpeedUpNoticeRunsItsCloseEventOnce()
    {
        using var game = Boot();
        int runs = 0;
        var notice = Utils.OpenUIAndShow<RewardConfirmWindow>(RewardConfirmWindow.Path);
        notice.onCloseEvent = () => runs++;
        notice.InitMenu("00:30:00");
        Assert.True(game.RunUntilShown<RewardConfirmWindow>());
        Assert.Equal(Language.GetCustomLang("RewardConfirmWindow_Desc", "00:30:00"), game.Text<RewardConfirmWindow>("Panel/Desc"));
        Assert.Contains("00:30:00", game.Text<RewardConfirmWindow>("Panel/Desc"));

        Assert.True(game.DoubleTap<RewardConfirmWindow>("Panel/BtnOk"));
        // A third press, straight on the handler after both taps; the count must still be 1.
        notice.OnClickOk();
        Assert.True(game.RunUntilClosed<RewardConfirmWindow>());
        Assert.Equal(1, runs);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    [InlineData(2, true)]
    public void TheVideoQuestionKeepsItsToggleAndStartsTheVideoOnce(int toggleTaps, bool expectedSkip)
    {
        using var game = Boot();
        // The saved flag starts as the opposite of the expected value, so the last check passes
        // only if the OK button really wrote it.
        DataMgr.Instance.playerData.skipTaskAdTips = !expectedSkip;
        int runs = 0;
        var question = Utils.OpenUIAndShow<ADConfirmWindow>(ADConfirmWindow.Path);
        question.onCloseEvent = () => runs++;
        question.InitMenu("30");
        Assert.True(game.RunUntilShown<ADConfirmWindow>());
        // The toggle opens switched on whichever value the flag was given above, so an even number
        // of taps saves true and one tap saves false.
        Assert.True(question.toggle!.IsOn);

        for (int i = 0; i < toggleTaps; i++) Assert.True(game.Tap<ADConfirmWindow>("Panel/Toggle"));
        Assert.True(game.DoubleTap<ADConfirmWindow>("Panel/BtnOk"));
        question.OnClickOk();
        Assert.True(game.RunUntilClosed<ADConfirmWindow>());
        Assert.Equal(1, runs);
        Assert.Equal(expectedSkip, DataMgr.Instance.playerData.skipTaskAdTips);
    }

    [Fact]
    public void ClosingTheVideoQuestionNeitherKeepsTheToggleNorStartsTheVideo()
    {
        using var game = Boot();
        DataMgr.Instance.playerData.skipTaskAdTips = true;
        int runs = 0;
        var question = Utils.OpenUIAndShow<ADConfirmWindow>(ADConfirmWindow.Path);
        question.onCloseEvent = () => runs++;
        Assert.True(game.RunUntilShown<ADConfirmWindow>());
        // The toggle is now off while the saved flag is true; had closing stored the toggle, the
        // flag would end up false.
        Assert.True(game.Tap<ADConfirmWindow>("Panel/Toggle"));
        Assert.True(game.DoubleTap<ADConfirmWindow>("Panel/BtnClose"));
        // Once the close button has answered, a late OK must neither start the video nor store the
        // toggle.
        question.OnClickOk();
        Assert.True(game.RunUntilClosed<ADConfirmWindow>());
        Assert.Equal(0, runs);
        Assert.True(DataMgr.Instance.playerData.skipTaskAdTips);
    }
}
