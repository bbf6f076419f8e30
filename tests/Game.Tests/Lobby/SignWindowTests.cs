/*
 * Drives the seven-day sign-in in a booted game, taking the current day from LocalTime.netTime.
 * Each test starts from BootSign, which puts the network time and the sign start date on the same
 * day, and then moves the day with NetDay. Moving the time does not refresh an open window, so the
 * tests call InitMenu before they use its rows again. Taps go through the window, while states are
 * read from SignDM and balances from DataMgr. Boot, Tap and WatchVideo come from TaskPageTests by
 * the static import.
 */
using Engine;
using Game.Tests.Harness;
using vx;
using static Game.Tests.Lobby.TaskPageTests;

namespace Game.Tests.Lobby;

/// <summary>The seven-day sign-in over network days, by taps on the shipped rows; the device clock never counts.</summary>
public sealed class SignWindowTests
{
    /// <summary>
    /// Day 1 of the week for the tests that keep BootSign's start date. At 09:00 the week has 7 ×
    /// 24 − 9 = 159 hours left, which is the 6 days and 15 hours the window's timer is checked
    /// against.
    /// </summary>
    private static readonly DateTime Start = new(2024, 3, 10, 9, 0, 0);

    /// <summary>
    /// The network time is set even when net is false, so a test without the network clock shows
    /// that isNet alone stops the days from counting.
    /// </summary>
    private static GameHarness BootSign(bool net = true)
    {
        var game = Boot(maxChapter: 3);
        game.Do(() =>
        {
            var clock = LocalTime.Instance!;
            clock.isNet = net;
            clock.netTime = Start;
            DataMgr.Instance.playerData.signStartDate = Start.Date;
        });
        return game;
    }

    /// <summary>
    /// Days count from 1: day 1 is Start's own date, day 3 is 12 March and day 8 is 17 March, the
    /// first date after the week. Only the clock moves here; rows and states stay as they were
    /// until something checks them again.
    /// </summary>
    private static void NetDay(GameHarness game, int day, int hour = 9) =>
        game.Do(() => LocalTime.Instance!.netTime = Start.Date.AddDays(day - 1).AddHours(hour));

    private static SignWindow Open(GameHarness game)
    {
        game.Do(() => Utils.OpenUIAndShow<SignWindow>(SignWindow.Path));
        Assert.True(game.RunUntilShown<SignWindow>());
        return game.Window<SignWindow>()!;
    }

    /// <summary>
    /// Waits until the window is really closed. Otherwise the next RunUntilShown for a RewardWindow
    /// could be met by the one just dismissed.
    /// </summary>
    private static void CloseRewards(GameHarness game)
    {
        Assert.True(game.RunUntilShown<RewardWindow>());
        game.RunSeconds(2);
        game.Do(() => game.Window<RewardWindow>()!.ToMiss());
        Assert.True(game.RunUntilClosed<RewardWindow>());
    }

