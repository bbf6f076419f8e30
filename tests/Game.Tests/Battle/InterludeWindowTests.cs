/*
 * Boots a fresh game for each test, enters a chapter and stage, opens one choice window with a
 * list of configs and taps it by node path while simulated time is stepped. A card tap leads to a
 * confirmation window or, for buffs, straight to the grant. Outcomes are read from shared
 * singletons: the skills held by SkillMgr, the use counts of the chapter data returned by
 * EnterBattle, and the recorded battle events. Recording has to start before the action whose
 * events are compared, and a window has to be shown before it is tapped.
 */
using Engine;
using Game.Tests.Harness;
using vx;

namespace Game.Tests.Battle;

/// <summary>The skill-book choice, the blacksmith and the chapter buffs, opened as the battle opens them and answered by taps.</summary>
public sealed class InterludeWindowTests
{
    /// <summary>
    /// The game must be started before the guides are skipped, and they are skipped here so that no
    /// guide step covers the windows under test. The caller owns the harness and disposes it with
    /// using.
    /// </summary>
    private static GameHarness Boot()
    {
        var game = new GameHarness().WithShippedTexts().Start();
        game.SkipGuides();
        return game;
    }

    /// <summary>
    /// The null-forgiving mark checks nothing: an id absent from the configs surfaces as a null
    /// reference where the pack is first used.
    /// </summary>
    private static BookPackCfg Pack(int id) => ConfigMgr.GetConfigById<BookPackCfg>(id)!;

    /// <summary>
    /// Grants are checked as skill ids, while packs name book ids, so expectations go from book to
    /// skill through this lookup.
    /// </summary>
    private static int SkillOf(int book) => ConfigMgr.GetConfigById<BookCfg>(book)!.SkillId;

    private static List<int> HeldSkills() => SkillMgr.Instance.equipmentSkills.Select(s => s.id).ToList();

    /// <summary>
    /// Flattens each skill's extra values to one comma-joined string so that they compare as text:
    /// two values 5 and 7 read "5,7", and a null array reads as the empty string.
    /// </summary>
    private static List<(int id, string uses)> HeldUses() =>
        SkillMgr.Instance.equipmentSkills.Select(s => (s.id, string.Join(",", s.ancillaryData ?? Array.Empty<object>()))).ToList();

