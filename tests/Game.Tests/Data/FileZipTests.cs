/*
 * Checks that FileZipUtils packs the files of a folder into one compressed file and unpacks it
 * into a target folder, replacing what was there. Each test works in its own temporary folder,
 * where Folder builds the sources and targets, and reads the captured log for what was skipped or
 * refused. A pack that is missing or unreadable must leave the target untouched, and a single bad
 * entry must not stop the rest.
 */
using Engine;
using vx;

namespace Game.Tests.Data;

/// <summary>Packing a folder's files into one file and unpacking it again.</summary>
public sealed class FileZipTests : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("zip-").FullName;
    private readonly MemoryLogSink logs = new();

    public FileZipTests() => Log.AddSink(logs);

    public void Dispose()
    {
        // Sinks are registered on the static Log, so one left behind would go on receiving the
        // messages of later tests.
        Log.RemoveSink(logs);
        Directory.Delete(root, recursive: true);
    }

    private string Folder(string name, params (string File, string Text)[] files)
    {
        var path = Path.Combine(root, name);
        Directory.CreateDirectory(path);
        foreach (var (file, text) in files) File.WriteAllText(Path.Combine(path, file), text);
        return path;
    }

    [Fact]
    public void AFolderIsPackedWithoutItsMetaFilesAndUnpackedInPlaceOfTheTarget()
    {
        // Only a.bin and b.txt may reach the pack; the .meta file, .DS_Store and the subfolder are
        // left out. The old.txt in the target must be gone afterwards.
        var source = Folder("src", ("a.bin", "alpha"), ("b.txt", "二"), ("x.meta", "no"), (".DS_Store", "no"));
        Directory.CreateDirectory(Path.Combine(source, "sub"));
        File.WriteAllText(Path.Combine(source, "sub", "c.txt"), "not taken");
        var target = Folder("dst", ("old.txt", "gone"));
        var pack = Path.Combine(root, "pack.gz");

        FileZipUtils.ZipFolder(source, pack);
        FileZipUtils.UnZipToFolder(pack, target);

        // Lists folders as well as files, so an unpacked sub would be noticed.
        Assert.Equal(new[] { "a.bin", "b.txt" }, Directory.GetFileSystemEntries(target).Select(Path.GetFileName).Order());
        Assert.Equal("二", File.ReadAllText(Path.Combine(target, "b.txt")));
        Assert.Contains($"ZipFolder 压缩目录:{source}", logs.Messages(LogLevel.Info));
        Assert.Contains("ZipFolder:add a.bin", logs.Messages(LogLevel.Info));
        Assert.Contains($"[zt] UnZipToFolder srcPath={pack}, dstPath={target}", logs.Messages(LogLevel.Info));
    }

    [Fact]
    public void AListOfNamesPacksOnlyThoseAndMissingOnesAreReported()
    {
        var source = Folder("src", ("a.bin", "alpha"), ("b.txt", "beta"));
        var pack = Path.Combine(root, "pack.gz");

        // The missing c.txt is logged as an error, but the pack is still written with b.txt. The
        // target does not exist yet and is made by the unpacking.
        FileZipUtils.ZipFolder(source, pack, new List<string> { "b.txt", "c.txt" });
        FileZipUtils.UnZipToFolder(pack, Path.Combine(root, "dst"));

        Assert.Equal(new[] { "b.txt" }, Directory.GetFiles(Path.Combine(root, "dst")).Select(Path.GetFileName));
        Assert.Contains("[zt] ZipFolder file num is error. not found num=1,list=c.txt ", logs.Messages(LogLevel.Error));
    }

    [Fact]
    public void AMissingPackIsLoggedAndChangesNothing()
    {
        var target = Folder("dst", ("keep.txt", "kept"));
        var pack = Path.Combine(root, "none.gz");
        FileZipUtils.UnZipToFolder(pack, target);
        Assert.Contains($"[zt] UnZipToFolder error. not found file={pack}", logs.Messages(LogLevel.Info));
        Assert.True(File.Exists(Path.Combine(target, "keep.txt")));
    }

    [Fact]
    public void ADamagedPackLeavesTheTargetAsItWas()
    {
        var target = Folder("dst", ("keep.txt", "kept"));
        var pack = Path.Combine(root, "bad.gz");
        // These four bytes do not start with a gzip header, so reading fails. The target must
        // therefore not be emptied before the pack has been read.
        File.WriteAllBytes(pack, new byte[] { 1, 2, 3, 4 });
        FileZipUtils.UnZipToFolder(pack, target);
        Assert.True(File.Exists(Path.Combine(target, "keep.txt")));
        Assert.Contains(logs.Messages(LogLevel.Error), m => m.Contains("not a readable pack", StringComparison.Ordinal));
    }

    /// <summary>
    /// A good entry follows each tested name, so skipping one must not end the unpacking. When both
    /// are called fine.txt, the first is kept, with content 1, and the second is reported as given
    /// twice.
    /// </summary>
    [Theory]
    [InlineData("../escaped.txt")]
    [InlineData("/tmp/escaped.txt")]
    [InlineData("sub/inner.txt")]
    [InlineData("..")]
    [InlineData("")]
    [InlineData("nul\0inside.txt")]
    [InlineData("fine.txt")]
    public void APackedNameThatIsNotAPlainFileNameIsSkipped(string name)
    {
        var pack = Path.Combine(root, "evil.gz");
        var files = new List<SerializableFileInfo>
        {
            new() { FileName = name, FileBuffer = new byte[] { 1 } },
            new() { FileName = "fine.txt", FileBuffer = new byte[] { 2 } },
        };
        // Both streams close at the end of this statement, the gzip stream first, so the pack is
        // complete before it is unpacked.
        using (var output = File.Create(pack))
        using (var gzip = new System.IO.Compression.GZipStream(output, System.IO.Compression.CompressionLevel.Fastest))
            gzip.Write(new NrbfWriter(DataMgr.RecordLibrary).Write(files));
        // The target lies one level below inside, so "../escaped.txt" would land in inside, where
        // the check below looks for it.
        var target = Path.Combine(root, "inside", "dst");

        FileZipUtils.UnZipToFolder(pack, target);

        Assert.Equal(new[] { "fine.txt" }, Directory.GetFileSystemEntries(target).Select(Path.GetFileName));
        Assert.Equal(name == "fine.txt" ? [1] : [2], File.ReadAllBytes(Path.Combine(target, "fine.txt")));
        Assert.False(File.Exists(Path.Combine(root, "inside", "escaped.txt")));
        Assert.Contains(logs.Messages(LogLevel.Warning), m => m.Contains(name == "fine.txt" ? "given twice" : "not a plain file name", StringComparison.Ordinal));
    }
}
