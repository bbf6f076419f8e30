/*
 * Runs the battle HUD in a started game where the test plays the part of the battle scene: it sets
 * chapter, stage and stage state, opens the HUD itself and sends the events the HUD answers. What
 * the HUD sends back is collected by RecordBattleEvents and compared as a whole list, so a
 * missing, extra or misplaced event fails. Many checks sit just before and just after a delay, so
 * changing a wait in the HUD means changing the seconds here too.
 */
using Engine;
using Game.Tests.Harness;
using vx;

namespace Game.Tests.Battle;

/// <summary>The battle HUD on its own, driven by taps and by the events the battle scene sends it.</summary>
public sealed class HudTests
{
    /// <summary>
    /// Guides are skipped for each test, so the pause test can switch step 2 off and on again by
    /// itself.
    /// </summary>
    private static GameHarness Boot()
    {
        var game = new GameHarness().WithShippedTexts().Start();
        game.SkipGuides();
        return game;
    }

    private const string Start = "BtnStart", Pause = "Group/Top/BtnPause", Banner = "Group/Banner";

    [Fact]
    public void TheFirstOpeningStartsWithTheStartButtonThenTheBuffsThenTheClearBannerAndTheEnemies()
    {
        using var game = Boot();
        game.EnterBattle(1, 1);
        game.StageInPlay();
        var events = game.RecordBattleEvents();
        var hud = game.OpenHud(first: true);
        Assert.False(game.Shows<PlayWindow>("Group"));
        Assert.False(game.Shows<PlayWindow>(Start));
        // The start button is absent at the opening and has to be there after about a second.
        game.RunSeconds(1.05);
        Assert.True(game.Shows<PlayWindow>(Start));

        // Two taps, but one Fight_Start1: the button must go dead with the first.
        Assert.True(game.DoubleTap<PlayWindow>(Start));
        Assert.Equal(new[] { "Fight_Start1" }, events);
        Assert.False(game.Shows<PlayWindow>(Start));

        // The HUD has only announced the start; its group appears on this answer, which the test
        // sends in the scene's place.
        EventMgr.SendEvent(ET.Fight_Start2);
        Assert.True(game.Shows<PlayWindow>("Group"));
        Assert.True(game.RunUntilShown<BuffWindow>());
        Assert.False(game.Shows<PlayWindow>(Banner));
        Assert.True(game.Tap<BuffWindow>("Panel/BtnTakeAll"));
        Assert.True(game.RunUntilClosed<BuffWindow>());
        // The banner waits for the buff window to be gone and gets one frame to appear.
        game.RunFrames(1);
        Assert.True(game.Shows<PlayWindow>(Banner));
        Assert.Equal("消灭所有敌人！", game.Text<PlayWindow>("Group/Banner/Desc"));
        Assert.True(hud.isWaitingRefreshEnemys);

        // The pause button is dead while the first enemies are on their way.
        Assert.True(game.Tap<PlayWindow>(Pause));
        Assert.Same(hud, game.Window<PlayWindow>());
        // Slowed game time must not stretch the banner's wait: Fight_Start3 is still missing after
        // 1.45 seconds and there after 1.55.
        game.Rt.Time.TimeScale = 0.2f;
        game.RunSeconds(1.45);
        Assert.DoesNotContain("Fight_Start3", events);
        game.RunSeconds(0.1);
        Assert.Equal(new[] { "Fight_Start1", "Fight_Start3" }, events);
        Assert.False(hud.isWaitingRefreshEnemys);
    }

    [Theory]
    [InlineData(3, false, false)]
    [InlineData(1, true, true)]
    public void AtLaterStagesTheEnemiesComeAtOnceAndAResumedRunGetsTheBannerButNoBuffs(int stage, bool resumed, bool banner)
    {
        using var game = Boot();
        game.EnterBattle(1, stage);
        var events = game.RecordBattleEvents();
        game.OpenHud(first: true, isUseRecord: resumed);
        EventMgr.SendEvent(ET.Fight_Start2);
        game.RunFrames(1);
        Assert.Null(game.Window<BuffWindow>());
        Assert.Equal(banner, game.Shows<PlayWindow>(Banner));
        // Only the resumed run at stage 1 has a banner to wait out; at stage 3 Fight_Start3 must
        // have come within the single frame above.
        if (banner) game.RunSeconds(1.6);
        Assert.Equal(new[] { "Fight_Start3" }, events);
    }

