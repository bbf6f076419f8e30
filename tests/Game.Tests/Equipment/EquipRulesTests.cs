/*
 * Checks the equipment rules of EquipData directly, with no window involved, on seven rows built
 * for the purpose. The constructor writes the table, boots the data from it and then subscribes to
 * the events, so a test begins with no pieces and one ordered event log. Most tests obtain a piece
 * through Merged, act on it through EquipData, and compare the piece, its chip stack, the money in
 * DataMgr and the log. Where saving matters, Settle runs before Saved is read. Tests that need
 * other tuning or rows restart the scope, boot again and use that new record instead of the
 * fields.
 */
using Engine;
using Game.Tests.Config;
using vx;

namespace Game.Tests.Equipment;

/// <summary>Merging, upgrading, decomposing, wearing and the page's lists, on a small equipment table of their own.</summary>
public sealed class EquipRulesTests : IDisposable
{
    /// <summary>
    /// Config ids of the rows below. Chips have ids of their own, ten higher in this table, so
    /// AddChip takes 10 + Sword = 11 while MergeEquip takes Sword itself.
    /// </summary>
    private const int Sword = 1, Hat = 2, Helm = 3, Jewel = 4, Vest = 5, Boots = 6, Cap = 7;

    private readonly DataScope scope = new();
    private readonly DataMgr hub;
    private readonly EquipData equip;
    /// <summary>
    /// Both kinds of event go into one list, so a test can assert their order across kinds. Item
    /// events read "id:configId/level", where level 0 means a chip stack, and the others read
    /// "id:value".
    /// </summary>
    private readonly List<string> events = new();

    public EquipRulesTests()
    {
        // The table has to be in place before Boot, which builds the record from it. The rows are
        // chosen for contrast: Hat and Helm compete for one slot, Hat and Vest name each other as
        // suit partners through TierId, and Sword and Cap are both weapons but carry different
        // looks.
        scope.Table("Equipment", "EquipmentCfg",
            Row(Sword, EQUIP_TYPE.WEAPON, EQUIP_PROP.ATTACK, 3, ("Weapon", (short)3), ("PropBaseValue", 100), ("PropExtraValue", 50), ("PropValueRate", 1.1f)),
            Row(Hat, EQUIP_TYPE.HAT, EQUIP_PROP.HP, 2, ("TierSkill", "1,305"), ("TierId", Vest)),
            Row(Helm, EQUIP_TYPE.HAT, EQUIP_PROP.HP, 4),
            Row(Jewel, EQUIP_TYPE.JEWEL, EQUIP_PROP.HP_PERCENT, 4, ("PropBaseValue", 40), ("PropExtraValue", 900),
                ("PropSkill", new short[] { 120, 121, 122, 123 }), ("EleId", new short[] { 1, 2, 3, 4 })),
            Row(Vest, EQUIP_TYPE.JACKET, EQUIP_PROP.DEFENSE, 2, ("TierSkill", "1,305"), ("TierId", Hat)),
            Row(Boots, EQUIP_TYPE.SHOES, EQUIP_PROP.DODGE, 3, ("FreeChance", new short[] { 100 }), ("FreeCooldown", (short)600)),
            Row(Cap, EQUIP_TYPE.WEAPON, EQUIP_PROP.ATTACK, 4, ("Weapon", (short)4), ("MaxLevel", (short)8), ("FreeChance", new short[] { 0, 0, 100 })));
        hub = scope.Boot();
        equip = hub.equipData;
        foreach (var id in new[] { ET.E_EQUIP_ADDNEW, ET.E_EQUIP_REMOVE, ET.E_EQUIP_UPGRADE })
            EventMgr.Register<EquipItem>(id, item => events.Add($"{(int)id}:{item.configId}/{item.level}"));
        foreach (var id in new[] { ET.E_EQUIP_PLAYER_PUTON, ET.E_EQUIP_PLAYER_PUTOFF, ET.ChangeWeapID })
            EventMgr.Register<int>(id, v => events.Add($"{(int)id}:{v}"));
    }

    public void Dispose() => scope.Dispose();

