/*
 * Checks what DataMgr.SendReward does for currencies, tools, books, skins and chips, and how the
 * hub stores, compares and announces balances. The constructor sets up tool and book rows and then
 * boots the hub for each test case. A test prepares a balance or a snapshot, calls the hub, then
 * looks at the player or equipment data, SkillMgr's grants, the save file or the events from
 * scope.Record, which has to be called before the action. The second and third arguments of
 * SendReward change meaning with the kind: an amount, a row id or a multiplier.
 */
using Engine;
using Game.Tests.Config;
using vx;

namespace Game.Tests.Data;

/// <summary>Grants and charges through <see cref="DataMgr.SendReward"/> and the currency setters.</summary>
public sealed class RewardTests : IDisposable
{
    private const short ToolId = 77, BookId = 88, SkinId = 2;

    private readonly DataScope scope = new();
    private readonly DataMgr hub;

    public RewardTests()
    {
        // The three rows cover a tool with both a skill and a weapon, one with a weapon alone and
        // one with a skill alone.
        scope.Table("Func", "FuncCfg",
            TestBuffers.Row(("Id", ToolId), ("SkillId", (short)12), ("LimitTimes", (short)3), ("ChangeWapon", (short)2)),
            TestBuffers.Row(("Id", (short)(ToolId + 1)), ("LimitTimes", (short)5), ("ChangeWapon", (short)4)),
            TestBuffers.Row(("Id", (short)(ToolId + 2)), ("SkillId", (short)13), ("LimitTimes", (short)2)));
        scope.Table("Book", "BookCfg", TestBuffers.Row(("Id", BookId), ("SkillId", (short)7)), TestBuffers.Row(("Id", (short)(BookId + 1)), ("SkillId", (short)999)));
        hub = scope.Boot();
    }

    public void Dispose() => scope.Dispose();

    /// <summary>
    /// Diamonds and pet coins are doubles, so the cast drops any fraction; the tests that read them
    /// here use whole amounts.
    /// </summary>
    private static int Balance(DataMgr hub, RewardType type) => type switch
    {
        RewardType.Coin => hub.coins,
        RewardType.Contribution => hub.contribution,
        RewardType.Energy => hub.energy,
        RewardType.Honor => hub.honor,
        RewardType.Iron => hub.iron,
        RewardType.KeySilvery => hub.keySilver,
        RewardType.KeyGold => hub.keyGold,
        RewardType.Coupon => hub.coupon,
        RewardType.Diamond => (int)hub.diamond,
        RewardType.PetCoins => (int)hub.petCoins,
        _ => throw new ArgumentOutOfRangeException(nameof(type)),
    };

    /// <summary>
    /// Writes to the player record directly, as the hub's own setters would raise a refresh event
    /// and, for pet coins, lift a negative value to 0. A kind not listed changes nothing.
    /// </summary>
    private static void SetBalance(PlayerData player, RewardType type, int value)
    {
        switch (type)
        {
            case RewardType.Coin: player.coins = value; break;
            case RewardType.Contribution: player.contribution = value; break;
            case RewardType.Energy: player.energy = value; break;
            case RewardType.Honor: player.honor = value; break;
            case RewardType.Iron: player.iron = value; break;
            case RewardType.KeySilvery: player.keySilver = value; break;
            case RewardType.KeyGold: player.keyGold = value; break;
            case RewardType.Coupon: player.coupon = value; break;
            case RewardType.Diamond: player.diamond = value; break;
            case RewardType.PetCoins: player.petCoins = value; break;
        }
    }

