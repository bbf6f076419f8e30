/*
 * Checks the equipment record that DataMgr loads: its repair, chip counting, worn totals, skill
 * queries and upgrade rules. The constructor puts a six-row equipment table and a two-row weapon
 * table in place and boots, so each test begins with a fresh record. Piece then adds equipment and
 * runs Check, which links the piece to its row and recounts the totals the queries read. The
 * second class boots with a faulty table instead and checks that loading carries on.
 */
using Engine;
using Game.Tests.Config;
using vx;

namespace Game.Tests.Data;

/// <summary>The equipment record: its repair, chips, totals and queries, on a small equipment table of its own.</summary>
public sealed class EquipDataTests : IDisposable
{
    /// <summary>
    /// Row ids in the table below. They also serve as configId and as keys of allChipItems, and the
    /// chip id of a row is 10 plus its id.
    /// </summary>
    private const int Weapon = 1, Hat = 2, Jacket = 3, Jewel = 4, Shoes = 5, Pants = 6;

    private readonly DataScope scope = new();
    private readonly DataMgr hub;
    private readonly EquipData equip;

    /// <summary>
    /// xUnit makes a new instance for each test, so changes to the record do not carry over. The
    /// tables must be set before Boot, because the chip stacks are built from their rows.
    /// </summary>
    public EquipDataTests()
    {
        // Weapon and Hat name each other in TierId and share one TierSkill, so they form a suit.
        // Shoes name Weapon, but Weapon does not name them back.
        scope.Table("Equipment", "EquipmentCfg",
            Row(Weapon, EQUIP_TYPE.WEAPON, EQUIP_PROP.ATTACK, ("Weapon", (short)3), ("PassiveEffect", (short)1001), ("TierSkill", "1,305"), ("TierId", Hat)),
            Row(Hat, EQUIP_TYPE.HAT, EQUIP_PROP.HP, ("TierSkill", "1,305"), ("TierId", Weapon)),
            Row(Jacket, EQUIP_TYPE.JACKET, EQUIP_PROP.MIX_PERCENT),
            Row(Jewel, EQUIP_TYPE.JEWEL, EQUIP_PROP.HP_PERCENT, ("ChipCombinNum", (short)3)),
            Row(Shoes, EQUIP_TYPE.SHOES, EQUIP_PROP.DODGE, ("TierSkill", "2,7"), ("TierId", Weapon), ("PassiveEffect", (short)1002)),
            Row(Pants, EQUIP_TYPE.PANTS, EQUIP_PROP.DEFENSE, ("MaxLevel", (short)0)));
        // Row 4 has no Skill, so it is a known weapon that unlocks nothing.
        scope.Table("Weapon", "WeaponCfg", TestBuffers.Row(("Id", (short)3), ("Skill", (short)21)), TestBuffers.Row(("Id", (short)4)));
        hub = scope.Boot();
        equip = hub.equipData;
    }

    public void Dispose() => scope.Dispose();

    private static Dictionary<string, object> Row(int id, EQUIP_TYPE type, EQUIP_PROP prop, params (string, object)[] more)
    {
        // The offsets keep the numbers of a row apart: Hat has id 2, chip id 12 and extra value
        // 22, so a mix-up between them shows in a test.
        var row = TestBuffers.Row(("Id", (short)id), ("Type", (short)type), ("PropType", (short)prop), ("ChipId", (short)(10 + id)),
            ("ChipCombinNum", (short)10), ("MaxLevel", (short)5), ("PropExtraValue", 20 + id),
            ("UpChipBaseNum", (short)5), ("UpChipExtraNum", (short)2), ("UpGoldBase", (short)200), ("UpGoldExtra", (short)100));
        // Given columns replace the defaults, as with the 3 chips for Jewel instead of 10 or the
        // MaxLevel of 0 for Pants.
        foreach (var (k, v) in more) row[k] = v;
        return row;
    }

    private EquipItem Piece(int configId, int level = 1, int value = 0, bool worn = true, JewelData? jewel = null)
    {
        // The uid grows with the number of pieces, so it stays unique as long as a test only adds
        // pieces through this method.
        var piece = new EquipItem { uid = 1000 + equip.allEquipItems.Count, configId = configId, level = level, basicProperty = value, isEquiped = worn, jewelData = jewel };
        equip.allEquipItems[piece.uid] = piece;
        // Without this call the new piece would have no link to its row and would be missing from
        // the totals.
        equip.Check();
        return piece;
    }

