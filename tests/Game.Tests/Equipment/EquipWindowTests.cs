/*
 * Plays the equipment page and its windows in a running game with the shipped tables and texts,
 * through taps on nodes as well as direct calls. The constructor starts the game, skips the guides
 * and selects English, since many checks compare exact wording. Tests usually prepare pieces with
 * Piece, open the page with OpenPage and reach a detail window with TapCell. They then compare
 * what the windows show with EquipData and the money in DataMgr. Windows open and close over
 * several frames, so each step waits for its window before reading it or tapping on.
 */
using Engine;
using Game.Tests.Harness;
using vx;

namespace Game.Tests.Equipment;

/// <summary>The equipment page and its windows on the shipped content, driven by taps as a player uses them.</summary>
public sealed class EquipWindowTests : IDisposable
{
    /// <summary>
    /// Config ids in the shipped table. The chips have separate ids, such as 1101 for the staff and
    /// 1401 for the gem, and AddChip takes those.
    /// </summary>
    private const int Staff = 101, Cap = 201, Vest = 301, Gem = 401;

    private readonly GameHarness game = new GameHarness().WithShippedTexts().Start();
    private readonly DataMgr hub;
    private readonly EquipData equip;

    public EquipWindowTests()
    {
        hub = DataMgr.Instance;
        equip = hub.equipData;
        // An open guide window would take the taps meant for the page. The one test about the
        // guide reopens the steps it needs.
        game.SkipGuides();
        Assert.True(ConfigMgr.ChangeLanguage(Language.English));
    }

    public void Dispose() => game.Dispose();

    /// <summary>
    /// Places the page directly under the main window instead of going through the lobby's tabs,
    /// then runs two frames so that it is set up before a test reads its cells.
    /// </summary>
    private EquipView OpenPage()
    {
        var node = game.Rt.Resources.Instantiate(EquipView.Path, game.Window<MainWindow>()!.Node)!;
        game.RunFrames(2);
        return node.GetComponent<EquipView>()!;
    }

    /// <summary>
    /// Takes the chip id and the price from the row, so it works for any mergeable shipped row and
    /// leaves the stack's count as it was. Called before OpenPage it prepares the record; called
    /// later it also triggers the page's reaction to a merge.
    /// </summary>
    private EquipItem Piece(int configId)
    {
        var row = equip.allChipItems[configId].CfgData!;
        equip.AddChip(row.ChipId, row.ChipCombinNum);
        equip.MergeEquip(configId);
        return equip.allEquipItems.Values.Last(p => p.configId == configId);
    }

    /// <summary>
    /// Sends the tap through the pointer instead of calling a handler, so a node that is hidden or
    /// covered fails here, with its path in the message.
    /// </summary>
    private void Tap(Node node) => Assert.True(game.Rt.Pointer.Tap(node), $"nothing took the tap on {node.PathFromRoot}");

    /// <summary>
    /// Searches the list and the worn slots together, so a piece is found wherever it currently is.
    /// Hidden cells are left out because a cell can keep its last item after it is switched off.
    /// </summary>
    private EquipDetailWindow TapCell(EquipView page, Func<EquipItem, bool> which)
    {
        var cell = page._allEquipItems.Concat(page._palyerEquipItemUIDict.Values)
            .First(c => c.Node.ActiveInHierarchy && c._equipInfoVo != null && which(c._equipInfoVo));
        Tap(cell.Node);
        Assert.True(game.RunUntilShown<EquipDetailWindow>());
        return game.Window<EquipDetailWindow>()!;
    }

