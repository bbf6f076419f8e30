namespace Game.Tests.Data;

/// <summary>
/// A child process saves the real player record through the data hub in a tight loop and is killed at seeded
/// moments; every start after a kill must load the last record it reported saved, or the one it was writing,
/// whole, with a whole backup beside it. The child is built here from the source below against the game's
/// assemblies of this test run.
/// </summary>
public sealed class PlayerSaveKillTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("player-kill-").FullName;
    private readonly string project = Directory.CreateTempSubdirectory("player-kill-child-").FullName;

    public void Dispose()
    {
        Directory.Delete(folder, recursive: true);
        Directory.Delete(project, recursive: true);
    }

    [Fact]
    public async Task KillsAtAnyMomentLeaveTheLastOrTheNextPlayerRecordWhole()
    {
        var child = await BuildChild();
        var assets = Path.Combine(AppContext.BaseDirectory, "StreamingAssets");
        await SaveKillRounds.Run(check => check ? new KillChild(child, folder, assets, "--check") : new KillChild(child, folder, assets), seed: 20240311);
    }

    /// <summary>Builds the child in a temporary folder, referencing the assemblies beside these tests.</summary>
    private async Task<string> BuildChild()
    {
        string bin = AppContext.BaseDirectory;
        string references = string.Concat(new[] { "Game", "Engine", "System.Formats.Nrbf", "Google.FlatBuffers" }
            .Select(n => $"<Reference Include=\"{n}\"><HintPath>{Path.Combine(bin, n + ".dll")}</HintPath></Reference>"));
        File.WriteAllText(Path.Combine(project, "PlayerKill.csproj"), $"""
            <Project Sdk="Microsoft.NET.Sdk">
              <PropertyGroup>
                <OutputType>Exe</OutputType>
                <TargetFramework>net10.0</TargetFramework>
                <Nullable>enable</Nullable>
                <ImplicitUsings>enable</ImplicitUsings>
              </PropertyGroup>
              <ItemGroup>{references}</ItemGroup>
            </Project>
            """);
        File.WriteAllText(Path.Combine(project, "Program.cs"), ChildSource);
        return await SaveKillRounds.Build(Path.Combine(project, "PlayerKill.csproj"), Path.Combine(project, "out"), "PlayerKill.dll");
    }

    /// <summary>
    /// The child: "start ..." after reading what its predecessor left, then (without --check) a save of the player
    /// record per sequence number with "saved n" once it is on disk. Every part of the record follows from the
    /// number, so a torn or mixed image shows as "broken".
    /// </summary>
    private const string ChildSource = """
        using Engine;
        using vx;

        var folder = args[0];
        var rt = Runtime.Current;
        rt.Paths.PersistentDataPath = folder;
        rt.Paths.StreamingAssetsPath = args[1];
        rt.Paths.DataPath = Path.Combine(folder, "no-data");
        rt.Device.Reachability = InternetReachability.NotReachable;
        ConfigMgr.Init();

        var hub = DataMgr.Instance;
        var path = hub.SavePath<PlayerData>();
        var loaded = new SaveLoader(rt.WallClock).Load(path, DataMgr.Deserialize<PlayerData>);
        bool whole = loaded.Value is null || IsWhole(loaded.Value);
        int backupSeq = -1;
        var backup = SaveFileNames.Backup(path);
        if (File.Exists(backup))
        {
            try
            {
                var previous = DataMgr.Deserialize<PlayerData>(File.ReadAllBytes(backup));
                backupSeq = previous.coins;
                whole &= IsWhole(previous);
            }
            catch (NrbfFormatException)
            {
                whole = false;
            }
        }
        Console.WriteLine($"start {loaded.Outcome} {loaded.Value?.coins ?? 0} {backupSeq} {(whole ? "whole" : "broken")}");
        if (args.Contains("--check")) return;

        var player = new PlayerData();
        player.Check();
        for (int seq = (loaded.Value?.coins ?? 0) + 1; ; seq++)
        {
            Make(player, seq);
            hub.SaveData(player);
            if (!hub.WaitForSaves(TimeSpan.FromSeconds(30))) throw new TimeoutException("save did not finish");
            Console.WriteLine($"saved {seq}");
        }

        static void Make(PlayerData p, int seq)
        {
            p.coins = seq;
            p.energy = -seq;
            p.diamond = seq * 0.5;
            p.mName = $"record {seq}";
            p.leaveTime = new DateTime(2024, 1, 1, 0, 0, 0, DateTimeKind.Local).AddSeconds(seq);
            p.battleCount.Clear();
            p.rankNpc.Clear();
            p.shopFieldsIds.Clear();
            int size = 20 + seq % 150; // images of varying length
            for (int i = 0; i < size; i++)
            {
                p.battleCount[i] = seq * i;
                p.shopFieldsIds.Add(seq - i);
                if (i % 10 == 0) p.rankNpc[i] = new List<int> { seq, i };
            }
            p.signTotalRewrardState.Clear();
            p.signTotalRewrardState[7] = seq ^ 0x5a5a;
        }

        static bool IsWhole(PlayerData p)
        {
            var expected = new PlayerData();
            expected.Check();
            Make(expected, p.coins);
            return p.energy == expected.energy && p.diamond == expected.diamond && p.mName == expected.mName
                && p.leaveTime == expected.leaveTime
                && p.battleCount.Count == expected.battleCount.Count && p.battleCount.All(e => expected.battleCount[e.Key] == e.Value)
                && p.shopFieldsIds.SequenceEqual(expected.shopFieldsIds)
                && p.rankNpc.Count == expected.rankNpc.Count && p.rankNpc.All(e => e.Value.SequenceEqual(expected.rankNpc[e.Key]))
                && p.signTotalRewrardState.Count == 1 && p.signTotalRewrardState[7] == expected.signTotalRewrardState[7];
        }
        """;
}