    [Fact]
    public void ACardTakesItsPackForGoodAndTheConfirmationOffersTheDoubleBookBeforeTheTakeButton()
    {
        using var game = Boot();
        // Chapter 2 is needed here, because the re-roll checked below is not offered in chapter 1.
        var dm = game.EnterBattle(2, 2);
        var packs = new List<BookPackCfg> { Pack(1), Pack(4) };
        var events = game.RecordBattleEvents();
        var choice = game.OpenShown<BookWindow>(BookWindow.Path, w => w.ShowBookPacks(packs));

        // Cards are filled from index 0 in list order, so two packs use Card0 and Card1 and leave
        // Card2 hidden.
        Assert.True(game.Shows<BookWindow>("Panel/Cards/Card0"));
        Assert.True(game.Shows<BookWindow>("Panel/Cards/Card1"));
        Assert.False(game.Shows<BookWindow>("Panel/Cards/Card2"));
        var book = ConfigMgr.GetConfigById<BookCfg>(Pack(1).BookId)!;
        Assert.Equal(Language.GetLang(book.GetName), game.Text<BookWindow>("Panel/Cards/Card0/Title"));
        Assert.NotEqual("", game.Text<BookWindow>("Panel/Cards/Card0/Title"));
        Assert.False(game.Shows<BookWindow>("Panel/BtnReroll"));
        // The re-roll button is hidden when the choice appears and must be up after 0.55 s, so a
        // test that taps it has to wait first.
        game.RunSeconds(0.55);
        Assert.True(game.Shows<BookWindow>("Panel/BtnReroll"));

        // The second tap of the pair must not count: pack 1 ends with one use in chapter 2, not
        // two, and pack 4 with none.
        Assert.True(game.DoubleTap<BookWindow>("Panel/Cards/Card0"));
        Assert.True(game.RunUntilShown<BookConfirmWindow>());
        Assert.Equal(1, dm.GetUsedBookPackNum(2, 1));
        Assert.Equal(0, dm.GetUsedBookPackNum(2, 4));
        Assert.True(game.RunUntilClosed<BookWindow>());

        // The double book is offered at once; the plain take button comes after the configured delay.
        Assert.True(game.Shows<BookConfirmWindow>("Panel/BtnDouble"));
        Assert.False(game.Shows<BookConfirmWindow>("Panel/BtnGet"));
        // Stops half a second short of the configured delay, as frames have already run since the
        // confirmation appeared. The button that shows after the next tap is therefore brought up
        // by that tap and not by the delay.
        game.RunSeconds(Tuning.SKILL_GET_DELAY.Float() - 0.5);
        Assert.False(game.Shows<BookConfirmWindow>("Panel/BtnGet"));
        Assert.True(game.Tap<BookConfirmWindow>("Panel/BtnDouble"));
        Assert.True(game.Shows<BookConfirmWindow>("Panel/BtnGet"));
        Assert.False(game.Shows<BookConfirmWindow>("Panel/BtnDouble"));
        var doubleBook = ConfigMgr.GetConfigById<BookCfg>(Pack(1).DoubleBookId)!;
        Assert.Equal(Language.GetLang(doubleBook.GetName), game.Text<BookConfirmWindow>("Panel/Title"));

        Assert.True(game.DoubleTap<BookConfirmWindow>("Panel/BtnGet"));
        Assert.True(game.RunUntilClosed<BookConfirmWindow>());
        // Only the double book's skill is held: it replaces the plain book's skill and is not
        // added to it. The exact event list also proves that two taps move the battle on once.
        Assert.Equal(new[] { SkillOf(Pack(1).DoubleBookId) }, HeldSkills());
        Assert.Equal(new[] { "GoToNextStage" }, events);
    }

    [Fact]
    public void APackWithoutADoubleBookShowsOnlyTheCentredTakeButtonAtOnceAndGrantsThePlainBook()
    {
        using var game = Boot();
        game.EnterBattle(1, 3);
        game.OpenShown<BookWindow>(BookWindow.Path, w => w.ShowBookPacks(new List<BookPackCfg> { Pack(4) }));
        // Chapter 1 offers no re-roll.
        game.RunSeconds(1);
        Assert.False(game.Shows<BookWindow>("Panel/BtnReroll"));
        Assert.True(game.Tap<BookWindow>("Panel/Cards/Card0"));
        Assert.True(game.RunUntilShown<BookConfirmWindow>());
        var confirm = game.Window<BookConfirmWindow>()!;

        // No time is run between the window being shown and these checks, so the take button
        // cannot have come through the delay. A local X of 0 is the centred position.
        Assert.True(game.Shows<BookConfirmWindow>("Panel/BtnGet"));
        Assert.False(game.Shows<BookConfirmWindow>("Panel/BtnDouble"));
        Assert.Equal(0f, confirm.btnGet!.Node.LocalPosition.X);
        Assert.True(game.Tap<BookConfirmWindow>("Panel/BtnGet"));
        Assert.True(game.RunUntilClosed<BookConfirmWindow>());
        Assert.Equal(new[] { SkillOf(Pack(4).BookId) }, HeldSkills());
    }

    [Fact]
    public void TheRerollDrawsNewPacksForTheStageAndTheCardsStayLive()
    {
        using var game = Boot();
        game.EnterBattle(2, 2);
        var choice = game.OpenShown<BookWindow>(BookWindow.Path, w => w.ShowBookPacks(new List<BookPackCfg> { Pack(4) }));
        // Waits past the moment the re-roll button appears; a tap before that would not land.
        game.RunSeconds(0.6);
        Assert.True(game.Tap<BookWindow>("Panel/BtnReroll"));
        game.RunSeconds(0.25);
        Assert.NotEmpty(choice.data);
        // Compares the whole id sequences, so a new draw may still contain pack 4 beside others;
        // only a draw of exactly that one pack fails.
        Assert.NotEqual(new[] { 4 }, choice.data.Select(p => (int)p.Id));
        Assert.True(game.Tap<BookWindow>("Panel/Cards/Card0"));
        Assert.True(game.RunUntilShown<BookConfirmWindow>());
    }