    [Fact]
    public void APlayerMergesWearsAndSeesTheHeroStatsAndLookChange()
    {
        equip.AddChip(1101, 10);
        var page = OpenPage();
        // With nothing worn the line shows the hero's own values. Wearing the staff's 20 must turn
        // the 100 into 120 and taking it off must bring the 100 back.
        Assert.Equal("Attack 100   Defense 0   HP 500", page.txtEquipProps!.Text);

        var detail = TapCell(page, i => i.configId == Staff && i.level == 0);
        Assert.Equal("Oak Staff", game.Text<EquipDetailWindow>("Panel/TxtName"));
        Assert.Equal("Merge", game.Text<EquipDetailWindow>("Panel/BtnUpgrade/Text"));
        Assert.False(game.Shows<EquipDetailWindow>("Panel/TxtLv") || game.Shows<EquipDetailWindow>("Panel/BtnDecompose"));
        // A chip stack has level 0 and cannot be worn, decomposed or shown with a level, so the
        // window offers only the merge.
        Assert.False(detail.BtnEquip!.Interactable);
        Assert.Equal("10/10", game.Text<EquipDetailWindow>("Panel/Chip_Group/Money"));

        Assert.True(game.Tap<EquipDetailWindow>("Panel/BtnUpgrade"));
        game.RunFrames(2);
        var piece = Assert.Single(equip.allEquipItems.Values);
        // The window stays open over the merge and switches from the stack to the new piece. The
        // next checks therefore read the same window: value 20, a gain of 8 at the next level and
        // a price of 200.
        Assert.Same(piece, detail._equipInfoVo);
        Assert.Equal("Lv:1/10", game.Text<EquipDetailWindow>("Panel/TxtLv"));
        Assert.Equal("Wear", game.Text<EquipDetailWindow>("Panel/BtnEquip/Text"));
        Assert.Equal("<size=35><color=#FFCA3D>Value</color></size>\nAttack +20(<color=#00ff00>+8</color>)\n", detail.TxtProps!.Text);
        Assert.Equal("200", game.Text<EquipDetailWindow>("Panel/Gold_Group/Money"));

        Assert.True(game.Tap<EquipDetailWindow>("Panel/BtnEquip"));
        Assert.True(game.RunUntilClosed<EquipDetailWindow>());
        Assert.True(piece.isEquiped);
        var slot = page._palyerEquipItemUIDict[EQUIP_TYPE.WEAPON];
        Assert.True(slot.Node.ActiveInHierarchy);
        Assert.Same(piece, slot._equipInfoVo);
        Assert.Equal("Attack 120   Defense 0   HP 500", page.txtEquipProps.Text);
        // Wearing a weapon also chooses its look, so the preview changes without a visit to the
        // look tab.
        Assert.Equal(2, equip.useFashion);
        Assert.Equal("stick", page.PreviewWeapon);
        Assert.DoesNotContain(page._allEquipItems, c => c.Node.ActiveSelf && ReferenceEquals(c._equipInfoVo, piece));

        // Taking it off from its slot.
        TapCell(page, i => ReferenceEquals(i, piece));
        Assert.Equal("Take off", game.Text<EquipDetailWindow>("Panel/BtnEquip/Text"));
        Assert.True(game.Tap<EquipDetailWindow>("Panel/BtnEquip"));
        Assert.True(game.RunUntilClosed<EquipDetailWindow>());
        Assert.False(piece.isEquiped || slot.Node.ActiveSelf);
        Assert.Equal("Attack 100   Defense 0   HP 500", page.txtEquipProps.Text);
    }

    [Fact]
    public void UpgradingShowsItsCostsGreysOutWhenShortAndStopsAtTheLastLevel()
    {
        var piece = Piece(Staff);
        hub.coins = 0;
        var page = OpenPage();
        var detail = TapCell(page, i => ReferenceEquals(i, piece));
        // With no coins and no chips the button must both refuse taps and look grey, and the
        // missing amount turns red.
        Assert.False(detail.BtnUpgrade!.Interactable);
        Assert.Same(detail.matGray, detail.BtnUpgrade.Node.GetComponent<Image>()!.Material);
        Assert.Equal("0/5", game.Text<EquipDetailWindow>("Panel/Chip_Group/Money"));
        Assert.Equal(new Rgba(1f, 0f, 0f), game.Part<EquipDetailWindow>("Panel/Gold_Group/Money").GetComponent<Label>()!.Color);

        // A standing video offer would put the other button in place of this one while the upgrade
        // cannot be paid, so it is withdrawn to keep the test on the plain button.
        piece.isVideo = false;
        hub.coins = 100000;
        equip.AddChip(1101, 1000);
        // Writing to the record directly does not redraw the window, so SetData does it once here.
        // In the loop the window must refresh itself after each tap, or the button's state would
        // be out of date.
        detail.SetData(piece);
        for (int level = 1; level < 10; level++)
        {
            Assert.True(detail.BtnUpgrade.Interactable, $"level {level}");
            Assert.True(game.Tap<EquipDetailWindow>("Panel/BtnUpgrade"));
        }
        Assert.Equal(10, piece.level);
        Assert.EndsWith("(MAX)\n", detail.TxtProps!.Text);
        Assert.False(detail.BtnUpgrade.Interactable);
        // Nine steps: 200 + 300 + ... + 1000 coins and 5 + 7 + ... + 21 chips.
        Assert.Equal(100000 - 5400, hub.coins);
        Assert.Equal(1000 - 117, piece.chipData!.count);
        Assert.Equal(equip.CalculateBasicProperty(piece, 10), piece.basicProperty);
    }

