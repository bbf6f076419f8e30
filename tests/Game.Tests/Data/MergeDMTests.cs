using vx;

namespace Game.Tests.Data;

/// <summary>The merge board's rules on the shipped pet rows and tuning: prices, the offered level, the gift day, the boosts, the battle pet.</summary>
public sealed class MergeDMTests : IDisposable
{
    private readonly DataScope scope = new();
    private DataMgr hub = null!;
    private MergeDM dm = null!;

    public void Dispose() => scope.Dispose();

    private MergeDM Boot(int maxPetLevel = 1, int unlock = 5)
    {
        hub = scope.Boot();
        hub.playerData.unlockPetFunc = unlock;
        hub.playerData.maxPetLevel = maxPetLevel;
        dm = hub.GetDataModule<MergeDM>();
        dm.CheckMaxCanBuy();
        return dm;
    }

    [Theory]
    [InlineData(0, 100)]
    [InlineData(1, 100)]        // × 1.0
    [InlineData(2, 120)]        // × 1.2
    [InlineData(3, 180)]        // × 1.5
    [InlineData(4, 360)]        // × 2.0
    [InlineData(6, 1440)]       // the last factor repeats: × 2.0 × 2.0
    public void EachPurchaseOfALevelMultipliesItsPriceByTheNextFactor(int bought, double price)
    {
        Boot();
        hub.playerData.petBuyTimes[1] = bought;
        Assert.Equal(price, dm.GetCostPetLevel(1), 3);
        dm.AddBuyPetTimes(1);
        Assert.Equal(bought + 1, dm.BuyPetTimes(1));
    }

    [Theory]
    [InlineData(1, 1000, 1)]     // one candidate: level 1
    [InlineData(10, 3000, 4)]    // candidates 7..4 (buyable up to 8): only level 4 is affordable
    [InlineData(10, 1e9, 4)]     // all affordable: the best price per merged level is the lowest level
    [InlineData(10, 0, 4)]       // none affordable: the cheapest
    [InlineData(3, 0, 1)]        // the start (1) is the highest buyable
    public void TheBuyButtonOffersTheBestValueAmongTheLevelsBelowTheHighest(int max, double coins, int offered)
    {
        Boot(max);
        hub.playerData.petCoins = coins;
        Assert.Equal(offered, dm.GetBestLevel());
    }

    [Fact]
    public void TheBoardReadsItsCellsIncomeAndEmptyCellsFromTheRecord()
    {
        Boot(3);
        dm.maxGirdCount = 3;
        hub.playerData.petGrid[1] = 3;
        hub.playerData.petGrid[2] = 0;
        hub.playerData.petGrid[3] = 1;
        Assert.Equal(2, dm.GetEmptyGrid());
        Assert.Equal(4 + 1, dm.GetSec());
        dm.SetLevel(2, 2);
        Assert.Equal(0, dm.GetEmptyGrid());
        Assert.Equal(3, hub.playerData.maxPetLevel);

        // A new highest level is the battle pet, and raises the highest buyable level.
        dm.SetLevel(2, 5);
        Assert.Equal((5, 3), (hub.playerData.maxPetLevel, dm.maxCanBuyLevel));
    }

    [Fact]
    public void TheBoostsCountDownOnlyWhileTheBoardIsInFront()
    {
        Boot(3);
        var p = hub.playerData;
        (p.petDoubleTime, p.petGiftTime, p.autoMergeLeftTime) = (5, 1, 0);
        var events = scope.Record(ET.Pet_RefreshDoubleTime, ET.Pet_RefreshGiftTime, ET.Pet_RefreshAutoMerge);

        dm.CheckTimer(1);
        Assert.Empty(events);
        Assert.Equal((5, 1), (p.petDoubleTime, p.petGiftTime));

        dm.isMergeUIActive = true;
        dm.CheckTimer(3);
        Assert.Equal((2, 0, 0), (p.petDoubleTime, p.petGiftTime, p.autoMergeLeftTime));
        Assert.Equal(new (ET, int?)[] { (ET.Pet_RefreshDoubleTime, null), (ET.Pet_RefreshGiftTime, null) }, events);
        Assert.Equal(2f, dm.IncomeScale);
        Assert.Equal(3f, dm.PayTime);
    }

