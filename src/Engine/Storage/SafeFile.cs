using System.Globalization;

namespace Engine;

/// <summary>A file bigger than its reader accepts; nothing of it was read.</summary>
public sealed class FileTooLargeException(string path, long length, long limit)
    : IOException($"{path} is {length} bytes, more than {limit} allowed")
{
    public long Length { get; } = length;
    public long Limit { get; } = limit;
}

/// <summary>
/// File steps shared by every writer of the data folder: new images go to a temporary file of a name nobody can
/// guess, created exclusively (an existing file or link at that name fails the write instead of being written
/// through), flushed, then renamed over the target; reads are bounded; damaged files are set aside under names
/// stamped with the time, never over an earlier one. What stands at a file's name and is not a plain file (a
/// folder, a link, a named pipe) is never read nor written through: it is set aside like a damaged file.
/// </summary>
public static class SafeFile
{
    /// <summary>A new temporary name beside <paramref name="path"/>: "&lt;name&gt;.&lt;16 hex digits&gt;.tmp".</summary>
    public static string NewTemporaryName(string path)
    {
        // A new identifier's bytes are from the system's secure source too, without loading the cryptography library
        // (a start-up cost of its own); its first eight bytes hold 60 random bits.
        Span<byte> bytes = stackalloc byte[16];
        Guid.NewGuid().TryWriteBytes(bytes);
        // As a number, not through the hex converter, whose vector code is compiled at run time at every start.
        ulong random = BitConverter.ToUInt64(bytes);
        return $"{path}.{random.ToString("x16", CultureInfo.InvariantCulture)}{SaveFileNames.TemporarySuffix}";
    }

    /// <summary>True for a name <see cref="NewTemporaryName"/> made for <paramref name="path"/>.</summary>
    public static bool IsTemporaryOf(string path, string candidate)
    {
        if (!candidate.StartsWith(path + ".", StringComparison.Ordinal) || !candidate.EndsWith(SaveFileNames.TemporarySuffix, StringComparison.Ordinal))
            return false;
        var middle = candidate.AsSpan(path.Length + 1, candidate.Length - path.Length - 1 - SaveFileNames.TemporarySuffix.Length);
        if (middle.Length != 16) return false;
        foreach (char c in middle)
            if (!char.IsAsciiHexDigitLower(c) && !char.IsAsciiDigit(c)) return false;
        return true;
    }

