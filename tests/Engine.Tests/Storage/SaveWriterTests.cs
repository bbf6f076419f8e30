using System.Text;

namespace Engine.Tests.Storage;

public sealed class SaveWriterTests : IDisposable
{

    private readonly string folder = Directory.CreateTempSubdirectory("save-writer-").FullName;
    private readonly Runtime rt = Runtime.Start(1);
    private readonly MemoryLogSink log = new();
    private readonly SaveWriter writer = new();

    public SaveWriterTests() => Log.AddSink(log);

    public void Dispose()
    {
        writer.Flush(Patience.Bound);
        writer.Dispose();
        Log.RemoveSink(log);
        Directory.Delete(folder, recursive: true);
    }

    private string File(string name) => Path.Combine(folder, name);

    private static byte[] Bytes(string text) => Encoding.UTF8.GetBytes(text);

    private static string Text(string path) => System.IO.File.ReadAllText(path);

    [Fact]
    public void WritesInRequestOrderAndALaterRequestReplacesAWaitingOne()
    {
        using var gate = new ManualResetEventSlim();
        using var started = new ManualResetEventSlim();
        var written = new List<string>();
        writer.Writing = (path, data) =>
        {
            lock (written) written.Add($"{Path.GetFileName(path)}={Encoding.UTF8.GetString(data)}");
            started.Set();
            gate.Wait(Patience.Bound);
        };

        writer.Save(File("a"), Bytes("a1"));
        Assert.True(started.Wait(Patience.Bound)); // a1 is being written; everything below waits behind it
        writer.Save(File("b"), Bytes("b1"));
        writer.Save(File("a"), Bytes("a2"));
        writer.Save(File("c"), Bytes("c1"));
        writer.Save(File("b"), Bytes("b2"));
        writer.Save(File("a"), Bytes("a3"));
        gate.Set();

        Assert.True(writer.Flush(Patience.Bound));
        // a1 was already being written; a2 and a3 then wait in one request, and b in its place before c.
        Assert.Equal(["a=a1", "b=b2", "a=a3", "c=c1"], written);
        Assert.Equal(("a3", "b2", "c1"), (Text(File("a")), Text(File("b")), Text(File("c"))));
        // Each backup is the image asked for before the last, as if no write had been merged: the same saves give the
        // same files whatever the worker's pace.
        Assert.Equal(("a2", "b1"), (Text(SaveFileNames.Backup(File("a"))), Text(SaveFileNames.Backup(File("b")))));
        Assert.False(System.IO.File.Exists(SaveFileNames.Backup(File("c"))));
    }

    [Fact]
    public void KeepsThePreviousImageAsBackupAndNoTemporaryFile()
    {
        var path = File("vx.PlayerData.data");
        foreach (var image in new[] { "v1", "v2", "v3" })
        {
            writer.Save(path, Bytes(image));
            Assert.True(writer.Flush(Patience.Bound));
        }

        Assert.Equal("v3", Text(path));
        Assert.Equal("v2", Text(SaveFileNames.Backup(path)));
        Assert.False(System.IO.File.Exists(SaveFileNames.Temporary(path)));
        Assert.Empty(log.Messages(LogLevel.Error));
    }

    [Fact]
    public void FirstSaveLeavesNoBackup()
    {
        var path = File("first");
        writer.Save(path, Bytes("only"));
        Assert.True(writer.Flush(Patience.Bound));

        Assert.Equal("only", Text(path));
        Assert.False(System.IO.File.Exists(SaveFileNames.Backup(path)));
    }

    [Fact]
    public void FailuresAreLoggedNotThrownAndTheNextSaveTriesAgain()
    {
        var missingFolder = Path.Combine(folder, "missing");
        var path = Path.Combine(missingFolder, "x.data");

        var lost = writer.Save(path, Bytes("lost"));
        // The wait reports the failure: nothing may take the save for done.
        Assert.False(writer.Flush(Patience.Bound));
        Assert.Equal(SaveStatus.Failed, lost.Status);
        Assert.True(log.Contains(LogLevel.Error, path));
        Assert.Equal([Path.GetFullPath(path)], writer.Failing);

        Directory.CreateDirectory(missingFolder);
        var kept = writer.Save(path, Bytes("kept"));
        Assert.True(writer.Flush(Patience.Bound));
        Assert.Equal(SaveStatus.Written, kept.Status);
        Assert.Equal("kept", Text(path));
    }

