namespace Game.Tests.Lobby;

/// <summary>
/// The merge board saves itself: a child process plays purchases and merges on the real board window, reports what
/// the board holds once its saves are on disk, and is killed right then; the next start on that folder finds the
/// same coins, purchases, highest level and cells: nothing lost, nothing paid twice.
/// </summary>
public sealed class MergeBoardKillTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("merge-kill-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public async Task AProcessKilledRightAfterAPurchaseOrAMergeFindsTheBoardAsItWas()
    {
        var child = Path.Combine(AppContext.BaseDirectory, "PlayerSaveKill.dll");
        Assert.True(File.Exists(child), $"the kill child is missing: {child}");
        var assets = Path.Combine(AppContext.BaseDirectory, "StreamingAssets");
        var data = Path.Combine(AppContext.BaseDirectory, "Data");
        var rounds = new[] { "buy", "buy", "merge", "buy,buy", "merge", "merge" };

        string? reported = null;
        foreach (var round in rounds)
        {
            using var killed = new KillChild(child, "merge", folder, assets, data, round);
            var start = await killed.ReadLine();
            if (reported != null) Assert.Equal("start " + reported, start);
            foreach (var _ in round.Split(','))
            {
                var line = await killed.ReadLine();
                Assert.StartsWith("saved ", line);
                reported = line["saved ".Length..];
            }
            await killed.Kill(0);
        }

        using var last = new KillChild(child, "merge", folder, assets, data, "--check");
        Assert.Equal("start " + reported, await last.ReadLine());
        // Four level-1 pets bought (100 + 100 + 120 + 180 coins out of 1000) and merged into one of level 3.
        // The factors are single-precision, so the coins are 500 to a few millionths.
        var fields = reported!.Split(' ');
        Assert.Equal(500, double.Parse(fields[0], System.Globalization.CultureInfo.InvariantCulture), 3);
        Assert.Equal("3 4 1:3", string.Join(" ", fields[1..]));
    }
}