    public static TheoryData<RewardType, int, int, int> Currencies()
    {
        var data = new TheoryData<RewardType, int, int, int>();
        foreach (var type in new[] { RewardType.Coin, RewardType.Contribution, RewardType.Energy, RewardType.Honor, RewardType.Iron, RewardType.KeySilvery, RewardType.KeyGold, RewardType.Coupon, RewardType.Diamond, RewardType.PetCoins })
        {
            data.Add(type, 300, 200, 500);   // a grant adds
            data.Add(type, 300, -500, 0);    // a charge beyond the balance leaves 0, not a debt
            data.Add(type, 300, -300, 0);
            data.Add(type, 300, -1, 299);
            data.Add(type, 0, 0, 0);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Currencies))]
    public void ACurrencyGrantOrChargeMovesItsBalanceAndNeverBelowZero(RewardType type, int start, int change, int expected)
    {
        SetBalance(hub.playerData, type, start);
        // Recording starts after the balance is set, so the list holds just what SendReward
        // raises: one event, even for a change of 0.
        var events = scope.Record(ET.RefreshMoney, ET.Pet_RefreshPetCoins);

        hub.SendReward((int)type, change, 0);

        Assert.Equal(expected, Balance(hub, type));
        Assert.Equal(new (ET, int?)[] { (type == RewardType.PetCoins ? ET.Pet_RefreshPetCoins : ET.RefreshMoney, null) }, events);
    }

    [Theory]
    [InlineData(RewardType.Coin)]
    [InlineData(RewardType.Energy)]
    [InlineData(RewardType.KeyGold)]
    public void AGrantBeyondTheLargestBalanceStopsThereInsteadOfWrappingToZero(RewardType type)
    {
        // 2147483637 + 100 is 90 past the largest int. In 32 bits the sum would wrap to a negative
        // number, which the floor at zero would then turn into an empty balance.
        SetBalance(hub.playerData, type, int.MaxValue - 10);
        hub.SendReward((int)type, 100, 0);
        Assert.Equal(int.MaxValue, Balance(hub, type));
        hub.SendReward((int)type, int.MaxValue, 0);
        Assert.Equal(int.MaxValue, Balance(hub, type));
        // int.MaxValue + int.MinValue is -1, so the floor applies and 0 is left.
        hub.SendReward((int)type, int.MinValue, 0);
        Assert.Equal(0, Balance(hub, type));
    }

    [Fact]
    public void ACoinChargeOfMoreThanTheBalanceLeavesZeroAndSendsOneRefresh()
    {
        hub.playerData.coins = 300;
        var events = scope.Record(ET.RefreshMoney);
        hub.SendReward((int)RewardType.Coin, -500, 0);
        Assert.Equal(0, hub.coins);
        Assert.Single(events);
    }

    [Fact]
    public void NothingIsSavedByAGrant()
    {
        // The coins change in memory while the save file keeps its bytes; Settle runs before each
        // read so that a late write does not blur the comparison.
        scope.Settle();
        var before = File.ReadAllBytes(scope.FileOf<PlayerData>());
        hub.SendReward((int)RewardType.Coin, 1000, 0);
        scope.Settle();
        Assert.Equal(before, File.ReadAllBytes(scope.FileOf<PlayerData>()));
    }

    /// <summary>
    /// Columns are tool id, multiplier and the expected grants in order. A skill grant carries
    /// LimitTimes times the multiplier, so 3 and 4 give 12; a multiplier of 0 counts as 1. A weapon
    /// comes as a grant with id 50 whose data is the same product followed by ChangeWapon, so 5 and
    /// 2 with weapon 4 give [10, 4].
    /// </summary>
    public static TheoryData<int, int, (int Id, int[] Data)[]> Tools() => new()
    {
        { ToolId, 0, [(12, [3]), (50, [3, 2])] },
        { ToolId, 1, [(12, [3]), (50, [3, 2])] },
        { ToolId, 4, [(12, [12]), (50, [12, 2])] },
        { ToolId + 1, 2, [(50, [10, 4])] },     // a weapon only
        { ToolId + 2, 0, [(13, [2])] },          // a skill only
        { 999, 3, [] },                          // no such tool
    };

    [Theory]
    [MemberData(nameof(Tools))]
    public void AToolGrantsItsSkillAndItsWeaponTimesTheMultiplier(int tool, int multiplier, (int Id, int[] Data)[] expected)
    {
        hub.SendReward((int)RewardType.Tool, tool, multiplier);
        var granted = SkillMgr.Instance.equipmentSkills.Select(g => (g.id, g.ancillaryData!.Cast<int>().ToArray())).ToArray();
        Assert.Equal(expected.Length, granted.Length);
        for (int i = 0; i < expected.Length; i++)
        {
            Assert.Equal(expected[i].Id, granted[i].id);
            Assert.Equal(expected[i].Data, granted[i].Item2);
        }
    }

    [Fact]
    public void ABookGrantsItsSkillWithoutData()
    {
        // The 5 has no effect: a book gives one grant with no data, where a tool would multiply.
        hub.SendReward((int)RewardType.Book, BookId, 5);
        var grant = Assert.Single(SkillMgr.Instance.equipmentSkills);
        Assert.Equal(7, grant.id);
        Assert.Null(grant.ancillaryData);
    }

    [Theory]
    [InlineData(BookId + 1, "none skill id : 999")] // its skill has no row: the skill manager says so
    [InlineData(12345, null)]                      // no such book: nothing, silently
    public void ABookWithoutItsSkillGrantsNothing(int book, string? warning)
    {
        hub.SendReward((int)RewardType.Book, book, 0);
        Assert.Empty(SkillMgr.Instance.equipmentSkills);
        if (warning != null) Assert.Contains(warning, scope.Logs.Messages(LogLevel.Warning));
    }

    [Fact]
    public void ASkinIsUnlockedOnce()
    {
        hub.SendReward((int)RewardType.Skin, 0, SkinId);
        hub.SendReward((int)RewardType.Skin, 0, SkinId);
        hub.SendReward((int)RewardType.Skin, 0, 99); // no such skin
        // The 1 is in the list before any grant here; the repeated grant adds no duplicate and the
        // unknown id 99 adds nothing.
        Assert.Equal(new[] { 1, SkinId }, hub.equipData.allUnlockSkin);
    }

    /// <summary>
    /// Each row breaks one condition: a positive amount with no chip, then a real chip with an
    /// amount of 0 and of -3. None may raise the event or change the file.
    /// </summary>
    [Theory]
    [InlineData(5, 0)]
    [InlineData(0, 1101)]
    [InlineData(-3, 1101)]
    public void AChipGrantNeedsAPositiveAmountAndAChip(int amount, int chip)
    {
        scope.Settle();
        var before = File.ReadAllBytes(scope.FileOf<EquipData>());
        var events = scope.Record(ET.E_EQUIP_ADDCHIP);
        hub.SendReward((int)RewardType.Fragment, amount, chip);
        scope.Settle();
        Assert.Empty(events);
        Assert.Equal(before, File.ReadAllBytes(scope.FileOf<EquipData>()));
    }

    [Fact]
    public void AChipGrantFillsTheStackAndSavesTheEquipment()
    {
        // Stacks are keyed by the equipment row's id and not by the chip id, so the row for chip
        // 1101 is looked up first.
        var row = hub.equipData.GetEquipCfgIdByChipId(1101)!;
        var events = scope.Record(ET.E_EQUIP_ADDCHIP);
        hub.SendReward((int)RewardType.Fragment, 5, 1101);
        scope.Settle();
        Assert.Equal(5, hub.equipData.allChipItems[row.Id].count);
        Assert.Single(events);
        // Read back from the save file: unlike a coin grant, a chip grant is saved without a
        // separate call.
        Assert.Equal(5, scope.Saved<EquipData>().allChipItems[row.Id].count);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(15)]
    [InlineData(-2)]
    public void AnUnknownKindGrantsNothing(int type)
    {
        var events = scope.Record(ET.RefreshMoney, ET.Pet_RefreshPetCoins, ET.E_EQUIP_ADDCHIP);
        // Comparing whole streams catches a change in any stored player field, not just in the
        // balances.
        var before = DataMgr.Serialize(hub.playerData);
        hub.SendReward(type, 100, 1);
        Assert.Empty(events);
        Assert.Equal(before, DataMgr.Serialize(hub.playerData));
    }

    [Fact]
    public void TheIntSettersStoreWhatTheyAreGivenAndAnnounceIt()
    {
        var events = scope.Record(ET.RefreshMoney);
        // No floor applies here: -5 is stored as given, while a charge through SendReward stops at
        // zero.
        hub.coins = -5;
        hub.iron = 7;
        hub.diamond = -1.5;
        Assert.Equal((-5, 7, -1.5), (hub.playerData.coins, hub.playerData.iron, hub.playerData.diamond));
        Assert.Equal(3, events.Count);
    }

    [Theory]
    [InlineData(-3, 0)]
    [InlineData(0, 0)]
    [InlineData(2.5, 2.5)]
    public void ThePetCoinSetterNeverStoresLessThanZero(double value, double stored)
    {
        var events = scope.Record(ET.Pet_RefreshPetCoins, ET.RefreshMoney);
        hub.petCoins = value;
        Assert.Equal(stored, hub.playerData.petCoins);
        // The event is raised even when a negative value was lifted to 0.
        Assert.Equal(new (ET, int?)[] { (ET.Pet_RefreshPetCoins, null) }, events);
    }

    /// <summary>
    /// Each balance tested is set to 100, so 100 is enough and 101 is not. KeyGold and PetCoins
    /// answer false even for 1, which pins that IsEnough does not cover them.
    /// </summary>
    [Theory]
    [InlineData(RewardType.Coin, 100, true)]
    [InlineData(RewardType.Coin, 101, false)]
    [InlineData(RewardType.Contribution, 100, true)]
    [InlineData(RewardType.Energy, 101, false)]
    [InlineData(RewardType.Honor, 100, true)]
    [InlineData(RewardType.Iron, 100, true)]
    [InlineData(RewardType.Diamond, 100, true)]
    [InlineData(RewardType.Diamond, 101, false)]
    [InlineData(RewardType.KeyGold, 1, false)]
    [InlineData(RewardType.PetCoins, 1, false)]
    public void IsEnoughComparesTheBalancesItKnows(RewardType type, int num, bool enough)
    {
        foreach (var t in new[] { RewardType.Coin, RewardType.Contribution, RewardType.Energy, RewardType.Honor, RewardType.Iron, RewardType.Diamond, RewardType.KeyGold, RewardType.PetCoins })
            SetBalance(hub.playerData, t, 100);
        Assert.Equal(enough, hub.IsEnough((int)type, num));
        // GetMoney returns the balance for five of these kinds; for the others it gives 0, Diamond
        // included, although IsEnough does compare diamonds.
        Assert.Equal(type is RewardType.Coin or RewardType.Contribution or RewardType.Energy or RewardType.Honor or RewardType.Iron ? 100 : 0, hub.GetMoney((int)type));
    }
}
