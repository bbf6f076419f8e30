namespace Engine.Tests.Storage;

/// <summary>
/// What a write and a read in a workspace allocate against the stream's size: a write only the array it returns,
/// a read at most twice the stream's bytes, the objects it makes included.
/// </summary>
public sealed class NrbfAllocationTests
{
    private readonly NrbfWriter writer = Samples.Writer();
    private readonly NrbfReader reader = Samples.Reader();
    private readonly NrbfWorkspace workspace = new();

    public static TheoryData<string> Records() => ["settings", "player-sized record"];

    private static object Record(string name)
    {
        if (name == "settings") return new SampleSettings { onShake = false, language = 10 };
        var record = Samples.Full();
        for (int i = 0; i < 40; i++)
        {
            record.battleCount[i] = i * 7;
            record.usedSmithNums[i] = -i;
            record.taskCollectTime[i] = new DateTime(2024, 3, 10, 12, 0, 0, DateTimeKind.Utc).AddMinutes(i);
            record.allChipItems[100 + i] = Samples.Item(100 + i, 3000 + i, jewel: false);
            record.skillWeapIds.Add(i);
        }
        for (int i = 0; i < 10; i++) record.rankNpc[i] = [i, i + 1, i + 2];
        return record;
    }

    [Theory]
    [MemberData(nameof(Records))]
    public void AWriteAllocatesOnlyTheImage(string name)
    {
        var record = Record(name);
        byte[] image = [];

        long allocated = SteadyAllocation.Bytes(() => image = writer.Write(record, workspace));

        Assert.Equal(writer.Write(record), image);
        long arrayBytes = (3 * IntPtr.Size + image.Length + IntPtr.Size - 1) / IntPtr.Size * IntPtr.Size;
        Assert.True(allocated <= arrayBytes, $"{name}: a write of {image.Length} bytes allocated {allocated}");
    }

    [Theory]
    [MemberData(nameof(Records))]
    public void AReadAllocatesAtMostTwiceTheStream(string name)
    {
        var record = Record(name);
        var image = writer.Write(record);
        object? read = null;

        long allocated = SteadyAllocation.Bytes(() => read = reader.Read(image, record.GetType(), workspace, out _));

        GraphAssert.Same(record, read!);
        Assert.True(allocated <= 2L * image.Length, $"{name}: a read of {image.Length} bytes allocated {allocated}");
    }

    [Fact]
    public void AWorkspaceInUseIsNotShared()
    {
        // A read that finds the workspace taken (by a write on another thread, say) works in buffers of its own.
        var record = (SampleRecord)Record("player-sized record");
        var image = writer.Write(record);
        Assert.True(workspace.TryEnter());
        try
        {
            GraphAssert.Same(record, reader.Read(image, typeof(SampleRecord), workspace, out _));
            Assert.Equal(image, writer.Write(record, workspace));
        }
        finally
        {
            workspace.Leave();
        }
    }
}
