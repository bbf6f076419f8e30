using System.Text.Json;
using Engine;

namespace vx;

/// <summary>
/// The store transactions whose purchase has been granted and whose records have been saved, kept in a file of the
/// persistent data folder. A purchase the store delivers again (after a crash before its confirmation reached the
/// store) is found here and only confirmed, never granted a second time.
/// </summary>
public sealed class PurchaseLedger
{
    public const string FileName = "purchases.json";

    private readonly HashSet<string> granted = new(StringComparer.Ordinal);
    private readonly List<string> order = new();

    private PurchaseLedger(string path) => FilePath = path;

    public string FilePath { get; }

    public IReadOnlyList<string> Granted => order;

    /// <summary>The ledger of the folder. A file that cannot be read is set aside (logged as an error) and a new ledger begins.</summary>
    public static PurchaseLedger Open(string folder)
    {
        var ledger = new PurchaseLedger(Path.Combine(folder, FileName));
        var path = ledger.FilePath;
        if (!File.Exists(path)) return ledger;
        try
        {
            var file = JsonSerializer.Deserialize<LedgerFile>(File.ReadAllText(path));
            foreach (var id in file?.granted ?? new List<string>())
                if (!string.IsNullOrEmpty(id) && ledger.granted.Add(id)) ledger.order.Add(id);
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            string aside = path + ".bad";
            Log.Error($"[pay] the purchase ledger {path} could not be read ({e.Message}); it is kept as {aside}");
            try
            {
                File.Move(path, aside, overwrite: true);
            }
            catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"[pay] {path} could not be set aside: {moveError.Message}");
            }
        }
        return ledger;
    }

    public bool Contains(string transactionId) => granted.Contains(transactionId);

    /// <summary>Adds the transaction and writes the file whole (flushed, then swapped in). False, logged, when it could not be written.</summary>
    public bool Add(string transactionId)
    {
        if (granted.Add(transactionId)) order.Add(transactionId);
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            string temporary = FilePath + ".tmp";
            using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                JsonSerializer.Serialize(stream, new LedgerFile { granted = order });
                stream.Flush(flushToDisk: true);
            }
            File.Move(temporary, FilePath, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"[pay] the purchase ledger {FilePath} could not be written: {e.Message}");
            return false;
        }
    }

    private sealed class LedgerFile
    {
        public List<string> granted { get; set; } = new();
    }
}
