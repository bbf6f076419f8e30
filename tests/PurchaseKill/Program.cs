using System.Globalization;
using Engine;
using vx;

// Usage: PurchaseKill <folder> [--deferred] [--check]
// Boots the game's purchase path on <folder> (the tables, the data hub with its records and ledger, the payment
// manager and its store listener on the sandbox store, the engine's frames), lets the store deliver what a killed predecessor left
// pending, and prints "start <gems in memory> <gems on disk> <purchases paid> <pending> <listed> <chips 1101 on disk>" once
// nothing is left to confirm: <listed> is the number of purchases the ledger lists, and the chips show a pack that holds
// some (a test's own Point table in the folder's Configs_dl). Then (without --check) buys the 60-gem pack again and
// again, printing "saved <purchases paid>" after
// each purchase is granted, saved and confirmed, until it is killed. Every part of the purchase path (payment
// recorded by the store, grant, the saves, the confirmation) can be cut by the kill. The lines are those of the
// shared kill loop: "saved <n>" says that purchase n is on disk and confirmed.
// With --deferred the store defers each purchase and the child approves it, as a parent's approval comes later;
// an order a killed predecessor left waiting is approved at the start, before the "start" line.

// Usage: PurchaseKill spend <folder> [--check]: gems spent on chests and coin packs instead (see GemSpendChild).
if (args[0] == "spend") return GemSpendChild.Run(args[1..]);

var folder = args[0];
bool check = args.Contains("--check");
bool deferred = args.Contains("--deferred");
const int Pack = 11;
const string Product = "linehero.gems.60";

var rt = Runtime.Start(1);
rt.Paths.PersistentDataPath = folder;
rt.Paths.EnsureWritable();
rt.Time.FixedStep = 1f / 60f;
rt.Device.Reachability = InternetReachability.NotReachable;
Log.AddSink(new ErrorsToStandardError());

rt.Settings.LoadFile(SdkSettings.ShippedFile);
if (deferred) rt.Settings.Set(SandboxStore.KeyOutcomePrefix + Product, "deferred");
ConfigMgr.Init();
GameServices.SetUp(rt);
var hub = DataMgr.Instance;
hub.Init();
new Node("GameMain").AddComponent<PaymentManager>();
var sandbox = (SandboxStore)rt.Purchases;

Settle("start-up");
foreach (var waiting in sandbox.Deferred.ToArray()) Approve(waiting.ProductId);
Console.WriteLine(string.Join(' ', "start", Gems(hub.diamond), Gems(GemsOnDisk()), sandbox.TransactionsMade, sandbox.Pending.Count, hub.Ledger.Granted.Count, ChipsOnDisk()));
if (check) return 0;

while (true)
{
    var pay = PaymentManager.Instance ?? throw new InvalidOperationException("no payment manager");
    if (pay.isPaying) throw new InvalidOperationException("a purchase is still open");
    pay.BuyShopItem(Pack, null);
    Settle("a purchase");
    if (deferred) Approve(Product);
    Console.WriteLine($"saved {sandbox.TransactionsMade}");
}

// Runs frames until the store holds nothing unconfirmed and every save is on disk.
void Settle(string what)
{
    long deadline = Environment.TickCount64 + 300_000; // five minutes: a loaded disk takes seconds per save
    while (Environment.TickCount64 < deadline)
    {
        rt.Step();
        // The frames outrun the disk: let a save under way finish before the next frame looks again.
        hub.WaitForSaves(TimeSpan.FromMilliseconds(2));
        if (PurchaseStore.Instance?.m_Controller == null || sandbox.Pending.Count > 0 || (PaymentManager.Instance?.isPaying ?? true))
            continue;
        if (!hub.WaitForSaves(TimeSpan.FromMinutes(5))) throw new IOException($"{what}: the saves failed");
        return;
    }
    throw new TimeoutException($"{what} did not settle: {sandbox.Pending.Count} pending for {Product}");
}

void Approve(string product)
{
    if (!sandbox.ApproveDeferred(product)) throw new InvalidOperationException($"no order of {product} waits to be approved");
    Settle("an approval");
}

double GemsOnDisk() => DataMgr.Deserialize<PlayerData>(File.ReadAllBytes(hub.SavePath<PlayerData>())).diamond;

int ChipsOnDisk()
{
    var piece = hub.equipData.GetEquipCfgIdByChipId(1101) ?? throw new InvalidOperationException("no piece has chip 1101");
    var equip = DataMgr.Deserialize<EquipData>(File.ReadAllBytes(hub.SavePath<EquipData>()));
    return equip.allChipItems.TryGetValue(piece.Id, out var stack) ? Math.Max(0, stack.count) : 0;
}

static string Gems(double value) => value.ToString(CultureInfo.InvariantCulture);

/// <summary>Errors of the game go to standard error, where the test shows them when the child fails.</summary>
internal sealed class ErrorsToStandardError : ILogSink
{
    public void Write(LogLevel level, string message)
    {
        if (level >= LogLevel.Warning) Console.Error.WriteLine($"{level}: {message}");
    }
}