    [Fact]
    public void PauseDismissesTheHudAndContinueBringsAFreshOneWithItsAutoStateAndNoStartButton()
    {
        using var game = Boot();
        game.EnterBattle(1, 2);
        game.StageInPlay();
        // Looked up by type, so the test does not depend on a skill id.
        SkillMgr.Instance.AddSkill(ConfigMgr.GetConfigs<SkillCfg>()!.First(s => s.SkillType == 28).Id, null);
        var events = game.RecordBattleEvents();
        var hud = game.OpenHud(first: false, isAuto: true);
        Assert.True(game.Shows<PlayWindow>("Group"));
        Assert.True(game.Shows<PlayWindow>("Group/BtnAuto/On"));

        Assert.True(game.Tap<PlayWindow>("Group/BtnAuto"));
        Assert.True(game.Shows<PlayWindow>("Group/BtnAuto/Off"));
        Assert.True(game.DoubleTap<PlayWindow>(Pause));
        Assert.True(game.RunUntilShown<PauseWindow>());
        // The HUD may still be closing or already be gone by the time the pause window is shown;
        // both count as dismissed.
        Assert.True(hud.IsDismissing || !hud.Exists);
        // The closing HUD takes no more input and the next opening gets a new one.
        hud.btnPause!.Click();
        Assert.Single(game.Rt.AllComponents.OfType<PauseWindow>());
        Assert.True(game.Tap<PauseWindow>("Panel/BtnContinue"));
        Assert.True(game.RunUntilClosed<PauseWindow>());
        // Continue first lifts the pause and then asks for the HUD with false, meaning not a first
        // opening; the test carries that out below.
        Assert.Equal(new[] { "Skill_ChangeAutoAtkState:False", "GamePause:True", "GamePause:False", "OpenUI_Play:False" }, events);

        var again = game.OpenHud(first: false, isAuto: true);
        Assert.NotSame(hud, again);
        Assert.True(game.Shows<PlayWindow>("Group"));
        // Longer than the second after which a first opening shows the start button, so its
        // absence is not just earliness.
        game.RunSeconds(1.2);
        Assert.False(game.Shows<PlayWindow>(Start));
        EventMgr.SendEvent(ET.Skill_AutoAtk);
        Assert.True(again.auto);
    }

    [Fact]
    public void PauseDoesNothingBetweenStagesBeforeTheFirstGuideStepIsDoneOrOnceTheLastStageIsCleared()
    {
        using var game = Boot();
        var hub = DataMgr.Instance;
        game.EnterBattle(1, 2);
        var scene = game.StageInPlay();
        scene.stageState = FightScene.StageState.Complete;
        var hud = game.OpenHud(first: false);
        // Each of the three taps meets one obstacle: the stage state, guide step 2, then the last
        // stage number. The earlier obstacle is removed before the next is set, so none can hide
        // behind another.
        Assert.True(game.Tap<PlayWindow>(Pause));
        scene.stageState = FightScene.StageState.Start;
        hub.playerData.newUserState[2] = 0;
        Assert.True(game.Tap<PlayWindow>(Pause));
        hub.playerData.newUserState[2] = 1;
        hub.stage = hub.chapterCfg!.TotalStage;
        Assert.True(game.Tap<PlayWindow>(Pause));
        // One check covers all three taps, after two frames in which a pause window could still
        // appear.
        game.RunFrames(2);
        Assert.Null(game.Window<PauseWindow>());
        Assert.Same(hud, game.Window<PlayWindow>());
    }