    [Fact]
    public void AChoiceAlreadyUpStaysUsableWhenTheHudComesBackOverIt()
    {
        using var game = Boot();
        game.EnterBattle(2, 2);
        game.OpenShown<BookWindow>(BookWindow.Path, w => w.ShowBookPacks(new List<BookPackCfg> { Pack(4) }));
        // A guide bubble over the choice, then the HUD back after a revive, then the bubble goes.
        var tips = Utils.OpenUIAndShow<ItemTipsWindow>(ItemTipsWindow.Path);
        // The HUD opens while the tips window is still up, so it comes after the choice in opening
        // order. Once the tips are gone, the card must still be the one that receives the tap.
        game.OpenHud(first: false);
        tips.Dismiss();
        Assert.True(game.RunUntilClosed<ItemTipsWindow>());
        game.RunFrames(1);
        Assert.True(game.Tap<BookWindow>("Panel/Cards/Card0"));
        Assert.True(game.RunUntilShown<BookConfirmWindow>());
    }

    // A worn jewel whose one property gives skill 1 (attack up) the fire element.
    private static void WearFireJewel()
    {
        // Writes the item straight into the equipment dictionary, replacing whatever key 77 held.
        // The key has to match uid, and configId has to match the id CfgData is looked up by. Call
        // it before the choice opens, so that the cards find the jewel.
        var equip = DataMgr.Instance.equipData;
        var jewel = new JewelData();
        jewel.AddProperty(1, (int)PROP_TYPE.FIRE);
        equip.allEquipItems[77] = new EquipItem
        {
            uid = 77, configId = 401, level = 1, isEquiped = true, jewelData = jewel,
            CfgData = ConfigMgr.GetConfigById<EquipmentCfg>(401),
        };
    }

    [Fact]
    public void CardsListTheElementLinesOfTheWornJewelAndTheActiveOnesReachTheConfirmation()
    {
        using var game = Boot();
        game.EnterBattle(2, 2);
        WearFireJewel();
        game.StageInPlay();
        // The hero owns the fire skill (type 100): the attack book's fire line is active.
        SkillMgr.Instance.AddSkill(120, null);
        // Finds the pack by its book id, so the test does not depend on the pack's own id; First
        // throws if no pack carries book 1120.
        var element = ConfigMgr.GetConfigs<BookPackCfg>()!.First(p => p.BookId == 1120);
        var choice = game.OpenShown<BookWindow>(BookWindow.Path, w => w.ShowBookPacks(new List<BookPackCfg> { Pack(1), element, Pack(4) }));

        string fire = Language.GetCustomLang("Prop_Fire_1");
        // The expected line joins the fire text and the description of skill 1 with a hyphen, for
        // example "Fire-Attack up".
        string attackLine = fire + "-" + Language.GetLang(ConfigMgr.GetConfigById<SkillCfg>(1)!.GetDesc);
        var attack = choice.bookItems[0];
        Assert.True(attack.prop!.ActiveSelf);
        // cloneList holds the lines drawn on the card and descList only those in effect. The
        // attack card has its line in both, while the fire card below draws the same line with an
        // empty descList.
        Assert.Equal(new[] { attackLine }, attack.cloneList.Select(l => l.Text));
        Assert.Equal(new[] { attackLine }, attack.descList);
        // The fire book lists the worn fire property's skill; the hero has no attack-up skill, so it is not active.
        var fireBook = choice.bookItems[1];
        Assert.Equal(new[] { attackLine }, fireBook.cloneList.Select(l => l.Text));
        Assert.Empty(fireBook.descList);
        Assert.False(choice.bookItems[2].prop!.ActiveSelf);

        Assert.True(game.Tap<BookWindow>("Panel/Cards/Card0"));
        Assert.True(game.RunUntilShown<BookConfirmWindow>());
        // Only the active line travels on, set into the BookWindow_Desc text by the confirmation.
        Assert.Equal(Language.GetCustomLang("BookWindow_Desc", attackLine), game.Text<BookConfirmWindow>("Panel/Active"));
    }