    [Fact]
    public void DecomposingALevelOnePieceShowsAndPaysItsRefundOnceBeforeTheRewardWindowCloses()
    {
        var piece = Piece(Staff);
        int coins = hub.coins;
        var page = OpenPage();
        TapCell(page, i => ReferenceEquals(i, piece));
        Assert.True(game.Tap<EquipDetailWindow>("Panel/BtnDecompose"));
        Assert.True(game.RunUntilShown<EquipConfirmWindow>());
        Assert.Null(game.Window<EquipDetailWindow>());
        // The staff's first upgrade costs 200, so the full refund at level 1 is 200 and the plain
        // choice pays half. The window's count holds the full amount while its label shows the
        // half.
        Assert.Equal("100(50%)", game.Text<EquipConfirmWindow>("Panel/Refund/TxtNum"));
        Assert.Equal(200, game.Window<EquipConfirmWindow>()!.count);

        // The plain choice shows after a short delay.
        Assert.False(game.Shows<EquipConfirmWindow>("Panel/BtnConfirm1"));
        game.RunSeconds(2);
        // The double tap checks that a second press, before the window has gone, does not pay
        // again.
        Assert.True(game.DoubleTap<EquipConfirmWindow>("Panel/BtnConfirm1"));
        Assert.True(game.RunUntilShown<RewardWindow>());
        Assert.Empty(equip.allEquipItems);
        // The money is already there and saved while the reward window is still open. That window
        // only displays the reward, so collecting it below must leave the coins unchanged.
        Assert.Equal(coins + 100, hub.coins);
        game.Data.Settle();
        Assert.Equal(coins + 100, game.Data.Saved<PlayerData>().coins);
        Assert.Empty(game.Data.Saved<EquipData>().allEquipItems);

        Assert.True(game.RunUntil(() => game.Window<RewardWindow>()!.btnCollect!.Node.ActiveInHierarchy, 600));
        // The harness expects a path relative to the window, so the window's own path and the
        // slash after it are cut from the button's full path.
        Assert.True(game.Tap<RewardWindow>(game.Window<RewardWindow>()!.btnCollect!.Node.PathFromRoot[(game.Window<RewardWindow>()!.Node.PathFromRoot.Length + 1)..]));
        Assert.True(game.RunUntilClosed<RewardWindow>());
        Assert.Equal(coins + 100, hub.coins);
        Assert.DoesNotContain(page._allEquipItems, c => c.Node.ActiveSelf && ReferenceEquals(c._equipInfoVo, piece));
    }

    [Fact]
    public void TheSuitProgressFollowsTheWornPartners()
    {
        var cap = Piece(Cap);
        var vest = Piece(Vest);
        equip.PutOnEquip(cap.uid);
        var page = OpenPage();
        var detail = TapCell(page, i => ReferenceEquals(i, vest));
        // The vest is not worn yet, but its worn partner already counts, which gives 1/2. Wearing
        // the vest completes the pair and switches on skill 19.
        Assert.Equal("Suit bonus <color=#00ff00>1/2</color>", detail.tx_skillState!.Text);
        Assert.True(game.Tap<EquipDetailWindow>("Panel/BtnEquip"));
        Assert.True(game.RunUntilClosed<EquipDetailWindow>());
        Assert.Equal(new[] { 19 }, equip.GetSkillId_ForSuit());
        // The same piece is now found in its worn slot instead of the list, and the text changes
        // from progress to active.
        detail = TapCell(page, i => ReferenceEquals(i, vest));
        Assert.Equal("Suit bonus active <color=#00ff00>2/2</color>", detail.tx_skillState!.Text);
        Assert.NotEqual(string.Empty, detail.tx_skillDesc!.Text);
    }

    /// <summary>
    /// The negative case matters because -7 / 10 is 0 in whole numbers, which would drop the sign
    /// if the parts were printed separately. A whole value such as 10 tenths prints as 1, without a
    /// decimal.
    /// </summary>
    [Theory]
    [InlineData(57, "5.7")]
    [InlineData(3, "0.3")]
    [InlineData(10, "1")]
    [InlineData(-7, "-0.7")]
    public void PercentagesAreTenthsPrintedExactly(int tenths, string shown) => Assert.Equal(shown, EquipDetailWindow.Tenths(tenths));

