using System.Diagnostics;
using System.Text;

namespace Game.Tests.Data;

/// <summary>
/// A child process saves the real player record through the data hub in a tight loop and is killed at seeded
/// moments; every start after a kill must load the last record it reported saved, or the one it was writing,
/// whole, with a whole backup beside it. The child is built here from the source below against the game's
/// assemblies of this test run.
/// </summary>
public sealed class PlayerSaveKillTests : IDisposable
{
    private const int Kills = 50;
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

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
        var random = new Random(20240311);
        int acknowledged = 0;

        for (int round = 0; round < Kills; round++)
        {
            using var process = new Child(child, folder, check: false);
            CheckStart(await process.ReadLine(), acknowledged, $"round {round}");
            int saves = random.Next(1, 30);
            for (int i = 0; i < saves; i++) acknowledged = Saved(await process.ReadLine());
            acknowledged = await process.Kill(acknowledged);
        }

        using var last = new Child(child, folder, check: true);
        CheckStart(await last.ReadLine(), acknowledged, "after the last kill");
    }

    private static void CheckStart(string line, int acknowledged, string when)
    {
        // "start <outcome> <seq> <backup seq> <whole|broken>"
        var parts = line.Split(' ');
        Assert.True(parts.Length == 5 && parts[0] == "start", $"{when}: unexpected line '{line}'");
        Assert.True(parts[4] == "whole", $"{when}: {line}");
        Assert.True(parts[1] == (acknowledged == 0 ? "NotFound" : "Loaded"), $"{when}: {line}");
        int seq = int.Parse(parts[2]);
        int backup = int.Parse(parts[3]);
        Assert.True(seq == acknowledged || seq == acknowledged + 1, $"{when}: found {seq}, last saved {acknowledged}");
        Assert.True(backup == -1 || backup == seq - 1 || backup == seq, $"{when}: backup {backup} beside {seq}");
    }

    private static int Saved(string line)
    {
        Assert.StartsWith("saved ", line);
        return int.Parse(line["saved ".Length..]);
    }

    private static string Dotnet() => Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";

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
        var output = Path.Combine(project, "out");
        using var build = Process.Start(new ProcessStartInfo(Dotnet(), ["build", Path.Combine(project, "PlayerKill.csproj"), "-o", output, "-nologo", "-v", "q", "-nodeReuse:false"])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        })!;
        var log = await build.StandardOutput.ReadToEndAsync() + await build.StandardError.ReadToEndAsync();
        await build.WaitForExitAsync();
        Assert.True(build.ExitCode == 0, "building the kill child failed:\n" + log);
        return Path.Combine(output, "PlayerKill.dll");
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

    private sealed class Child : IDisposable
    {
        private readonly Process process;
        private readonly StringBuilder errors = new();

        public Child(string dll, string folder, bool check)
        {
            var info = new ProcessStartInfo(Dotnet())
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            };
            info.ArgumentList.Add(dll);
            info.ArgumentList.Add(folder);
            info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "StreamingAssets"));
            if (check) info.ArgumentList.Add("--check");
            process = Process.Start(info)!;
            process.ErrorDataReceived += (_, e) => { lock (errors) errors.AppendLine(e.Data); };
            process.BeginErrorReadLine();
        }

        public async Task<string> ReadLine()
        {
            using var timeout = new CancellationTokenSource(Patience);
            var line = await process.StandardOutput.ReadLineAsync(timeout.Token);
            if (line is null)
            {
                await process.WaitForExitAsync(timeout.Token);
                lock (errors) Assert.Fail($"the child ended (exit {process.ExitCode}): {errors}");
            }
            return line!;
        }

        /// <summary>Kills the child and returns the last save it reported before it died.</summary>
        public async Task<int> Kill(int acknowledged)
        {
            process.Kill();
            using var timeout = new CancellationTokenSource(Patience);
            await process.WaitForExitAsync(timeout.Token);
            var rest = await process.StandardOutput.ReadToEndAsync(timeout.Token);
            // Only whole lines count: the kill may cut the last one short.
            var complete = rest[..(rest.LastIndexOf('\n') + 1)];
            foreach (var line in complete.Split('\n', StringSplitOptions.RemoveEmptyEntries))
                acknowledged = Math.Max(acknowledged, Saved(line));
            return acknowledged;
        }

        public void Dispose()
        {
            if (!process.HasExited) process.Kill();
            process.Dispose();
        }
    }
}
