namespace Game.Tests.Lobby;

/// <summary>
/// A sign-in reward of chips changes the player record (its state) and the equipment record (the chips): a child
/// process takes the reward and gives it back in a loop through the sign-in module and is killed at seeded moments;
/// every start must find the state and the chips of one same step, never chips without the reward taken or the
/// reward taken without its chips, and never a step older than the last one reported on disk.
/// </summary>
public sealed class SignGrantKillTests : IDisposable
{
    private const int Kills = 30, Chips = 10, Collectable = 1, Collected = 3;

    private readonly string folder = Directory.CreateTempSubdirectory("sign-kill-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public async Task KillsAtAnyMomentLeaveTheRewardAndItsChipsTogether()
    {
        var child = Path.Combine(AppContext.BaseDirectory, "PlayerSaveKill.dll");
        Assert.True(File.Exists(child), $"the kill child is missing: {child}");
        var assets = Path.Combine(AppContext.BaseDirectory, "StreamingAssets");
        var random = new Random(20261218);
        int acknowledged = 0, steps = 0;
        for (int round = 0; round < Kills; round++)
        {
            using var run = new KillChild(child, "sign", folder, assets);
            steps = Check(await run.ReadLine(), acknowledged, steps, $"round {round}");
            // The child counts its steps from 1 in every run; the test counts them over all runs.
            int before = steps;
            int saved = random.Next(0, 5);
            int last = 0;
            for (int i = 0; i < saved; i++) last = SaveKillRounds.Saved(await run.ReadLine());
            Thread.SpinWait(random.Next(0, 300_000));
            last = await run.Kill(last);
            acknowledged = before + last;
            steps = acknowledged;
        }
        using var check = new KillChild(child, "sign", folder, assets, "--check");
        Check(await check.ReadLine(), acknowledged, steps, "after the last kill");
    }

    /// <summary>Checks a "start &lt;state&gt; &lt;chips&gt;" line against the steps reported; gives the steps the disk holds.</summary>
    private static int Check(string line, int acknowledged, int steps, string when)
    {
        var parts = line.Split(' ');
        Assert.True(parts.Length == 3 && parts[0] == "start", $"{when}: unexpected line '{line}'");
        int state = int.Parse(parts[1]), chips = int.Parse(parts[2]);
        // Odd steps make the reward collectable with no chips, even steps take it with its chips.
        bool whole = (state is 0 or Collectable && chips == 0) || (state == Collected && chips == Chips);
        Assert.True(whole, $"{when}: the reward's state {state} and {chips} chips are of different steps");
        int onDisk = state == 0 ? 0 : state == Collectable ? Odd(acknowledged) : Even(acknowledged);
        Assert.True(onDisk == acknowledged || onDisk == acknowledged + 1, $"{when}: step {onDisk} on disk, {acknowledged} reported");
        return onDisk;
    }

    // The step of that kind at or just after the steps reported.
    private static int Odd(int n) => n % 2 == 1 ? n : n + 1;

    private static int Even(int n) => n == 0 ? 2 : n % 2 == 0 ? n : n + 1;
}