    /// <summary>
    /// Builds a row from shared defaults: ten chips merge into a piece, levels end at 4, and the
    /// first upgrade costs 5 chips and 100 money, with 2 chips and 50 money more for each later
    /// one. Level 1 is worth 20 + id unless the row says otherwise.
    /// </summary>
    private static Dictionary<string, object> Row(int id, EQUIP_TYPE type, EQUIP_PROP prop, int quality, params (string, object)[] more)
    {
        var row = TestBuffers.Row(("Id", (short)id), ("Type", (short)type), ("PropType", (short)prop), ("Quality", (short)quality),
            ("ChipId", (short)(10 + id)), ("ChipCombinNum", (short)10), ("MaxLevel", (short)4), ("PropExtraValue", 20 + id),
            ("PropBaseValue", 10), ("PropValueRate", 1f), ("InitShow", (short)1),
            ("UpChipBaseNum", (short)5), ("UpChipExtraNum", (short)2), ("UpGoldBase", (short)100), ("UpGoldExtra", (short)50));
        // Runs after the defaults are filled in, so a named column replaces its default instead of
        // clashing with it.
        foreach (var (k, v) in more) row[k] = v;
        return row;
    }

    /// <summary>
    /// Adds exactly the ten chips a merge takes, so the stack ends with the count it had before,
    /// and returns the piece through the record. It looks the piece up by config id, which
    /// identifies it as long as the row has one living piece.
    /// </summary>
    private EquipItem Merged(int configId)
    {
        equip.AddChip(10 + configId, 10);
        equip.MergeEquip(configId);
        return equip.allEquipItems.Values.Last(p => p.configId == configId);
    }

    /// <summary>
    /// Level 1 is worth PropExtraValue, and each further level adds PropBaseValue times a growing
    /// power of PropValueRate. The jewel's rate is 1, so level 4 is 900 + 3 x 40 = 1020, cut to
    /// 1000. Level 7 is cut the same way first and only then scaled: 1000 x 0.87 = 870.
    /// </summary>
    [Theory]
    [InlineData(Sword, 1, 0f, 50)]
    [InlineData(Sword, 3, 0f, 281)]       // 50 + 110 + 121
    [InlineData(Jewel, 3, 0f, 980)]
    [InlineData(Jewel, 4, 0f, 1000)]      // capped before the scale
    [InlineData(Jewel, 7, 0.87f, 870)]
    [InlineData(Jewel, 1, 0.29f, 261)]    // 900 x 0.29 counted in hundredths, not 260.99
    public void AnItemsValueFollowsItsRowAndItsJewelScale(int configId, int level, float scale, int value)
    {
        var item = new EquipItem { configId = configId, level = level, CfgData = equip.allChipItems[configId].CfgData };
        if (scale > 0) item.jewelData = new JewelData { basicPropertyPecent = scale };
        Assert.Equal(value, equip.CalculateBasicProperty(item, level));
    }

    [Fact]
    public void AJewelScaleOfHundredthsIsNeverShortedByTheFloat()
    {
        // Sweeps the scales from 0.60 to 1.00 because k * 0.01f often lies slightly off the
        // decimal it stands for. Truncating the plain product could then lose one; the expected
        // 900 * k / 100 has no remainder, for example 540 at k = 60.
        var item = new EquipItem { configId = Jewel, CfgData = equip.allChipItems[Jewel].CfgData };
        for (int k = 60; k <= 100; k++)
        {
            item.jewelData = new JewelData { basicPropertyPecent = k * 0.01f };
            // 100 at level 1 of a row worth 100: the value is exactly the percent.
            Assert.Equal(900 * k / 100, equip.CalculateBasicProperty(item, 1));
        }
    }

