using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Engine;

/// <summary>
/// Holds a data folder for one running game: the folder itself is locked (where the system can, on Linux) and the
/// lock file kept open exclusively, both released by the system when the process ends however it ends, so a second
/// game on the same folder is refused instead of writing over the first one's progress or removing its temporary
/// files. The folder's own lock still holds when the lock file is removed while the game runs.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "game.lock";

    private readonly SafeFileHandle? folderHold;
    private readonly FileStream stream;

    private DataFolderLock(SafeFileHandle? folderHold, FileStream stream, string path, string? setAside)
    {
        this.folderHold = folderHold;
        this.stream = stream;
        FilePath = path;
        SetAside = setAside;
    }

    public string FilePath { get; }

    /// <summary>Where what stood at the lock file's name and was not a plain file (a folder, a link) was moved; null when nothing was.</summary>
    public string? SetAside { get; }

    /// <summary>Takes the folder; null with the reason when another game holds it, or the lock cannot be made, or the folder takes no new file.</summary>
    public static DataFolderLock? TryAcquire(string folder, out string? problem) => TryAcquire(folder, new SystemWallClock().UtcNow, out problem);

    /// <summary>
    /// How long a lock found held is tried again before the folder counts as another game's: a process this one starts
    /// holds copies of its descriptors until it runs its program, so a lock just released can look held that long.
    /// </summary>
    public static readonly TimeSpan HeldGrace = TimeSpan.FromSeconds(1);

    /// <param name="now">Stamps the name of what is set aside from the lock file's way.</param>
    public static DataFolderLock? TryAcquire(string folder, DateTime now, out string? problem)
    {
        long deadline = Environment.TickCount64 + (long)HeldGrace.TotalMilliseconds;
        // Before any game runs, so this wait holds up no frame.
        using var pause = new ManualResetEventSlim();
        while (true)
        {
            var taken = TryAcquireOnce(folder, now, out problem, out bool held);
            if (taken != null || !held || Environment.TickCount64 >= deadline) return taken;
            pause.Wait(20);
        }
    }

    private static DataFolderLock? TryAcquireOnce(string folder, DateTime now, out string? problem, out bool held)
    {
        held = false;
        string path = Path.Combine(folder, FileName);
        SafeFileHandle? folderHold = null;
        FileStream? stream = null;
        try
        {
            if (!TryHoldFolder(folder, out folderHold))
            {
                held = true;
                problem = InUse(folder, path);
                return null;
            }
            // A link here would make the lock a file somewhere else; a folder or a pipe would fail every start.
            string? setAside = SafeFile.ClearWay(path, now);
            try
            {
                stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            }
            // Where the folder cannot be held, the lock file's own lock is all there is: a failed open mostly means it is held.
            // Held with the folder, a locked lock file is a game that holds that alone (an older build) or one just gone.
            catch (IOException e) when (e is not FileNotFoundException and not DirectoryNotFoundException
                                        && (folderHold == null || e.HResult is WouldBlock or SharingViolation))
            {
                folderHold?.Dispose();
                held = true;
                problem = InUse(folder, path);
                return null;
            }
            // An existing lock file opens for writing in a folder that takes no new file (read-only, immutable):
            // a file made and removed proves it now, before a whole run whose every save would fail.
            // Removed as it is closed; under a temporary's name, so one a crash leaves is cleaned up at the next start.
            using (new FileStream(SafeFile.NewTemporaryName(path), FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
            problem = null;
            return new DataFolderLock(folderHold, stream, path, setAside);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            stream?.Dispose();
            folderHold?.Dispose();
            problem = $"the data folder {folder} cannot be written: {e.Message}";
            return null;
        }
    }

    private static string InUse(string folder, string path) => $"another game is using the data folder {folder} (it holds {path})";

    /// <summary>
    /// Locks the folder itself (Linux); false when another game holds it. Where the system cannot lock a folder the
    /// hold is null and the lock file's own lock is used alone, as before.
    /// </summary>
    private static bool TryHoldFolder(string folder, out SafeFileHandle? hold)
    {
        hold = null;
        if (!OperatingSystem.IsLinux()) return true;
        int fd = open(folder, ReadOnlyCloseOnExec);
        if (fd < 0)
        {
            int openError = Marshal.GetLastPInvokeError();
            throw new IOException($"{folder}: {Marshal.GetPInvokeErrorMessage(openError)}");
        }
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        if (flock(fd, LockExclusive | LockNoWait) == 0)
        {
            hold = handle;
            return true;
        }
        int error = Marshal.GetLastPInvokeError();
        handle.Dispose();
        return error != WouldBlock;
    }

    private const int ReadOnlyCloseOnExec = 0x80000; // O_RDONLY | O_CLOEXEC (Linux)
    private const int LockExclusive = 2; // LOCK_EX
    private const int LockNoWait = 4; // LOCK_NB
    private const int WouldBlock = 11; // EWOULDBLOCK (Linux)
    private const int SharingViolation = unchecked((int)0x80070020); // a locked file, as other systems say it

    [DllImport("libc", SetLastError = true)]
    private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", SetLastError = true)]
    private static extern int flock(int fd, int operation);

    public void Dispose()
    {
        stream.Dispose();
        folderHold?.Dispose();
    }
}
