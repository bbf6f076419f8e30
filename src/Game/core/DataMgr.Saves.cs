using System.Reflection;
using System.Runtime.ExceptionServices;
using Engine;

namespace vx;

/// <summary>
/// The save files: one MS-NRBF stream per record, named by the record's full type name followed by ".data", in
/// the persistent data folder. A save serializes the record on the calling (main) thread, so later changes never
/// tear the image, and hands the bytes to one background writer that writes them in request order, each through a
/// flushed temporary file and an atomic replace that keeps the previous image as a backup. Nothing here throws into
/// the game: every failure is logged.
/// </summary>
public sealed partial class DataMgr
{
    /// <summary>How long quitting waits for saves still being written, unless the host gives its own <see cref="QuitWait"/>.</summary>
    public static readonly TimeSpan QuitSaveWait = TimeSpan.FromSeconds(3);

    /// <summary>The library the records are named in: the game's assembly, as the platform's serializer names it.</summary>
    public static readonly string RecordLibrary = typeof(PlayerData).Assembly.FullName!;

    /// <summary>The classes a save file may hold, by their name in the stream; nothing else is ever made from a file.</summary>
    public static readonly IReadOnlyDictionary<string, Type> RecordClasses = new Dictionary<string, Type>
    {
        [typeof(SettingData).FullName!] = typeof(SettingData),
        [typeof(PlayerData).FullName!] = typeof(PlayerData),
        [typeof(EquipData).FullName!] = typeof(EquipData),
        [typeof(EquipItem).FullName!] = typeof(EquipItem),
        [typeof(JewelData).FullName!] = typeof(JewelData),
    };

    private static readonly NrbfWriter recordWriter = new(RecordLibrary);
    private static readonly NrbfReader recordReader = new(RecordClasses);

    /// <summary>The buffers this hub's saves and loads build and read their streams in, used again each time.</summary>
    private readonly NrbfWorkspace recordBuffers = new();

    /// <summary>The one lock of every deletion of a save file; the writes are ordered by the single writer.</summary>
    private readonly object _lockObj = new();

    private SaveWriter? saveWriter;
    private bool recovered;
    private readonly Dictionary<Type, SaveLoadOutcome> loadOutcomes = new();
    private PurchaseLedger? ledger;
    /// <summary>The ledger's version in the last grant asked for; the writer carries that group on should its write fail.</summary>
    private int ledgerAskedVersion;

    internal SaveWriter Saves
    {
        get
        {
            lock (_lockObj)
            {
                Recover();
                return saveWriter ??= new SaveWriter(Runtime.Current.WallClock);
            }
        }
    }

