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
    /// <summary>How long quitting waits for saves still being written.</summary>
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

    /// <summary>The one lock of every deletion of a save file; the writes are ordered by the single writer.</summary>
    private readonly object _lockObj = new();

    private SaveWriter? saveWriter;

    private SaveWriter Saves
    {
        get
        {
            lock (_lockObj) return saveWriter ??= new SaveWriter();
        }
    }

    /// <summary>The file of record type <typeparamref name="T"/>.</summary>
    public string SavePath<T>() => _writePath + typeof(T).FullName + ".data";

    /// <summary>The record stream as it is written to a file.</summary>
    public static byte[] Serialize(object record) => recordWriter.Write(record);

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
        obj = new SaveLoader(Runtime.Current.WallClock).Load(SavePath<T>(), Deserialize<T>).Value;
    }

    /// <summary>
    /// Queues the record's current state for its file and returns at once; nothing for no record. Requests are
    /// written in order; the file ends with the state of the latest.
    /// </summary>
    public void SaveData<T>(T? obj) where T : class
    {
        if (obj == null) return;
        string path = SavePath<T>();
        try
        {
            Saves.Save(path, Serialize(obj));
        }
        catch (Exception e)
        {
            Log.Error($"[save] {path} not saved: {e.Message}");
        }
    }

    /// <summary>Deletes the file of <typeparamref name="T"/> and its backup, once the saves asked for before have been written.</summary>
    public void ClearData<T>(T? obj) where T : class
    {
        _ = obj;
        string path = SavePath<T>();
        lock (_lockObj)
        {
            WaitForSaves(QuitSaveWait);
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

    /// <summary>Waits, at most <paramref name="timeout"/>, until every save asked for is on disk. True when none is left.</summary>
    public bool WaitForSaves(TimeSpan timeout) => saveWriter?.Flush(timeout) ?? true;

    /// <summary>Lets the saves finish (bounded) and stops the writer; a runtime that ends calls it for its hub.</summary>
    public void CloseSaves()
    {
        SaveWriter? writer;
        lock (_lockObj) writer = saveWriter;
        if (writer == null) return;
        writer.Flush(QuitSaveWait);
        writer.Dispose();
    }
}
