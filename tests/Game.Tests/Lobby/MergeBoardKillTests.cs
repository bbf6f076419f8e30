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

    /// <summary>
    /// A child process leaves the board's offer of the time away open while the board earns ten minutes live, and is
    /// killed; twice (the second time followed by 1000 s away), then it collects, and is killed at once. The board
    /// earns 3 coins a second and was left 1000 s before the first start: 2100 on offer. Each start keeps the coins
    /// saved and offers what the offer held plus the time since the kill: the coins earned live and the offers
    /// together pay each second of the rounds once (up to two are lost to the tick that saves a payment and to whole
    /// seconds). The collected offer is on disk after the kill, and the next start offers only the time away since
    /// the payment: 400 s, of which 300 are free.
    /// </summary>
    [Fact]
    public async Task KillsWithTheOfferOfTheTimeAwayOpenPayEachSecondOnceAndTheCollectedOfferStaysPaid()
    {
        var child = Path.Combine(AppContext.BaseDirectory, "PlayerSaveKill.dll");
        var assets = Path.Combine(AppContext.BaseDirectory, "StreamingAssets");
        var data = Path.Combine(AppContext.BaseDirectory, "Data");
        var culture = System.Globalization.CultureInfo.InvariantCulture;
        DateTime Instant(string text) => DateTime.Parse(text, culture, System.Globalization.DateTimeStyles.RoundtripKind);
        double Number(string line, string head)
        {
            Assert.StartsWith(head + " ", line);
            return double.Parse(line.Split(' ')[1], culture);
        }

        var clock = new DateTime(2025, 3, 1, 12, 0, 0, DateTimeKind.Utc);
        double coins = 0, held = 0;
        DateTime opened = clock;
        bool first = true;
        foreach (var (step, away) in new[] { ("600", 0), ("600", 1000), ("collect", 400) })
        {
            using var killed = new KillChild(child, "offer", folder, assets, data, clock.ToString("o", culture), step);
            double found = Number(await killed.ReadLine(), "start");
            var offerLine = (await killed.ReadLine()).Split(' ');
            double offered = Number(string.Join(' ', offerLine), "offer");
            if (first) Assert.Equal(2100, offered);
            else
            {
                // What was earned live and saved, and what the offer grew by: each second since the last opening once.
                double due = 3 * Math.Floor((clock - opened).TotalSeconds);
                Assert.InRange(found - coins + offered - held, due - 3 * 2, due);
            }
            (coins, held, opened, first) = (found, offered, Instant(offerLine[2]), false);

            var saved = (await killed.ReadLine()).Split(' ');
            Assert.Equal("saved", saved[0]);
            clock = Instant(saved[2]).AddSeconds(away);
            if (step == "collect") coins = double.Parse(saved[1], culture);
            await killed.Kill(0);
        }

        using var last = new KillChild(child, "offer", folder, assets, data, clock.ToString("o", culture), "--check");
        Assert.Equal(coins, Number(await last.ReadLine(), "start"));
        Assert.Equal(100 * 3, Number(await last.ReadLine(), "offer"));
    }
}
