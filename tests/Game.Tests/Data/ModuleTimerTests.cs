/*
 * Each test puts a countdown into the player record, cuts a number of seconds from it and compares
 * the record and the events sent with exact values. The constructor boots the hub, and as xUnit
 * creates the class anew for every test case, no row sees the record of another. Starting values
 * are written straight into hub.playerData before the recording of events begins, so the list
 * holds what the call under test sent. The last two tests use the same hub for the sums of the
 * talents and of the pet.
 */
using vx;

namespace Game.Tests.Data;

/// <summary>The timers of the activity modules that the time spent away feeds.</summary>
public sealed class ModuleTimerTests : IDisposable
{
    private readonly DataScope scope = new();
    private readonly DataMgr hub;

    public ModuleTimerTests() => hub = scope.Boot();

    public void Dispose() => scope.Dispose();

    /// <summary>
    /// Energy 15 with 100 s left and a cut of 1000 s: the first 100 s give one point, the other 900
    /// s three more, so 19 with nothing left over. A negative cut lengthens the countdown (100 + 50
    /// = 150), and a countdown at 0 is taken as a full 300 s before the cut, which leaves 299.
    /// </summary>
    [Theory]
    [InlineData(19, 1, 1, 20, 0, true)]
    [InlineData(20, 1, 1, 20, 1, false)]    // at the maximum: nothing, not even the event
    [InlineData(15, 100, 1000, 19, 0, true)]
    [InlineData(18, 50, 700, 20, 0, true)]  // the extra point would pass the maximum
    [InlineData(10, 100, -50, 10, 150, true)]
    [InlineData(10, 0, 1, 10, 299, true)]   // a finished countdown starts again
    public void EnergyRefillsByWholeIntervalsAndTheCountdown(int energy, int left, int cut, int after, int leftAfter, bool sent)
    {
        // The maximum and the interval are set on the module itself, so the rows do not depend on
        // the shipped tuning.
        var module = hub.GetDataModule<EnergyDM>();
        (module.maxEnergy, module.addInteral) = (20, 300);
        (hub.playerData.energy, hub.playerData.leftEnergyTime) = (energy, left);
        var events = scope.Record(ET.RefreshEnergyTiming);

        module.CheckTimer(cut);

        Assert.Equal((after, leftAfter), (hub.energy, hub.playerData.leftEnergyTime));
        // The event carries the seconds left after the cut, and it is sent once however many
        // points were gained.
        Assert.Equal(sent ? new (ET, int?)[] { (ET.RefreshEnergyTiming, leftAfter) } : [], events);
    }

    [Theory]
    [InlineData(4, false)]
    [InlineData(5, true)]
    public void ABattleNeedsFiveEnergy(int energy, bool enough)
    {
        hub.playerData.energy = energy;
        Assert.Equal(enough, hub.GetDataModule<EnergyDM>().HasEnergy());
    }

    [Theory]
    [InlineData(TaskDM.TaskState.Timing, 0, 1, TaskDM.TaskState.Complete, 0)]
    [InlineData(TaskDM.TaskState.Timing, 10, 1000, TaskDM.TaskState.Complete, 0)]  // the excess is dropped
    [InlineData(TaskDM.TaskState.CD, 10, 1000, TaskDM.TaskState.Idle, 0)]          // not started again
    [InlineData(TaskDM.TaskState.Timing, 10, 4, TaskDM.TaskState.Timing, 6)]
    public void TaskTimersEndTheirStateWhenTheyRunOut(TaskDM.TaskState state, int left, int cut, TaskDM.TaskState after, int leftAfter)
    {
        hub.playerData.taskState[2] = (int)state;
        hub.playerData.taskTimer[2] = left;
        var module = hub.GetDataModule<TaskDM>();
        var events = scope.Record(ET.RefreshTaskIDTimer, ET.RefreshTaskIDComplete);

        module.CheckTimer(cut);

        Assert.Equal((int)after, module.GetTaskState(2));
        Assert.Equal(leftAfter, module.GetLeftTimering(2));
        // An id leaves timerIDs when its countdown ends, from Timing as well as from CD.
        Assert.Equal(after is TaskDM.TaskState.Timing, module.timerIDs.Contains(2));
        var expected = new List<(ET, int?)>();
        // The order matters to the comparison below: completion is announced before the timer
        // event. A cooldown that ends sends the timer event alone.
        if (after == TaskDM.TaskState.Complete) expected.Add((ET.RefreshTaskIDComplete, null));
        expected.Add((ET.RefreshTaskIDTimer, leftAfter));
        Assert.Equal(expected, events);
        scope.Settle();
        var saved = scope.Saved<PlayerData>();
        // The test never calls SaveData, so a changed state can reach the stored record only
        // through CheckTimer. For a countdown that merely went on, nothing is asked of the stored
        // record.
        if (after != state) Assert.Equal((int)after, saved.taskState[2]);
    }