    [Fact]
    public void AMergeTakesTheChipsMakesALevelOnePieceAndUnlocksItsLookOnce()
    {
        var stack = equip.allChipItems[Sword];
        // Nine chips are one short of a merge, which must then change nothing and raise nothing.
        equip.AddChip(10 + Sword, 9);
        equip.MergeEquip(Sword);
        Assert.Empty(equip.allEquipItems);
        Assert.Empty(events);

        equip.AddChip(10 + Sword, 16);
        Assert.True(stack.isNew);
        equip.MergeEquip(Sword);
        var piece = Assert.Single(equip.allEquipItems.Values);
        Assert.Equal((Sword, 1, 50, true, false), (piece.configId, piece.level, piece.basicProperty, piece.isNew, piece.isEquiped));
        Assert.Same(stack, piece.chipData);
        // 9 + 16 - 10 leaves 15, enough for another merge, so the stack keeps its new mark. The
        // second merge leaves 5 and clears it.
        Assert.Equal((15, true), (stack.count, stack.isNew));
        Assert.Equal(new[] { "2103:1/0", "2101:1/1" }, events);
        Assert.False(equip.CanUpgrade(stack)); // a non-jewel row makes one piece

        // CanUpgrade has just refused the stack, yet a direct MergeEquip still spends ten chips
        // and makes a second piece. The look list stays at one entry because both pieces unlock
        // the same look 3.
        equip.MergeEquip(Sword);
        Assert.Equal((5, false), (stack.count, stack.isNew));
        Assert.Equal(new[] { 3 }, equip.allUnlockFashion);
        scope.Settle();
        var saved = scope.Saved<EquipData>();
        Assert.Equal(2, saved.allEquipItems.Count);
        Assert.Equal(5, saved.allChipItems[Sword].count);
    }

    /// <summary>
    /// The thresholds are tested in the order given, and the first one missed ends the adding. A
    /// value of 100 is met by every roll and -1 by none, which takes chance out of the count: with
    /// the third at -1, two properties have already been added.
    /// </summary>
    [Theory]
    [InlineData(100, 100, 100, 100, 4)]
    [InlineData(100, 100, -1, 100, 2)]
    [InlineData(100, -1, 100, 100, 1)]
    [InlineData(-1, 100, 100, 100, 0)]
    public void AJewelGetsItsPropertiesWhileTheRollStaysWithinEachThreshold(int first, int second, int third, int fourth, int count)
    {
        // The constructor has already booted once, so the scope is restarted before the tuning is
        // set and the new values are there for the second Boot.
        scope.Restart();
        scope.SetTuning("PROP_CHANCE_4", first.ToString());
        scope.SetTuning("PROP_CHANCE_3", second.ToString());
        scope.SetTuning("PROP_CHANCE_2", third.ToString());
        scope.SetTuning("PROP_CHANCE_1", fourth.ToString());
        var record = scope.Boot().equipData;
        for (int round = 0; round < 5; round++)
        {
            record.AddChip(10 + Jewel, 10);
            record.MergeEquip(Jewel);
        }
        Assert.Equal(5, record.allEquipItems.Count);
        foreach (var jewel in record.allEquipItems.Values.Select(p => p.jewelData!))
        {
            Assert.Equal(count, jewel.Count);
            var skills = Enumerable.Range(0, jewel.Count).Select(i => { jewel.GetProperty(i, out int s, out _); return s; }).ToList();
            // A jewel must not carry the same skill twice. The allowed ids are the four in the
            // row's PropSkill list, so a jewel with four properties has to hold them all.
            Assert.Equal(skills.Count, skills.Distinct().Count());
            Assert.All(skills, s => Assert.InRange(s, 120, 123));
            int hundredths = EquipData.ScaleHundredths(jewel);
            Assert.InRange(hundredths, 60, 100);
            // The stored value must agree with the scale that was rolled: at level 1 a scale of 75
            // hundredths gives 900 x 75 / 100 = 675.
            Assert.Equal(900 * hundredths / 100, record.allEquipItems.Values.First(p => p.jewelData == jewel).basicProperty);
        }
    }