    /// <summary>
    /// Seeding the generator twice with the same number makes it give the same two ids again. When
    /// the first is taken, by a piece or by a chip stack, NewUid must go on to the second.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ANewIdThatIsTakenByAPieceOrAStackIsDrawnAgain(bool byPiece)
    {
        var random = scope.Runtime.Random;
        random.Reseed(77);
        long first = Utils.CreateUUId(), second = Utils.CreateUUId();
        if (byPiece) equip.allEquipItems[first] = new EquipItem { uid = first, configId = Hat, level = 1 };
        else equip.allChipItems[Jacket].uid = first;

        random.Reseed(77);
        Assert.Equal(second, equip.NewUid());

        random.Reseed(77);
        // Both possible holders release the id, so the same seed now yields the first id.
        equip.allEquipItems.Remove(first);
        equip.allChipItems[Jacket].uid = 1;
        Assert.Equal(first, equip.NewUid());
    }

    [Fact]
    public void ANewRecordHasOneUntouchedChipStackPerRowAndNothingElse()
    {
        Assert.Equal(1, equip.skinId);
        Assert.Equal(new[] { 1 }, equip.allUnlockSkin);
        Assert.Empty(equip.allEquipItems);
        Assert.Empty(equip.allUnlockFashion);
        Assert.Equal(-1000f, equip.timeCoolDown);
        Assert.Equal(new[] { 1, 2, 3, 4, 5, 6 }, equip.allChipItems.Keys.Order());
        // A count of -1 means that chips of this row were never obtained, which differs from 0.
        // The value of a stack is the PropExtraValue of its row, 20 plus the id.
        foreach (var (id, stack) in equip.allChipItems)
        {
            Assert.Equal((id, 0, -1, 20 + id), (stack.configId, stack.level, stack.count, stack.basicProperty));
            Assert.Equal(id, stack.CfgData!.Id);
            Assert.False(stack.isNew || stack.isEquiped || stack.isVideo);
        }
        Assert.Equal(6, equip.allChipItems.Values.Select(s => s.uid).Distinct().Count());
        Assert.Equal(0, equip.propAddAttack + equip.propAddAttackPercent + equip.propAddDefense + equip.propAddDefensePercent + equip.propAddHp + equip.propAddHpPercent + equip.propAddDodgePercent);
        var saved = scope.Saved<EquipData>();
        Assert.Equal(6, saved.allChipItems.Count);
    }

    [Fact]
    public void TheRepairFillsWhatAnOldFileLacks()
    {
        // Stands for a record from an older file: no skin, and a stack for Hat only. Check must
        // add the other five stacks and the missing collections while leaving the 7 chips of Hat
        // alone.
        var old = new EquipData { skinId = 0 };
        old.allChipItems = new Dictionary<int, EquipItem> { [Hat] = new EquipItem { uid = 5, configId = Hat, count = 7 } };
        old.Check();
        Assert.Equal(1, old.skinId);
        Assert.Equal(new[] { 1 }, old.allUnlockSkin);
        Assert.NotNull(old.allEquipItems);
        Assert.NotNull(old.allUnlockFashion);
        Assert.Equal(7, old.allChipItems[Hat].count);
        Assert.Equal(Hat, old.allChipItems[Hat].CfgData!.Id);
        Assert.Equal(6, old.allChipItems.Count);
    }

    [Fact]
    public void ChipsFirstObtainedCountFromZeroAndMarkTheStackWhenAMergeIsPossible()
    {
        var events = scope.Record(ET.E_EQUIP_ADDCHIP);
        var stack = equip.allChipItems[Hat];

        // The stack starts at -1, yet 5 chips make 5 and not 4, because the mark for never
        // obtained is dropped before adding. At 10, the ChipCombinNum of the row, the stack
        // becomes new, and it stays so at 11.
        equip.AddChip(10 + Hat, 5);
        Assert.Equal((5, false), (stack.count, stack.isNew));
        equip.AddChip(10 + Hat, 5);
        Assert.Equal((10, true), (stack.count, stack.isNew));
        equip.AddChip(10 + Hat, 1);
        Assert.Equal((11, true), (stack.count, stack.isNew));
        Assert.Equal(3, events.Count);
        // The test calls no SaveData, so the 11 in the file comes from the save that AddChip
        // starts.
        scope.Settle();
        Assert.Equal(11, scope.Saved<EquipData>().allChipItems[Hat].count);
    }

    [Fact]
    public void AMissingChipStackIsMadeOnTheFirstChips()
    {
        equip.allChipItems.Remove(Jacket);
        equip.AddChip(10 + Jacket, 4);
        var stack = equip.allChipItems[Jacket];
        Assert.Equal((Jacket, 0, 4, 20 + Jacket), (stack.configId, stack.level, stack.count, stack.basicProperty));
        Assert.Same(equip.GetEquipCfgIdByChipId(10 + Jacket), stack.CfgData);
    }

