using Engine;
using Game.Tests.Harness;
using vx;

namespace Game.Tests.Lobby;

/// <summary>Energy: its refills over time, on wall time, and the energy window's video.</summary>
public sealed class EnergyTests
{
    [Theory]
    // The first frame's one-second tick follows the time away: a countdown below the maximum is one second shorter.
    [InlineData(10, 100, 60, 10, 39)]       // less than one interval shortens the countdown
    [InlineData(10, 100, 300, 11, 99)]      // one interval
    [InlineData(10, 100, 400, 12, 299)]     // one interval, and the rest ends the countdown: one more, and a new one
    [InlineData(10, 100, 3000, 20, 99)]     // many intervals
    [InlineData(10, 100, 30000, 30, 100)]   // never beyond the maximum, where the countdown stays
    [InlineData(10, 100, -5000, 10, 99)]    // a clock set back is no time away
    public void TimeAwayAtStartUpBecomesRefillsUpToTheMaximum(int energy, int left, int awaySeconds, int after, int leftAfter)
    {
        using var game = new GameHarness().Start();
        // The shipped rows: 30 at most, a point every 300 s.
        var module = game.Read(() => DataMgr.Instance.GetDataModule<EnergyDM>());
        Assert.Equal((30, 300), (module.maxEnergy, module.addInteral));
        game.Do(() =>
        {
            (DataMgr.Instance.playerData.energy, DataMgr.Instance.playerData.leftEnergyTime) = (energy, left);
            DataMgr.Instance.SaveData(DataMgr.Instance.playerData);
        });
        game.Data.Settle();
        game.Clock.Advance(TimeSpan.FromSeconds(awaySeconds));
        game.Restart(frames: 1);
        Assert.Equal((after, leftAfter), (DataMgr.Instance.energy, DataMgr.Instance.playerData.leftEnergyTime));
    }

    [Fact]
    public void ARefillIntervalOfZeroRefillsNothing()
    {
        using var game = new GameHarness().Start();
        game.Do(() =>
        {
            var module = DataMgr.Instance.GetDataModule<EnergyDM>();
            module.addInteral = 0;
            (DataMgr.Instance.playerData.energy, DataMgr.Instance.playerData.leftEnergyTime) = (10, 0);
            module.CheckTimer(1);
            module.CheckTimer(1000);
        });
        game.RunSeconds(3);
        Assert.Equal((10, 0), (DataMgr.Instance.energy, DataMgr.Instance.playerData.leftEnergyTime));
    }

    [Fact]
    public void TheCountdownRunsOnWallTimeWhileTheGameIsPausedOrSpedUp()
    {
        using var game = new GameHarness().Start();
        game.Do(() => (DataMgr.Instance.playerData.energy, DataMgr.Instance.playerData.leftEnergyTime) = (10, 100));
        game.RunSeconds(1.05);
        int start = DataMgr.Instance.playerData.leftEnergyTime;
        game.Rt.Time.TimeScale = 0f;
        game.RunSeconds(5);
        // A tick falls due on the first frame past each second, so five seconds give four or five ticks.
        Assert.InRange(DataMgr.Instance.playerData.leftEnergyTime, start - 5, start - 4);
        start = DataMgr.Instance.playerData.leftEnergyTime;
        game.Rt.Time.TimeScale = 10f;
        game.RunSeconds(5);
        Assert.InRange(DataMgr.Instance.playerData.leftEnergyTime, start - 5, start - 4);
    }

    [Fact]
    public void TheEnergyWindowsVideoGrantsFiveOnceWhenTheRewardArrives()
    {
        using var game = new GameHarness().WithShippedTexts().Start();
        game.Host.VideoReady = true;
        game.Do(() => DataMgr.Instance.playerData.energy = 18);
        var main = game.Window<MainWindow>()!;
        game.Do(main.RefreshMoney);
        Assert.True(game.Tap<MainWindow>("Header/Energy/Add"));
        Assert.True(game.RunUntilShown<EnergyWindow>(60));
        var window = game.Window<EnergyWindow>()!;
        Assert.True(game.Tap<EnergyWindow>("Panel/BtnVideo"));
        game.RunFrames(2);
        Assert.Equal(18, DataMgr.Instance.energy);
        game.Host.Send("onAdShow_video");
        game.Host.Send("onAdReward_video");
        game.Host.Send("onAdReward_video");
        game.RunFrames(2);
        Assert.Equal(23, DataMgr.Instance.energy);
        Assert.True(game.RunUntil(() => !window.Exists, 60));
        game.Do(window.OnVideoComplete);
        Assert.Equal(23, DataMgr.Instance.energy);
    }

    [Fact]
    public void AVideoClosedEarlyGrantsNothingAndTheWindowStays()
    {
        using var game = new GameHarness().WithShippedTexts().Start();
        game.Host.VideoReady = true;
        game.Do(() => DataMgr.Instance.playerData.energy = 3);
        Assert.True(game.OpenChapterPage());
        Assert.True(game.Read(() => game.Rt.Pointer.Tap(game.Chapters!.btnStart!.Node)));
        Assert.True(game.RunUntilShown<EnergyWindow>(60));
        Assert.Null(game.Battle);
        Assert.True(game.Tap<EnergyWindow>("Panel/BtnVideo"));
        game.Host.Send("onAdShow_video");
        game.Host.Send("onAdDismissed_video");
        game.RunFrames(5);
        Assert.Equal(3, DataMgr.Instance.energy);
        Assert.NotNull(game.Window<EnergyWindow>());
    }
}
