using Engine;

namespace vx;

/// <summary>Finds the game's data files in the persistent folder, the app package or the shipped assets.</summary>
public static class FileUtils
{
    /// <summary>
    /// The bytes of a file by relative path: first the persistent folder (phones) or the app data folder's
    /// "/../Document/" (desktop); then the package assets on Android, "/Raw/" on iOS, the streaming assets elsewhere.
    /// Found nowhere: nothing, and with <paramref name="reportError"/> the error "SD StreamAsset NOT FIND:{0}" with
    /// the last path tried (on Android the persistent-folder path).
    /// </summary>
    public static byte[]? LoadBytesFromFile(string relativePath, bool reportError = true)
    {
        var paths = Runtime.Current.Paths;
        string baseFolder = paths.IsMobile ? paths.PersistentDataPath + "/" : paths.DataPath + "/../Document/";
        string candidate = baseFolder + relativePath;
        byte[]? bytes = File.Exists(candidate) ? File.ReadAllBytes(candidate) : null;

        if (bytes == null)
        {
            if (paths.Platform == PlatformKind.Android)
            {
                bytes = NativeCall.GetAssetBytes(relativePath);
            }
            else
            {
                // On the desktop the data folder's "StreamingAssets" is the engine's streaming assets folder.
                candidate = paths.Platform == PlatformKind.IOS
                    ? paths.DataPath + "/Raw/" + relativePath
                    : paths.StreamingAssetsPath + "/" + relativePath;
                if (File.Exists(candidate)) bytes = File.ReadAllBytes(candidate);
            }
        }

        if (bytes == null && reportError) Log.Error(string.Format("SD StreamAsset NOT FIND:{0}", candidate));
        return bytes;
    }

    /// <summary><see cref="LoadBytesFromFile"/> with errors reported, decoded as UTF-8.</summary>
    public static string? LoadStringFromFile(string relativePath)
    {
        var bytes = LoadBytesFromFile(relativePath, true);
        return bytes == null ? null : System.Text.Encoding.UTF8.GetString(bytes);
    }

    /// <summary>The URL prefix of the streaming assets inside the Android package.</summary>
    public static string GetStreamAssetsPath() => "jar:file://" + Runtime.Current.Paths.DataPath + "!/assets/";

    public static string GetPersistentPath() => Runtime.Current.Paths.PersistentDataPath + "/";

    public static string GetTemporaryPath() => Runtime.Current.Paths.TemporaryCachePath + "/";
}
