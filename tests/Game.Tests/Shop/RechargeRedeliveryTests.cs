using Engine;
using vx;

namespace Game.Tests.Shop;

/// <summary>A gem pack bought on the recharge page whose confirmation never reached the store is delivered again at the next start, and granted once.</summary>
public sealed class RechargeRedeliveryTests : IDisposable
{
    private readonly ShopScope scope = new();

    public void Dispose() => scope.Dispose();

    private void TapFirstGemPack()
    {
        var page = Utils.OpenUIAndShow<RechargeGemWindow>(RechargeGemWindow.Path);
        scope.Runtime.RunFrames(30);
        Assert.True(scope.Runtime.Pointer.Tap(page.Node.Find("Scroll/Content/Gems/Pack1")!));
        scope.Runtime.RunFrames(1);
    }

    [Fact]
    public void APackDeliveredAgainAfterACrashIsOnlyConfirmed()
    {
        var s = scope;
        s.Runtime.RunFrames(1);
        double gems = s.Hub.diamond;
        TapFirstGemPack();
        Assert.Equal(gems + 60, s.Hub.diamond);
        var storeBeforeConfirm = File.ReadAllText(s.Sandbox.StateFile);
        s.SettleSaves();
        Assert.Empty(s.Sandbox.Pending);

        // The process died before the store heard: it delivers the purchase again at the next start.
        s.Restart(x => File.WriteAllText(x.Sandbox.StateFile, storeBeforeConfirm));
        s.Runtime.RunFrames(1);
        Assert.Equal(gems + 60, s.Hub.diamond);
        Assert.Empty(s.Sandbox.Pending);
        s.SettleSaves();
        Assert.Equal(gems + 60, s.Data.Saved<PlayerData>().diamond);

        // The page still sells it: a new purchase is a new grant.
        TapFirstGemPack();
        Assert.Equal(gems + 120, s.Hub.diamond);
    }
}