    [Fact]
    public void AnUnknownChipIsWarnedAboutAndChangesNothing()
    {
        var events = scope.Record(ET.E_EQUIP_ADDCHIP);
        equip.AddChip(999, 5);
        Assert.False(equip.ExistFrameID(999));
        Assert.Null(equip.GetEquipCfgIdByChipId(999));
        Assert.Empty(events);
        // The add and both lookups fail to find chip 999, and together they leave three equal
        // warnings.
        Assert.Equal(3, scope.Logs.Messages(LogLevel.Warning).Count(m => m == "[zt] chip cid not found equip cid999"));
    }

    [Theory]
    [InlineData(-1, false)]
    [InlineData(0, true)]   // held once and all merged away
    [InlineData(3, true)]
    public void AChipExistsOnceItWasObtained(int count, bool exists)
    {
        equip.allChipItems[Hat].count = count;
        Assert.Equal(exists, equip.ExistFrameID(10 + Hat));
    }

    /// <summary>
    /// Jacket is the row to watch: its mixed kind adds the one value to the attack, defence and HP
    /// percentages alike.
    /// </summary>
    public static TheoryData<int, int, (int, int, int, int, int, int, int)> Totals() => new()
    {
        // piece, value -> attack, attack %, defence, defence %, HP, HP %, dodge %
        { Weapon, 40, (40, 0, 0, 0, 0, 0, 0) },
        { Pants, 12, (0, 0, 12, 0, 0, 0, 0) },
        { Hat, 300, (0, 0, 0, 0, 300, 0, 0) },
        { Shoes, 25, (0, 0, 0, 0, 0, 0, 25) },
        { Jacket, 50, (0, 50, 0, 50, 0, 50, 0) },
        { Jewel, 30, (0, 0, 0, 0, 0, 30, 0) },
    };

    [Theory]
    [MemberData(nameof(Totals))]
    public void AWornPieceAddsItsValueToTheTotalsOfItsKind(int configId, int value, (int, int, int, int, int, int, int) totals)
    {
        Piece(configId, value: value);
        // The same row again with a far larger value, but not worn; if it were counted, the totals
        // would be off by 1000.
        Piece(configId, value: 1000, worn: false);
        Assert.Equal(totals, (equip.propAddAttack, equip.propAddAttackPercent, equip.propAddDefense, equip.propAddDefensePercent, equip.propAddHp, equip.propAddHpPercent, equip.propAddDodgePercent));
        Assert.Equal(configId == Shoes ? value : 0, equip.GetDodgeValue());
    }

    /// <summary>
    /// Each step adds a source that outranks the one before: the starting weapon, then look 3 from
    /// the worn weapon's row, then the chosen fashion 4.
    /// </summary>
    [Fact]
    public void TheWeaponLookIsTheChosenOneElseTheWornWeaponsElseTheStartingOne()
    {
        Assert.Equal(Tuning.Init_Weapon.Int(), equip.GetProperWeapon());
        Piece(Weapon);
        Assert.Equal(3, equip.GetProperWeapon());
        equip.useFashion = 4;
        Assert.Equal(4, equip.GetProperWeapon());
    }

    /// <summary>
    /// Shoes name the worn Weapon, yet the skill 7 in their "2,7" is not given. Once Hat is worn
    /// too, both parts of the suit carry "1,305", and 305 must still appear only once.
    /// </summary>
    [Fact]
    public void ASuitSkillNeedsBothPartsAndIsGivenOnce()
    {
        Piece(Weapon);
        Piece(Shoes); // a pet-level bonus gives the hero nothing
        Assert.Empty(equip.GetSkillId_ForSuit());
        Piece(Hat);
        Assert.Equal(new[] { 305 }, equip.GetSkillId_ForSuit());
    }