    /// <summary>
    /// Once, before the first file of the folder is read or written: a save of several files that a crash cut
    /// short is finished, and temporary files left behind are removed.
    /// </summary>
    private void Recover()
    {
        lock (_lockObj)
        {
            if (recovered) return;
            recovered = true;
            try
            {
                SaveWriter.Recover(_writePath, Runtime.Current.WallClock.UtcNow);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"[save] the data folder {_writePath} could not be checked: {e.Message}");
            }
        }
    }

    /// <summary>How the file of <typeparamref name="T"/> was read at start-up; <see cref="SaveLoadOutcome.NotFound"/> before.</summary>
    public SaveLoadOutcome LoadOutcome<T>() => loadOutcomes.TryGetValue(typeof(T), out var o) ? o : SaveLoadOutcome.NotFound;

    /// <summary>
    /// The granted store transactions. Opened with the player record: a ledger missing beside a player record that
    /// was there is a lost one, not a first start.
    /// </summary>
    public PurchaseLedger Ledger
    {
        get
        {
            if (ledger != null) return ledger;
            Recover();
            bool playerExisted = loadOutcomes.TryGetValue(typeof(PlayerData), out var o)
                ? o != SaveLoadOutcome.NotFound
                : SaveExists<PlayerData>(_writePath);
            return ledger = PurchaseLedger.Open(_writePath, Runtime.Current.WallClock, playerExisted);
        }
    }

    /// <summary>
    /// The ledger holds a change that no grant's save has asked for yet. Asked is enough: a group whose write failed
    /// is written again by the writer with the next save of any of its files, and how far the writer has got must
    /// not change which files a save writes.
    /// </summary>
    public bool LedgerUnsaved => ledger != null && ledger.Version != ledgerAskedVersion;

    /// <summary>
    /// Saves the player record, the equipment record and the purchase ledger as one step: after a crash at any
    /// moment all three files have their new image, or all keep the old one. The ticket says when it is on disk.
    /// </summary>
    public SaveTicket SaveGrant()
    {
        var book = Ledger;
        try
        {
            var files = new List<(string, byte[])>(3);
            if (_playerData != null) files.Add((SavePath<PlayerData>(), Image(_playerData)));
            if (_equipData != null) files.Add((SavePath<EquipData>(), Image(_equipData)));
            files.Add((book.FilePath, book.Snapshot()));
            var ticket = Saves.SaveGroup(files);
            ledgerAskedVersion = book.Version;
            return ticket;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error($"[save] the purchase and its records not saved: {e.Message}");
            return SaveTicket.Failed(e.Message);
        }
    }

    /// <summary>The file of record type <typeparamref name="T"/>.</summary>
    public string SavePath<T>() => _writePath + SaveFileName<T>();

    /// <summary>The name of the file of <typeparamref name="T"/>: its full type name and ".data".</summary>
    public static string SaveFileName<T>() => typeof(T).FullName + ".data";

    /// <summary>The file of <typeparamref name="T"/> or its backup is in <paramref name="folder"/>.</summary>
    public static bool SaveExists<T>(string folder)
    {
        string path = Path.Combine(folder, SaveFileName<T>());
        return File.Exists(path) || File.Exists(SaveFileNames.Backup(path));
    }

    /// <summary>The record stream as it is written to a file.</summary>
    public static byte[] Serialize(object record) => recordWriter.Write(record);

    /// <summary>The record stream as <see cref="Serialize"/> makes it, built in this hub's buffers: a save allocates only the image.</summary>
    public byte[] Image(object record) => recordWriter.Write(record, recordBuffers);

    /// <summary>A record stream read back as <see cref="Deserialize{T}"/> does, in this hub's buffers: a load allocates little but the record.</summary>
    public T ReadImage<T>(byte[] data) where T : class => (T)recordReader.Read(data, typeof(T), recordBuffers, out _);

    /// <summary>What the first save and the first read of each record would do first: their shapes, metadata and names. Needs no runtime.</summary>
    public static void PrepareRecords()
    {
        foreach (var type in RecordClasses.Values)
        {
            recordWriter.Prepare(type);
            recordReader.Prepare(type, recordWriter);
        }
    }

    /// <summary>A record stream read back; <see cref="NrbfFormatException"/> when it is not a whole <typeparamref name="T"/>.</summary>
    public static T Deserialize<T>(byte[] data) where T : class => recordReader.Read<T>(data);

    /// <summary>
    /// Reads the file of <typeparamref name="T"/>; nothing when there is none. A file that cannot be read is set
    /// aside under a timestamped name and its backup is tried; nothing comes back only when neither gives a record.
    /// The log says which happened.
    /// </summary>
    public void LoadData<T>(out T? obj) where T : class, new()
    {
        // The reader builds records through their constructor. One that cannot be built (a starting tuning value
        // missing) must fail here, where it stops start-up, and not inside the loader, which would take it for a
        // damaged file and set the player's file aside.
        try
        {
            _ = new T();
        }
        catch (TargetInvocationException e) when (e.InnerException != null)
        {
            ExceptionDispatchInfo.Capture(e.InnerException).Throw();
        }
        Recover();
        string path = SavePath<T>();
        var result = new SaveLoader(Runtime.Current.WallClock).Load(path, bytes =>
        {
            var record = (T)recordReader.Read(bytes, typeof(T), recordBuffers, out var fields);
            ReportMissingMembers<T>(path, fields);
            return record;
        });
        loadOutcomes[typeof(T)] = result.Outcome;
        obj = result.Value;
    }

    /// <summary>
    /// A record read whole that lacks members its class has (a stream of another layout, or one cut down by hand)
    /// keeps a new record's values for them; that is said, so a player reset to a new record never goes unnoticed.
    /// </summary>
    private static void ReportMissingMembers<T>(string path, NrbfRootFields fields)
    {
        var missing = fields.Missing;
        int total = fields.Stored;
        if (missing.Count == 0) return;
        string shown = string.Join(", ", missing.Take(10)) + (missing.Count > 10 ? ", ..." : "");
        Log.Warning($"[save] {path}: the record lacks {missing.Count} of the {total} members of {typeof(T).FullName} ({shown}); they keep a new record's values");
    }

    /// <summary>
    /// Queues the record's current state for its file and returns at once; nothing for no record, or for a record
    /// held for a grant (<see cref="BeginGrant"/>). Requests are
    /// written in order; the file ends with the state of the latest. While the purchase ledger holds a change no
    /// grant has asked to save (<see cref="LedgerUnsaved"/>), a save of the player or equipment record writes both
    /// records and the ledger in one step, so a grant never reaches the disk without its ledger entry; once asked,
    /// the writer carries a group that failed with the next save of its files. Which files a save writes so follows
    /// from what was asked, never from how far the writer has got. Inside a grant those two records
    /// are written by the group at its end.
    /// </summary>
    public SaveTicket? SaveData<T>(T? obj) where T : class
    {
        if (obj == null) return null;
        bool grantRecord = ReferenceEquals(obj, _playerData) || ReferenceEquals(obj, _equipData);
        // Inside a grant the records are written together when it ends.
        if (grantRecord && InGrant) return null;
        if (grantRecord && LedgerUnsaved) return SaveGrant();
        string path = SavePath<T>();
        try
        {
            return Saves.Save(path, Image(obj));
        }
        catch (Exception e)
        {
            Log.Error($"[save] {path} not saved: {e.Message}");
            return SaveTicket.Failed(e.Message);
        }
    }

    /// <summary>
    /// Deletes the file of <typeparamref name="T"/> and its backup, once the saves asked for before have been written,
    /// however long that takes (a warning says so after <see cref="QuitWait"/>): a save still being written would
    /// bring the file back after the deletion.
    /// </summary>
    public void ClearData<T>(T? obj) where T : class
    {
        _ = obj;
        string path = SavePath<T>();
        lock (_lockObj)
        {
            saveWriter?.Drain(QuitWait);
            // The backup goes too: the loader would otherwise bring the record back from it.
            foreach (var file in new[] { path, SaveFileNames.Backup(path) })
            {
                try
                {
                    if (File.Exists(file)) File.Delete(file);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    Log.Warning($"[save] could not delete {file}: {e.Message}");
                }
            }
        }
    }

    /// <summary>
    /// Waits, at most <paramref name="timeout"/>, until every save asked for is written. True only when none is left
    /// and the last write of every file succeeded; false when one failed (logged) or time ran out.
    /// </summary>
    public bool WaitForSaves(TimeSpan timeout) => saveWriter?.Flush(timeout) ?? true;

    /// <summary>
    /// Lets every save asked for finish and stops the writer, however long that takes (a warning says so after
    /// <see cref="QuitWait"/>); a runtime that ends calls it for its hub. A game started next on the folder then
    /// finds every file written and no writer at work beside it.
    /// </summary>
    public void CloseSaves()
    {
        SaveWriter? writer;
        lock (_lockObj) writer = saveWriter;
        writer?.Close(QuitWait);
    }
}
