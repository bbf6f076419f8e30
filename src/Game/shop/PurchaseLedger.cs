using System.Text.Json;
using Engine;

namespace vx;

/// <summary>
/// The store transactions whose purchase has been granted, kept in a file of the persistent data folder that is
/// written in one step with the records holding the grants (see <see cref="DataMgr.SaveGrant"/>), so the file
/// and the records always agree. A purchase the store delivers again (after a crash before its confirmation
/// reached the store) is found here and only confirmed, never granted a second time.
/// </summary>
/// <remarks>
/// A ledger that was read from its own file is trusted. One that came from its backup, was unreadable, or is
/// missing beside an existing player record may lack a granted purchase: it is not <see cref="Trusted"/>, and
/// purchases it does not list that the store delivers unasked are held (kept with the store, listed here, never
/// granted blind) instead of granted again.
/// </remarks>
public sealed class PurchaseLedger
{
    public const string FileName = "purchases.json";

    /// <summary>A ledger of tens of thousands of purchases is far below this; a bigger file is not ours.</summary>
    public const int MaxBytes = 1024 * 1024;

    private readonly HashSet<string> granted = new(StringComparer.Ordinal);
    private readonly List<string> order = new();
    private readonly List<string> held = new();

    private PurchaseLedger(string path, bool trusted)
    {
        FilePath = path;
        Trusted = trusted;
    }

    public string FilePath { get; }

    public IReadOnlyList<string> Granted => order;

    /// <summary>The file read whole, so a transaction it does not list was never granted.</summary>
    public bool Trusted { get; }

    /// <summary>Rises with every change; the data hub compares it with what is on disk.</summary>
    public int Version { get; private set; }

    /// <summary>How the ledger's file was read at its opening (from its backup, say).</summary>
    public SaveLoadOutcome Outcome { get; private set; }

    /// <summary>
    /// The ledger of the folder, read as the save files are (a damaged file set aside under a stamped name, then the
    /// backup tried). <paramref name="playerExisted"/>: a player record was there at start-up, so a missing
    /// ledger means a lost one, not a first start.
    /// </summary>
    public static PurchaseLedger Open(string folder, IWallClock clock, bool playerExisted)
    {
        string path = Path.Combine(folder, FileName);
        var read = new SaveLoader(clock, MaxBytes).Load(path, Decode);
        bool trusted = read.Outcome == SaveLoadOutcome.Loaded || (read.Outcome == SaveLoadOutcome.NotFound && !playerExisted);
        var ledger = new PurchaseLedger(path, trusted) { Outcome = read.Outcome };
        if (read.Value is { } file)
        {
            foreach (var id in file.granted ?? [])
                if (!string.IsNullOrEmpty(id) && ledger.granted.Add(id)) ledger.order.Add(id);
            foreach (var id in file.held ?? [])
                if (!string.IsNullOrEmpty(id) && !ledger.granted.Contains(id) && !ledger.held.Contains(id)) ledger.held.Add(id);
        }
        if (!trusted)
            Log.Warning($"[pay] {Distrust(read.Outcome, path)}: a purchase the store delivers unasked that it does not list is held, not granted again");
        // A ledger not (or no longer) on disk in its own file is written with the next save of the records.
        if (read.Outcome != SaveLoadOutcome.Loaded) ledger.Version = 1;
        return ledger;
    }

    /// <summary>Why a ledger that is not trusted may lack a granted purchase, in the player's words.</summary>
    private static string Distrust(SaveLoadOutcome outcome, string path) => outcome switch
    {
        SaveLoadOutcome.LoadedFromBackup => $"the purchase ledger {path} was read from its backup, which may miss the latest purchases",
        SaveLoadOutcome.SetAsideNew => $"nothing readable was left of the purchase ledger {path}, so it starts empty",
        _ => $"the purchase ledger {path} is missing beside the player's record, so it starts empty",
    };

    public bool Contains(string transactionId) => granted.Contains(transactionId);

    public bool IsHeld(string transactionId) => held.Contains(transactionId);

    /// <summary>Lists a transaction as granted (in memory; on disk with the records' next save).</summary>
    public void Add(string transactionId)
    {
        if (granted.Add(transactionId)) order.Add(transactionId);
        held.Remove(transactionId);
        Version++;
    }

    /// <summary>Takes back a transaction listed by <see cref="Add"/> whose grant did not happen.</summary>
    public void Remove(string transactionId)
    {
        if (!granted.Remove(transactionId)) return;
        order.Remove(transactionId);
        Version++;
    }

    /// <summary>Lists a transaction as held.</summary>
    public void Hold(string transactionId)
    {
        if (granted.Contains(transactionId) || held.Contains(transactionId)) return;
        held.Add(transactionId);
        Version++;
    }

    /// <summary>The file's image of the ledger as it is now: {"granted":[...],"held":[...]}.</summary>
    public byte[] Snapshot() => SmallJson.Write(w =>
    {
        w.WriteStartObject();
        SmallJson.WriteStrings(w, "granted", order);
        SmallJson.WriteStrings(w, "held", held);
        w.WriteEndObject();
    });

    private static LedgerFile Decode(byte[] data)
    {
        using var doc = SmallJson.Parse(data, JsonValueKind.Object) ?? throw new JsonException("the ledger is empty");
        var root = doc.RootElement;
        return new LedgerFile(SmallJson.Strings(root, "granted", []), SmallJson.Strings(root, "held", []));
    }

    private sealed record LedgerFile(List<string?>? granted, List<string?>? held);
}