    /// <summary>
    /// Takes both rewards of day 1, but only the free ones of days 2 to 7, and of the rewards for
    /// days reached only the 3-day one. That leaves one expired video reward to check and two total
    /// rewards to take after the week has ended.
    /// </summary>
    [Fact]
    public void SevenNetworkDaysGiveTheirRewardsTheVideoRewardAndTheRewardsOfDaysReached()
    {
        using var game = BootSign();
        game.Host.VideoReady = true;
        var hub = game.Read(() => DataMgr.Instance);
        var sign = game.Read(() => hub.GetDataModule<SignDM>());
        var window = Open(game);
        Assert.Equal(7, window.items.Count);
        var day1 = window.items[0];
        Assert.Equal("第1天", day1.tx_title!.Text);
        Assert.True(day1.point1!.ActiveSelf);
        Assert.True(day1.btnVideo!.Node.ActiveSelf);
        Assert.False(window.items[1].btnVideo!.Node.ActiveSelf);
        Assert.StartsWith("6 ", window.tx_time!.Text);          // 6 days 15 hours of the week left at 09:00 of day 1
        Assert.True(game.Read(() => sign.IsUnlockSign() && sign.IsCanCollectSign()));

        // Read before the first tap, so the checks are on differences: 500 for the free reward,
        // and 500 more once the video is watched.
        int coins = hub.coins;
        Tap(game, day1.btn1);
        Assert.Equal(coins + 500, hub.coins);
        Assert.True(day1.collect1!.ActiveSelf);
        Assert.True(game.RunUntilShown<RewardWindow>());
        Assert.Equal(3, game.Window<RewardWindow>()!.videoScale);   // the free reward offers three times by video
        CloseRewards(game);
        Tap(game, day1.btn1);                                      // taken: nothing more
        Assert.Equal(coins + 500, hub.coins);

        // The tap only starts the video; the coins come with the messages WatchVideo sends. The
        // reward window then has a scale of 1, so a reward already paid by video is not multiplied
        // by another.
        Tap(game, day1.btnVideo);
        WatchVideo(game);
        Assert.Equal(coins + 1000, hub.coins);
        Assert.True(day1.collect2!.ActiveSelf);
        Assert.False(day1.btnVideo!.Node.ActiveSelf);
        Assert.True(game.RunUntilShown<RewardWindow>());
        Assert.Equal(1, game.Window<RewardWindow>()!.videoScale);
        CloseRewards(game);

        // Read before day 2, whose row pays 20 gems, so that the check on day 3 covers both that
        // payment and the 3-day reward.
        int diamonds = (int)hub.diamond;
        for (int day = 2; day <= 7; day++)
        {
            NetDay(game, day);
            // The window stays open across the change of day, so its rows must be brought up to
            // the new day before the tap.
            game.Do(() => window.InitMenu());
            Tap(game, window.items[day - 1].btn1);
            CloseRewards(game);
            if (day == 3)
            {
                Assert.True(window.item1!.point1!.ActiveSelf);
                Tap(game, window.item1.btn1);
                Assert.Equal(diamonds + 20 + 50, (int)hub.diamond);   // day 2's 20 gems and the 3-day reward's 50
                CloseRewards(game);
            }
        }
        // The two lookups count differently: total rewards go by index from 0, so 2 is the 7-day
        // reward, while GetCurDayState takes the day from 1 and whether the video reward is meant.
        Assert.Equal(SignDM.Collectable, game.Read(() => sign.GetTotalDayState(2)));
        Assert.Equal(SignDM.Expired, game.Read(() => sign.GetCurDayState(2, true)));   // day 2's video never watched
        // Day 4's chips were saved with the record that marks them taken.
        game.Data.Settle();
        Assert.Equal(SignDM.Collected, game.Data.Saved<PlayerData>().signRewardState[4]);
        Assert.Contains(game.Data.Saved<EquipData>().allChipItems.Values, s => s.count >= 5);

        NetDay(game, 8);
        game.Do(() => window.InitMenu());
        // An eighth day adds no entry to the seven recorded ones.
        Assert.Equal(7, game.Read(() => hub.playerData.signRewardState.Count));
        Assert.True(game.Read(() => sign.IsUnlockSign()));             // the 5- and 7-day rewards are still there
        Tap(game, window.item2!.btn1);
        CloseRewards(game);
        Tap(game, window.item3!.btn1);
        CloseRewards(game);
        Assert.False(game.Read(() => sign.IsUnlockSign()));
        Assert.Equal("", window.tx_time!.Text);
    }

    [Fact]
    public void WithoutTheNetworkClockNoDayCountsWhateverTheDeviceSays()
    {
        using var game = BootSign(net: false);
        var sign = game.Read(() => DataMgr.Instance.GetDataModule<SignDM>());
        // The device clock moves before the window opens, so a day taken from it would show up in
        // the checks that follow.
        game.Clock.Advance(TimeSpan.FromDays(3));
        var window = Open(game);
        Assert.Equal(0, game.Read(() => sign.GetCurDay()));
        Assert.Empty(game.Read(() => DataMgr.Instance.playerData.signRewardState));
        Assert.False(game.Read(() => sign.IsUnlockSign()));
        Assert.Equal("", window.tx_time!.Text);
        Assert.All(window.items, i => Assert.False(i.point1!.ActiveSelf || i.btnVideo!.Node.ActiveSelf));
    }

