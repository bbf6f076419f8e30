using Engine;
using vx;

/// <summary>The booted lobby, left alone, must not feed the garbage collector frame after frame.</summary>
public sealed class LobbyAllocationTests : IDisposable
{
    private readonly DataScope scope = new();

    public LobbyAllocationTests() => scope.Paths.DataPath = Path.Combine(AppContext.BaseDirectory, "Data");

    public void Dispose() => scope.Dispose();

    [Fact]
    public void SteadyLobbyFramesAllocateNothing()
    {
        var rt = scope.Runtime;
        // A player past the first launch: a first launch goes straight into a battle, and the lobby is left alone.
        scope.LoadTables();
        using (rt.Use()) File.WriteAllBytes(scope.FileOf<PlayerData>(), DataMgr.Serialize(new PlayerData { enterGame = 1 }));
        GameBoot.Install(rt);
        GameBoot.Start(rt);
        rt.RunFrames(300);
        long allocated = SteadyAllocation.Bytes(() => rt.RunFrames(600));
        Assert.True(GameMain.Instance!.StartedUp);
        Assert.Equal(0, allocated);
    }
}