    /// <summary>
    /// A jewel chip stack's range: both ends are the value in tenths rounded to one decimal, halves to even, at the
    /// shipped lowest scale and at another (the HP jewel row and the mixed one of the shipped table).
    /// </summary>
    [Theory]
    [InlineData(Gem, 7, null, "HP +0.4%~0.7%\n")]        // 7 × 60 % = 4.2 tenths
    [InlineData(Gem, 30, null, "HP +1.8%~3%\n")]
    [InlineData(Gem, 7, "50", "HP +0.4%~0.7%\n")]        // 3.5 tenths: up to the even 4
    [InlineData(Gem, 5, "50", "HP +0.2%~0.5%\n")]        // 2.5 tenths: down to the even 2
    [InlineData(Gem, 8, "60", "HP +0.5%~0.8%\n")]        // 4.8 tenths
    [InlineData(402, 8, "60", "Attack +0.5%~0.8%\n")]
    public void AJewelStacksRangeRoundsBothEndsToOneDecimalWithHalvesToEven(int configId, int value, string? lowestScale, string line)
    {
        if (lowestScale != null)
        {
            // The lowest scale is changed before a restart so that the new run starts with it. The
            // language is selected again, since the constructor's choice was made for the earlier
            // run.
            game.Data.SetTuning("JEWELR_RANDOM", lowestScale);
            game.Restart();
            game.Do(() => Assert.True(ConfigMgr.ChangeLanguage(Language.English)));
        }
        string text = game.Read(() =>
        {
            // Level 0 without jewel data makes this a chip stack, for which the window prints a
            // range instead of one value. The row is attached by hand because the stack does not
            // come from the record.
            var stack = new EquipItem { configId = configId, level = 0, basicProperty = value, CfgData = ConfigMgr.GetConfigById<EquipmentCfg>(configId) };
            return Utils.OpenUI<EquipDetailWindow>(EquipDetailWindow.Path).GeneratePropStr(stack);
        });
        Assert.Contains(line, text);
    }

    [Fact]
    public void AJewelsChipsShowTheRangeItsPiecesMayRollAndAPieceItsProperties()
    {
        equip.AddChip(1401, 3);
        var page = OpenPage();
        var detail = TapCell(page, i => i.configId == Gem && i.level == 0);
        // HP percent 30 tenths with the lowest scale 60 %: 1.8 % to 3 %.
        Assert.Contains("HP +1.8%~3%\n", detail.TxtProps!.Text);
        detail.Dismiss(immediate: true);

        // Building the gem by hand fixes the scale and the property that a merge would roll. Its
        // 29 tenths must print as 2.9%.
        var gem = new EquipItem { uid = 77, configId = Gem, level = 1, basicProperty = 29, jewelData = new JewelData { basicPropertyPecent = 0.97f } };
        gem.jewelData.AddProperty(120, 1);
        equip.allEquipItems[gem.uid] = gem;
        // The gem was put into the dictionary without a merge, so Check runs over the record
        // before the window reads the piece.
        equip.Check();
        string text = game.Read(() => Utils.OpenUI<EquipDetailWindow>(EquipDetailWindow.Path).GeneratePropStr(gem));
        Assert.Contains("HP +2.9%(<color=#00ff00>+", text);
        Assert.Contains("Element <color=#FF6A3D>Fire</color>-<color=#00ff00>", text);
    }

