using System.Globalization;
using Game.Tests.Config;

namespace Game.Tests.Shop;

/// <summary>
/// The game in a child process spends gems on chest openings, a good of the mystery shop and coin packs in a loop and is killed at seeded
/// moments: while the price is charged, while the goods are granted, inside the save of both records. Every start
/// after a kill must find every gem spent matched by its goods, once: the gems gone are exactly the price of the
/// openings, goods and packs whose chips, coins, sold marks and pity count the records hold.
/// </summary>
public sealed class GemSpendKillTests : IDisposable
{
    private const int Players = 3, KillsEach = 20;
    private const double StartGems = 1_000_000;
    private const int OpeningGems = 60, PackGems = 50, PackCoins = 10000, Period = 10, GoodGems = 30;

    private readonly string[] folders = Enumerable.Range(0, Players).Select(_ => Directory.CreateTempSubdirectory("gem-spend-kill-").FullName).ToArray();

    public void Dispose()
    {
        foreach (var folder in folders) Directory.Delete(folder, recursive: true);
    }

    /// <summary>The child's data: three chips 1101 per ordinary opening, five chips 1102 per pity one, and the shop's good.</summary>
    private static void WritePacks(string folder)
    {
        var packs = TestBuffers.Table("DropPackCfg", new[]
        {
            TestBuffers.Row(("Id", (short)2001), ("IdMustDrop", new short[] { 1101 }), ("NumMustDrop", new short[] { 3 })),
            TestBuffers.Row(("Id", (short)2002), ("IdMustDrop", new short[] { 1102 }), ("NumMustDrop", new short[] { 5 })),
        });
        // The shop's one good: two chips 1201 for 30 gems.
        var shop = TestBuffers.Table("ShopCfg", new[]
        {
            TestBuffers.Row(("Id", 1), ("Type", 1), ("Pool", 1), ("Itemtype", (short)5), ("ItemID", 1201), ("Number", 2), ("Costtype", (short)11), ("Costprice", GoodGems)),
        });
        Directory.CreateDirectory(Path.Combine(folder, "Configs_dl"));
        File.WriteAllBytes(Path.Combine(folder, "Configs_dl", "DropPack.bin"), packs);
        File.WriteAllBytes(Path.Combine(folder, "Configs_dl", "Shop.bin"), shop);
    }

    [Fact]
    public async Task KillsWhileSpendingGemsNeverLoseOrDoubleAGemOrAGood()
    {
        string child = Path.Combine(AppContext.BaseDirectory, "PurchaseKill.dll");
        Assert.True(File.Exists(child), $"the kill child is missing: {child}");
        foreach (var folder in folders) WritePacks(folder);
        await Task.WhenAll(folders.Select((folder, i) => Task.Run(() => KillLoop(child, folder, seed: 20261218 + i))));
    }

    private static async Task KillLoop(string child, string folder, int seed)
    {
        var random = new Random(seed);
        int acknowledged = 0;
        for (int round = 0; round < KillsEach; round++)
        {
            using var run = new KillChild(child, "spend", folder);
            // An operation the last kill cut after it reached the disk is found here, and is as saved as a reported one:
            // without it a round that reports nothing before its kill would expect too little of the next start.
            acknowledged = Check(await run.ReadLine(), acknowledged, $"round {round}");
            int operations = random.Next(0, 6);
            for (int i = 0; i < operations; i++) acknowledged = SaveKillRounds.Saved(await run.ReadLine());
            Thread.SpinWait(random.Next(0, 400_000));
            acknowledged = await run.Kill(acknowledged);
        }
        using var last = new KillChild(child, "spend", folder, "--check");
        Check(await last.ReadLine(), acknowledged, "after the last kill");
    }

    /// <summary>Checks what a start found against the operations reported saved; the operations on disk.</summary>
    private static int Check(string line, int acknowledged, string when)
    {
        var parts = line.Split(' ');
        Assert.True(parts.Length == 7 && parts[0] == "start", $"{when}: unexpected line '{line}'");
        double gems = double.Parse(parts[1], CultureInfo.InvariantCulture);
        int coins = int.Parse(parts[2], CultureInfo.InvariantCulture);
        int ordinary = int.Parse(parts[3], CultureInfo.InvariantCulture);
        int pity = int.Parse(parts[4], CultureInfo.InvariantCulture);
        int counter = int.Parse(parts[5], CultureInfo.InvariantCulture);
        int shopChips = int.Parse(parts[6], CultureInfo.InvariantCulture);
        Assert.True(ordinary % 3 == 0 && pity % 5 == 0 && coins % PackCoins == 0 && shopChips % 2 == 0, $"{when}: a part of a grant: {line}");
        int openings = ordinary / 3 + pity / 5, packs = coins / PackCoins, goods = shopChips / 2;
        Assert.True(pity / 5 == openings / Period && counter == openings % Period, $"{when}: {openings} openings but pity {pity / 5}, counter {counter}: {line}");
        Assert.True(gems == StartGems - OpeningGems * openings - PackGems * packs - GoodGems * goods,
            $"{when}: {gems} gems for {openings} openings, {goods} goods and {packs} packs: {line}");
        int done = openings + packs + goods;
        Assert.True(done >= acknowledged && done <= acknowledged + 1, $"{when}: {done} operations on disk, {acknowledged} reported saved: {line}");
        return done;
    }
}
