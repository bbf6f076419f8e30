using Engine;
using Game.Tests.Config;
using vx;

namespace Game.Tests.Shop;

/// <summary>Purchases through the sandbox store: granted in text order and saved before the store hears, never lost, never twice.</summary>
public sealed class PaymentTests : IDisposable
{
    private ShopScope? scope;

    public void Dispose() => scope?.Dispose();

    private ShopScope Open(Action<ShopScope>? beforeBoot = null)
    {
        scope = new ShopScope(beforeBoot);
        scope.Runtime.RunFrames(1);   // the store answers both initialisations
        return scope;
    }

    private static Dictionary<string, object> Pack(int id, string product, string reward) =>
        TestBuffers.Row(("Id", id), ("NameKey", 0), ("Type", 0), ("PointAndroid", product), ("PointIos", product), ("Reward", reward), ("Time", 0), ("Price", "$1"));

    /// <summary>Replaces the shipped packs (call before the tables load).</summary>
    private static Action<ShopScope> Packs(params Dictionary<string, object>[] rows) => s => s.Data.Table("Point", "PointCfg", rows);

    private void Buy(int id, Action? onSuccess = null)
    {
        scope!.Pay.BuyShopItem(id, onSuccess);
        scope.Runtime.RunFrames(1);
    }

    private T OnDisk<T>() where T : class => DataMgr.Deserialize<T>(File.ReadAllBytes(scope!.Data.FileOf<T>()));

    [Fact]
    public void SuccessGrantsTheRewardInTextOrderRunsTheActionAndSavesBothRecordsBeforeTheStoreHears()
    {
        // 100 coins, then 60 taken back: in text order the player keeps 40 (the other order would leave 100).
        var s = Open(Packs(Pack(11, "gems.60", "2,100,0;2,-60,0;11,60,0;10,1,2")));
        double gems = s.Hub.diamond;
        int coins = s.Hub.coins;
        string? nameWhenSaved = null;

        s.Pay.BuyShopItem(11, () => s.Hub.playerData.mName = nameWhenSaved = "after the action");
        Assert.True(s.Runtime.Loading.IsShown);
        Assert.True(s.Pay.isPaying);
        s.Runtime.RunFrames(1);

        Assert.Equal(coins + 40, s.Hub.coins);
        Assert.Equal(gems + 60, s.Hub.diamond);
        Assert.Contains(2, s.Hub.equipData.allUnlockSkin);
        Assert.False(s.Runtime.Loading.IsShown);
        Assert.False(s.Pay.isPaying);
        Assert.Null(s.Pay.CallBack);
        Assert.True(s.Logs.Contains(LogLevel.Info, "PayBackSucessAsID reward=2,100,0;2,-60,0;11,60,0;10,1,2  gems.60"));
        // Answered "pending": the store keeps it until the saves are written.
        Assert.Single(s.Sandbox.Pending);

        s.SettleSaves();
        Assert.Empty(s.Sandbox.Pending);
        Assert.Equal(coins + 40, OnDisk<PlayerData>().coins);
        Assert.Equal("after the action", OnDisk<PlayerData>().mName);
        Assert.Equal(nameWhenSaved, OnDisk<PlayerData>().mName);
        Assert.Contains(2, OnDisk<EquipData>().allUnlockSkin);
        Assert.Equal(s.Sandbox.Confirmed, s.Store.Ledger.Granted);
    }

    [Theory]
    [InlineData("cancel")]
    [InlineData("declined")]
    [InlineData("unavailable")]
    [InlineData("unlisted")]
    [InlineData("deferred")]
    public void FailureAndDeferralRemoveOnlyTheLoadingIndicator(string outcome)
    {
        var s = Open(x => Runtime.Current.Settings.Set("store.sandbox.outcome.linehero.gems.60", outcome));
        double gems = s.Hub.diamond;
        int ran = 0;
        Action action = () => ran++;
        Buy(11, action);
        Assert.False(s.Runtime.Loading.IsShown);
        Assert.False(s.Pay.isPaying);
        Assert.Equal(gems, s.Hub.diamond);
        Assert.Equal(0, ran);
        Assert.Same(action, s.Pay.CallBack);
        Assert.Empty(s.Sandbox.Pending);

        // The next purchase runs only its own action.
        int own = 0;
        Buy(12, () => own++);
        Assert.Equal((0, 1), (ran, own));
        Assert.Equal(gems + 330, s.Hub.diamond);
    }

    [Fact]
    public void ADeferredPurchaseDoesNotBlockTheNextOneAndIsGrantedWhenApproved()
    {
        var s = Open(x => Runtime.Current.Settings.Set("store.sandbox.outcome.linehero.gems.60", "deferred"));
        double gems = s.Hub.diamond;
        Buy(11);
        Assert.True(s.Logs.Contains(LogLevel.Info, "Purchase deferred: linehero.gems.60"));
        Buy(12);
        Assert.False(s.Logs.Contains(LogLevel.Info, "Please wait, purchase in progress"));
        Assert.Equal(gems + 330, s.Hub.diamond);

        Assert.True(s.Sandbox.ApproveDeferred("linehero.gems.60"));
        Assert.Equal(gems + 390, s.Hub.diamond);
        s.SettleSaves();
        Assert.Empty(s.Sandbox.Pending);
    }

