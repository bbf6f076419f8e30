using System.Globalization;
using Game.Tests.Config;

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
    private const int PackChips = 3;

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

    /// <summary>
    /// The pack holds chips before its gems, and chips save the equipment record as they land: a kill anywhere in the
    /// grant leaves the whole pack with its ledger entry or neither, so every paid purchase ends with all its chips and
    /// gems, once.
    /// </summary>
    [Fact]
    public async Task KillsInTheGrantOfAPackWithChipsGrantEveryPackWholeExactlyOnce()
    {
        string child = Path.Combine(AppContext.BaseDirectory, "PurchaseKill.dll");
        Assert.True(File.Exists(child), $"the kill child is missing: {child}");
        var packs = TestBuffers.Table("PointCfg", new[]
        {
            TestBuffers.Row(("Id", 11), ("NameKey", 0), ("Type", 0), ("PointAndroid", "linehero.gems.60"), ("PointIos", "linehero.gems.60"),
                ("Reward", $"5,{PackChips},1101;11,{PackGems},0"), ("Time", 0), ("Price", "$0.99")),
        });
        foreach (var folder in folders)
        {
            Directory.CreateDirectory(Path.Combine(folder, "Configs_dl"));
            File.WriteAllBytes(Path.Combine(folder, "Configs_dl", "Point.bin"), packs);
        }
        await Task.WhenAll(folders.Select((folder, i) => Task.Run(() => KillLoop(child, folder, seed: 20260301 + i, chipsEach: PackChips))));
    }

    private static Task KillLoop(string child, string folder, int seed, params string[] mode) => KillLoop(child, folder, seed, 0, mode);

    /// <param name="chipsEach">The chips 1101 each purchase grants.</param>
    private static async Task KillLoop(string child, string folder, int seed, int chipsEach, params string[] mode)
    {
        var random = new Random(seed);
        (double Gems, int Chips)? first = null;
        int acknowledged = 0;
        for (int round = 0; round < KillsEach; round++)
        {
            using var run = new KillChild(child, [folder, .. mode]);
            var found = Start(await run.ReadLine(), first, chipsEach, acknowledged, $"round {round}");
            first ??= found;
            int purchases = random.Next(0, 4);
            for (int i = 0; i < purchases; i++) acknowledged = SaveKillRounds.Saved(await run.ReadLine());
            // A spin of seeded length moves the kill across the steps of the purchase under way.
            Thread.SpinWait(random.Next(0, 400_000));
            acknowledged = await run.Kill(acknowledged);
        }
        using var last = new KillChild(child, [folder, .. mode, "--check"]);
        Start(await last.ReadLine(), first, chipsEach, acknowledged, "after the last kill");
    }

    /// <summary>Checks a "start" line; gives the gems and the chips on disk it reports.</summary>
    private static (double Gems, int Chips) Start(string line, (double Gems, int Chips)? first, int chipsEach, int acknowledged, string when)
    {
        var parts = line.Split(' ');
        Assert.True(parts.Length == 7 && parts[0] == "start", $"{when}: unexpected line '{line}'");
        double gems = double.Parse(parts[1], CultureInfo.InvariantCulture);
        double onDisk = double.Parse(parts[2], CultureInfo.InvariantCulture);
        int paid = int.Parse(parts[3], CultureInfo.InvariantCulture);
        int pending = int.Parse(parts[4], CultureInfo.InvariantCulture);
        int listed = int.Parse(parts[5], CultureInfo.InvariantCulture);
        int chips = int.Parse(parts[6], CultureInfo.InvariantCulture);
        Assert.True(pending == 0, $"{when}: {pending} purchases still unconfirmed: {line}");
        Assert.True(paid >= acknowledged, $"{when}: {paid} paid, but {acknowledged} were reported done: {line}");
        Assert.True(gems == onDisk, $"{when}: {gems} gems in memory, {onDisk} on disk");
        Assert.True(listed == paid, $"{when}: the ledger lists {listed} of {paid} paid purchases");
        if (first is { } from)
        {
            Assert.True(gems == from.Gems + PackGems * paid, $"{when}: {gems} gems for {paid} purchases from {from.Gems}: {line}");
            Assert.True(chips == from.Chips + chipsEach * paid, $"{when}: {chips} chips for {paid} purchases from {from.Chips}: {line}");
        }
        else
            Assert.True(paid == 0, $"{when}: the first start found purchases: {line}");
        return (gems, chips);
    }
}