    [Theory]
    [InlineData(0, false, 1)]
    [InlineData(2, false, 2)]   // on the last multiplier: a plain collect keeps it
    [InlineData(2, true, 0)]    // a video starts over
    [InlineData(1, true, 2)]
    public void TheOfflineMultiplierClimbsAndOnlyAVideoStartsItOver(int index, bool video, int after)
    {
        Boot();
        hub.playerData.offlineScaleIndex = index;
        dm.AddOfflineScaleIndex(video);
        Assert.Equal(after, hub.playerData.offlineScaleIndex);
    }

    [Fact]
    public void ALockedBoardGivesTheHeroNothing()
    {
        Boot(4, unlock: 0);
        Assert.Equal((0, 0, 0), (dm.GetCurPetAtk(), dm.GetCurPetDef(), dm.GetCurPetHP()));
        hub.playerData.unlockPetFunc = 1;
        hub.playerData.maxPetLevel = 0;
        Assert.Empty(dm.GetUnlockPetSkillIDs(1, 0));
        dm.CheckUnlockPet();
        Assert.Equal((1, 1), (hub.playerData.maxPetLevel, dm.maxCanBuyLevel));
        Assert.Equal(10, dm.GetCurPetAtk());
    }

    [Fact]
    public void TheGiftCountStartsAgainOnANewDayWhileTheGameRunsAndAtStartUp()
    {
        Boot(5);
        for (int i = 0; i < 3; i++) dm.TakeGift();
        Assert.True(dm.IsBeyondGiftLimit);
        Assert.Equal(1800, hub.playerData.petGiftTime);

        // Midnight passes while the game runs: the limit is gone without a restart.
        scope.Clock.Advance(TimeSpan.FromDays(1));
        Assert.False(dm.IsBeyondGiftLimit);
        dm.TakeGift();
        Assert.Equal(1, hub.playerData.petGiftNums);
        hub.SaveData(hub.playerData);
        scope.Settle();

        // A start on a later day resets the count but keeps the cooldown.
        scope.Restart();
        scope.Clock.Advance(TimeSpan.FromDays(1));
        hub = scope.Boot();
        var next = hub.GetDataModule<MergeDM>();
        Assert.Equal(0, hub.playerData.petGiftNums);
        Assert.Equal(1800, hub.playerData.petGiftTime);
        Assert.False(next.IsBeyondGiftLimit);
    }

    [Theory]
    [InlineData("4;1;1", 6, 3, true)]    // level 5 offered for a merge into 3
    [InlineData("4;1;1", 6, 5, false)]   // the offered level would be the merge's own
    [InlineData("4;1;3", 6, 4, false)]   // the offered level (3) would be worse than the merge's (4)
    [InlineData("4;1;1", 6, 6, false)]   // above the band
    [InlineData("6;1;1", 6, 3, false)]   // the board is not high enough yet
    public void TheSurpriseOfferIsNeverWorseThanTheMergeItself(string tuning, int max, int newLvl, bool offers)
    {
        scope.SetTuning("Pet_3", tuning);
        Boot(max);
        int offered = 0, draws = 300;
        for (int i = 0; i < draws; i++)
        {
            int lvl = dm.SurpriseLevel(newLvl);
            if (lvl == 0) continue;
            Assert.True(lvl > newLvl, $"offered {lvl} for a merge into {newLvl}");
            offered++;
        }
        // The shipped chance is 10 %.
        if (offers) Assert.InRange(offered, 10, 60);
        else Assert.Equal(0, offered);
    }

    [Fact]
    public void TimeAwayIsMeasuredAsTheHubMeasuresItAndASetBackClockEarnsNothing()
    {
        Boot(2);
        hub.playerData.petGrid[1] = 2;
        var now = scope.Clock.Now;
        hub.playerData.petLeaveTime = default;
        Assert.Equal(0, dm.OfflineEarnings());
        hub.playerData.petLeaveTime = now.AddSeconds(-301);
        Assert.Equal(2, dm.OfflineEarnings());
        hub.playerData.petLeaveTime = now.AddSeconds(-300);
        Assert.Equal(0, dm.OfflineEarnings());
        hub.playerData.petLeaveTime = now.AddHours(5);
        Assert.Equal(0, dm.OfflineEarnings());
    }
}
