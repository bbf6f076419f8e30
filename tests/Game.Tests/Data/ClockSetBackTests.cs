using vx;

namespace Game.Tests.Data;

/// <summary>
/// A device clock set back and then forward again: the daily counts keep the latest day they were reset on, and
/// every reader of time away counts each real span once.
/// </summary>
public sealed class ClockSetBackTests : IDisposable
{
    private readonly DataScope scope = new();

    public void Dispose() => scope.Dispose();

    /// <summary>One use of a daily allowance as its window takes it; false when the day's limit refuses it.</summary>
    private static readonly Dictionary<string, Func<DataMgr, bool>> Uses = new()
    {
        ["spin"] = hub =>
        {
            var spin = hub.GetDataModule<SpinDM>();
            spin.CheckSpin();
            if (!spin.HasFreeTimes()) return false;
            hub.playerData.spinUseTimes += 1;
            return true;
        },
        ["shop refresh"] = hub =>
        {
            hub.GetDataModule<ShopDM>().CheckShop();
            if (Tuning.SHOP_Refresh.Float() <= hub.playerData.shopFieldRefreshTimes) return false;
            hub.playerData.shopFieldRefreshTimes++;
            return true;
        },
        ["tower run"] = hub =>
        {
            hub.GetDataModule<ShopDM>().CheckTower();
            bool left = hub.playerData.startTowerTimes < Utils.TowerTimes;
            // The main window's dot reads the same day's count.
            Assert.Equal(left, hub.GetDataModule<RankDM>().TowerRunsToday() < Utils.TowerTimes);
            if (!left) return false;
            hub.playerData.startTowerTimes += 1;
            return true;
        },
        ["task video cut"] = hub =>
        {
            var tasks = hub.GetDataModule<TaskDM>();
            if (!tasks.IsCanTaskAD()) return false;
            tasks.AddTaskAD(1);
            return true;
        },
        ["pet gift"] = hub =>
        {
            var pets = hub.GetDataModule<MergeDM>();
            if (pets.IsBeyondGiftLimit) return false;
            pets.TakeGift();
            return true;
        },
    };

    public static TheoryData<string> DailyLimits() => new(Uses.Keys);

    /// <summary>
    /// Launches on the 10th, the 9th, the 10th, the 11th and the 10th again: the day's limit is used up on the 10th,
    /// the 9th and the 10th give nothing more, the 11th gives a new day's, and going back to the 10th nothing.
    /// </summary>
    [Theory]
    [MemberData(nameof(DailyLimits))]
    public void ADailyLimitStartsAgainOnlyWhenTheDatePassesTheDayItWasLastResetOn(string limit)
    {
        var start = scope.Clock.UtcNow;
        var used = new List<int>();
        foreach (int day in new[] { 0, -1, 0, 1, 0 })
        {
            scope.Clock.UtcNow = start.AddDays(day);
            var hub = scope.Boot();
            int n = 0;
            while (n < 20 && Uses[limit](hub)) n++;
            used.Add(n);
            hub.OnApplicationQuit();
            scope.Restart();
        }
        Assert.True(used[0] > 0);
        Assert.Equal(new[] { used[0], 0, 0, used[0], 0 }, used);
    }

    private static void Due(PlayerData p)
    {
        DataHubTests.DueEverywhere(p);
        // A merge board of one pet earning 8 coins a second, left now.
        (p.unlockPetFunc, p.maxPetLevel, p.petGrid[1]) = (5, 4, 4);
    }

    /// <summary>
    /// Left at 09:00; started again the day before, then at 10:00 of the first day: one hour away is handed on, once,
    /// and the board (left again in the set-back start) earns one hour. The same with a year back, and with the
    /// set-back start only paused and resumed.
    /// </summary>
    [Theory]
    [InlineData(-1, false)]
    [InlineData(-365, false)]
    [InlineData(-1, true)]
    public void AClockSetBackAndForwardAgainHandsOnlyTheRealSpanToTheActivities(int backDays, bool resumed)
    {
        var leave = scope.Clock.UtcNow;
        var hub = scope.Boot();
        Due(hub.playerData);
        hub.GetDataModule<MergeDM>().MarkLeave();
        hub.OnApplicationQuit();
        scope.Restart();

        scope.Clock.UtcNow = leave.AddDays(backDays);
        hub = scope.Boot();
        Assert.True(hub.leaveTime < 0);
        var board = hub.GetDataModule<MergeDM>();
        Assert.Equal(0, board.OfflineEarnings());
        board.MarkLeave();
        if (resumed)
        {
            hub.OnApplicationPause(true);
            scope.Clock.UtcNow = leave.AddHours(1);
            hub.OnApplicationPause(false);
        }
        else
        {
            hub.OnApplicationQuit();
            scope.Restart();
            scope.Clock.UtcNow = leave.AddHours(1);
            hub = scope.Boot();
        }

        Assert.Equal(3600, hub.leaveTime);
        var p = hub.playerData;
        Assert.Equal(20000 - 3600, p.taskTimer[1]);
        Assert.Equal(14000 - 3600, p.shopFieldRefreshLeftTime);
        Assert.Equal(500000 - 3600, p.rankLeftTime);
        // 12 whole refill intervals of 300 s.
        Assert.Equal(12, p.energy);
        Assert.Equal(8 * (3600 - 300), hub.GetDataModule<MergeDM>().OfflineEarnings());
    }

    /// <summary>
    /// Left in one year; started six years before it, then four (a leave that far is still one, ahead of the clock),
    /// then an hour after the first leave: nothing is handed on until the clock passes that leave, and then only the hour.
    /// </summary>
    [Fact]
    public void AClockSetBackByYearsKeepsTheLatestLeaveAndEarnsNothing()
    {
        var leave = scope.Clock.UtcNow;
        var hub = scope.Boot();
        Due(hub.playerData);
        hub.OnApplicationQuit();
        scope.Restart();
        int taskTimer = 0;
        foreach (int back in new[] { -6, -4 })
        {
            scope.Clock.UtcNow = leave.AddYears(back);
            hub = scope.Boot();
            Assert.True(hub.leaveTime <= 0, $"{back} years back: {hub.leaveTime} s away");
            if (back == -6) taskTimer = hub.playerData.taskTimer[1];
            else Assert.Equal((leave, taskTimer), (hub.PreviousLeaveUtc, hub.playerData.taskTimer[1]));
            hub.OnApplicationQuit();
            scope.Restart();
        }
        scope.Clock.UtcNow = leave.AddHours(1);
        hub = scope.Boot();
        Assert.Equal((leave, 3600L), (hub.PreviousLeaveUtc, hub.leaveTime));
    }
}
