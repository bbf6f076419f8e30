using System.Globalization;

namespace Engine;

/// <summary>The companion files of a save file, all in its own folder so that replacing it stays one rename.</summary>
public static class SaveFileNames
{
    public const string TemporarySuffix = ".tmp";
    public const string BackupSuffix = ".bak";
    public const string SetAsideSuffix = ".bad";

    /// <summary>The commit marker of a folder: names the flushed new images of a group of files still to be renamed into place.</summary>
    public const string CommitMarkerName = "saves.commit";

    /// <summary>
    /// The one fixed temporary name earlier versions wrote through. New images now go to unique names
    /// (<see cref="SafeFile.NewTemporaryName"/>); a file left at this name is removed at start-up.
    /// </summary>
    public static string Temporary(string path) => path + TemporarySuffix;

    /// <summary>The previous good image, kept when a new one replaces it.</summary>
    public static string Backup(string path) => path + BackupSuffix;

    /// <summary>The name an unreadable file is moved to, stamped with the time it was found.</summary>
    public static string SetAside(string path, DateTime when) =>
        $"{path}.{when.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture)}{SetAsideSuffix}";

    public static string CommitMarker(string folder) => Path.Combine(folder, CommitMarkerName);
}