    [Fact]
    public void TheElementButtonIsLockedUntilItsChapterThenListsTheWornJewelsSkillsInColour()
    {
        var gem = new EquipItem { uid = 77, configId = Gem, level = 1, basicProperty = 30, isEquiped = true, jewelData = new JewelData { basicPropertyPecent = 1f } };
        gem.jewelData.AddProperty(120, 1);
        equip.allEquipItems[gem.uid] = gem;
        equip.Check();
        // Chapter 4 is the last one at which the button is locked: a tap then brings up only a
        // tip, not the list. The dark material shows the same state before any tap.
        hub.playerData.maxChapter = 4;
        var page = OpenPage();
        Assert.Same(page.darkMat, page.BtnElement!.Node.GetComponent<Image>()!.Material);
        Tap(page.BtnElement.Node);
        Assert.True(game.RunUntilShown<TipsWindow>());
        Assert.Null(game.Window<EquipPropDescWindow>());
        game.Window<TipsWindow>()!.Dismiss(immediate: true);

        hub.playerData.maxChapter = 5;
        // Changing the chapter in the data does not repaint the button, so the page is displayed
        // again before it is checked.
        page.OnDisplay();
        Assert.NotSame(page.darkMat, page.BtnElement.Node.GetComponent<Image>()!.Material);
        Tap(page.BtnElement.Node);
        Assert.True(game.RunUntilShown<EquipPropDescWindow>());
        var list = game.Window<EquipPropDescWindow>()!;
        Assert.Equal("Fire", game.Text<EquipPropDescWindow>("Panel/Titles/Title1"));
        var fire = game.Part<EquipPropDescWindow>("Panel/Scroll/Content/Col1/120");
        var venom = game.Part<EquipPropDescWindow>("Panel/Scroll/Content/Col4/123");
        // A null material means the icon keeps its colours, which marks an element carried by a
        // worn jewel. The gem carries only skill 120, so 120 is coloured and 123 is grey.
        Assert.Null(fire.Find("icon")!.GetComponent<Image>()!.Material);
        Assert.Same(list.matGray, venom.Find("icon")!.GetComponent<Image>()!.Material);
        // Each skill stands only in the column of its element, so 120 must not turn up in the
        // second one.
        Assert.Null(game.Part<EquipPropDescWindow>("Panel/Scroll/Content/Col2").Find("120"));

        Tap(fire);
        Assert.True(game.RunUntilShown<EquipPropTipsWindow>());
        Assert.True(game.Shows<EquipPropTipsWindow>("Panel/Active"));
        Assert.False(game.Shows<EquipPropTipsWindow>("Panel/NotActive"));
        Assert.StartsWith("Your jewel gives ", game.Text<EquipPropTipsWindow>("Panel/Active/text"));
        Assert.Contains("<color=#FF6A3D>Fire</color>", game.Text<EquipPropTipsWindow>("Panel/Active/text"));
        // The tip has to go before the next tap, since it lies over the list and would take it.
        game.Window<EquipPropTipsWindow>()!.Dismiss(immediate: true);
        game.RunFrames(1);

        Tap(venom);
        Assert.True(game.RunUntilShown<EquipPropTipsWindow>());
        Assert.False(game.Shows<EquipPropTipsWindow>("Panel/Active"));
        Assert.EndsWith("No worn jewel carries this element yet.", game.Text<EquipPropTipsWindow>("Panel/NotActive/text"));
        Assert.Same(game.Window<EquipPropTipsWindow>()!.matGray, game.Window<EquipPropTipsWindow>()!.imgIcon1!.Material);
        game.Window<EquipPropTipsWindow>()!.Dismiss(immediate: true);
        list.Dismiss(immediate: true);
        game.RunFrames(1);

        // Without the jewel every entry is grey.
        equip.PutOffEquip(gem.uid);
        Tap(page.BtnElement.Node);
        Assert.True(game.RunUntilShown<EquipPropDescWindow>());
        var again = game.Window<EquipPropDescWindow>()!;
        Assert.NotSame(list, again);
        // Only active entries are checked, because inactive children are not on screen and say
        // nothing about the colours a player sees.
        Assert.All(again.container.SelectMany(c => c.Children).Where(e => e.ActiveSelf),
            e => Assert.Same(again.matGray, e.Find("icon")!.GetComponent<Image>()!.Material));
    }

    [Fact]
    public void TheBattlesSkillCardsFindTheElementTip()
    {
        // Skill cards know the tip only by its path and the IElementTips interface, so the test
        // opens it the same way. It would fail if the resource were moved or its window stopped
        // implementing the interface.
        game.Do(() =>
        {
            Assert.True(Runtime.Current.Resources.Exists(BookItem.ElementalTipsPath));
            var window = Utils.OpenUI<UIWindow>(BookItem.ElementalTipsPath);
            var tips = Assert.IsAssignableFrom<IElementTips>(window);
            // The content is filled from the shown callback, so that it is set only once the
            // window is up.
            window.Show(onShown: () => tips.Show(ConfigMgr.GetConfigById<SkillCfg>(121)!, ConfigMgr.GetConfigById<BookCfg>(1121)!, 9, true));
        });
        Assert.True(game.RunUntilShown<EquipPropTipsWindow>());
        var shown = game.Window<EquipPropTipsWindow>()!;
        Assert.Null(shown.imgIcon1!.Sprite);
        Assert.True(shown.objActive!.ActiveSelf);
    }