    /// <summary>
    /// The second value multiplies the tool's use limit: with a limit of 5, the plain take would
    /// read "5" and the doubled one "10".
    /// </summary>
    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 2)]
    public void ASmithToolIsTakenOnceOrDoubledAndNotOfferedAgainInTheBattle(bool doubled, int times)
    {
        using var game = Boot();
        var dm = game.EnterBattle(1, 4);
        var tools = dm.GetFuncChapterStage(1, 4);
        Assert.Contains(tools, t => t.Id == 4);
        // The card's index follows the tool's place in the stage's list, so it is looked up and
        // not assumed. The Contains check comes first because a missing tool would give -1 and a
        // path to no card.
        int index = tools.FindIndex(t => t.Id == 4);
        var events = game.RecordBattleEvents();
        game.OpenShown<BlackSmithWindow>(BlackSmithWindow.Path, w => w.InitMenu(tools));

        var tool = ConfigMgr.GetConfigById<FuncCfg>(4)!;
        Assert.Equal(Language.GetLang(tool.GetName), game.Text<BlackSmithWindow>($"Panel/Cards/Card{index}/Title"));
        Assert.True(game.DoubleTap<BlackSmithWindow>($"Panel/Cards/Card{index}"));
        Assert.True(game.RunUntilShown<BlackSmithConfirmWindow>());
        game.RunFrames(1);
        Assert.True(game.Shows<BlackSmithConfirmWindow>("Panel/BtnDouble"));
        Assert.False(game.Shows<BlackSmithConfirmWindow>("Panel/BtnGet"));
        // Runs just past the configured delay, with 0.05 s to spare, after which the plain take
        // stands beside the double offer.
        game.RunSeconds(Tuning.SMITH_GET_DELAY.Float() + 0.05);
        Assert.True(game.Shows<BlackSmithConfirmWindow>("Panel/BtnGet"));

        Assert.True(game.DoubleTap<BlackSmithConfirmWindow>(doubled ? "Panel/BtnDouble" : "Panel/BtnGet"));
        Assert.True(game.RunUntilClosed<BlackSmithConfirmWindow>());
        Assert.Equal(new[] { (3, (tool.LimitTimes * times).ToString()) }, HeldUses());
        Assert.Equal(new[] { "GoToNextStage" }, events);
        // Asks for the tools of a later stage, 9, of the same chapter: a taken tool is left out
        // for the rest of the battle, not just for the stage where it was taken.
        Assert.DoesNotContain(dm.GetFuncChapterStage(1, 9), t => t.Id == 4);
    }

    [Fact]
    public void ASmithToolWithoutTheDoubleOfferGivesItsWeaponAtOnceWithTheCentredTakeButton()
    {
        using var game = Boot();
        game.EnterBattle(3, 2);
        var tool = ConfigMgr.GetConfigById<FuncCfg>(3)!;
        game.OpenShown<BlackSmithWindow>(BlackSmithWindow.Path, w => w.InitMenu(new List<FuncCfg> { tool }));
        Assert.False(game.Shows<BlackSmithWindow>("Panel/Cards/Card1"));
        Assert.True(game.Tap<BlackSmithWindow>("Panel/Cards/Card0"));
        Assert.True(game.RunUntilShown<BlackSmithConfirmWindow>());
        game.RunFrames(1);
        Assert.True(game.Shows<BlackSmithConfirmWindow>("Panel/BtnGet"));
        Assert.False(game.Shows<BlackSmithConfirmWindow>("Panel/BtnDouble"));
        Assert.True(game.Tap<BlackSmithConfirmWindow>("Panel/BtnGet"));
        Assert.True(game.RunUntilClosed<BlackSmithConfirmWindow>());
        // This tool carries two values, its use limit and then the weapon it changes to, so both
        // appear in the joined text in that order.
        Assert.Equal(new[] { (50, $"{tool.LimitTimes},{tool.ChangeWapon}") }, HeldUses());
    }

    [Fact]
    public void TheSmithConfirmationDoesNothingBeforeItShowsATool()
    {
        using var game = Boot();
        game.EnterBattle(1, 4);
        var events = game.RecordBattleEvents();
        // Opens and shows the window without handing it a tool. Click then calls the buttons
        // directly, whether or not a finger could reach them, and must raise no event, grant
        // nothing and leave the window open.
        var confirm = Utils.OpenUI<BlackSmithConfirmWindow>(BlackSmithConfirmWindow.Path);
        confirm.Show();
        confirm.btnGet!.Click();
        confirm.btnDouble!.Click();
        Assert.Empty(events);
        Assert.True(confirm.Exists);
        Assert.Empty(HeldSkills());
    }

    /// <summary>
    /// Card1 stands for the second buff alone, since cards count from 0; the take-all button stands
    /// for the whole list of three.
    /// </summary>
    [Theory]
    [InlineData("Panel/Cards/Card1", 1)]
    [InlineData("Panel/BtnTakeAll", 3)]
    public void TheChapterBuffsGrantOneOrAllAndRunTheContinuationOnceAfterTheWindowIsGone(string button, int granted)
    {
        using var game = Boot();
        var dm = game.EnterBattle(3, 1);
        int runs = 0;
        BuffWindow? window = null;
        // IsOpenBuff opens the window itself and returns true when it did. The callback captures
        // the variable while it is still null, which works only because the continuation runs
        // after the assignment below.
        Assert.True(dm.IsOpenBuff(3, () =>
        {
            runs++;
            Assert.False(window!.Exists);
        }));
        window = game.Window<BuffWindow>();
        Assert.NotNull(window);
        Assert.True(game.RunUntilShown<BuffWindow>());
        Assert.Equal(3, window!.data.Count);
        Assert.Equal(Language.GetLang(window.data[1].GetName), game.Text<BuffWindow>("Panel/Cards/Card1/Title"));

        Assert.True(game.DoubleTap<BuffWindow>(button));
        // A late press on take-all, sent past the tap handling, must not add to the choice already
        // made. The continuation has not run yet, as the window is still closing.
        window.btnTakeAll!.Click();
        Assert.Equal(0, runs);
        Assert.True(game.RunUntilClosed<BuffWindow>());
        game.RunFrames(2);
        Assert.Equal(1, runs);
        var expected = (granted == 1 ? window.data.Skip(1).Take(1) : window.data).ToList();
        // One buff can grant two entries: a positive SkillId counts one and a ChangeWapon of at
        // least 1 counts another, so a buff with both adds 2 to the expected number.
        int skills = expected.Sum(b => (b.SkillId > 0 ? 1 : 0) + (b.ChangeWapon >= 1 ? 1 : 0));
        Assert.Equal(skills, HeldSkills().Count);
    }

    [Fact]
    public void OneBuffOnOfferShowsOneCardAndTakeAllGrantsJustIt()
    {
        using var game = Boot();
        game.EnterBattle(1, 1);
        var buff = ConfigMgr.GetConfigById<FuncCfg>(4)!;
        int runs = 0;
        var window = game.OpenShown<BuffWindow>(BuffWindow.Path, w =>
        {
            // The continuation is set inside the setup callback, together with the data, so it is
            // in place before the player can tap.
            w.onComplete = () => runs++;
            w.ShowBookPacks(new List<FuncCfg> { buff });
        });
        Assert.True(game.Shows<BuffWindow>("Panel/Cards/Card0"));
        Assert.False(game.Shows<BuffWindow>("Panel/Cards/Card1"));
        Assert.True(game.Tap<BuffWindow>("Panel/BtnTakeAll"));
        Assert.True(game.RunUntilClosed<BuffWindow>());
        game.RunFrames(1);
        Assert.Equal(1, runs);
        // With a single buff, take-all must grant it once: the uses equal the plain limit, neither
        // doubled nor repeated.
        Assert.Equal(new[] { (3, buff.LimitTimes.ToString()) }, HeldUses());
    }
}
