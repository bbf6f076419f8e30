/*
 * Takes SandboxStore through the life of a purchase: initialisation, the outcome chosen by a
 * setting, redelivery, confirmation and deferred approval. Settings are put in place before the
 * store is initialised, and frames are run by hand because initialisation and purchases are
 * answered on a later frame. A Listener records the answers as short texts that the tests compare.
 * A restart is played by making a new SandboxStore over the same folder, so whatever the new one
 * knows must have been saved by the old one.
 */
using Engine;

/// <summary>The local store: answers on the next frame, as its settings say, and keeps paid purchases until confirmed.</summary>
public sealed class SandboxStoreTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("sandbox").FullName;
    /// <summary>
    /// The runtime and the store are not readonly because the restart tests replace them in
    /// mid-test.
    /// </summary>
    private Runtime rt;
    private SandboxStore store;

    public SandboxStoreTests()
    {
        rt = Runtime.Start(1);
        // Set before the store is made, here and in the restart test, so that both stores work on
        // the same saved state.
        rt.Paths.PersistentDataPath = folder;
        store = new SandboxStore(rt);
    }

    public void Dispose() => Directory.Delete(folder, true);

    private static StoreCatalog Catalog(params string[] ids)
    {
        var c = new StoreCatalog();
        // The store's own id differs from the game's, so "gems" becomes "gp.gems" and a mix-up of
        // the two would show.
        foreach (var id in ids) c.Add(id, ProductKind.Consumable, new Dictionary<string, string> { ["GooglePlay"] = "gp." + id });
        return c;
    }

    /// <summary>Records what the store says, and answers deliveries as told.</summary>
    private sealed class Listener : IPurchaseListener
    {
        public readonly List<string> Heard = new();
        public IStoreController? Controller;
        public IStoreExtensions? Extensions;
        /// <summary>
        /// Complete finishes a purchase on delivery; Pending leaves it in the store until
        /// ConfirmPending is called.
        /// </summary>
        public PurchaseProcessing Answer = PurchaseProcessing.Complete;
        public readonly List<StoreProduct> Delivered = new();

        public void OnStoreInitialized(IStoreController controller, IStoreExtensions extensions)
        {
            Controller = controller;
            Extensions = extensions;
            // Registered as soon as the store is ready, so that a purchase deferred later has
            // somewhere to be reported.
            extensions.SetDeferredListener(p => Heard.Add("deferred " + p.Id));
            Heard.Add("ready");
        }

        public void OnStoreInitializeFailed(StoreInitFailure reason) => Heard.Add("init failed " + reason);

        public PurchaseProcessing OnPurchaseProcessed(StoreProduct purchase)
        {
            Delivered.Add(purchase);
            Heard.Add("paid " + purchase.Id);
            return Answer;
        }

        /// <summary>
        /// The error code is read at the moment of the failure, so it belongs to this purchase. The
        /// expected texts therefore end in a code such as USER_CANCELED.
        /// </summary>
        public void OnPurchaseFailed(StoreProduct product, PurchaseFailure reason) =>
            Heard.Add($"failed {product.Id} {reason} {Extensions?.LastStoreErrorCode}");
    }

    /// <summary>
    /// The frame must run before this returns: until then Controller is null and no purchase can be
    /// made. Purchases left from an earlier start have been delivered again by then as well.
    /// </summary>
    private Listener Ready(params string[] ids)
    {
        var l = new Listener();
        store.Initialize(Catalog(ids), l);
        rt.RunFrames(1);
        return l;
    }

    [Theory]
    [InlineData("ok", "ready")]
    [InlineData("unavailable", "init failed PurchasingUnavailable")]
    [InlineData("noproducts", "init failed NoProductsAvailable")]
    [InlineData("notregistered", "init failed AppNotKnown")]
    public void InitialisationAnswersOnceOnTheNextFrame(string setting, string heard)
    {
        rt.Settings.Set("store.sandbox.init", setting);
        var l = new Listener();
        store.Initialize(Catalog("a"), l);
        // Nothing may be answered inside the call itself. Three frames are then run, though one is
        // enough, to show that the answer is not repeated.
        Assert.Empty(l.Heard);
        rt.RunFrames(3);
        Assert.Equal(new[] { heard }, l.Heard);
    }

    [Fact]
    public void AnEmptyCatalogueHasNoProducts()
    {
        var l = new Listener();
        store.Initialize(new StoreCatalog(), l);
        rt.RunFrames(1);
        Assert.Equal(new[] { "init failed NoProductsAvailable" }, l.Heard);
    }

    [Fact]
    public void ProductsCarryTheStoreIdAndThePriceSetting()
    {
        rt.Settings.Set("store.sandbox.price.gems", "$0.99");
        rt.Settings.Set("store.sandbox.outcome.gone", "unlisted");
        var l = Ready("gems", "gone");
        var gems = l.Controller!.FindProduct("gems")!;
        Assert.Equal(("gp.gems", true, "$0.99", 0.99m), (gems.Definition.StoreSpecificId, gems.AvailableToPurchase, gems.Metadata.PriceText, gems.Metadata.Price));
        // An unlisted product can still be found but not bought, while an id outside the catalogue
        // gives null.
        Assert.False(l.Controller.FindProduct("gone")!.AvailableToPurchase);
        Assert.Null(l.Controller.FindProduct("other"));
    }

    [Theory]
    [InlineData("success", "paid a", 0)]
    [InlineData("cancel", "failed a UserCancelled USER_CANCELED", 0)]
    [InlineData("declined", "failed a PaymentDeclined ERROR", 0)]
    [InlineData("unavailable", "failed a ProductUnavailable ITEM_UNAVAILABLE", 0)]
    [InlineData("unlisted", "failed a ProductUnavailable ITEM_UNAVAILABLE", 0)]
    [InlineData("deferred", "deferred a", 0)]
    public void APurchaseEndsAsItsOutcomeSays(string outcome, string heard, int pendingAfter)
    {
        rt.Settings.Set("store.sandbox.outcome.a", outcome);
        var l = Ready("a");
        // Drops "ready", so that only the purchase's own answer is compared.
        l.Heard.Clear();
        l.Controller!.Purchase(l.Controller.FindProduct("a")!);
        Assert.Empty(l.Heard);
        rt.RunFrames(1);
        Assert.Equal(new[] { heard }, l.Heard);
        // No row leaves anything pending: the listener answers Complete, and a deferred order is
        // not counted here but in store.Deferred.
        Assert.Equal(pendingAfter, store.Pending.Count);
    }

    [Fact]
    public void APendingPurchaseIsDeliveredAgainAtTheNextStartUntilConfirmed()
    {
        var l = Ready("a");
        // The listener takes delivery without finishing the purchase, as a game would that has not
        // yet saved what was bought.
        l.Answer = PurchaseProcessing.Pending;
        l.Controller!.Purchase(l.Controller.FindProduct("a")!);
        rt.RunFrames(1);
        var first = Assert.Single(l.Delivered);
        Assert.NotNull(first.TransactionId);
        Assert.Single(store.Pending);

        // A new process with the same folder.
        rt = Runtime.Start(2);
        rt.Paths.PersistentDataPath = folder;
        store = new SandboxStore(rt);
        var again = Ready("a");
        // No purchase was made in this run, so the delivery can come only from the saved state. It
        // keeps its transaction id, by which a game can recognise something it has already
        // granted.
        var redelivered = Assert.Single(again.Delivered);
        Assert.Equal(first.TransactionId, redelivered.TransactionId);

        again.Controller!.ConfirmPending(redelivered);
        Assert.Empty(store.Pending);
        Assert.Equal(new[] { first.TransactionId }, store.Confirmed);

        // A third start shows that the confirmation was saved too, not just held in memory.
        store = new SandboxStore(rt);
        Assert.Empty(Ready("a").Delivered);
    }

    [Fact]
    public void TransactionsAreNeverReusedAcrossStarts()
    {
        var l = Ready("a");
        l.Controller!.Purchase(l.Controller.FindProduct("a")!);
        rt.RunFrames(1);
        // The first purchase is already complete, so nothing is pending any more; even so, its id
        // must not be given out again.
        store = new SandboxStore(rt);
        var next = Ready("a");
        next.Controller!.Purchase(next.Controller.FindProduct("a")!);
        rt.RunFrames(1);
        Assert.NotEqual(l.Delivered[0].TransactionId, next.Delivered[0].TransactionId);
    }

    [Theory]
    [InlineData(true, "paid a")]
    [InlineData(false, "failed a PaymentDeclined ERROR")]
    public void ADeferredPurchaseEndsWhenApprovedOrDeclined(bool approve, string heard)
    {
        rt.Settings.Set("store.sandbox.outcome.a", "deferred");
        var l = Ready("a", "b");
        l.Controller!.Purchase(l.Controller.FindProduct("a")!);
        rt.RunFrames(1);
        Assert.Single(store.Deferred);
        l.Heard.Clear();
        Assert.True(approve ? store.ApproveDeferred("a") : store.DeclineDeferred("a"));
        // No frame is run in between: approving or declining tells the listener before it returns.
        Assert.Equal(new[] { heard }, l.Heard);
        Assert.Empty(store.Deferred);
        // The order has ended either way, so there is nothing left to approve.
        Assert.False(store.ApproveDeferred("a"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AnApprovalTheStoreCannotDeliverYetLeavesTheOrderWaitingUntilItCan(bool initialisedWithoutTheProduct)
    {
        rt.Settings.Set("store.sandbox.outcome.a", "deferred");
        var l = Ready("a");
        l.Controller!.Purchase(l.Controller.FindProduct("a")!);
        rt.RunFrames(1);
        string order = store.Deferred.Single().TransactionId;

        // The next start, approved before the store is initialised or with a catalogue that lacks the product.
        store = new SandboxStore(rt);
        // In the other case the store is not initialised at all, so it has no listener to deliver
        // to.
        if (initialisedWithoutTheProduct) Ready("b");
        Assert.False(store.ApproveDeferred("a"));
        // Reading through yet another store shows that the refused approval left the saved order
        // as it was, neither lost nor turned into a pending purchase.
        store = new SandboxStore(rt);
        Assert.Equal(new[] { order }, store.Deferred.Select(p => p.TransactionId));
        Assert.Empty(store.Pending);

        var later = Ready("a");
        Assert.True(store.ApproveDeferred("a"));
        // The order is delivered under the id it got when it was first deferred. The listener
        // answers Complete, so the next start finds nothing to deliver.
        Assert.Equal(new[] { order }, later.Delivered.Select(p => p.TransactionId));
        store = new SandboxStore(rt);
        Assert.Empty(Ready("a").Delivered);
        Assert.Empty(store.Deferred);
    }

    [Fact]
    public void ADamagedStateFileIsWarnedAndStartsEmpty()
    {
        var logs = new MemoryLogSink();
        Log.AddSink(logs);
        try
        {
            // The file is damaged after the constructor has made the store, so the test relies on
            // the state being read when Pending is first used.
            File.WriteAllText(store.StateFile, "{ not json");
            Assert.Empty(store.Pending);
            Assert.True(logs.Contains(LogLevel.Warning, "could not be read"));
        }
        finally { Log.RemoveSink(logs); }
    }
}