    [Fact]
    public void LooksAndSkinsArePreviewedAndOnlyUnlockedOnesAreChosen()
    {
        var staff = Piece(Staff);
        var page = OpenPage();
        Tap(page.BtnFashionList!.Node);
        Assert.True(page.FashionList!.Node.ActiveInHierarchy);
        Assert.False(page.EquipList!.Node.ActiveInHierarchy);
        var entries = page._allFashionItems;
        // Merging the staff has unlocked look 2, and unlocked looks are listed before locked ones.
        // Look 5 stays locked and serves as the counterexample below.
        Assert.Equal(2, entries[0].weaponCfg.Id); // the one unlocked look first
        Assert.True(entries[0].isExist && entries.Skip(1).All(e => !e.isExist));

        var locked = entries.First(e => e.weaponCfg.Id == 5);
        Tap(locked.transSelf);
        Assert.Equal("sword_gold", page.PreviewWeapon);
        Assert.Equal(1, equip.useFashion); // the starting look the list took, kept
        Tap(entries[0].transSelf);
        Assert.Equal(("stick", 2), (page.PreviewWeapon, equip.useFashion));
        // The info button inside a locked entry still works, so its description can be read before
        // the look is unlocked.
        Tap(locked.transSelf.Find("Info")!);
        Assert.True(game.RunUntilShown<FashionTips>());
        Assert.Equal("Golden Sword", game.Window<FashionTips>()!.txtName!.Text);
        game.Window<FashionTips>()!.Dismiss(immediate: true);
        game.RunFrames(1);

        Tap(page.BtnSkin!.Node);
        Assert.True(page.SkinList!.Node.ActiveInHierarchy);
        var skin2 = page.SkinList.Content!.Find("2")!;
        Tap(skin2);
        Assert.Equal((2, 1), (page._currentSkinId, equip.skinId)); // locked: previewed only
        // The reward unlocks skin 2. Skin 1 is tapped first so that the next tap on 2 is a real
        // change of selection, which must now be stored and not only previewed.
        hub.SendReward((int)RewardType.Skin, 0, 2);
        Tap(page.SkinList.Content!.Find("1")!);
        Tap(skin2);
        Assert.Equal(2, equip.skinId);
        game.Data.Settle();
        Assert.Equal(2, game.Data.Saved<EquipData>().skinId);

        // A merge brings the page back to the equipment tab.
        equip.AddChip(1401, 15);
        // The merge is called on the record, not tapped, so the page can only learn of it through
        // the game's events.
        equip.MergeEquip(Gem);
        Assert.True(page.EquipList.Node.ActiveInHierarchy);
        Assert.False(page.groupFashion!.ActiveInHierarchy);
        _ = staff;
    }

    [Fact]
    public void TheNextBattlesHeroFightsWithExactlyTheWornTotalsAndLook()
    {
        var staff = Piece(Staff);
        var cap = Piece(Cap);
        var vest = Piece(Vest);
        var gem = Piece(Gem);
        hub.coins = 100000;
        equip.AddChip(1101, 100);
        // The three upgrades make the staff's value differ from its level 1 value, so a hero built
        // from stale numbers would be noticed.
        for (int i = 0; i < 3; i++) equip.UpgradeEquip(staff.uid, false);
        foreach (var piece in new[] { staff, cap, vest, gem }) equip.PutOnEquip(piece.uid);
        // The knife look, unlocked by another merge and chosen on the look tab, is what the hero carries.
        Piece(102);
        equip.useFashion = 3;
        var train = game.Read(() => hub.GetDataModule<TrainDM>().GetTrainInfo());

        // The gem's value is in tenths of a percent, hence the factor 0.001. A sum of 600 with 30
        // tenths gives 600 x 0.03 + 600 = 618, cut to a whole number once at the end; 100 and 500
        // are the hero's own attack and health.
        int hpPercent = gem.basicProperty;
        int attack = train.atk + staff.basicProperty + 100;
        int hp = (int)((train.hp + cap.basicProperty + 500) * 0.001f * hpPercent + (train.hp + cap.basicProperty + 500));
        // With a value of 0 the health check would pass even if the gem were ignored.
        Assert.True(hpPercent > 0);

        Assert.True(game.StartBattle(1));
        // Waits for a hero whose attack is already above zero, since one read before its values
        // are filled in would fail the checks below.
        Assert.True(game.RunUntil(() => game.Battle!.hero is { basicAtk: > 0 }, 600));
        var hero = game.Battle!.hero!;
        // The hero's defence and health also contain the current pet's share, so it is taken off
        // before comparing with the equipment's totals.
        Assert.Equal((attack, vest.basicProperty), (hero.basicAtk, hero.basicDefense - game.Read(() => hub.GetDataModule<MergeDM>().GetCurPetDef())));
        Assert.Equal(hp, hero.basicHP - game.Read(() => hub.GetDataModule<MergeDM>().GetCurPetHP()));
        Assert.Equal(3, hero.curWeapon);
        // The suit's skill is the hero's from the start.
        var skills = game.Read(() => SkillMgr.Instance.GetAllSkill().Select(k => (int)k.cfgData!.Id).ToList());
        Assert.Contains(19, skills);
    }