    [Fact]
    public void FlushGivesUpAtItsTimeoutWhileAWriteIsHeld()
    {
        using var gate = new ManualResetEventSlim();
        using var started = new ManualResetEventSlim();
        writer.Writing = (_, _) =>
        {
            started.Set();
            gate.Wait(Patience.Bound);
        };
        writer.Save(File("held"), Bytes("x"));
        Assert.True(started.Wait(Patience.Bound));

        Assert.False(writer.Flush(TimeSpan.Zero));
        gate.Set();
        Assert.True(writer.Flush(Patience.Bound));
        Assert.Equal("x", Text(File("held")));
    }

    /// <summary>Opens the gate once a line containing the text is logged.</summary>
    private sealed class OpenOnLine(string text, ManualResetEventSlim gate) : ILogSink
    {
        public void Write(LogLevel level, string message)
        {
            if (level == LogLevel.Warning && message.Contains(text, StringComparison.Ordinal)) gate.Set();
        }
    }

    public static TheoryData<string> Waits() => new() { "close", "drain" };

    /// <summary>
    /// A close, or a drain, that takes longer than its bound says so and goes on waiting: it gives up no save, and once
    /// it returns nothing is at work in the folder, so the next start's recovery finds only whole files.
    /// </summary>
    [Theory]
    [MemberData(nameof(Waits))]
    public void AWaitPastItsBoundWarnsAndLetsEveryQueuedWriteFinish(string wait)
    {
        using var gate = new ManualResetEventSlim();
        using var started = new ManualResetEventSlim();
        writer.Writing = (path, _) =>
        {
            started.Set();
            if (path.EndsWith("held", StringComparison.Ordinal)) gate.Wait(Patience.Bound);
        };
        // The write stays held until the wait has said it waits on: a wait that gave up would return before it.
        Log.AddSink(new OpenOnLine("waiting for", gate));
        writer.Save(File("held"), Bytes("h"));
        Assert.True(started.Wait(Patience.Bound));
        writer.Save(File("single"), Bytes("s"));
        writer.SaveGroup([(File("a"), Bytes("a")), (File("b"), Bytes("b"))]);

        if (wait == "close") writer.Close(TimeSpan.Zero);
        else Assert.True(writer.Drain(TimeSpan.Zero));

        Assert.True(gate.IsSet);
        Assert.Equal(["h", "s", "a", "b"], new[] { "held", "single", "a", "b" }.Select(n => Text(File(n))));
        Assert.Empty(Directory.GetFiles(folder, "*" + SaveFileNames.TemporarySuffix));
        Assert.Equal(0, SaveWriter.Recover(folder, new DateTime(2024, 5, 6, 7, 8, 9, DateTimeKind.Utc)));
        Assert.Equal(["a", "b", "held", "single"], Directory.GetFiles(folder).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        Assert.Empty(log.Messages(LogLevel.Error));
    }

    [Fact]
    public void ADrainReportsAFailedWrite()
    {
        writer.Save(Path.Combine(folder, "missing", "x.data"), Bytes("lost"));
        Assert.False(writer.Drain(Patience.Bound));
        Assert.DoesNotContain(log.Messages(LogLevel.Warning), m => m.Contains("waiting for", StringComparison.Ordinal));
    }

    [Fact]
    public void SaveAfterDisposeIsLoggedAndDropped()
    {
        writer.Dispose();
        writer.Save(File("late"), Bytes("x"));

        Assert.True(writer.Flush(Patience.Bound));
        Assert.True(log.Contains(LogLevel.Error, "closed"));
        Assert.False(System.IO.File.Exists(File("late")));
    }
}
