/*
 * Plays battles through their stages and checks the order of events, the delays and the record
 * that is left. An EventTrail is created before Begin so that it also catches the opening events.
 * Play advances the battle and goes through its windows as a player would, while RunUntil,
 * RunSeconds and RunFrames just let time pass. Tests therefore use Play to get past a choice and
 * the others to measure a delay or look at a state in between.
 */
using Engine;
using vx;

namespace Game.Tests.Battle;

public sealed class StageFlowTests
{
    [Fact]
    public void OneStageFromStartToSuccessSendsItsEventsInOrder()
    {
        using var w = new BattleWorld();
        var trail = new EventTrail();
        w.Begin().PressStart();
        Assert.Equal(30, w.Scene.rewardGoldForEnemy);
        // The Start state already holds during stage 1, so the stage number and the second
        // Fight_UpdateUI are needed to know that stage 2 has begun.
        Assert.True(w.Play(() => w.Scene.stageState == FightScene.StageState.Start && w.Hub.stage == 2 && w.Scene.waveCfg != null && trail.Count("Fight_UpdateUI") == 2));
        Assert.Equal(new[]
        {
            "EnterExitBattle(true)", "OpenUI_Play(true)", "Fight_Start1", "Fight_Start2", "Fight_Start3", "Fight_UpdateUI",
            "Fight_EnemyDie", "Fight_EnemyDie",
            // Stage 1 is a book stage: its choice comes 1 s later and the player takes its first pack.
            "OpenUI_Book", "GoToNextStage", "GoToNextStage_UI", "Fight_UpdateUI",
        }, trail.Names.Where(n => n != "GamePause(false)"));
        // The chapter's opening dialogue, read during the first stage, lets play go on once.
        Assert.Equal(1, trail.Count("GamePause(false)"));
        // One completed stage moves the experience index on by one.
        Assert.Equal(1, w.Scene.expIndex);
    }

    [Fact]
    public void ADefeatIsRevivedOnceAndTheSecondEndsTheBattle()
    {
        using var w = new BattleWorld();
        var trail = new EventTrail();
        w.Begin().PressStart();
        var hero = w.Scene.hero!;
        // A blow equal to the hero's current health defeats it at once, whatever its level or
        // equipment.
        hero.OnHurt(hero.Hp);
        // The player takes the revive the results window offers, then leaves the second result.
        Assert.True(w.Play(() => trail.Count("GameRestore") == 1));
        Assert.Equal(1, w.Scene.endTimes);
        // GameRestore is sent before the hero is necessarily up again, so both the revival and the
        // end of the pause are awaited.
        Assert.True(w.H.RunUntil(() => !hero.IsDead && w.Scene.isPause == false, 120));
        Assert.Equal(ChapterDM.BattleRunning, w.Hub.playerData.battleState);
        // The revive's invincibility holds off the second defeat until it runs out.
        w.H.RunSeconds(1);
        Assert.True(hero.skill_InvincibleTime);
        // The second blow has to wait for this: while the invincibility lasts, it would not defeat
        // the hero.
        Assert.True(w.H.RunUntil(() => !hero.skill_InvincibleTime, 600));
        hero.OnHurt(hero.Hp);
        Assert.True(w.Play(() => w.H.Battle == null));
        // The trail is read from the first defeat on. Enemy deaths and pauses are dropped because
        // they depend on how the fight went. A single GameRestore between two GameEnd(false) shows
        // that the second defeat offered no revive.
        Assert.Equal(new[] { "GameEnd(false)", "GameRestore", "OpenUI_Play(false)", "GameEnd(false)", "EnterExitBattle(false)" },
            trail.Names.SkipWhile(n => n != "GameEnd(false)").Where(n => n is not ("Fight_EnemyDie" or "GamePause(false)" or "GamePause(true)")));
        Assert.Equal(ChapterDM.BattleNone, w.Hub.playerData.battleState);
    }