    /// <summary>
    /// The video starts at 23:00 on day 2 and ends after day 3 has begun. Day 2's video reward goes
    /// from Expired to Collected, because the payment belongs to the day of the tap and not to the
    /// day of the callback.
    /// </summary>
    [Fact]
    public void AVideoWatchedAcrossMidnightPaysTheDayItStartedOn()
    {
        using var game = BootSign();
        game.Host.VideoReady = true;
        var sign = game.Read(() => DataMgr.Instance.GetDataModule<SignDM>());
        NetDay(game, 2, hour: 23);
        var window = Open(game);
        int gems = game.Read(() => (int)DataMgr.Instance.diamond);
        Tap(game, window.items[1].btnVideo);
        NetDay(game, 3, hour: 0);
        game.Do(() => window.InitMenu());                  // the new day expires day 2's unwatched reward
        Assert.Equal(SignDM.Expired, game.Read(() => sign.GetCurDayState(2, true)));
        WatchVideo(game);
        Assert.Equal(SignDM.Collected, game.Read(() => sign.GetCurDayState(2, true)));
        Assert.Equal(gems + 20, game.Read(() => (int)DataMgr.Instance.diamond));   // day 2's second reward: 20 gems
        // The new day's video reward must be untouched, or the payment would have gone to the
        // wrong day.
        Assert.Equal(SignDM.None, game.Read(() => sign.GetCurDayState(3, true)));
    }

    [Fact]
    public void ADayMissedExpiresAndDoesNotCountTowardsTheDaysReached()
    {
        using var game = BootSign();
        var sign = game.Read(() => DataMgr.Instance.GetDataModule<SignDM>());
        // Records day 1 while it is the current day. The clock then jumps straight to day 3, so no
        // check ever runs on day 2.
        game.Do(() => sign.CheckCurDayState());
        NetDay(game, 3);
        game.Do(() => { sign.CheckCurDayState(); sign.CheckTotalDayState(); });
        Assert.Equal(SignDM.Expired, game.Read(() => sign.GetCurDayState(2, false)));
        Assert.Equal(SignDM.Expired, game.Read(() => sign.GetCurDayState(2, true)));
        // Days 1 and 3 count though no reward was taken on either, so it is being there on the day
        // that counts. Two days are one short of the 3-day reward, which stays at None.
        Assert.Equal(2, game.Read(() => sign.GetTotalSignDays()));
        Assert.Equal(SignDM.None, game.Read(() => sign.GetTotalDayState(0)));
    }

    /// <summary>
    /// The start date is day 1 and each midnight adds one. From 28 February 2024, 1 March is day 3
    /// because 29 February lies between. The last row gives 8, so GetCurDay is not capped at the
    /// length of the week.
    /// </summary>
    [Theory]
    [InlineData("2024-12-31", "2024-12-31 23:59:59", 1)]
    [InlineData("2024-12-31", "2025-01-01 00:00:00", 2)]   // a year's end
    [InlineData("2024-02-28", "2024-02-29 23:59:59", 2)]
    [InlineData("2024-02-28", "2024-03-01 00:00:00", 3)]   // a month's end, leap day included
    [InlineData("2024-03-31", "2024-04-06 23:59:59", 7)]
    [InlineData("2024-03-31", "2024-04-07 00:00:00", 8)]
    public void TheDayChangesAtNetworkMidnight(string start, string now, int day)
    {
        using var game = BootSign();
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        game.Do(() =>
        {
            DataMgr.Instance.playerData.signStartDate = DateTime.Parse(start, inv);
            LocalTime.Instance!.netTime = DateTime.Parse(now, inv);
        });
        Assert.Equal(day, game.Read(() => DataMgr.Instance.GetDataModule<SignDM>().GetCurDay()));
    }
}
