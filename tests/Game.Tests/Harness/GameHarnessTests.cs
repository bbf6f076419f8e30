using Engine;
using Game.Tests.Harness;
using vx;

public sealed class GameHarnessTests
{
    [Fact]
    public void BootsTheLobbyAndTapsAWindowButtonByPath()
    {
        using var game = new GameHarness().Start();
        Assert.NotNull(game.Window<MainWindow>());

        // No video is ready on the fake host: the notice opens, grants nothing, and its close button closes it.
        int coins = DataMgr.Instance.playerData.coins;
        bool granted = false;
        DataMgr.Instance.PlayVideo(() => granted = true, KDVPoints.ADTrigger.Defalut);
        game.RunSeconds(0.5);
        Assert.NotNull(game.Window<AdLoadingView>());
        Assert.True(game.Tap<AdLoadingView>("Panel/BtnClose"));
        game.RunSeconds(0.5);
        Assert.Null(game.Window<AdLoadingView>());
        Assert.False(granted);
        Assert.Equal(coins, DataMgr.Instance.playerData.coins);
    }
}