    [Fact]
    public void UpgradesPayChipsAndMoneyUpToTheLastLevelAndRefuseWhatIsShort()
    {
        var piece = Merged(Sword);
        var stack = piece.chipData!;
        events.Clear();
        // Each shortage is tried alone: first 99 coins against a price of 100 with plenty of
        // chips, then 4 chips against a price of 5 with plenty of coins. A refusal must leave both
        // untouched, so neither is spent before the other is checked.
        hub.coins = 99;
        equip.AddChip(10 + Sword, 100);
        equip.UpgradeEquip(piece.uid, false); // short of money
        Assert.Equal((1, 99, 100), (piece.level, hub.coins, stack.count));

        hub.coins = 1000;
        stack.count = 4;
        equip.UpgradeEquip(piece.uid, false); // short of chips
        Assert.Equal((1, 1000, 4), (piece.level, hub.coins, stack.count));
        Assert.Empty(events);

        stack.count = 100;
        // Level 1 to 2 costs 5 chips and 100 coins, 2 to 3 costs 7 and 150, 3 to 4 costs 9 and 200.
        equip.UpgradeEquip(piece.uid, false);
        equip.UpgradeEquip(piece.uid, false);
        equip.UpgradeEquip(piece.uid, false);
        Assert.Equal((4, 1000 - 450, 100 - 21), (piece.level, hub.coins, stack.count));
        Assert.Equal(equip.CalculateBasicProperty(piece, 4), piece.basicProperty);
        Assert.False(equip.CanUpgrade(piece));
        // The last level holds for paid and free upgrades alike, and neither takes anything or
        // raises an event.
        equip.UpgradeEquip(piece.uid, false);
        equip.UpgradeEquip(piece.uid, true);
        Assert.Equal((4, 550, 79), (piece.level, hub.coins, stack.count));
        Assert.Equal(new[] { "2103:1/2", "2103:1/3", "2103:1/4" }, events);

        scope.Settle();
        Assert.Equal(550, scope.Saved<PlayerData>().coins);
        var saved = scope.Saved<EquipData>();
        Assert.Equal((4, 79), (saved.allEquipItems[piece.uid].level, saved.allChipItems[Sword].count));
    }

    [Fact]
    public void AFreeUpgradeCostsNothingAndAJewelPaysInIron()
    {
        var jewel = Merged(Jewel);
        // Coins stay at 0 throughout, so the first upgrade can only have been paid from the 100
        // iron. It also uses up the 5 chips, which leaves the free upgrade to succeed with nothing
        // in hand.
        hub.iron = 100;
        hub.coins = 0;
        Assert.Equal(hub.iron, equip.GetMoneyByType((int)EQUIP_TYPE.JEWEL));
        equip.AddChip(10 + Jewel, 5);
        equip.UpgradeEquip(jewel.uid, false);
        Assert.Equal((2, 0, 0), (jewel.level, hub.iron, jewel.chipData!.count));
        equip.UpgradeEquip(jewel.uid, true);
        Assert.Equal((3, 0, 0), (jewel.level, hub.iron, jewel.chipData!.count));
    }

    /// <summary>
    /// The refund sums the upgrade price of each level from 1 up to and including the current one,
    /// so even a level 1 piece gives something back. With an extra of 51, level 3 gives 100 + 151 +
    /// 202 = 453, and half of that is rounded down to 226.
    /// </summary>
    [Theory]
    [InlineData(3, 50, false, 225)]
    [InlineData(3, 50, true, 450)]
    [InlineData(3, 51, false, 226)]
    [InlineData(3, 51, true, 453)]
    [InlineData(1, 50, false, 50)]
    public void TheRefundIsTheMoneyOfEveryLevelAndHalfWithoutTheVideo(int level, int extra, bool isDouble, int refund)
    {
        scope.Restart();
        scope.Table("Equipment", "EquipmentCfg", Row(Sword, EQUIP_TYPE.WEAPON, EQUIP_PROP.ATTACK, 3, ("UpGoldExtra", (short)extra)));
        var record = scope.Boot().equipData;
        Assert.Equal(refund, EquipData.DecomposeRefund(record.allChipItems[Sword].CfgData!, level, isDouble));
    }

