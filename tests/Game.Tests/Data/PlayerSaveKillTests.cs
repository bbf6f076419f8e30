namespace Game.Tests.Data;

/// <summary>
/// A child process (tests/PlayerSaveKill) saves the real player record through the data hub in a tight loop and is
/// killed at seeded moments; every start after a kill must load the last record it reported saved, or the one it
/// was writing, whole, with a whole backup beside it.
/// </summary>
public sealed class PlayerSaveKillTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("player-kill-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public async Task KillsAtAnyMomentLeaveTheLastOrTheNextPlayerRecordWhole()
    {
        var child = Path.Combine(AppContext.BaseDirectory, "PlayerSaveKill.dll");
        Assert.True(File.Exists(child), $"the kill child is missing: {child}");
        var assets = Path.Combine(AppContext.BaseDirectory, "StreamingAssets");
        await SaveKillRounds.Run(check => check ? new KillChild(child, folder, assets, "--check") : new KillChild(child, folder, assets), seed: 20240311);
    }
}
