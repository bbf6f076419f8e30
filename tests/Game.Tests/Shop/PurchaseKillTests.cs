using System.Globalization;

namespace Game.Tests.Shop;

/// <summary>
/// The whole game in a child process buys packs from the sandbox store in a loop and is killed at seeded moments:
/// while the store records the payment, during the grant, inside the save of the records and the ledger, before
/// the confirmation. Every start after a kill must end, once the store has delivered what was left pending, with
/// every paid purchase granted exactly once, in memory and on disk, and listed once in the ledger.
/// </summary>
public sealed class PurchaseKillTests : IDisposable
{
    /// <summary>Four players, each killed 25 times, side by side: 100 kills in the time of 25.</summary>
    private const int Players = 4, KillsEach = 25;
    private const double PackGems = 60;

    private readonly string[] folders = Enumerable.Range(0, Players).Select(_ => Directory.CreateTempSubdirectory("purchase-kill-").FullName).ToArray();

    public void Dispose()
    {
        foreach (var folder in folders) Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public async Task KillsAtRandomMomentsGrantEveryPaidPurchaseExactlyOnce()
    {
        string child = Path.Combine(AppContext.BaseDirectory, "PurchaseKill.dll");
        Assert.True(File.Exists(child), $"the kill child is missing: {child}");
        await Task.WhenAll(folders.Select((folder, i) => Task.Run(() => KillLoop(child, folder, seed: 20241218 + i))));
    }

    /// <summary>
    /// Each purchase deferred by the store, then approved: a kill in the approval, even between taking the order off
    /// the waiting list and recording it paid, leaves it waiting or paid, so the next start grants it once.
    /// </summary>
    [Fact]
    public async Task KillsInTheApprovalOfDeferredPurchasesGrantEveryOrderExactlyOnce()
    {
        string child = Path.Combine(AppContext.BaseDirectory, "PurchaseKill.dll");
        Assert.True(File.Exists(child), $"the kill child is missing: {child}");
        await Task.WhenAll(folders.Select((folder, i) => Task.Run(() => KillLoop(child, folder, seed: 20250611 + i, "--deferred"))));
    }

    private static async Task KillLoop(string child, string folder, int seed, params string[] mode)
    {
        var random = new Random(seed);
        double? firstGems = null;
        int acknowledged = 0;
        for (int round = 0; round < KillsEach; round++)
        {
            using var run = new KillChild(child, [folder, .. mode]);
            double gems = Start(await run.ReadLine(), firstGems, acknowledged, $"round {round}");
            firstGems ??= gems;
            int purchases = random.Next(0, 4);
            for (int i = 0; i < purchases; i++) acknowledged = SaveKillRounds.Saved(await run.ReadLine());
            // A spin of seeded length moves the kill across the steps of the purchase under way.
            Thread.SpinWait(random.Next(0, 400_000));
            acknowledged = await run.Kill(acknowledged);
        }
        using var last = new KillChild(child, [folder, .. mode, "--check"]);
        Start(await last.ReadLine(), firstGems, acknowledged, "after the last kill");
    }

    /// <summary>Checks a "start" line; gives the gems it reports.</summary>
    private static double Start(string line, double? firstGems, int acknowledged, string when)
    {
        var parts = line.Split(' ');
        Assert.True(parts.Length == 6 && parts[0] == "start", $"{when}: unexpected line '{line}'");
        double gems = double.Parse(parts[1], CultureInfo.InvariantCulture);
        double onDisk = double.Parse(parts[2], CultureInfo.InvariantCulture);
        int paid = int.Parse(parts[3], CultureInfo.InvariantCulture);
        int pending = int.Parse(parts[4], CultureInfo.InvariantCulture);
        int listed = int.Parse(parts[5], CultureInfo.InvariantCulture);
        Assert.True(pending == 0, $"{when}: {pending} purchases still unconfirmed: {line}");
        Assert.True(paid >= acknowledged, $"{when}: {paid} paid, but {acknowledged} were reported done: {line}");
        Assert.True(gems == onDisk, $"{when}: {gems} gems in memory, {onDisk} on disk");
        Assert.True(listed == paid, $"{when}: the ledger lists {listed} of {paid} paid purchases");
        if (firstGems is double first)
            Assert.True(gems == first + PackGems * paid, $"{when}: {gems} gems for {paid} purchases from {first}: {line}");
        else
            Assert.True(paid == 0, $"{when}: the first start found purchases: {line}");
        return gems;
    }
}
