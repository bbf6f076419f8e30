using System.Text;
using System.Text.Json;

namespace Engine.Tests.Storage;

/// <summary>
/// Several files saved as one step: the new images flushed beside their files, a commit marker naming them, then
/// the renames. After a crash at any point, recovery at the next start leaves all of the new images or none.
/// </summary>
public sealed class SaveGroupTests : IDisposable
{
    private static readonly DateTime Now = new(2024, 5, 6, 7, 8, 9, DateTimeKind.Utc);

    private readonly Runtime rt = Runtime.Start(1);
    private readonly string folder = Directory.CreateTempSubdirectory("save-group-").FullName;
    private readonly MemoryLogSink log = new();
    private readonly SaveWriter writer = new();

    public SaveGroupTests() => Log.AddSink(log);

    public void Dispose()
    {
        writer.Flush(Patience.Bound);
        writer.Dispose();
        Log.RemoveSink(log);
        Directory.Delete(folder, recursive: true);
    }

    private string At(string name) => Path.Combine(folder, name);

    private static byte[] Bytes(string text) => Encoding.UTF8.GetBytes(text);

    private static string Text(string path) => File.ReadAllText(path);

    private string[] Names() => Directory.GetFiles(folder).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray()!;

    [Fact]
    public void AGroupPutsEveryImageInPlaceKeepsTheBackupsAndLeavesNothingElse()
    {
        File.WriteAllText(At("a.data"), "a1");
        File.WriteAllText(At("b.json"), "b1");
        var ticket = writer.SaveGroup([(At("a.data"), Bytes("a2")), (At("b.json"), Bytes("b2")), (At("c.data"), Bytes("c2"))]);

        Assert.True(writer.Flush(Patience.Bound));
        Assert.Equal(SaveStatus.Written, ticket.Status);
        Assert.Equal(("a2", "b2", "c2"), (Text(At("a.data")), Text(At("b.json")), Text(At("c.data"))));
        Assert.Equal(("a1", "b1"), (Text(At("a.data.bak")), Text(At("b.json.bak"))));
        Assert.Equal(["a.data", "a.data.bak", "b.json", "b.json.bak", "c.data"], Names());
    }

    [Fact]
    public void AGroupThatCannotBeWrittenChangesNoFileAndIsReportedAsFailed()
    {
        File.WriteAllText(At("a.data"), "a1");
        // The second image fails after the first is flushed beside its file (a full disk).
        writer.Writing = (path, _) => { if (path.EndsWith("b.data", StringComparison.Ordinal)) throw new IOException("No space left on device"); };
        var ticket = writer.SaveGroup([(At("a.data"), Bytes("a2")), (At("b.data"), Bytes("b2"))]);

        Assert.False(writer.Flush(Patience.Bound));
        Assert.Equal(SaveStatus.Failed, ticket.Status);
        Assert.Equal("a1", Text(At("a.data")));
        Assert.Equal(["a.data"], Names());
        Assert.True(log.Contains(LogLevel.Error, "could not write"));
    }

    [Fact]
    public void ALaterSingleSaveOfAFileInAWaitingGroupIsWrittenAfterTheGroup()
    {
        using var gate = new ManualResetEventSlim();
        writer.Writing = (path, _) => { if (path.EndsWith("hold", StringComparison.Ordinal)) gate.Wait(Patience.Bound); };
        writer.Save(At("hold"), Bytes("x"));
        writer.Save(At("a.data"), Bytes("old single"));
        writer.SaveGroup([(At("a.data"), Bytes("group")), (At("b.data"), Bytes("group"))]);
        writer.Save(At("a.data"), Bytes("newest"));
        gate.Set();

        Assert.True(writer.Flush(Patience.Bound));
        Assert.Equal("newest", Text(At("a.data")));
    }

