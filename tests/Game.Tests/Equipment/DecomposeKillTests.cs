namespace Game.Tests.Equipment;

/// <summary>
/// A decompose's refund survives a kill: a child process decomposes jewels on a real data folder and is killed at
/// seeded moments, mostly while a decompose is being written. Every start must find each jewel either still there
/// or paid for, exactly once, and never fewer jewels than the child had reported.
/// </summary>
public sealed class DecomposeKillTests : IDisposable
{
    private const int Jewels = 12;
    private const int Refund = 200; // the full refund of a level-1 jewel of the shipped row

    private readonly string folder = Directory.CreateTempSubdirectory("decompose-kill-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public async Task EveryJewelIsEitherKeptOrPaidForOnceWhateverMomentTheKillComes()
    {
        var child = Path.Combine(AppContext.BaseDirectory, "PlayerSaveKill.dll");
        var assets = Path.Combine(AppContext.BaseDirectory, "StreamingAssets");
        var random = new Random(2812);
        int iron0 = -1, reported = Jewels;
        for (int round = 0; round < 40 && reported > 0; round++)
        {
            using var killed = new KillChild(child, "decompose", folder, assets, Jewels.ToString());
            var (iron, pieces) = Fields(await killed.ReadLine(), "start");
            if (iron0 < 0)
            {
                Assert.Equal(Jewels, pieces);
                iron0 = iron;
            }
            Check(iron, pieces, reported, $"round {round}");
            reported = pieces;
            int acknowledged = random.Next(0, 3);
            for (int i = 0; i < acknowledged && reported > 0; i++)
            {
                (iron, pieces) = Fields(await killed.ReadLine(), "saved");
                Check(iron, pieces, reported, $"round {round}, save {i}");
                Assert.Equal(reported - 1, pieces);
                reported = pieces;
            }
            // Decomposes it finished before it died count as reported.
            foreach (var line in await killed.KillAndRead())
            {
                (iron, pieces) = Fields(line, "saved");
                Check(iron, pieces, reported, $"round {round}, after the kill");
                reported = pieces;
            }
        }

        using var last = new KillChild(child, "decompose", folder, assets, Jewels.ToString(), "--check");
        var (finalIron, left) = Fields(await last.ReadLine(), "start");
        Check(finalIron, left, reported, "after the last kill");

        void Check(int iron, int pieces, int before, string when)
        {
            Assert.True(pieces == before || pieces == before - 1, $"{when}: {pieces} jewels left, {before} reported");
            Assert.True(iron - iron0 == Refund * (Jewels - pieces), $"{when}: iron {iron} beside {pieces} jewels (started with {iron0})");
        }
    }

    private static (int Iron, int Pieces) Fields(string line, string tag)
    {
        var parts = line.Split(' ');
        Assert.True(parts.Length == 3 && parts[0] == tag, $"unexpected line '{line}'");
        return (int.Parse(parts[1]), int.Parse(parts[2]));
    }
}