    [Fact]
    public void AReviveSkillAnswersADefeatWithoutTheResultsAndWithoutCountingIt()
    {
        using var w = new BattleWorld();
        var trail = new EventTrail();
        w.Begin().PressStart();
        // Skill 21 is the revive skill, and it has to be owned before the blow lands.
        SkillMgr.Instance.AddSkill(21, null);
        var hero = w.Scene.hero!;
        hero.OnHurt(hero.Hp);
        // The defeat is still announced by GameEnd(false); what must be missing is the count in
        // endTimes and the GameRestore of the results window.
        Assert.True(w.H.RunUntil(() => trail.Count("GameEnd(false)") == 1, 600));
        w.H.RunFrames(5);
        Assert.Equal(0, w.Scene.endTimes);
        Assert.Equal(0, trail.Count("GameRestore"));
        Assert.False(hero.IsDead);
        // The skill brings the hero back with half its health. The tolerance of 1 allows for
        // rounding when the maximum is odd: 101 may give 50 or 51.
        Assert.Equal(hero.MaxHp / 2, hero.Hp, 1f);
    }

    [Fact]
    public void TheWaveDelayStopsDuringThePauseButTheInterludeDelayDoesNot()
    {
        using var w = new BattleWorld();
        var trail = new EventTrail();
        w.Begin().PressStart();
        // Both enemies are dead and the field is empty, so the delay that ends the wave is now
        // running.
        Assert.True(w.Play(() => w.Scene.listEnemy.Count == 0 && w.Scene.killEnemyNum == 2));
        EventMgr.SendEvent(ET.GamePause, true);
        Assert.Equal(0f, w.Rt.Time.TimeScale);
        // RunSeconds goes on while the time scale is 0. The state is still Start after 3 s, so the
        // wave delay counts game time.
        w.H.RunSeconds(3);
        Assert.Equal(FightScene.StageState.Start, w.Scene.stageState);
        EventMgr.SendEvent(ET.GamePause, false);
        Assert.Equal(1f, w.Rt.Time.TimeScale);
        Assert.True(w.H.RunUntil(() => w.Scene.stageState == FightScene.StageState.WaitComplete, 40));
        EventMgr.SendEvent(ET.GamePause, true);
        // The interlude delay is 1 s of real time, so 1.1 s is enough to open the book window
        // although the battle is paused.
        w.H.RunSeconds(1.1);
        Assert.Equal(1, trail.Count("OpenUI_Book"));
        // The next stage's banner delay is game time again: nothing starts while paused.
        w.H.RunSeconds(3);
        Assert.Equal(1, trail.Count("Fight_UpdateUI"));
        EventMgr.SendEvent(ET.GamePause, false);
        Assert.True(w.Play(() => trail.Count("Fight_UpdateUI") == 2, 10));
    }

    [Fact]
    public void AutoAttackWhilePausedChangesTheBattleSpeedOnlyWhenThePauseEnds()
    {
        using var w = new BattleWorld();
        w.Begin().PressStart();
        EventMgr.SendEvent(ET.GamePause, true);
        EventMgr.SendEvent(ET.Skill_ChangeAutoAtkState, true);
        // The chosen speed is kept in the hub while the clock stays at 0. Applying it at once
        // would end the pause early, so it reaches the clock when the pause ends.
        Assert.Equal(1.5f, w.Hub.timeScale);
        Assert.Equal(0f, w.Rt.Time.TimeScale);
        EventMgr.SendEvent(ET.GamePause, false);
        Assert.Equal(1.5f, w.Rt.Time.TimeScale);
    }

