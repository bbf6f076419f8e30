using System.Globalization;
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
        Assert.Equal(coins + 40, s.Data.Saved<PlayerData>().coins);
        Assert.Equal("after the action", s.Data.Saved<PlayerData>().mName);
        Assert.Equal(nameWhenSaved, s.Data.Saved<PlayerData>().mName);
        Assert.Contains(2, s.Data.Saved<EquipData>().allUnlockSkin);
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
        Assert.Equal(gems + 60, s.Data.Saved<PlayerData>().diamond);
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

    /// <summary>A folder that cannot be moved where one file of the grant's save should be: that save fails, and the wait for the saves knows it.</summary>
    [Theory]
    [InlineData("vx.PlayerData.data")]
    [InlineData("vx.EquipData.data")]
    [InlineData(PurchaseLedger.FileName)]
    public void AGrantWhoseSaveFailsIsConfirmedOnlyOnceItIsOnDiskAndGrantedOnce(string blocked)
    {
        var s = Open();
        double gems = s.Hub.diamond;
        string path = Path.Combine(s.Data.Folder, blocked);
        File.Delete(path);
        BlockedName.Block(path);

        Buy(11);
        Assert.False(s.Hub.WaitForSaves(TestWorld.Patience));
        s.Runtime.RunSeconds(3);
        Assert.Single(s.Sandbox.Pending);
        Assert.True(s.Logs.Contains(LogLevel.Warning, "is not on disk yet"));

        // The disk recovers: the next try of the save goes through, then the store hears. The tries so far are
        // finished first, so the next one is due within the frames below however slow the writer thread was.
        s.Hub.WaitForSaves(TestWorld.Patience);
        BlockedName.Free(path);
        s.Runtime.RunSeconds(PurchaseStore.SaveRetrySeconds + 0.5);
        s.SettleSaves();
        Assert.Empty(s.Sandbox.Pending);
        Assert.Equal(gems + 60, s.Data.Saved<PlayerData>().diamond);

        s.Restart();
        s.Runtime.RunFrames(2);
        Assert.Equal(gems + 60, s.Hub.diamond);
        Assert.Empty(s.Sandbox.Pending);
    }

    /// <summary>The run ends while the grant cannot be saved: nothing of it is on disk, so the next start grants it once.</summary>
    [Fact]
    public void AGrantThatNeverReachedTheDiskIsGrantedOnceAtTheNextStart()
    {
        var s = Open();
        double gems = s.Hub.diamond;
        string path = s.Data.FileOf<EquipData>();
        File.Delete(path);
        BlockedName.Block(path);
        Buy(11);
        Assert.False(s.Hub.WaitForSaves(TestWorld.Patience));
        Assert.NotEqual(gems + 60, s.Data.Saved<PlayerData>().diamond);

        s.Restart(_ => BlockedName.Free(path));
        s.Runtime.RunFrames(1);
        Assert.Equal(gems + 60, s.Hub.diamond);
        s.SettleSaves();
        Assert.Empty(s.Sandbox.Pending);
        s.Restart();
        s.Runtime.RunFrames(2);
        Assert.Equal(gems + 60, s.Hub.diamond);
    }

    public enum WriterTrouble { Held, Failing }

    /// <summary>
    /// A pack of chips and gems: the chips ask for a save of the equipment record as they land, before the gems. From
    /// that moment the save writer is held back or fails; whatever a kill would find on disk meanwhile is the ledger
    /// entry with the whole pack (chips, gems, gift state and the window's action) or neither. Once the writer works
    /// again, the entry and the whole pack land together and only then does the store hear.
    /// </summary>
    [Theory]
    [InlineData(WriterTrouble.Held)]
    [InlineData(WriterTrouble.Failing)]
    public void APackWithChipsReachesTheDiskWholeWithItsLedgerEntryOrNotAtAll(WriterTrouble trouble)
    {
        // Row 3 sets a gift state; the chips come first, so the gems are still to come when they land.
        var s = Open(Packs(Pack(3, "gift.chips", $"5,{PackChips},{Chip};11,60,0")));
        var before = OnDisk();
        Assert.False(before.Listed);
        using var held = new ManualResetEventSlim();
        using var inTrouble = new ManualResetEventSlim();
        s.Data.BeforeEachWrite((_, _) =>
        {
            if (!inTrouble.IsSet) return;
            if (trouble == WriterTrouble.Held) held.Wait(TestWorld.Patience);
            else throw new IOException("No space left on device");
        });
        try
        {
            var killed = new List<(bool Listed, double Gems, int Chips, int Gift, string? Name)>();
            bool chipsLanded = false;
            using (s.Runtime.Use())
            {
                EventMgr.Register(ET.E_EQUIP_ADDCHIP, () =>
                {
                    if (chipsLanded) return;
                    chipsLanded = true;
                    // What was asked until the chips landed is let through; from here the writer is in trouble.
                    s.Hub.WaitForSaves(TestWorld.Patience);
                    inTrouble.Set();
                    killed.Add(OnDisk());
                });
            }

            Buy(3, () => s.Hub.playerData.mName = "after the action");
            Assert.True(chipsLanded);
            var whole = (Listed: true, Gems: before.Gems + 60, Chips: before.Chips + PackChips, Gift: 1, Name: (string?)"after the action");
            Assert.Equal(whole, (true, s.Hub.diamond, ChipsOf(s.Hub.equipData), s.Hub.playerData.timeGiftState3, s.Hub.playerData.mName));
            s.Runtime.RunSeconds(3);
            killed.Add(OnDisk());
            Assert.Single(s.Sandbox.Pending);
            Assert.All(killed, k => Assert.True(k == whole || k == before, $"on disk: {k}, the pack's entry with part of it"));

            // The writer works again: the entry lands with the whole pack, then the store hears.
            if (trouble == WriterTrouble.Held) held.Set();
            else
            {
                inTrouble.Reset();
                s.Hub.WaitForSaves(TestWorld.Patience);
                s.Runtime.RunSeconds(PurchaseStore.SaveRetrySeconds + 0.5);
            }
            s.SettleSaves();
            Assert.Equal(whole, OnDisk());
            Assert.Empty(s.Sandbox.Pending);
        }
        finally
        {
            // A failed check must not leave the writer waiting at the gate until the world ends.
            inTrouble.Reset();
            held.Set();
        }
    }

    /// <summary>Chip 1101 of the shipped piece 101, whose stack holds them.</summary>
    private const int Chip = 1101, ChipPiece = 101, PackChips = 3;

    private static int ChipsOf(EquipData equip) => equip.allChipItems.TryGetValue(ChipPiece, out var stack) ? Math.Max(0, stack.count) : 0;

    /// <summary>What a kill now would leave: whether the ledger on disk lists a purchase, and what the pack grants in the records.</summary>
    private (bool Listed, double Gems, int Chips, int Gift, string? Name) OnDisk()
    {
        var data = scope!.Data;
        var player = data.Saved<PlayerData>();
        bool listed = PurchaseLedger.Open(data.Folder, data.Clock, playerExisted: true).Granted.Count > 0;
        return (listed, player.diamond, ChipsOf(data.Saved<EquipData>()), player.timeGiftState3, player.mName);
    }

    public enum LedgerDamage { Garbage, Empty, Missing, TooBig, FromBackup }

    /// <summary>
    /// Granted and saved, but the store's confirmation was lost and then the ledger was damaged: no ledger read whole
    /// says the purchase was granted, so the store's delivery is held, logged, and never granted a second time. The
    /// warning says in one sentence what became of the ledger and what follows.
    /// </summary>
    [Theory]
    [InlineData(LedgerDamage.Garbage, "nothing readable was left of the purchase ledger {0}, so it starts empty")]
    [InlineData(LedgerDamage.Empty, "nothing readable was left of the purchase ledger {0}, so it starts empty")]
    [InlineData(LedgerDamage.Missing, "the purchase ledger {0} is missing beside the player's record, so it starts empty")]
    [InlineData(LedgerDamage.TooBig, "nothing readable was left of the purchase ledger {0}, so it starts empty")]
    // The backup was written before the grant, so it does not list the purchase.
    [InlineData(LedgerDamage.FromBackup, "the purchase ledger {0} was read from its backup, which may miss the latest purchases")]
    public void ADamagedLedgerHoldsTheStoresPurchaseInsteadOfGrantingItAgain(LedgerDamage damage, string why)
    {
        var s = Open();
        double gems = s.Hub.diamond;
        Buy(11);
        var storeBeforeConfirm = File.ReadAllText(s.Sandbox.StateFile);
        s.SettleSaves();
        string ledger = Path.Combine(s.Data.Folder, PurchaseLedger.FileName);

        s.Restart(x =>
        {
            File.WriteAllText(x.Sandbox.StateFile, storeBeforeConfirm);
            if (damage != LedgerDamage.FromBackup) File.Delete(ledger + ".bak");
            switch (damage)
            {
                case LedgerDamage.Garbage or LedgerDamage.FromBackup: File.WriteAllText(ledger, "{\"granted\": [\"sandbox."); break;
                case LedgerDamage.Empty: File.WriteAllBytes(ledger, []); break;
                case LedgerDamage.Missing: File.Delete(ledger); break;
                case LedgerDamage.TooBig: File.WriteAllText(ledger, new string(' ', PurchaseLedger.MaxBytes + 1)); break;
            }
        });
        string warning = "[pay] " + string.Format(CultureInfo.InvariantCulture, why, ledger)
            + ": a purchase the store delivers unasked that it does not list is held, not granted again";
        Assert.Single(s.Logs.Entries, e => e.Level == LogLevel.Warning && e.Message == warning);
        for (int start = 0; start < 3; start++)
        {
            s.Runtime.RunFrames(2);
            s.SettleSaves();
            Assert.Equal(gems + 60, s.Hub.diamond);
            Assert.Single(s.Sandbox.Pending);
            Assert.True(s.Logs.Contains(LogLevel.Error, "is held"));
            s.Restart();
        }
        s.Runtime.RunFrames(2);
        Assert.Equal(gems + 60, s.Data.Saved<PlayerData>().diamond);
        if (damage != LedgerDamage.Missing)
            Assert.Single(Directory.GetFiles(s.Data.Folder, PurchaseLedger.FileName + ".*.bad"));
    }

    [Fact]
    public void ASecondDamagedLedgerIsSetAsideBesideTheFirst()
    {
        var s = Open();
        string ledger = Path.Combine(s.Data.Folder, PurchaseLedger.FileName);
        for (int i = 0; i < 2; i++)
        {
            s.Restart(_ => File.WriteAllText(ledger, "damaged " + i));
            s.Runtime.RunFrames(1);
            s.SettleSaves();
        }
        var aside = Directory.GetFiles(s.Data.Folder, PurchaseLedger.FileName + ".*.bad*").Select(File.ReadAllText).Where(t => t.StartsWith("damaged", StringComparison.Ordinal)).Order().ToArray();
        Assert.Equal(["damaged 0", "damaged 1"], aside);
    }

    /// <summary>Two purchases open at once (both waiting for approval): each approval runs its own window's action.</summary>
    [Fact]
    public void EachPurchaseRunsItsOwnWindowsActionWhenItEnds()
    {
        var s = Open(x =>
        {
            Runtime.Current.Settings.Set("store.sandbox.outcome.linehero.gems.60", "deferred");
            Runtime.Current.Settings.Set("store.sandbox.outcome.linehero.gems.330", "deferred");
        });
        var ran = new List<string>();
        Buy(11, () => ran.Add("first"));
        Buy(12, () => ran.Add("second"));

        Assert.True(s.Sandbox.ApproveDeferred("linehero.gems.60"));
        Assert.Equal(["first"], ran);
        Assert.True(s.Sandbox.ApproveDeferred("linehero.gems.330"));
        Assert.Equal(["first", "second"], ran);
        s.SettleSaves();
        Assert.Empty(s.Sandbox.Pending);
    }

    /// <summary>A store that takes the purchase and never answers: the purchase is released after the time-out.</summary>
    [Fact]
    public void AStoreThatNeverAnswersReleasesThePurchaseAfterTheTimeOut()
    {
        var s = Open();
        s.Store.m_Controller = new SilentStore(s.Store.m_Controller!);
        Buy(11);
        Assert.True(s.Runtime.Loading.IsShown);
        s.Runtime.RunSeconds(PurchaseStore.PurchaseTimeoutSeconds - 1);
        Assert.True(s.Pay.isPaying);

        s.Runtime.RunSeconds(2);
        Assert.False(s.Runtime.Loading.IsShown);
        Assert.False(s.Pay.isPaying);
        Assert.False(s.Store.m_PurchaseInProgress);
        Assert.True(s.Logs.Contains(LogLevel.Warning, PurchaseStore.TimedOutMessage + ": linehero.gems.60"));
        Buy(12);
        Assert.False(s.Logs.Contains(LogLevel.Info, PurchaseStore.InProgressMessage));
    }

    /// <summary>Lists the store's products but never answers a purchase.</summary>
    private sealed class SilentStore(IStoreController inner) : IStoreController
    {
        public IReadOnlyList<StoreProduct> Products => inner.Products;
        public StoreProduct? FindProduct(string id) => inner.FindProduct(id);
        public void Purchase(StoreProduct product) { }
        public void ConfirmPending(StoreProduct purchase) => inner.ConfirmPending(purchase);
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

    /// <summary>The files a grant writes in one step: both records and the purchase ledger.</summary>
    private Dictionary<string, byte[]> SnapshotRecords() =>
        new[] { scope!.Data.FileOf<PlayerData>(), scope.Data.FileOf<EquipData>(), Path.Combine(scope.Data.Folder, PurchaseLedger.FileName) }
            .ToDictionary(f => f, File.ReadAllBytes);

    private static void RestoreRecords(Dictionary<string, byte[]> files)
    {
        foreach (var (path, bytes) in files)
        {
            File.WriteAllBytes(path, bytes);
            File.Delete(path + ".bak");
        }
    }
}
