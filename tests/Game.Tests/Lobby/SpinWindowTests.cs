/*
 * Tests the lucky wheel through SpinWindow in a booted game, and the date and chapter rules on
 * SpinDM alone in a DataScope with a settable clock. A spin draws a slot by weight, grants it and
 * counts it in spinUseTimes at once; the wheel then turns, and a RewardWindow shows the result
 * when it stops. Tests that need certain weights put their own Spin table, built with Slot, into
 * the harness before starting the game.
 */
using Engine;
using Game.Tests.Config;
using Game.Tests.Harness;
using vx;
using static Game.Tests.Lobby.TaskPageTests;

namespace Game.Tests.Lobby;

/// <summary>The lucky wheel: the day's spins by taps on the shipped wheel, the weighted draw, and the daily reset by whole dates.</summary>
public sealed class SpinWindowTests
{
    private static SpinWindow Open(GameHarness game)
    {
        game.Do(() => Utils.OpenUIAndShow<SpinWindow>(SpinWindow.Path));
        Assert.True(game.RunUntilShown<SpinWindow>());
        return game.Window<SpinWindow>()!;
    }

    /// <summary>
    /// The weight is out of 10000, so 3000 is a 30 % chance and 10000 makes the slot certain.
    /// RewardId is left out of the row unless ids is given, which makes the default slot a plain
    /// currency reward without an item id.
    /// </summary>
    private static Dictionary<string, object> Slot(short id, int weight, int type = 2, int num = 100, string? ids = null)
    {
        var row = TestBuffers.Row(("Id", id), ("ChapterId", (short)1), ("Icon", (short)1), ("QualityKEY", (short)1),
            ("RewardType", type), ("RewardNum", num), ("Droprate", weight), ("Isvideo", 1));
        if (ids != null) row["RewardId"] = ids;
        return row;
    }

    [Fact]
    public void TheFreeSpinsOfTheDayTurnTheWheelGrantTheSlotAndThenTheButtonDarkens()
    {
        using var game = Boot(maxChapter: 3);
        var window = Open(game);
        var hub = game.Read(() => DataMgr.Instance);
        Assert.Equal("x500", window.items[0].numT!.Text);

        for (int spin = 1; spin <= 2; spin++)
        {
            // The drawn slot is not known beforehand, so the test compares a sum of balances and
            // only asks that it changed.
            int before = TotalOf(game);
            Tap(game, window.btnLuck);
            Assert.True(window.isRotating);
            Assert.Equal(spin, hub.playerData.spinUseTimes);
            Assert.NotEqual(before, TotalOf(game));       // granted at once, before the wheel stops
            // Sent straight to the pointer, because the Tap helper would fail the test if the
            // button refused the tap, and here either answer will do as long as the window stays.
            game.Do(() => game.Rt.Pointer.Tap(window.btnClose!.Node));
            game.RunFrames(1);
            Assert.True(window.Exists);                    // no closing while it turns
            game.RunSeconds(4.5);
            // After 4.5 seconds the reward is long granted but must not be shown yet, as the wheel
            // is still turning.
            Assert.Null(game.Window<RewardWindow>());
            Assert.True(game.RunUntilShown<RewardWindow>(120));
            Assert.False(window.isRotating);
            game.RunSeconds(2);
            game.Do(() => game.Window<RewardWindow>()!.ToMiss());
            Assert.True(game.RunUntilClosed<RewardWindow>());
        }
        Assert.False(window.btnLuck!.Interactable);
        Assert.Equal("dark", window.btnLuck.GetComponent<Image>()!.Material);
        // Calls the spin directly, past the dark button, to show that the limit is also kept
        // behind it: the count stays at 2.
        game.Do(() => window.DoLuck());
        Assert.Equal(2, hub.playerData.spinUseTimes);

        // The next date gives the spins again.
        game.Clock.Advance(TimeSpan.FromDays(1));
        game.Do(() => window.CheckBtnState());
        Assert.True(window.btnLuck.Interactable);
        Assert.Equal(0, hub.playerData.spinUseTimes);
    }

    /// <summary>
    /// Adds up the currencies and all chip stacks, so a grant of any of these changes the sum. A
    /// stack never filled holds -1 and is taken as 0, so going from -1 to 5 chips adds 5 and not 6.
    /// </summary>
    private static int TotalOf(GameHarness game) => game.Read(() =>
    {
        var hub = DataMgr.Instance;
        return hub.coins + (int)hub.diamond + hub.energy + (int)hub.petCoins + hub.keySilver
            + hub.equipData.allChipItems.Values.Sum(s => Math.Max(s.count, 0));
    });