    [Fact]
    public void ABossStageIsAnnouncedByItsWarningWhichClosesAsTheStageBegins()
    {
        using var w = new BattleWorld();
        w.Begin().PressStart();
        Assert.True(w.Play(() => w.Hub.stage == 5));
        var boss = w.H.Window<BossWindow>();
        Assert.NotNull(boss);
        Assert.Equal(Language.GetLangugeCon(23000), boss!.title!.Text);
        Assert.NotEqual("", boss.title.Text);
        // The delay comes from the tuning table, so the test follows a changed value. It looks 0.1
        // s before the end, when the stage is still Complete, and 0.1 s after it, when the stage
        // has started.
        float wait = Tuning.Float(Tuning.BOSS_TIPS.Key);
        w.H.RunSeconds(wait - 0.1);
        Assert.Equal(FightScene.StageState.Complete, w.Scene.stageState);
        w.H.RunSeconds(0.2);
        Assert.Equal(FightScene.StageState.Start, w.Scene.stageState);
        // The window may need some time to close after the stage has begun, so its absence is
        // awaited, not checked at once.
        Assert.True(w.H.RunUntil(() => w.H.Window<BossWindow>() == null, 60));
    }

    [Fact]
    public void TheLastStageLocksInputForThreeSecondsThenTheChapterIsWon()
    {
        using var w = new BattleWorld();
        // The result's reward rows look up their icons, and the game has no sprites yet.
        w.H.ExpectError("Not found sprite by name=");
        var trail = new EventTrail();
        w.Begin().PressStart();
        // The whole chapter is played up to the input lock, hence the long limit of 900.
        Assert.True(w.Play(() => trail.Count("Fight_LockTouch(true)") == 1, 900));
        Assert.False(w.Scene.IsCanPauseUI());
        // This stops 0.1 s short of the three seconds, where GameEndWait must not have been sent
        // yet.
        w.H.RunSeconds(2.9);
        Assert.Equal(0, trail.Count("GameEndWait"));
        // The finish dialogue of the first win and the results window are the player's to go through.
        Assert.True(w.Play(() => w.H.Battle == null, 120));
        // Pauses are left out because the dialogue and windows on the way cause them; the rest
        // must match exactly from the lock on.
        var tail = trail.Names.SkipWhile(n => n != "Fight_LockTouch(true)").Where(n => n is not ("GamePause(false)" or "GamePause(true)")).ToList();
        Assert.Equal(new[] { "Fight_LockTouch(true)", "Fight_LockTouch(false)", "GameEndWait", "GameEnd(true)", "EnterExitBattle(false)" }, tail);
        // Winning chapter 1 raises the highest chapter to 2.
        Assert.Equal(2, w.Hub.playerData.maxChapter);
    }

    [Fact]
    public void AnInterludeIsSettledByTheFirstChoiceOfItsWindow()
    {
        using var w = new BattleWorld();
        List<BookPackCfg>? packs = null;
        List<FuncCfg>? tools = null;
        // Book stages 1 and 3 both send this event before stage 5, and ??= keeps the first offer.
        // ToList takes a copy, so later changes to the sent list do not alter it.
        EventMgr.Register<List<BookPackCfg>>(ET.OpenUI_Book, p => packs ??= p.ToList());
        EventMgr.Register<List<FuncCfg>>(ET.OpenUI_Smith, t => tools ??= t.ToList());
        w.Begin().PressStart();
        Assert.True(w.Play(() => w.Hub.stage == 5));   // book stages 1 and 3, the blacksmith at 4
        Assert.NotNull(packs);
        Assert.NotNull(tools);
        var first = packs![0];
        Assert.Equal(1, w.Hub.playerData.usedBookPackNums.GetValueOrDefault(first.Id));
        // The first card, then the confirmation's first button: the double book when the pack has one.
        int skill = ConfigMgr.GetConfigById<BookCfg>(first.DoubleBookId > 0 ? first.DoubleBookId : first.BookId)!.SkillId;
        // Skills in use are grouped by type, so the groups are flattened before the search.
        Assert.Contains(SkillMgr.Instance.useSkillsTypeDic.Values.SelectMany(l => l), sk => sk.id == skill);
        Assert.Equal(1, w.Hub.playerData.usedSmithNums.GetValueOrDefault(tools![0].Id));
    }
}