    [Fact]
    public void TheWornPiecesAnswerTheBattlesQuestions()
    {
        var weapon = Piece(Weapon);
        Piece(Shoes);
        Piece(Hat, worn: false);
        // Fashion 3 leads to skill 21 in the weapon table. Row 4 has no skill and 99 has no row,
        // so neither adds to the list expected below.
        equip.allUnlockFashion.AddRange(new[] { 3, 4, 99 });
        equip.allUnlockSkin.Add(2);

        Assert.Same(weapon, equip.GetPlayerEquip((int)EQUIP_TYPE.WEAPON));
        Assert.Null(equip.GetPlayerEquip((int)EQUIP_TYPE.HAT));
        Assert.True(equip.IsPlayerEquipItem(Shoes));
        Assert.False(equip.IsPlayerEquipItem(Hat));
        // These are the PassiveEffect values of the worn weapon and shoes.
        Assert.Equal(new[] { 1001, 1002 }, equip.GetPlayerEquipBookCfgIds());
        Assert.Equal(new[] { 21 }, equip.GetPlayerEquipUnlockWeap_SkillIds());
        Assert.Equal(new[] { 14 }, equip.GetSkillId_ForSkin()); // the shipped skin 2 carries skill 14
        Assert.True(equip.IsWeaponExist(4));
        Assert.False(equip.IsWeaponExist(5));
    }

    [Fact]
    public void TheWornJewelGivesElementsToSkills()
    {
        var jewel = new JewelData { basicPropertyPecent = 0.8f };
        jewel.AddProperty(0, (int)PROP_TYPE.THUNDER);  // no skill: skipped
        jewel.AddProperty(999, (int)PROP_TYPE.POISON); // no such skill: skipped
        jewel.AddProperty(2, (int)PROP_TYPE.ICE);      // shipped skill 2 is of type 2
        jewel.AddProperty(1, (int)PROP_TYPE.FIRE);     // shipped skill 1 is of type 1
        jewel.AddProperty(3, (int)PROP_TYPE.ICE);
        Piece(Jewel, jewel: jewel);
        // Not worn, so its poison on skill 1 must not show up in the answers; the last check
        // covers this.
        Piece(Jewel, worn: false, jewel: CopyOf(1, PROP_TYPE.POISON));

        // The argument is a skill type, so the element is found through the skill's row.
        // GetSkillId_ForProp below returns the stored ids without that lookup, which is why 999
        // still appears there.
        Assert.Equal((int)PROP_TYPE.FIRE, equip.GetEquipProp(1));
        Assert.Equal((int)PROP_TYPE.ICE, equip.GetEquipProp(2));
        Assert.Equal(0, equip.GetEquipProp(77));
        Assert.Equal(new[] { 2, 3 }, equip.GetSkillId_ForProp((int)PROP_TYPE.ICE));
        Assert.Equal(new[] { 999 }, equip.GetSkillId_ForProp((int)PROP_TYPE.POISON));
        Assert.True(equip.IsActiveSkillProp(1, (int)PROP_TYPE.FIRE));
        Assert.False(equip.IsActiveSkillProp(1, (int)PROP_TYPE.POISON));
    }

    private static JewelData CopyOf(int skill, PROP_TYPE prop)
    {
        var jewel = new JewelData();
        jewel.AddProperty(skill, (int)prop);
        return jewel;
    }

    /// <summary>
    /// Three properties are stored, so only the indexes 0 to 2 hold one; others give 0 and 0
    /// without an exception. The skill 65535 fills 16 bits and must come back whole, with its
    /// element 4 untouched.
    /// </summary>
    [Theory]
    [InlineData(0, 101, 1)]
    [InlineData(3, 0, 0)]   // past the last of 4
    [InlineData(4, 0, 0)]
    [InlineData(-1, 0, 0)]
    [InlineData(1, 65535, 4)]
    public void JewelPropertiesArePackedSkillAndElement(int index, int skill, int element)
    {
        var jewel = new JewelData();
        jewel.AddProperty(101, 1);
        jewel.AddProperty(65535, 4);
        jewel.AddProperty(7, 2);
        Assert.Equal(3, jewel.Count);
        jewel.GetProperty(index, out int s, out int e);
        Assert.Equal((skill, element), (s, e));
    }

    /// <summary>
    /// At level 2 an upgrade costs the base amounts plus one extra step: 5 + 2 = 7 chips and 200 +
    /// 100 = 300 coins. Merging a stack costs the ChipCombinNum of the row and no money.
    /// </summary>
    [Fact]
    public void UpgradesNeedChipsMoneyAndRoom()
    {
        var piece = Piece(Hat, level: 2);
        var stack = equip.allChipItems[Hat];
        Assert.Same(stack, piece.chipData);
        Assert.Equal(5 + 2, equip.GetUpgradeChip(piece));
        Assert.Equal(200 + 100, equip.GetUpgradeGold(piece));
        Assert.Equal(10, equip.GetUpgradeChip(stack));
        Assert.Equal(0, equip.GetUpgradeGold(stack));

        // Exactly enough of both is accepted. The steps below then take away one coin, then one
        // chip, and at last put the piece at its MaxLevel of 5.
        stack.count = 7;
        hub.playerData.coins = 300;
        Assert.True(equip.CanUpgrade(piece));
        Assert.True(equip.GetMainUIShowNew());
        hub.playerData.coins = 299;
        Assert.False(equip.CanUpgrade(piece));
        hub.playerData.coins = 300;
        stack.count = 6;
        Assert.False(equip.CanUpgrade(piece));
        stack.count = 99;
        piece.level = 5;
        Assert.False(equip.CanUpgrade(piece));
        Assert.False(equip.CanUpgrade(null));
    }