    [Fact]
    public void ADecomposePaysTheRefundAndRemovesThePieceInOneSave()
    {
        var piece = Merged(Sword);
        hub.coins = 10;
        equip.PutOnEquip(piece.uid);
        events.Clear();

        var refund = equip.Decompose(piece, isDouble: false);
        Assert.Equal(((int)RewardType.Coin, 50), (refund!.rewardType, refund.num));
        Assert.Equal(60, hub.coins);
        Assert.Empty(equip.allEquipItems);
        Assert.Equal(0, equip.propAddAttack);
        // A worn piece is taken off before it is removed: first the put-off event for its slot,
        // then the weapon look going back to 1, and the removal last.
        Assert.Equal(new[] { "2112:1", "2011:1", "2102:1/1" }, events);
        Assert.True(equip.CanUpgrade(equip.allChipItems[Sword]) == false && equip.allChipItems[Sword].count == 0);

        scope.Settle();
        Assert.Equal(60, scope.Saved<PlayerData>().coins);
        Assert.Empty(scope.Saved<EquipData>().allEquipItems);

        // Gone now, or never this record's: nothing is paid again.
        Assert.Null(equip.Decompose(piece, isDouble: true));
        // A copy with the same uid and a higher level must not be paid either, and neither must a
        // chip stack or null. Each call returns null, pays nothing and raises no event.
        Assert.Null(equip.Decompose(new EquipItem { uid = piece.uid, configId = Sword, level = 3, CfgData = piece.CfgData }, true));
        Assert.Null(equip.Decompose(equip.allChipItems[Sword], true));
        Assert.Null(equip.Decompose(null, true));
        Assert.Equal(60, hub.coins);
        Assert.Equal(3, events.Count);
    }

    [Fact]
    public void AfterItsPieceIsDecomposedAStackCanBeMergedAgain()
    {
        var piece = Merged(Sword);
        equip.AddChip(10 + Sword, 10);
        // Ten chips are enough for a merge, but a living piece of the row blocks it. Decomposing
        // the piece is what opens the stack again.
        Assert.False(equip.CanUpgrade(piece.chipData));
        equip.Decompose(piece, false);
        Assert.True(equip.CanUpgrade(equip.allChipItems[Sword]));
    }

    [Fact]
    public void WearingTakesOffTheSlotsPieceAndTheTotalsAndSuitFollow()
    {
        var hat = Merged(Hat);
        var helm = Merged(Helm);
        var vest = Merged(Vest);
        var sword = Merged(Sword);
        events.Clear();

        equip.PutOnEquip(hat.uid);
        equip.PutOnEquip(helm.uid);
        // The number in the event is the slot's type, not the config id, which is why Hat and Helm
        // both log 2. Replacing a worn piece raises no put-off event for the old one.
        Assert.Equal(new[] { "2111:2", "2111:2" }, events);
        Assert.Equal((false, true), (hat.isEquiped, helm.isEquiped));
        Assert.Equal(helm.basicProperty, equip.propAddHp);

        equip.PutOnEquip(vest.uid);
        // Helm names no suit partner, so Helm with Vest gives no skill. Once Hat is back, both
        // partners are worn and the 305 of TierSkill "1,305" applies.
        Assert.Empty(equip.GetSkillId_ForSuit());
        equip.PutOnEquip(hat.uid);
        Assert.Equal(new[] { 305 }, equip.GetSkillId_ForSuit());
        Assert.Equal((hat.basicProperty, vest.basicProperty), (equip.propAddHp, equip.propAddDefense));
        equip.PutOffEquip(vest.uid);
        Assert.Empty(equip.GetSkillId_ForSuit());
        Assert.Equal(0, equip.propAddDefense);

        events.Clear();
        equip.PutOnEquip(sword.uid);
        equip.PutOffEquip(sword.uid);
        Assert.Equal(new[] { "2111:1", "2011:3", "2112:1", "2011:1" }, events);
        // An unknown uid is ignored in both directions, so the log stays at four entries.
        equip.PutOnEquip(12345);
        equip.PutOffEquip(12345);
        Assert.Equal(4, events.Count);
        scope.Settle();
        var saved = scope.Saved<EquipData>();
        Assert.True(saved.allEquipItems[hat.uid].isEquiped && !saved.allEquipItems[vest.uid].isEquiped);
    }

