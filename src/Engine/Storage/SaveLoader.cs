namespace Engine;

public enum SaveLoadOutcome
{
    /// <summary>No file and no backup: a first start.</summary>
    NotFound,
    Loaded,
    /// <summary>The file was missing or unreadable and its backup was read.</summary>
    LoadedFromBackup,
    /// <summary>What was there could not be read and was set aside; the caller makes a new record.</summary>
    SetAsideNew,
}

public readonly record struct SaveLoadResult<T>(SaveLoadOutcome Outcome, T? Value) where T : class;

/// <summary>
/// Reads a save file and lets the caller decode it. A file that cannot be read or decoded, or anything at its name
/// that is not a plain file (a folder, a link), is moved aside under a
/// name stamped with the clock's time (kept for inspection, never read again), then the backup is tried; only when
/// neither gives a record is "nothing" reported. The log says which of these happened.
/// </summary>
public sealed class SaveLoader
{
    private readonly IWallClock clock;
    private readonly int maxBytes;

    public SaveLoader(IWallClock clock, int maxBytes = 16 * 1024 * 1024)
    {
        ArgumentNullException.ThrowIfNull(clock);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(maxBytes);
        this.clock = clock;
        this.maxBytes = maxBytes;
    }

    /// <param name="decode">Turns the file's bytes into the record; throws on bad data (any exception counts).</param>
    public SaveLoadResult<T> Load<T>(string path, Func<byte[], T> decode) where T : class
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(decode);

        bool setAside = false;
        if (SafeFile.Exists(path))
        {
            if (TryRead(path, decode, out var value, out var problem))
            {
                Log.Info($"[save] loaded {path}");
                // A folder or a link where the backup goes would fail every later save of the file.
                if (SafeFile.NotAFile(SaveFileNames.Backup(path)) is { } what) SetAside(SaveFileNames.Backup(path), $"it is {what}, not a file");
                return new(SaveLoadOutcome.Loaded, value);
            }
            SetAside(path, problem);
            setAside = true;
        }

        string backup = SaveFileNames.Backup(path);
        if (SafeFile.Exists(backup))
        {
            if (TryRead(backup, decode, out var value, out var problem))
            {
                Log.Warning($"[save] loaded {path} from its backup {backup}");
                return new(SaveLoadOutcome.LoadedFromBackup, value);
            }
            SetAside(backup, problem);
            setAside = true;
        }

        if (!setAside)
        {
            Log.Info($"[save] no save file {path}; a new record is made");
            return new(SaveLoadOutcome.NotFound, null);
        }
        Log.Warning($"[save] nothing readable left of {path}; a new record is made");
        return new(SaveLoadOutcome.SetAsideNew, null);
    }

    /// <summary>
    /// The record of the file, or of its backup when the file gives none, as the next start reads them (after
    /// <see cref="SaveWriter.Recover"/>, as <see cref="Load"/> does) but changing nothing and logging nothing (a look
    /// before the game starts); null when neither gives a record.
    /// </summary>
    public T? Peek<T>(string path, Func<byte[], T> decode) where T : class
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(decode);
        string backup = SaveFileNames.Backup(path);
        // A save of several files cut short is finished first: its image takes the file's name, and the file it
        // replaces, if any, the backup's.
        string[] files = SaveWriter.PendingImage(path) is { } image ? [image, File.Exists(path) ? path : backup] : [path, backup];
        foreach (var file in files)
            if (SafeFile.Exists(file) && TryRead(file, decode, out var value, out _)) return value;
        return null;
    }

    private bool TryRead<T>(string file, Func<byte[], T> decode, out T? value, out string problem) where T : class
    {
        value = null;
        if (SafeFile.NotAFile(file) is { } what)
        {
            problem = $"it is {what}, not a file";
            return false;
        }
        try
        {
            value = decode(SafeFile.ReadBounded(file, maxBytes));
            if (value is null)
            {
                problem = "the decoder gave no record";
                return false;
            }
            problem = "";
            return true;
        }
        catch (Exception e)
        {
            problem = e.Message;
            return false;
        }
    }

    private void SetAside(string file, string problem)
    {
        var target = SafeFile.SetAside(file, clock.UtcNow, out var error);
        if (target != null) Log.Warning($"[save] {file} could not be read ({problem}); set aside as {target}");
        else Log.Error($"[save] {file} could not be read ({problem}) nor set aside: {error}");
    }
}