    [Fact]
    public void ADecomposeConfirmedAfterTheVideoPaysTheFullRefundOnce()
    {
        var piece = Piece(Staff);
        int coins = hub.coins, removed = 0;
        game.Do(() => EventMgr.Register<EquipItem>(ET.E_EQUIP_REMOVE, _ => removed++));
        game.Host.VideoReady = true;
        var page = OpenPage();
        TapCell(page, i => ReferenceEquals(i, piece));
        Assert.True(game.Tap<EquipDetailWindow>("Panel/BtnDecompose"));
        Assert.True(game.RunUntilShown<EquipConfirmWindow>());
        Assert.True(game.Tap<EquipConfirmWindow>("Panel/BtnConfirm2"));
        game.Host.Send("onAdShow_video");
        game.Host.Send("onAdReward_video");
        // The reward message is sent twice, with a frame in between, to show that a repeated
        // message neither pays nor removes the piece again. The full 200 is paid, not the half of
        // the plain choice.
        game.RunFrames(1);
        game.Host.Send("onAdReward_video");
        game.Host.Send("onAdDismissed_video");
        game.RunSeconds(0.5);
        Assert.Equal((coins + 200, 1), (hub.coins, removed));
        Assert.True(game.RunUntilShown<RewardWindow>());
        Assert.True(game.RunUntilClosed<EquipConfirmWindow>());
    }

    [Fact]
    public void TheVideoButtonStandsInForAnUpgradeThePlayerCannotPayAndUpgradesForFree()
    {
        var piece = Piece(Staff);
        // The offer is set by hand because it otherwise depends on chance and a cool-down. The 5
        // chips cover the price and only the coins are missing, so the unchanged 5 after the video
        // proves that nothing was taken.
        piece.isVideo = true;
        hub.coins = 0;
        equip.AddChip(1101, 5);
        game.Host.VideoReady = true;
        var page = OpenPage();
        var detail = TapCell(page, i => ReferenceEquals(i, piece));
        Assert.True(game.Shows<EquipDetailWindow>("Panel/BtnVideo"));
        Assert.False(game.Shows<EquipDetailWindow>("Panel/BtnUpgrade"));
        Assert.True(game.Tap<EquipDetailWindow>("Panel/BtnVideo"));
        game.Host.Send("onAdShow_video");
        game.Host.Send("onAdReward_video");
        game.Host.Send("onAdDismissed_video");
        game.RunSeconds(0.5);
        Assert.Equal((2, 0, 5), (piece.level, hub.coins, piece.chipData!.count));
        // The offer may come again at level 2, but not together with an upgrade the player can pay
        // for.
        Assert.False(piece.isVideo && equip.CanUpgrade(piece));

        // Affordable: the plain button, whatever the offer says.
        piece.isVideo = true;
        hub.coins = 1000;
        equip.AddChip(1101, 20);
        // The offer is still set here, yet the plain button returns, so being able to pay takes
        // precedence over the offer.
        detail.SetData(piece);
        Assert.True(game.Shows<EquipDetailWindow>("Panel/BtnUpgrade"));
        Assert.False(game.Shows<EquipDetailWindow>("Panel/BtnVideo"));
    }

    [Fact]
    public void ListCellsShowCountsMasksAndNewMarksAndWornSlotsNever()
    {
        var piece = Piece(Cap);
        equip.AddChip(1201, 3);
        var page = OpenPage();
        var never = page._allEquipItems.First(c => c.Node.ActiveSelf && c._equipInfoVo is { configId: Staff, level: 0 });
        // A stack that never received chips holds -1, not 0, and the cell must print that as 0/10.
        // It is listed and masked all the same.
        Assert.Equal(-1, never._equipInfoVo!.count);
        Assert.Equal("0/10", never.TxtLv!.Text);
        Assert.True(never.ImgMask!.Node.ActiveSelf);
        var chips = page._allEquipItems.First(c => c.Node.ActiveSelf && c._equipInfoVo is { configId: Cap, level: 0 });
        Assert.Equal("3/10", chips.TxtLv!.Text);

        var cell = page._allEquipItems.First(c => ReferenceEquals(c._equipInfoVo, piece));
        Assert.Equal(Utils.LoadSpriteByName("UI/Equip/bg_quality_2"), cell.ImgBg!.Sprite);
        Assert.Equal("Lv.1", cell.TxtLv!.Text);
        Assert.False(cell.ImgMask!.Node.ActiveSelf);
        Assert.True(cell.ImgIsNew!.Node.ActiveSelf);
        // Opening the details is what clears the new mark, on the piece and on its cell.
        TapCell(page, i => ReferenceEquals(i, piece));
        Assert.False(piece.isNew || cell.ImgIsNew.Node.ActiveSelf);

        // The mark is set again before wearing, to show that a worn slot hides it even when the
        // piece still has it. The slot also uses its own frame picture for the same quality.
        piece.isNew = true;
        Assert.True(game.Tap<EquipDetailWindow>("Panel/BtnEquip"));
        Assert.True(game.RunUntilClosed<EquipDetailWindow>());
        var slot = page._palyerEquipItemUIDict[EQUIP_TYPE.HAT];
        Assert.False(slot.ImgIsNew!.Node.ActiveSelf);
        Assert.Equal(Utils.LoadSpriteByName("UI/Equip/UI_Eqpt_FrameB_2"), slot.ImgBg!.Sprite);
    }