    [Fact]
    public void JewelsArePaidInIron()
    {
        // At level 1 the price is the bare base of 200. With no coins at all, only the 200 iron
        // can make this upgrade possible.
        var jewel = Piece(Jewel);
        equip.allChipItems[Jewel].count = 50;
        hub.playerData.coins = 0;
        hub.playerData.iron = 200;
        Assert.Equal(200, equip.GetMoneyByType((int)EQUIP_TYPE.JEWEL));
        Assert.Equal(0, equip.GetMoneyByType((int)EQUIP_TYPE.WEAPON));
        Assert.True(equip.CanUpgrade(jewel));
    }

    [Fact]
    public void AChipStackMergesOnceForOrdinaryRowsAndAgainAndAgainForJewels()
    {
        // Merging is free, so empty purses must not stop it.
        hub.playerData.coins = hub.playerData.iron = 0;
        var hat = equip.allChipItems[Hat];
        hat.count = 10;
        Assert.True(equip.CanUpgrade(hat));
        Assert.True(equip.GetMainUIShowNew());
        // One piece of the row, even unworn, rules out another merge of an ordinary row. For Jewel
        // only the chip count matters: 3 are enough, 2 are not.
        Piece(Hat, worn: false);
        Assert.False(equip.CanUpgrade(hat));

        var jewel = equip.allChipItems[Jewel];
        jewel.count = 3;
        Piece(Jewel, worn: false);
        Assert.True(equip.CanUpgrade(jewel));
        jewel.count = 2;
        Assert.False(equip.CanUpgrade(jewel));

        var pants = equip.allChipItems[Pants];
        pants.count = 100;
        // Pants have a MaxLevel of 0, so even 100 chips allow no merge.
        Assert.False(equip.CanUpgrade(pants)); // a row that cannot be made
    }

    [Fact]
    public void PiecesOfRowsGoneFromTheTableAreKeptButCountForNothing()
    {
        // Worn and with a value of 500, so it would show in the totals if a piece without a row
        // were counted.
        var orphan = new EquipItem { uid = 42, configId = 77, level = 3, basicProperty = 500, isEquiped = true };
        equip.allEquipItems[orphan.uid] = orphan;
        equip.Check();
        Assert.Same(orphan, equip.allEquipItems[42]);
        Assert.Null(orphan.CfgData);
        Assert.Equal(0, equip.propAddAttack + equip.propAddHp + equip.propAddDefense);
        Assert.False(equip.GetMainUIShowNew());
        Assert.Empty(equip.GetPlayerEquipBookCfgIds());
        Assert.Contains(scope.Logs.Messages(LogLevel.Warning), m => m.Contains("missing equipment 77", StringComparison.Ordinal));
    }
}

/// <summary>
/// The faulty table has to be in place before Boot, and the constructor of EquipDataTests has
/// already booted with another table by the time its tests run.
/// </summary>
public sealed class EquipDataTableFaultTests : IDisposable
{
    private readonly DataScope scope = new();

    public void Dispose() => scope.Dispose();

    [Fact]
    public void TwoRowsWithOneChipIdAreLoggedAndTheChipsGoToTheFirst()
    {
        scope.Table("Equipment", "EquipmentCfg",
            TestBuffers.Row(("Id", (short)1), ("ChipId", (short)50), ("ChipCombinNum", (short)5)),
            TestBuffers.Row(("Id", (short)2), ("ChipId", (short)50), ("ChipCombinNum", (short)5)));
        var equip = scope.Boot().equipData;

        Assert.Contains(scope.Logs.Messages(LogLevel.Error), m => m.Contains("chip id 50", StringComparison.Ordinal));
        Assert.Equal(2, equip.allChipItems.Count);
        // Chip id 50 resolves to row 1. That stack goes from -1 to 3, while the stack of row 2
        // exists but keeps its -1.
        equip.AddChip(50, 3);
        Assert.Equal(3, equip.allChipItems[1].count);
        Assert.Equal(-1, equip.allChipItems[2].count);
    }
}
