using System.Diagnostics;

/// <summary>
/// A name of the data folder where no file can be written: a folder that cannot even be moved aside, since it is
/// immutable. The game sets aside an ordinary folder at a file's name, so only this one makes a save fail for good.
/// Making a folder immutable takes the superuser.
/// </summary>
internal static class BlockedName
{
    public static void Block(string path)
    {
        Directory.CreateDirectory(path);
        Chattr("+i", path);
    }

    /// <summary>Makes the name free again: the folder is made mutable and removed.</summary>
    public static void Free(string path)
    {
        Chattr("-i", path);
        Directory.Delete(path, recursive: true);
    }

    /// <summary>Makes <paramref name="path"/> (a file or a folder) immutable or mutable again.</summary>
    public static void Chattr(string change, string path)
    {
        if (OperatingSystem.IsWindows()) throw new PlatformNotSupportedException("an immutable folder needs chattr");
        var (exit, _, error) = ChildRun.Run(new ProcessStartInfo("chattr", [change, path]));
        if (exit != 0) throw new InvalidOperationException($"chattr {change} {path}: {error} (making a folder immutable takes the superuser)");
    }
}
