using System.IO.Compression;
using Engine;

namespace vx;

/// <summary>
/// Packs the files directly inside a folder into one gzip-compressed record stream (the save files' format) and
/// unpacks such a pack into a folder. Nothing in the game calls it.
/// </summary>
public static class FileZipUtils
{
    private static readonly NrbfWriter writer = new(DataMgr.RecordLibrary);
    private static readonly NrbfReader reader = new(new Dictionary<string, Type>
    {
        [typeof(SerializableFileInfo).FullName!] = typeof(SerializableFileInfo),
    });

    /// <summary>
    /// Packs the files of <paramref name="srcFolder"/> (not its sub-folders), without ".meta" and ".ds_store" files
    /// and, when <paramref name="includeFiles"/> lists names, only those, into <paramref name="dstPath"/>.
    /// </summary>
    public static void ZipFolder(string srcFolder, string dstPath, List<string>? includeFiles = null)
    {
        Log.Info(string.Format("ZipFolder 压缩目录:{0}", srcFolder));
        bool filter = includeFiles != null && includeFiles.Count > 0;
        var packed = new List<SerializableFileInfo>();
        foreach (var file in Directory.GetFiles(srcFolder))
        {
            string name = Path.GetFileName(file);
            string extension = Path.GetExtension(file).ToLowerInvariant();
            if (extension is ".meta" or ".ds_store") continue;
            if (filter && !includeFiles!.Contains(name)) continue;
            Log.Info(string.Format("ZipFolder:add {0}", name));
            packed.Add(new SerializableFileInfo { FileName = name, FileBuffer = File.ReadAllBytes(file) });
        }
        if (filter && includeFiles!.Count != packed.Count)
        {
            var missing = includeFiles.Where(n => packed.All(p => p.FileName != n)).ToList();
            Log.Error(string.Format("[zt] ZipFolder file num is error. not found num={0},list={1} ", missing.Count, string.Join(",", missing)));
        }

        byte[] image = writer.Write(packed);
        var compressed = new MemoryStream();
        using (var gzip = new GZipStream(compressed, CompressionLevel.Optimal, leaveOpen: true)) gzip.Write(image);
        // Put in place in one rename: a pack is whole or the old one stays, and a link at the name is replaced, not written through.
        SafeFile.WriteAtomic(dstPath, compressed.GetBuffer().AsSpan(0, (int)compressed.Length));
    }

    /// <summary>
    /// Replaces the folder <paramref name="dstPath"/> with the files of the pack <paramref name="srcPath"/>. The pack
    /// is read whole and every packed name checked before anything is removed, so a damaged pack leaves the folder
    /// as it was; a packed name that is not a plain file name (a path, "..", a NUL or another character no file name
    /// may hold) or that is given twice is skipped and logged, so a pack can never write outside the folder.
    /// </summary>
    public static void UnZipToFolder(string srcPath, string dstPath)
    {
        if (!File.Exists(srcPath))
        {
            Log.Info(string.Format("[zt] UnZipToFolder error. not found file={0}", srcPath));
            return;
        }
        Log.Info(string.Format("[zt] UnZipToFolder srcPath={0}, dstPath={1}", srcPath, dstPath));

        List<SerializableFileInfo> files;
        try
        {
            using var input = new MemoryStream();
            using (var gzip = new GZipStream(File.OpenRead(srcPath), CompressionMode.Decompress))
            {
                // Read no further than the reader would accept: a small pack may unpack to any size.
                var buffer = new byte[81920];
                int n;
                while ((n = gzip.Read(buffer, 0, buffer.Length)) > 0)
                {
                    input.Write(buffer, 0, n);
                    if (input.Length > reader.Limits.MaxBytes) throw new InvalidDataException($"it unpacks to more than {reader.Limits.MaxBytes} bytes");
                }
            }
            files = reader.Read<List<SerializableFileInfo>>(input.ToArray());
        }
        catch (Exception e) when (e is IOException or InvalidDataException or NrbfFormatException)
        {
            Log.Error($"[zt] UnZipToFolder {srcPath} is not a readable pack: {e.Message}");
            return;
        }

        var names = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        var accepted = new List<SerializableFileInfo>(files.Count);
        foreach (var file in files)
        {
            string? name = file?.FileName;
            if (!IsPlainFileName(name))
                Log.Warning($"[zt] UnZipToFolder skips the packed name \"{name?.Replace("\0", "\\0")}\": not a plain file name");
            else if (!names.Add(name!))
                Log.Warning($"[zt] UnZipToFolder skips the packed name \"{name}\": given twice");
            else
                accepted.Add(file!);
        }

        if (Directory.Exists(dstPath)) Directory.Delete(dstPath, true);
        Directory.CreateDirectory(dstPath);
        foreach (var file in accepted)
            File.WriteAllBytes(Path.Combine(dstPath, file.FileName!), file.FileBuffer ?? Array.Empty<byte>());
    }

    private static readonly char[] NotInNames = Path.GetInvalidFileNameChars().Concat(new[] { '/', '\\', ':' }).Distinct().ToArray();

    private static bool IsPlainFileName(string? name) =>
        !string.IsNullOrEmpty(name) && name is not "." and not ".." && name.IndexOfAny(NotInNames) < 0 && name == Path.GetFileName(name)
        && name.Length <= 255;
}
