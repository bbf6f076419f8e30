using System.Globalization;

namespace Game.Tests.Battle;

/// <summary>
/// A battle's result reaches the save files: a child process settles results through the chapter module on a real
/// data folder, reports what it holds once its saves are on disk, and is killed right then; the next start of the
/// game on that folder must find the same wins, coins, chips and chapter unlock, with no battle left open.
/// </summary>
public sealed class ChapterResultKillTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("chapter-kill-").FullName;
    private readonly string unkilled = Directory.CreateTempSubdirectory("chapter-unkilled-").FullName;

    public void Dispose()
    {
        Directory.Delete(folder, recursive: true);
        Directory.Delete(unkilled, recursive: true);
    }

    private static string Child() => Path.Combine(AppContext.BaseDirectory, "PlayerSaveKill.dll");

    private static string Assets() => Path.Combine(AppContext.BaseDirectory, "StreamingAssets");

    [Fact]
    public async Task KillsAtAnyMomentOfTheResultsLeaveEachResultWholeOrNotThereAsInAnUnkilledRun()
    {
        var random = new Random(7);
        const int Results = 200, Kills = 60;
        string outcomes = string.Join(",", Enumerable.Range(0, Results).Select(_ => random.Next(3) == 0 ? "lose" : "win"));

        // The same results without a kill: the state after every number of results.
        var expected = new List<string>();
        using (var whole = new KillChild(Child(), "results", unkilled, Assets(), outcomes))
        {
            expected.Add(Counts(Fields(await whole.ReadLine(), "start")));
            for (string line; (line = await whole.ReadLine()) != "done";) expected.Add(Counts(Fields(line, "saved")));
        }
        Assert.Equal(Results + 1, expected.Count);

        int reported = 0;
        for (int kills = 0; ; kills++)
        {
            // A seeded number of results, then the kill, wherever the child is in the next one. The child plays no
            // more than these however late the kill lands, so every round finds results left to be killed in.
            int read = random.Next(2);
            using var child = new KillChild(Child(), "results", folder, Assets(), outcomes, (read + 1).ToString(CultureInfo.InvariantCulture));
            var start = Fields(await child.ReadLine(), "start");
            int battles = int.Parse(start[1]);
            // The result being saved at the kill is there whole or not at all; none is lost or paid twice.
            Assert.True(battles == reported || battles == reported + 1, $"after kill {kills}: {battles} results found, {reported} reported saved");
            Assert.Equal(expected[battles], Counts(start));
            reported = battles;
            if (kills == Kills) break;
            for (int i = 0; i < read; i++) reported = int.Parse(Fields(await child.ReadLine(), "saved")[1]);
            foreach (var line in await child.KillAndRead()) reported = int.Parse(Fields(line, "saved")[1]);
        }
    }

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

    /// <summary>
    /// A summary without its battle state: a kill after the next battle was entered leaves it open, to be resumed,
    /// which the unkilled run never shows between results.
    /// </summary>
    private static string Counts(string[] fields) => string.Join(" ", fields[..6]);

    /// <summary>The summary fields of a "start" or "saved" line: wins, battles, coins, chips, maxChapter, chapter, battleState.</summary>
    private static string[] Fields(string line, string tag)
    {
        var parts = line.Split(' ');
        Assert.True(parts.Length == 8 && parts[0] == tag, $"unexpected line '{line}'");
        return parts[1..];
    }
}