    /// <summary>Writes <paramref name="data"/> to a new exclusive temporary file beside <paramref name="path"/>, flushed to the disk; returns its name.</summary>
    public static string WriteTemporary(string path, ReadOnlySpan<byte> data)
    {
        string temporary = NewTemporaryName(path);
        try
        {
            using var stream = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write, FileShare.None);
            stream.Write(data);
            stream.Flush(flushToDisk: true);
        }
        catch
        {
            TryDelete(temporary);
            throw;
        }
        return temporary;
    }

    /// <summary>Replaces <paramref name="path"/> with <paramref name="data"/> in one rename, after the new image is flushed.</summary>
    public static void WriteAtomic(string path, ReadOnlySpan<byte> data, string? backup = null)
    {
        string temporary = WriteTemporary(path, data);
        try
        {
            Replace(temporary, path, backup);
        }
        catch
        {
            TryDelete(temporary);
            throw;
        }
    }

    /// <summary>Moves <paramref name="temporary"/> over <paramref name="path"/>, keeping the old image as <paramref name="backup"/> when given.</summary>
    public static void Replace(string temporary, string path, string? backup)
    {
        if (backup != null && File.Exists(path)) File.Replace(temporary, path, backup, ignoreMetadataErrors: true);
        else File.Move(temporary, path, overwrite: true);
    }

    /// <summary>The whole file, refused unread when it is longer than <paramref name="maxBytes"/>.</summary>
    /// <exception cref="FileTooLargeException">The file is too long.</exception>
    public static byte[] ReadBounded(string path, long maxBytes)
    {
        using var stream = OpenToRead(path);
        // A device or a pipe has no length to bound the read by.
        if (!stream.CanSeek) throw new IOException($"{path} is not a plain file");
        long length = stream.Length;
        if (length > maxBytes) throw new FileTooLargeException(path, length, maxBytes);
        var data = new byte[length];
        stream.ReadExactly(data);
        return data;
    }

    /// <summary>
    /// Opens a file to read. On Linux without waiting: a named pipe at the name would otherwise hold the open until
    /// some writer came, for ever at a start-up; opened so, it shows as what cannot seek and is refused.
    /// </summary>
    private static FileStream OpenToRead(string path)
    {
        if (!OperatingSystem.IsLinux()) return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        int fd = open(path, ReadOnlyNoWait);
        // Not opened: the platform's own open says why, in its own words and exception types.
        if (fd < 0) return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        return new FileStream(new Microsoft.Win32.SafeHandles.SafeFileHandle(fd, ownsHandle: true), FileAccess.Read, bufferSize: 0);
    }

    private const int ReadOnlyNoWait = 0x800 | 0x80000; // O_RDONLY | O_NONBLOCK | O_CLOEXEC (Linux)

    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
    private static extern int open([System.Runtime.InteropServices.MarshalAs(System.Runtime.InteropServices.UnmanagedType.LPUTF8Str)] string path, int flags);

    /// <summary>Something (a file, a folder, a link, even a broken one) is at <paramref name="path"/>.</summary>
    public static bool Exists(string path) =>
        File.Exists(path) || Directory.Exists(path) || new FileInfo(path).LinkTarget != null;

    /// <summary>
    /// Null when <paramref name="path"/> holds a plain file or nothing; otherwise what it holds instead ("a folder",
    /// "a link", "a named pipe", "a device", "a socket"), which a file of the data folder must not be read from or
    /// written through.
    /// </summary>
    public static string? NotAFile(string path)
    {
        var info = new FileInfo(path);
        if (info.LinkTarget != null) return "a link";
        if (info.Exists) return SpecialFile(path);
        return Directory.Exists(path) ? "a folder" : null;
    }

    /// <summary>
    /// What a name the platform shows as a file holds when it is not a plain one: a named pipe would hold an open
    /// until some other end came, for ever at a start-up. Told on Linux only (the platform's file information has
    /// no such kinds); null for a plain file.
    /// </summary>
    private static string? SpecialFile(string path)
    {
        if (!OperatingSystem.IsLinux()) return null;
        Span<byte> status = stackalloc byte[StatusBytes];
        try
        {
            if (statx(CurrentFolder, path, NoFollow, TypeWanted, ref status[0]) != 0) return null;
        }
        catch (EntryPointNotFoundException)
        {
            return null; // a C library older than the call: as before it, a plain file
        }
        return (System.Runtime.InteropServices.MemoryMarshal.Read<ushort>(status[ModeOffset..]) & TypeMask) switch
        {
            0x1000 => "a named pipe",
            0x2000 or 0x6000 => "a device",
            0xC000 => "a socket",
            _ => null,
        };
    }

    // The file status call's record has one layout on every Linux processor: its mode's 16 bits at byte 28 of 256.
    private const int StatusBytes = 256;
    private const int ModeOffset = 28;
    private const int TypeMask = 0xF000;
    private const int CurrentFolder = -100; // AT_FDCWD
    private const int NoFollow = 0x100; // AT_SYMLINK_NOFOLLOW
    private const uint TypeWanted = 0x1; // STATX_TYPE

    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
    private static extern int statx(int folder, [System.Runtime.InteropServices.MarshalAs(System.Runtime.InteropServices.UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, ref byte status);

    /// <summary>
    /// Makes room for a new image at <paramref name="path"/>: whatever is there that is not a plain file is set aside
    /// (stamped with <paramref name="when"/>). The set-aside name, or null when nothing was in the way.
    /// </summary>
    /// <exception cref="IOException">Something is in the way and could not be moved.</exception>
    public static string? ClearWay(string path, DateTime when)
    {
        if (NotAFile(path) is not { } what) return null;
        return SetAside(path, when, out var error) ?? throw new IOException($"{path} is {what} and could not be set aside: {error}");
    }

    /// <summary>
    /// Moves a file that cannot be read aside under its name stamped with <paramref name="when"/> (a number added
    /// when that name is taken); the set-aside name, or null when it could not be moved (logged by the caller).
    /// </summary>
    public static string? SetAside(string path, DateTime when, out string? error)
    {
        string stamped = SaveFileNames.SetAside(path, when);
        string target = stamped;
        for (int n = 2; Exists(target); n++) target = stamped + "." + n;
        try
        {
            // A folder moves whole; a link is moved itself, never what it points at.
            // (Each takes the name only: a link to a folder is renamed as a folder is.)
            if (Directory.Exists(path)) Directory.Move(path, target);
            else File.Move(path, target);
            error = null;
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = e.Message;
            return null;
        }
    }

    /// <summary>Deletes a file, ignoring a failure (a temporary file left behind is cleaned up at the next start).</summary>
    public static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }
}