    /// <summary>
    /// A full period is 14400 s. A countdown at 0 starts from there, so a cut of 100 leaves 14300.
    /// After a longer absence the excess is dropped: 5000 less 28810 would be far below zero, yet
    /// the result is 14400 and not a remainder.
    /// </summary>
    [Theory]
    [InlineData(3, 5000, 100, 5000, false, false)]    // locked: nothing at all
    [InlineData(4, 5000, 100, 4900, false, true)]
    [InlineData(4, 0, 100, 14300, false, true)]       // a countdown not started begins
    [InlineData(4, 100, 100, 14400, true, true)]      // it runs out: new goods
    [InlineData(4, 5000, 14400 * 2 + 10, 14400, true, true)] // whole periods away: new goods, and every refresh starts a full period
    public void TheMysteryShopRefreshesWhenItsPeriodEnds(int maxChapter, int left, int cut, int leftAfter, bool refreshed, bool sent)
    {
        var player = hub.playerData;
        player.maxChapter = maxChapter;
        player.shopFieldRefreshLeftTime = left;
        // Four goods are on offer beforehand, so empty lists afterwards can only come from a
        // refresh.
        player.shopFieldsIds.AddRange(new[] { 1, 2, 3, 4 });
        player.shopFieldsState.AddRange(new[] { 0, 1, 0, 0 });
        var events = scope.Record(ET.RefreshShopRefreshTiming, ET.RefreshShopItem);

        hub.GetDataModule<ShopDM>().CheckTimer(cut);

        Assert.Equal(leftAfter, player.shopFieldRefreshLeftTime);
        Assert.Equal(refreshed, player.shopFieldsIds.Count == 0 && player.shopFieldsState.Count == 0);
        var expected = new List<(ET, int?)>();
        if (refreshed) expected.Add((ET.RefreshShopItem, null));
        if (sent) expected.Add((ET.RefreshShopRefreshTiming, leftAfter));
        Assert.Equal(expected, events);
    }

    /// <summary>
    /// Unlike the shop, the ranking carries an overrun into the new week: 5000 − 604810 = −599810,
    /// and one week of 604800 s added gives 4990. A countdown that lands exactly on 0 takes the
    /// time to the end of the week from the clock, 417600 s.
    /// </summary>
    [Theory]
    [InlineData(3, 1000, 10, 1000, false)]            // locked
    [InlineData(4, 1000, 10, 990, false)]
    [InlineData(4, 0, 10, 417600 - 10, false)]       // Sunday 04:00 UTC: the week ends 4 days 20 hours later
    [InlineData(4, 10, 10, 417600, true)]            // the week ends: settled, the next one begins
    [InlineData(4, 5000, 604800 + 10, 4990, true)]   // a whole week away: settled
    public void TheRankingWeekIsCountedDownAndSettled(int maxChapter, int left, int cut, int leftAfter, bool settled)
    {
        var player = hub.playerData;
        player.maxChapter = maxChapter;
        player.rankLeftTime = left;
        var events = scope.Record(ET.RefreshRank, ET.RefreshRankRefreshTiming);

        hub.GetDataModule<RankDM>().CheckTimer(cut);

        Assert.Equal(leftAfter, player.rankLeftTime);
        Assert.Equal(settled, player.rankRefreshing);
        // Only the presence of the two events is checked here, not their order or number.
        Assert.Equal(settled, events.Contains((ET.RefreshRank, null)));
        Assert.Equal(maxChapter >= 4, events.Contains((ET.RefreshRankRefreshTiming, leftAfter)));
    }

    [Fact]
    public void TheTimedGiftsCountNothingWhileSwitchedOff()
    {
        // Chapter 9 is well past chapter 4, where the shop and the ranking open, so a locked
        // chapter does not explain the silence.
        hub.playerData.maxChapter = 9;
        var events = scope.Record(ET.RefreshGiftRefreshTiming, ET.RefreshMainWindow, ET.RefreshActivityView);
        hub.GetDataModule<ShopDM>().CheckTimerGift(100);
        Assert.Empty(events);
        Assert.Equal(0, hub.playerData.timeGiftLeftTime);
    }

    [Fact]
    public void TheTalentsAddUpTheirBonusesAtTheirLevels()
    {
        var train = hub.trainData;
        var first = train.dataList[0];
        hub.playerData.trainGrade[first.Id] = 3;
        var info = train.GetTrainInfo();
        // Grade 3 counts as the base value plus two extras, because the first grade gives the base
        // alone. Skip(1) leaves out that first talent, which relies on GetDataList returning it at
        // the front.
        Assert.Equal(first.BaseHp + first.ExtraHp * 2 + train.GetDataList(false).Skip(1).Sum(c => train.GetLevelUpHP(c, false)), info.hp);
        Assert.Equal(0, train.GetLevelUpHP(train.dataList[1], false));
        // At grade 0 the flag decides: false gives the present bonus, nothing, and true the bonus
        // of the next grade, the base value.
        Assert.Equal(train.dataList[1].BaseHp, train.GetLevelUpHP(train.dataList[1], true));
        // The cost counts every grade already held, so grade 3 adds three extras where the bonus
        // had two.
        Assert.Equal(first.BaseCost + 3 * first.ExtraCost, train.GetLevelUpCost(first));
    }

    [Fact]
    public void ThePetAddsNothingWhileTheBoardIsLocked()
    {
        var merge = hub.GetDataModule<MergeDM>();
        // A pet level above zero is set first, so the zeros below come from the lock and not from
        // a missing pet.
        hub.playerData.maxPetLevel = 2;
        Assert.Equal(0, merge.GetCurPetAtk() + merge.GetCurPetDef() + merge.GetCurPetHP());
        hub.playerData.unlockPetFunc = 1;
        var row = ConfigMgr.GetConfigById<PetLevelCfg>(2)!;
        Assert.Equal((row.Atk, row.Def, row.Hp), (merge.GetCurPetAtk(), merge.GetCurPetDef(), merge.GetCurPetHP()));
    }
}