    /// <summary>
    /// A group that failed (a full disk) is carried by the next request that touches one of its files: that write
    /// puts every file of the group in place together or none, and a file outside the group is written alone.
    /// </summary>
    [Fact]
    public void AFailedGroupIsWrittenWholeWithTheNextSaveOfOneOfItsFiles()
    {
        foreach (var name in new[] { "a", "b", "c" }) File.WriteAllText(At(name), name + "1");
        bool full = true;
        using var gate = new ManualResetEventSlim(initialState: true);
        var written = new List<string>();
        writer.Writing = (path, _) =>
        {
            gate.Wait(Patience.Bound);
            lock (written) written.Add(Path.GetFileName(path));
            if (full && path.EndsWith("c", StringComparison.Ordinal)) throw new IOException("No space left on device");
        };
        string Files() => string.Join(" ", new[] { "a", "b", "c" }.Select(n => Text(At(n)) + "/" + Text(SaveFileNames.Backup(At(n)))));
        var group = writer.SaveGroup([(At("a"), Bytes("a2")), (At("b"), Bytes("b2")), (At("c"), Bytes("c2"))]);
        Assert.False(writer.Flush(Patience.Bound));
        Assert.Equal(SaveStatus.Failed, group.Status);

        writer.Save(At("d"), Bytes("d1"));
        Assert.False(writer.Flush(Patience.Bound));
        Assert.Equal("d1", Text(At("d")));
        // Failing again, the single save of a changes nothing: a never goes to disk without b and c.
        var again = writer.Save(At("a"), Bytes("a3"));
        Assert.False(writer.Flush(Patience.Bound));
        Assert.Equal(SaveStatus.Failed, again.Status);
        Assert.Equal(["a1", "b1", "c1"], new[] { "a", "b", "c" }.Select(n => Text(At(n))));

        // Two saves of b merged while waiting, then written with the carried a3 and c2: b's backup is the image
        // the second replaced, as when the two are written one after the other.
        full = false;
        gate.Reset();
        writer.Save(At("hold"), Bytes("h"));
        writer.Save(At("b"), Bytes("b3"));
        var last = writer.Save(At("b"), Bytes("b4"));
        gate.Set();
        Assert.True(writer.Flush(Patience.Bound));
        Assert.Equal(SaveStatus.Written, last.Status);
        Assert.Equal("a3/a1 b4/b3 c2/c1", Files());
        Assert.Empty(writer.Failing);

        // Written once, the group is carried no more.
        lock (written) written.Clear();
        writer.Save(At("a"), Bytes("a5"));
        Assert.True(writer.Flush(Patience.Bound));
        Assert.Equal(["a"], written);
        Assert.Equal("a5/a3 b4/b3 c2/c1", Files());
    }

    /// <summary>The state a kill leaves at each point of a group of a (old "a1") and b (none before).</summary>
    public enum CrashPoint { ImagesFlushed, MarkerWritten, FirstRenamed, AllRenamed }

    [Theory]
    [InlineData(CrashPoint.ImagesFlushed, "a1", null)]
    [InlineData(CrashPoint.MarkerWritten, "a2", "b2")]
    [InlineData(CrashPoint.FirstRenamed, "a2", "b2")]
    [InlineData(CrashPoint.AllRenamed, "a2", "b2")]
    public void RecoveryAfterAKillLeavesAllNewImagesOrNone(CrashPoint point, string a, string? b)
    {
        File.WriteAllText(At("a.data"), "a1");
        string ta = SafeFile.WriteTemporary(At("a.data"), Bytes("a2"));
        string tb = SafeFile.WriteTemporary(At("b.data"), Bytes("b2"));
        if (point != CrashPoint.ImagesFlushed)
        {
            File.WriteAllBytes(SaveFileNames.CommitMarker(folder), JsonSerializer.SerializeToUtf8Bytes(new[]
            {
                new { file = "a.data", temp = Path.GetFileName(ta) },
                new { file = "b.data", temp = Path.GetFileName(tb) },
            }));
        }
        if (point >= CrashPoint.FirstRenamed) SafeFile.Replace(ta, At("a.data"), At("a.data.bak"));
        if (point == CrashPoint.AllRenamed) SafeFile.Replace(tb, At("b.data"), At("b.data.bak"));
        // Looked at first, the marker names what recovery will put at each name (else the file stays as it is), and the look moves nothing.
        var names = Names();
        var looked = new[] { "a.data", "b.data" }.Select(n => SaveWriter.PendingImage(At(n)) ?? At(n)).Select(f => File.Exists(f) ? Text(f) : null).ToList();
        Assert.Equal(names, Names());
        Assert.Equal([a, b], looked);

        SaveWriter.Recover(folder, Now);

        Assert.Equal(a, Text(At("a.data")));
        Assert.Equal(b, File.Exists(At("b.data")) ? Text(At("b.data")) : null);
        if (a == "a2") Assert.Equal("a1", Text(At("a.data.bak")));
        Assert.DoesNotContain(Names(), n => n.EndsWith(".tmp", StringComparison.Ordinal) || n == SaveFileNames.CommitMarkerName);
    }