    [Fact]
    public void AnUnknownPackIdGrantsNothingShowsNothingAndSaysSo()
    {
        var s = Open();
        double gems = s.Hub.diamond;
        Buy(999, () => throw new InvalidOperationException("must not run"));
        Assert.Equal(0, s.Runtime.Loading.TimesShown);
        Assert.False(s.Pay.isPaying);
        Assert.Equal(gems, s.Hub.diamond);
        Assert.True(s.Logs.Contains(LogLevel.Warning, "there is no pack 999"));
    }

    [Fact]
    public void AProductNoPackSellsGrantsNothingRunsNoActionAndStaysWithTheStore()
    {
        var s = Open();
        double gems = s.Hub.diamond;
        s.Pay.CallBack = () => throw new InvalidOperationException("must not run");
        var ghost = new StoreProduct(new ProductDefinition("ghost.pack", ProductKind.Consumable, "ghost.pack"), true,
            new ProductMetadata("", "", "", "", 0m)) { TransactionId = "t-ghost" };
        Assert.Equal(PurchaseProcessing.Pending, s.Store.OnPurchaseProcessed(ghost));
        Assert.Equal(gems, s.Hub.diamond);
        Assert.True(s.Logs.Contains(LogLevel.Warning, "no pack sells the product ghost.pack"));
        Assert.DoesNotContain("t-ghost", s.Store.Ledger.Granted);
    }

    [Fact]
    public void ABadRewardTextGrantsNothingAndIsDeliveredAgainAtTheNextStart()
    {
        var s = Open(Packs(Pack(11, "gems.60", "11,60,0;2,many,0")));
        double gems = s.Hub.diamond;
        int ran = 0;
        Buy(11, () => ran++);
        Assert.Equal(gems, s.Hub.diamond);
        Assert.Equal(0, ran);
        Assert.False(s.Runtime.Loading.IsShown);
        Assert.True(s.Logs.Contains(LogLevel.Warning, "PayBackSucessAsID  "));
        s.SettleSaves();
        Assert.Single(s.Sandbox.Pending);

        // The next version of the content can pay it: delivered at start, granted once, confirmed.
        s.Restart(Packs(Pack(11, "gems.60", "11,60,0;2,100,0")));
        s.Runtime.RunFrames(1);
        Assert.Equal(gems + 60, s.Hub.diamond);
        s.SettleSaves();
        Assert.Empty(s.Sandbox.Pending);
        Assert.Equal(gems + 60, OnDisk<PlayerData>().diamond);
    }

    [Fact]
    public void ACrashBeforeTheSavesReachedTheDiskDeliversThePurchaseOnceAfterRestart()
    {
        var s = Open();
        double gems = s.Hub.diamond;
        var before = SnapshotRecords();
        Buy(11);
        Assert.Equal(gems + 60, s.Hub.diamond);

        // The process dies now: the records on disk are still the ones of before, the store never heard.
        s.Data.Settle();
        s.Restart(_ => RestoreRecords(before));
        s.Runtime.RunFrames(1);
        Assert.Equal(gems + 60, s.Hub.diamond);
        s.SettleSaves();
        Assert.Empty(s.Sandbox.Pending);

        s.Restart();
        s.Runtime.RunFrames(2);
        Assert.Equal(gems + 60, s.Hub.diamond);
    }

    [Fact]
    public void ACrashAfterTheSavesBeforeTheStoreHeardIsOnlyConfirmedAfterRestart()
    {
        var s = Open();
        double gems = s.Hub.diamond;
        Buy(11);
        var storeBeforeConfirm = File.ReadAllText(s.Sandbox.StateFile);
        s.SettleSaves();
        Assert.Empty(s.Sandbox.Pending);

        // The confirmation never reached the store: it still holds the purchase and delivers it again.
        s.Restart(x => File.WriteAllText(x.Sandbox.StateFile, storeBeforeConfirm));
        s.Runtime.RunFrames(1);
        Assert.Equal(gems + 60, s.Hub.diamond);
        Assert.Empty(s.Sandbox.Pending);
        Assert.True(s.Logs.Contains(LogLevel.Info, "Purchase already granted: "));
    }

    [Fact]
    public void TheBoughtGiftsSetTheirStatesAndEndSkinGiftHoursAfterNetworkTime()
    {
        var s = Open();
        var p = s.Hub.playerData;
        var gifts = s.Data.Record(ET.RefreshGiftRefreshTiming);
        float hours = float.Parse(ConfigMgr.dicMisc!["Skin_Gift"].Para1!, System.Globalization.CultureInfo.InvariantCulture);

        Buy(2);
        Assert.Equal((1, 0), (p.timeGiftState, p.timeGiftLeftTime));
        Assert.Equal(s.Hub.GetNowNetTime().AddHours(hours), p.timeGiftDate, TimeSpan.FromSeconds(1));
        p.timeGiftDate = default;
        Buy(4);
        Assert.Equal((1, 0), (p.timeGiftState0, p.timeGiftLeftTime0));
        Assert.Equal(s.Hub.GetNowNetTime().AddHours(hours), p.timeGiftDate, TimeSpan.FromSeconds(1));
        Buy(3);
        Assert.Equal((1, 0), (p.timeGiftState3, p.timeGiftLeftTime3));
        Buy(11);
        Assert.Equal(new (ET, int?)[] { (ET.RefreshGiftRefreshTiming, 0), (ET.RefreshGiftRefreshTiming, 0), (ET.RefreshGiftRefreshTiming, 0) }, gifts);
    }