    [Fact]
    public void ASlotOfWeightZeroIsNeverDrawnAndTheGapFallsToTheFirstWeightedSlot()
    {
        // The fixed seed makes the counts the same in each run.
        var game = new GameHarness(seed: 7);
        game.Data.Table("Spin", "SpinCfg", Slot(1, 0), Slot(2, 3000), Slot(3, 0), Slot(4, 3000), Slot(5, 0), Slot(6, 0));
        using (game.Start())
        {
            var counts = new int[6];
            game.Do(() =>
            {
                var spin = DataMgr.Instance.GetDataModule<SpinDM>();
                // RandSpinIndex gives an index from 0, so slot 2 is counted in counts[1] and slot
                // 4 in counts[3].
                for (int i = 0; i < 4000; i++) counts[spin.RandSpinIndex(1)]++;
            });
            Assert.Equal(0, counts[0] + counts[2] + counts[4] + counts[5]);
            // Slot 2 takes its own 30 % and the 40 % gap; slot 4 its 30 %.
            Assert.InRange(counts[1], 2600, 3000);
            // The weights add up to 6000 of 10000. Of 4000 draws about 70 %, or 2800, should fall
            // to slot 2 and 30 %, or 1200, to slot 4; both ranges allow 200 either way.
            Assert.InRange(counts[3], 1000, 1400);
        }
    }

    /// <summary>
    /// The first game draws a slot with an item id, the second a coin slot without one. The weight
    /// of 10000 makes slot 1 certain in both, and each spin must overwrite the id left in the
    /// window.
    /// </summary>
    [Fact]
    public void ACurrencySlotNeverGrantsTheItemOfAnEarlierSpin()
    {
        var game = new GameHarness();
        game.Data.Table("Spin", "SpinCfg", Slot(1, 10000, type: 10, num: 1, ids: "1"), Slot(2, 0), Slot(3, 0), Slot(4, 0), Slot(5, 0), Slot(6, 0));
        using (game.Start())
        {
            game.Do(() => DataMgr.Instance.playerData.maxChapter = 3);
            var window = Open(game);
            // Stands for the id left by an earlier spin.
            game.Do(() => window.rewardID = 1101);
            game.Do(() => window.StartRotate());
            Assert.Equal(1, window.rewardID);            // its own id
            game.RunSeconds(6);
            game.Do(() => { game.Window<RewardWindow>()?.ToMiss(); });
            Assert.True(game.RunUntilClosed<RewardWindow>());
        }

        var second = new GameHarness();
        second.Data.Table("Spin", "SpinCfg", Slot(1, 10000, type: 2, num: 300), Slot(2, 0), Slot(3, 0), Slot(4, 0), Slot(5, 0), Slot(6, 0));
        using (second.Start())
        {
            second.Do(() => DataMgr.Instance.playerData.maxChapter = 3);
            var window = Open(second);
            second.Do(() => window.rewardID = 1101);
            int coins = second.Read(() => DataMgr.Instance.coins);
            second.Do(() => window.StartRotate());
            // The coin slot has no RewardId, so the id falls back to 0 and just the 300 coins are
            // paid.
            Assert.Equal(0, window.rewardID);
            Assert.Equal(coins + 300, second.Read(() => DataMgr.Instance.coins));
            second.RunSeconds(6);
        }
    }

    [Theory]
    [InlineData("2024-01-31 10:00", "2024-01-31 23:59", false)]
    [InlineData("2024-01-31 10:00", "2024-02-01 00:00", true)]     // a month's end
    [InlineData("2024-01-31 10:00", "2024-03-31 10:00", true)]     // the 31st of a later month is another day
    [InlineData("2024-12-31 23:59", "2025-01-01 00:00", true)]     // a year's end
    public void TheSpinsStartAgainOnEveryNewDate(string last, string now, bool reset)
    {
        using var scope = new DataScope();
        var hub = scope.Boot();
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        // With no offset the UTC times set here are also the local ones, so midnight falls where
        // the rows put it on any machine.
        scope.Clock.LocalOffset = TimeSpan.Zero;
        hub.playerData.spinTime = DateTime.Parse(last, inv);
        hub.playerData.spinUseTimes = 2;
        scope.Clock.UtcNow = DateTime.Parse(now, inv);
        var spin = hub.GetDataModule<SpinDM>();
        spin.CheckSpin();
        // Both spins are used up beforehand, so a free spin can only come from the reset.
        Assert.Equal(reset ? 0 : 2, hub.playerData.spinUseTimes);
        Assert.Equal(reset, spin.HasFreeTimes_Free());
    }

    /// <summary>
    /// Either condition is enough: chapter 3 reached, or a later date than the first login. The row
    /// of 31 days shows that whole dates are compared and not just the day of the month.
    /// </summary>
    [Theory]
    [InlineData(2, 0, false)]   // below the opening chapter, on the date of the first start
    [InlineData(2, 1, true)]
    [InlineData(2, 31, true)]   // a later month, same day of the month
    [InlineData(3, 0, true)]
    public void TheWheelOpensFromItsChapterOrAfterTheFirstDate(int maxChapter, int daysLater, bool open)
    {
        using var scope = new DataScope();
        var hub = scope.Boot();
        hub.playerData.maxChapter = maxChapter;
        // Taken from the same clock that is then advanced, so 0 days later is exactly the date of
        // the first login.
        hub.playerData.firstLoginTime = scope.Clock.Now;
        scope.Clock.Advance(TimeSpan.FromDays(daysLater));
        Assert.Equal(open, hub.GetDataModule<SpinDM>().IsUnlockSpin());
    }
}
