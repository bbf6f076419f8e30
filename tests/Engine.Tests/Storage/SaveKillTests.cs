namespace Engine.Tests.Storage;

/// <summary>
/// A child process saves a record in a tight loop and is killed at seeded moments; every start after a kill must
/// find the last record it reported saved, or the one it was writing, whole, and a whole backup beside it.
/// </summary>
public sealed class SaveKillTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("save-kill-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public async Task KillsAtAnyMomentLeaveTheLastOrTheNextRecordWhole()
    {
        var helper = HelperPath();
        await SaveKillRounds.Run(check => check ? new KillChild(helper, folder, "--check") : new KillChild(helper, folder), seed: 20240607);
    }

    /// <summary>The helper program, built beside the tests through their project reference.</summary>
    private static string HelperPath()
    {
        var beside = Path.Combine(AppContext.BaseDirectory, "SaveKill.dll");
        Assert.True(File.Exists(beside), $"the kill helper is missing: {beside}");
        return beside;
    }
}