    [Fact]
    public void PricesComeFromTheStoreOnceItIsReachedElseFromTheWindow()
    {
        var known = new List<int>();
        var s = Open(x =>
        {
            Runtime.Current.Settings.Set("store.sandbox.price.linehero.gems.60", "€1,09");
            EventMgr.Register(ET.IAP_RefreshPoints, () => known.Add(1));
        });
        Assert.Equal(2, known.Count);
        Assert.Equal("€1,09", s.Pay.GetPrice(11, "$0.99"));
        Assert.Equal("$4.99", s.Pay.GetPrice(12, "$4.99"));
        Assert.Equal("x", s.Pay.GetPrice(999, "x"));
        Assert.True(s.Logs.Contains(LogLevel.Info, "linehero.gems.60 -  -  - 1.09 - €1,09"));
    }

    [Theory]
    [InlineData("unavailable", "Billing disabled!")]
    [InlineData("noproducts", "No products available for purchase!")]
    [InlineData("notregistered", "Is your App correctly uploaded on the relevant publisher console?")]
    public void WithoutTheStoreAPurchaseEndsAtOnceAndInitialisationIsAskedAgain(string init, string reason)
    {
        var s = Open(x => Runtime.Current.Settings.Set("store.sandbox.init", init));
        Assert.True(s.Logs.Contains(LogLevel.Info, "Billing failed to initialize!"));
        Assert.True(s.Logs.Contains(LogLevel.Info, reason));
        Assert.Equal("$0.99", s.Pay.GetPrice(11, "$0.99"));
        int asked = s.Sandbox.Initializations;
        double gems = s.Hub.diamond;
        s.Pay.BuyShopItem(11, null);
        Assert.True(s.Logs.Contains(LogLevel.Info, "BuyProductID FAIL. Not initialized."));
        Assert.False(s.Runtime.Loading.IsShown);
        Assert.Equal(asked + 1, s.Sandbox.Initializations);
        Assert.Equal(gems, s.Hub.diamond);
    }

    [Fact]
    public void PurchasesAreRefusedWhileOneIsUnderWayOrPaymentsAreOff()
    {
        var s = Open();
        double gems = s.Hub.diamond;
        s.Pay.BuyShopItem(11, null);
        s.Pay.BuyShopItem(12, null);
        s.Runtime.RunFrames(1);
        Assert.Equal(gems + 60, s.Hub.diamond);

        // Cleared by hand while the store still works on one: the store refuses the second.
        s.Pay.BuyShopItem(11, null);
        s.Pay.SetPayState(false);
        s.Pay.BuyShopItem(12, null);
        Assert.True(s.Logs.Contains(LogLevel.Info, "Please wait, purchase in progress"));
        s.Runtime.RunFrames(1);
        Assert.Equal(gems + 120, s.Hub.diamond);

        PaymentManager.isOnPay = false;
        Buy(11);
        Assert.Equal(gems + 120, s.Hub.diamond);
        Assert.False(s.Pay.isPaying);
    }

    [Fact]
    public void TheCatalogueHoldsEveryPackForTheOneStore()
    {
        var s = Open();
        Assert.Equal(ConfigMgr.GetConfigs<PointCfg>()!.Select(r => r.PointAndroid), s.Store.m_Controller!.Products.Select(p => p.Id));
        Assert.All(s.Store.m_Controller.Products, p => Assert.Equal(p.Id, p.Definition.StoreSpecificId));
        Assert.Equal("linehero.gems.330", PaymentManager.GetPoint(12));
        Assert.Equal("", PaymentManager.GetPoint(999));
        Assert.Equal(12, PaymentManager.GetPointCfgID("linehero.gems.330"));
        Assert.Equal("11,330,0", PaymentManager.GetPointCfgReward("linehero.gems.330"));
        Assert.Equal(0, PaymentManager.GetPointCfg("none"));
    }

    [Theory]
    [InlineData(null, "")]
    [InlineData("", "")]
    [InlineData("54mI5rOV", "版法")]
    public void Base64TextIsReadAsUtf8(string? text, string expected) => Assert.Equal(expected, PurchaseStore.UnBase64String(text));

    private Dictionary<string, byte[]> SnapshotRecords() =>
        new[] { scope!.Data.FileOf<PlayerData>(), scope.Data.FileOf<EquipData>() }.ToDictionary(f => f, File.ReadAllBytes);

    private static void RestoreRecords(Dictionary<string, byte[]> files)
    {
        foreach (var (path, bytes) in files)
        {
            File.WriteAllBytes(path, bytes);
            File.Delete(path + ".bak");
        }
    }
}