    [Theory]
    [InlineData("not json")]
    [InlineData("[{\"file\":\"../outside.data\",\"temp\":\"../outside.data.0123456789abcdef.tmp\"}]")]
    [InlineData("[{\"file\":\"a.data\",\"temp\":\"victim.txt\"}]")]
    [InlineData("[null]")]
    [InlineData("[{\"file\":7,\"temp\":\"a.data.0123456789abcdef.tmp\"}]")]
    [InlineData("{\"file\":\"a.data\"}")]
    public void AMarkerThatIsNotOursIsSetAsideAndMovesNothing(string marker)
    {
        File.WriteAllText(At("a.data"), "a1");
        File.WriteAllText(At("victim.txt"), "keep");
        File.WriteAllText(SaveFileNames.CommitMarker(folder), marker);
        Assert.Null(SaveWriter.PendingImage(At("a.data")));

        SaveWriter.Recover(folder, Now);

        Assert.Equal(("a1", "keep"), (Text(At("a.data")), Text(At("victim.txt"))));
        Assert.True(File.Exists(SaveFileNames.SetAside(SaveFileNames.CommitMarker(folder), Now)));
        // Set aside and recovered from: a warning, not an error of the run.
        Assert.True(log.Contains(LogLevel.Warning, "commit marker"));
        Assert.Empty(log.Messages(LogLevel.Error));
    }

    [Fact]
    public void ALinkOrAFolderAtTheOldFixedTemporaryNameIsNeverWrittenThrough()
    {
        string victim = Path.Combine(Directory.CreateTempSubdirectory("save-victim-").FullName, "victim");
        File.WriteAllText(victim, "untouched");
        File.CreateSymbolicLink(At("a.data.tmp"), victim);
        Directory.CreateDirectory(At("b.data.tmp"));

        writer.Save(At("a.data"), Bytes("a"));
        writer.Save(At("b.data"), Bytes("b"));

        Assert.True(writer.Flush(Patience.Bound));
        Assert.Equal("untouched", Text(victim));
        Assert.Equal(("a", "b"), (Text(At("a.data")), Text(At("b.data"))));
        Directory.Delete(Path.GetDirectoryName(victim)!, recursive: true);
    }

    [Fact]
    public void TemporaryNamesAreUniqueAndCreatedExclusively()
    {
        var names = Enumerable.Range(0, 50).Select(_ => SafeFile.NewTemporaryName(At("a.data"))).ToHashSet();
        Assert.Equal(50, names.Count);
        Assert.All(names, n => Assert.True(SafeFile.IsTemporaryOf(At("a.data"), n)));
        // A link planted at the very name: the exclusive create fails rather than follow it.
        string target = At("target");
        File.WriteAllText(target, "untouched");
        string planted = names.First();
        File.CreateSymbolicLink(planted, target);
        Assert.ThrowsAny<IOException>(() => new FileStream(planted, FileMode.CreateNew, FileAccess.Write));
        Assert.Equal("untouched", Text(target));
    }
}