    [Fact]
    public void TheChipCostOpensTheChipsDescription()
    {
        equip.AddChip(1101, 4);
        var page = OpenPage();
        TapCell(page, i => i.configId == Staff && i.level == 0);
        // Four chips against the ten a merge needs, so the amount is red; the group still takes a
        // tap and explains the chip.
        Assert.Equal(new Rgba(1f, 0f, 0f), game.Part<EquipDetailWindow>("Panel/Chip_Group/Money").GetComponent<Label>()!.Color);
        Assert.True(game.Tap<EquipDetailWindow>("Panel/Chip_Group"));
        Assert.True(game.RunUntilShown<ItemTipsWindow>());
        Assert.Equal("Staff Chip", game.Text<ItemTipsWindow>("Panel/Name"));
    }

    [Fact]
    public void OpeningThePageWithAWornWeaponTakesItsLookAndSavesIt()
    {
        var staff = Piece(Staff);
        equip.PutOnEquip(staff.uid);
        // Look 4 is deliberately not the staff's, so the 2 found after opening can only come from
        // the page following the worn weapon.
        equip.useFashion = 4;
        var page = OpenPage();
        Assert.Equal(2, equip.useFashion);
        Assert.Equal("stick", page.PreviewWeapon);
        game.Data.Settle();
        Assert.Equal(2, game.Data.Saved<EquipData>().useFashion);
    }

    [Fact]
    public void TheDetailGuideMergesWearsClosesAndHandsTheGuideBack()
    {
        // Removing these steps makes them count as not done, which lets the guide start again
        // after the constructor skipped it.
        foreach (int step in new[] { 15, 16, 17, 37 }) hub.playerData.newUserState.Remove(step);
        hub.playerData.maxChapter = 2;
        int handedBack = 0;
        game.Do(() => EventMgr.Register(ET.CheckMainGuide, () => handedBack++));
        equip.AddChip(1101, 10);
        var page = OpenPage();
        var cell = page._allEquipItems.First(c => c.Node.ActiveSelf && c._equipInfoVo is { configId: Staff, level: 0 });
        Tap(cell.Node);
        Assert.True(game.RunUntilShown<NewUserWindow>());
        // The pause gives the guide window time to accept input. The double taps then check that
        // one press too many does not merge twice or skip a step.
        game.RunSeconds(0.3);
        Assert.True(game.DoubleTap<NewUserWindow>("Group/Center/BtnOk"));
        Assert.True(game.RunUntil(() => equip.allEquipItems.Count == 1, 120));
        game.RunSeconds(0.5);
        Assert.True(game.RunUntilShown<NewUserWindow>());
        game.RunSeconds(0.3);
        Assert.True(game.DoubleTap<NewUserWindow>("Group/Center/BtnOk"));
        Assert.True(game.RunUntilClosed<EquipDetailWindow>());
        Assert.True(equip.allEquipItems.Values.Single().isEquiped);
        game.RunSeconds(0.5);
        Assert.True(game.RunUntilShown<NewUserWindow>());
        game.RunSeconds(0.3);
        Assert.True(game.DoubleTap<NewUserWindow>("Group/BtnClose"));
        // The counter must be exactly 1: the detail guide returns control once, after its last
        // window is closed.
        Assert.True(game.RunUntil(() => handedBack == 1, 120));
        // The lobby takes the guide back: its next step points at the chapter tab.
        Assert.True(game.RunUntilShown<NewUserWindow>());
        Assert.Equal(37, game.Window<NewUserWindow>()!.id);
        Assert.False(hub.isGuideStart);
    }
}