    [Fact]
    public void TheCountersTheComboTheArrowsAndTheLockedAttackButtonsFollowTheirEvents()
    {
        using var game = Boot();
        game.EnterBattle(1, 4);
        var events = game.RecordBattleEvents();
        var hud = game.OpenHud(first: false);
        Assert.Equal("4/" + DataMgr.Instance.chapterCfg!.TotalStage, game.Text<PlayWindow>("Group/Top/Stage"));
        Assert.Equal("", game.Text<PlayWindow>("Group/Top/Record"));

        EventMgr.SendEvent(ET.RefreshExp, 0.25f, 3);
        EventMgr.SendEvent(ET.RefreshRemainEnemy, 7);
        // Combo 12 at level 2 lights the second of the three groups, index 1; a combo of 0 further
        // down hides the whole counter.
        EventMgr.SendEvent(ET.OnComboUI, 12, 2);
        // Direction 2 is the left arrow, and 0 clears it.
        EventMgr.SendEvent(ET.OnWarningEnemy, 2);
        Assert.Equal((0.25f, "等级.3"), (hud.process!.Fill, game.Text<PlayWindow>("Group/Top/Level")));
        Assert.Equal("剩余敌人：7", game.Text<PlayWindow>("Group/Top/Remain"));
        Assert.Equal("12", game.Text<PlayWindow>("Group/Combo/Num"));
        Assert.Equal(new[] { false, true, false }, hud.comboGroups.Select(g => g.ActiveSelf));
        Assert.Equal((true, false), (game.Shows<PlayWindow>("Group/LeftWarning"), game.Shows<PlayWindow>("Group/RightWarning")));
        EventMgr.SendEvent(ET.OnComboUI, 0, 0);
        EventMgr.SendEvent(ET.OnWarningEnemy, 0);
        Assert.False(game.Shows<PlayWindow>("Group/Combo"));
        Assert.False(game.Shows<PlayWindow>("Group/LeftWarning"));

        game.Rt.Pointer.Tap(game.Part<PlayWindow>("Group/BtnLeft"));
        game.Rt.Pointer.Tap(game.Part<PlayWindow>("Group/BtnRight"));
        EventMgr.SendEvent(ET.Fight_LockTouch, true);
        game.Rt.Pointer.Tap(game.Part<PlayWindow>("Group/BtnRight"));
        EventMgr.SendEvent(ET.Fight_LockTouch, false);
        game.Rt.Pointer.Tap(game.Part<PlayWindow>("Group/BtnRight"));
        // Four taps but three events: left gives False, right gives True, the right tap under the
        // lock is swallowed, and the one after unlocking gives True again.
        Assert.Equal(new[] { "Scene_Atk_Right:False", "Scene_Atk_Right:True", "Scene_Atk_Right:True" }, events);

        DataMgr.Instance.coins = 12345;
        // Setting the coins alone is not relied on to change the display; this event makes the HUD
        // show them.
        EventMgr.SendEvent(ET.RefreshMoney);
        Assert.Equal(Utils.GetFormatNumber(12345), game.Text<PlayWindow>("Group/Top/Coins"));
        EventMgr.SendEvent(ET.GoToNextStage_UI);
        Assert.Equal("第4关", game.Text<PlayWindow>("Group/Banner/Desc"));

        EventMgr.SendEvent(ET.EnterExitBattle, false);
        Assert.True(game.RunUntilClosed<PlayWindow>());
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void TheChapterEndPlaysTheFinishDialogueOnTheFirstWinOnlyThenEndsTheGame(int wins, bool dialogue)
    {
        using var game = Boot();
        var dm = game.EnterBattle(1, DataMgr.Instance.chapterCfg!.TotalStage);
        // Earlier wins are entered before the HUD opens: with 0 the finish dialogue is due, with 1
        // it is skipped.
        for (int i = 0; i < wins; i++) dm.AddBattleSuccessfulCount(1);
        game.StageInPlay();
        var events = game.RecordBattleEvents();
        var hud = game.OpenHud(first: false);
        EventMgr.SendEvent(ET.GameEndWait);
        Assert.False(hud.btnPause!.Enabled);
        Assert.False(game.Tap<PlayWindow>(Pause));
        // Nothing may happen for 2.5 seconds after GameEndWait; the end or the dialogue is due
        // within the next 0.2.
        game.RunSeconds(2.5);
        Assert.Empty(events);
        Assert.Null(game.Window<PlayDialogueWindow>());
        game.RunSeconds(0.2);
        if (dialogue)
        {
            Assert.True(game.RunUntilShown<PlayDialogueWindow>());
            // The open dialogue holds GameEnd back until its last line has been tapped away.
            Assert.Empty(events);
            Assert.True(game.RunUntil(() =>
            {
                // Taps only a window that is there and not closing, and goes on until the end
                // event arrives, whatever the number of lines.
                if (game.Window<PlayDialogueWindow>() is { Exists: true, IsDismissing: false }) game.Tap<PlayDialogueWindow>("Next");
                return events.Count > 0;
            }));
        }
        Assert.Equal(new[] { "GameEnd:True" }, events);
    }

    [Fact]
    public void TheOpeningDialogueComesOnTheChaptersFirstBattleOnlyAndTheChatterNeverRepeatsALineInARow()
    {
        using var game = Boot();
        game.EnterBattle(1, 1);
        var hud = game.OpenHud(first: true);
        hud.CheckDialogue();
        Assert.True(game.RunUntilShown<PlayDialogueWindow>());
        game.Window<PlayDialogueWindow>()!.Dismiss();
        Assert.True(game.RunUntilClosed<PlayDialogueWindow>());

        hud.SetDialogPos(System.Numerics.Vector3.Zero);
        var lines = new List<string>();
        bool was = false;
        Assert.True(game.RunUntil(() =>
        {
            bool shows = game.Shows<PlayWindow>("BtnStart/Bubble");
            // Taken only when the bubble goes from hidden to shown, so a bubble that stays up for
            // many frames counts as one line.
            if (shows && !was) lines.Add(game.Text<PlayWindow>("BtnStart/Bubble/Text"));
            was = shows;
            return lines.Count >= 6;
        }, 60 * 60));
        // Six lines make five neighbouring pairs; a line may come back later, just not directly
        // after itself.
        Assert.All(lines.Zip(lines.Skip(1)), pair => Assert.NotEqual(pair.First, pair.Second));

        // The fight has started: the chatter stops at its next pass.
        EventMgr.SendEvent(ET.Fight_Start2);
        // Leaves time for a bubble already on screen to run out before the check.
        game.RunSeconds(7);
        Assert.False(game.Shows<PlayWindow>("BtnStart/Bubble"));

        // With one battle counted for chapter 1, the same call that opened the dialogue above must
        // open nothing.
        DataMgr.Instance.GetDataModule<ChapterDM>().AddBattleCount(1);
        hud.CheckDialogue();
        game.RunFrames(30);
        Assert.Null(game.Window<PlayDialogueWindow>());
    }
}
