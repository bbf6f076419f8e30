namespace Engine;

/// <summary>
/// Holds a data folder for one running game: the lock file is kept open exclusively, which the system releases
/// when the process ends however it ends, so a second game on the same folder is refused instead of writing over
/// the first one's progress.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "game.lock";

    private readonly FileStream stream;

    private DataFolderLock(FileStream stream, string path)
    {
        this.stream = stream;
        FilePath = path;
    }

    public string FilePath { get; }

    /// <summary>Takes the folder; null with the reason when another game holds it, or the lock cannot be made, or the folder takes no new file.</summary>
    public static DataFolderLock? TryAcquire(string folder, out string? problem)
    {
        string path = Path.Combine(folder, FileName);
        try
        {
            // A link here would make the lock a file somewhere else.
            if (new FileInfo(path).LinkTarget != null)
            {
                problem = $"{path} is a link, not a lock file";
                return null;
            }
            var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            // An existing lock file opens for writing in a folder that takes no new file (read-only, immutable):
            // a file made and removed proves it now, before a whole run whose every save would fail.
            try
            {
                // Removed as it is closed; under a temporary's name, so one a crash leaves is cleaned up at the next start.
                using (new FileStream(SafeFile.NewTemporaryName(path), FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                stream.Dispose();
                problem = $"the data folder {folder} cannot be written: {e.Message}";
                return null;
            }
            problem = null;
            return new DataFolderLock(stream, path);
        }
        catch (IOException e) when (e is not FileNotFoundException and not DirectoryNotFoundException)
        {
            problem = $"another game is using the data folder {folder} (it holds {path})";
            return null;
        }
        catch (Exception e) when (e is UnauthorizedAccessException or FileNotFoundException or DirectoryNotFoundException)
        {
            problem = $"the data folder {folder} cannot be written: {e.Message}";
            return null;
        }
    }

    public void Dispose() => stream.Dispose();
}