    [Fact]
    public void TheFreeOfferComesWhenTheNextUpgradeCannotBePaidAndWaitsOutItsCoolDown()
    {
        // With no coins the next upgrade cannot be paid, and a FreeChance of 100 makes the offer
        // certain. Granting it stamps timeCoolDown with the current time, which is what holds back
        // the second pair of boots for the 600 of FreeCooldown.
        hub.coins = 0;
        var first = Merged(Boots);
        Assert.True(first.isVideo);
        Assert.Equal((float)scope.Runtime.Time.RealTimeSinceStartup, equip.timeCoolDown);
        equip.Decompose(first, false);
        var second = Merged(Boots);
        Assert.False(second.isVideo); // within the cool-down

        // Puts the last offer further back than the cool-down, so that only the ability to pay can
        // explain the missing offer.
        equip.timeCoolDown = -1000f;
        hub.coins = 1000;
        equip.AddChip(10 + Boots, 100);
        equip.UpgradeEquip(second.uid, false);
        Assert.False(second.isVideo); // the next upgrade is affordable
    }

    [Fact]
    public void TheListPutsJewelsFirstThenCandidatesOfEmptySlots()
    {
        var sword = Merged(Sword);          // a level-1 weapon of quality 3
        equip.allChipItems[Cap].count = 3;  // an unready weapon stack of quality 4
        equip.AddChip(10 + Jewel, 3);
        equip.allChipItems[Hat].count = -1; // listed from the start

        var list = equip.GetEquipAndChips();
        Assert.Equal(Jewel, list[0].configId);
        // The sword comes first despite its lower quality, because it is a finished piece for an
        // empty slot while Cap is a stack of only 3 chips.
        Assert.True(list.IndexOf(sword) < list.FindIndex(i => i.configId == Cap && i.level == 0));
        Assert.Contains(list, i => i.configId == Hat && i.level == 0);
        Assert.DoesNotContain(list, i => i.configId == Sword && i.level == 0 && !equip.CanUpgrade(i) && i.count <= 0 && i.CfgData!.InitShow != 1);

        // A worn piece leaves the list altogether.
        equip.PutOnEquip(sword.uid);
        Assert.DoesNotContain(sword, equip.GetEquipAndChips());

        var chips = equip.GetChipList();
        equip.AddChip(10 + Helm, 10);
        chips = equip.GetChipList();
        Assert.Equal(Helm, chips[0].configId); // mergeable first
        Assert.True(chips.Skip(1).Select(c => c.CfgData!.Quality).Zip(chips.Skip(2).Select(c => c.CfgData!.Quality)).All(p => p.First >= p.Second));
    }

    [Fact]
    public void AMergeWhoseDrawnIdIsTakenGivesTheNewPieceAnotherAndKeepsTheOldOne()
    {
        var random = scope.Runtime.Random;
        // Seeding the generator the same way twice makes the merge draw the id that is already
        // taken as its first try, a clash that would otherwise be too rare to test.
        random.Reseed(5);
        long taken = Utils.CreateUUId();
        var old = new EquipItem { uid = taken, configId = Hat, level = 3, basicProperty = 99 };
        equip.allEquipItems[taken] = old;
        equip.Check();

        random.Reseed(5);
        equip.AddChip(10 + Hat, 10);
        equip.MergeEquip(Hat);
        Assert.Equal(2, equip.allEquipItems.Count);
        Assert.Same(old, equip.allEquipItems[taken]);
        Assert.Equal((3, 99), (old.level, old.basicProperty));
        Assert.Single(equip.allEquipItems.Values, p => p.level == 1 && p.uid != taken);
    }

    [Fact]
    public void TheOffersChanceIsTheLevelsEntryAndTheLastOneBeyondTheList()
    {
        // Without coins no upgrade can be paid, so the level's chance alone decides. Levels 1 and
        // 2 read 0, level 3 reads 100, and levels 4 to 6 lie past the list and reuse that 100.
        hub.coins = 0;
        var cap = Merged(Cap);
        var offered = new List<bool> { cap.isVideo };
        for (int level = 2; level <= 6; level++)
        {
            // A granted offer starts the cool-down again, so it is moved into the past before
            // every step; otherwise level 4 would be refused for the wrong reason.
            equip.timeCoolDown = -1000f;
            equip.UpgradeEquip(cap.uid, noCost: true);
            offered.Add(cap.isVideo);
        }
        Assert.Equal(new[] { false, false, true, true, true, true }, offered);
    }
}
