namespace Game.Tests.Battle;

/// <summary>
/// A battle's result reaches the save files: a child process settles results through the chapter module on a real
/// data folder, reports what it holds once its saves are on disk, and is killed right then; the next start of the
/// game on that folder must find the same wins, coins, chips and chapter unlock, with no battle left open.
/// </summary>
public sealed class ChapterResultKillTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("chapter-kill-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public async Task AProcessKilledRightAfterTheResultFindsItsRewardsAndUnlockAtTheNextStart()
    {
        var child = Path.Combine(AppContext.BaseDirectory, "PlayerSaveKill.dll");
        Assert.True(File.Exists(child), $"the kill child is missing: {child}");
        var assets = Path.Combine(AppContext.BaseDirectory, "StreamingAssets");
        var rounds = new[] { "win", "lose,win", "win,win", "lose", "win" };

        string? reported = null;
        for (int round = 0; round < rounds.Length; round++)
        {
            var results = rounds[round].Split(',');
            using var killed = new KillChild(child, "chapter", folder, assets, rounds[round]);
            var start = Fields(await killed.ReadLine(), "start");
            if (reported == null) Assert.Equal("0 0", string.Join(" ", start[..2]));
            else Assert.Equal(reported, string.Join(" ", start));
            foreach (var _ in results) reported = string.Join(" ", Fields(await killed.ReadLine(), "saved"));
            await killed.Kill(0);
        }

        using var last = new KillChild(child, "chapter", folder, assets, "--check");
        var found = Fields(await last.ReadLine(), "start");
        Assert.Equal(reported, string.Join(" ", found));
        // Five wins and two defeats: every chapter of the content cleared in turn, the record closed.
        Assert.Equal(("5", "7", "0"), (found[0], found[1], found[6]));
        Assert.True(int.Parse(found[4]) >= 4, $"the chapters were not unlocked: {string.Join(" ", found)}");
    }

    /// <summary>The summary fields of a "start" or "saved" line: wins, battles, coins, chips, maxChapter, chapter, battleState.</summary>
    private static string[] Fields(string line, string tag)
    {
        var parts = line.Split(' ');
        Assert.True(parts.Length == 8 && parts[0] == tag, $"unexpected line '{line}'");
        return parts[1..];
    }
}
