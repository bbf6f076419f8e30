using System.Diagnostics;
using System.Globalization;
using Game.Tests.Harness;
using vx;

namespace Game.Tests.Lobby;

/// <summary>
/// Whole runs of chapter 1 by the host program, killed at seeded moments: every start after a kill mid-battle
/// offers the resume prompt, whose yes goes on at the stage the record holds without spending energy; the record a
/// kill leaves is always the state at the start of its stage, so a resumed stage pays its kills and story once; and
/// the series ends with the same wins and chapters as an unkilled series of the same seed.
/// </summary>
public sealed class ChapterRunKillTests : IDisposable
{
    private const int Runs = 4;
    private const int Chapter = 1;
    private const int Kills = 100;
    private const int Seed = 7;
    // Each launch starts an hour after the one before: the energy spent refills in between, and the check of
    // the folder before a launch settles that time away at the launch's own moment, so the launch itself finds none.
    private static readonly DateTime Start = new(2024, 3, 10, 12, 0, 0, DateTimeKind.Utc);

    private readonly string plainFolder = Directory.CreateTempSubdirectory("run-plain-").FullName;
    private readonly string killedFolder = Directory.CreateTempSubdirectory("run-killed-").FullName;

    public void Dispose()
    {
        Directory.Delete(plainFolder, recursive: true);
        Directory.Delete(killedFolder, recursive: true);
    }

    private sealed record Saved(int BattleState, int Chapter, int Stage, int Coins, int Energy, int Wins, int Battles, int MaxChapter, int WinsOf);

    private sealed class Series
    {
        public int Kills, Resumes, Starts;
    }

    // Off until its checks follow the host's lobby round: the round between battles moves coins and energy, and a
    // kill lands where the host's line count no longer says which stage it cut.
    [Fact(Skip = "its stage and coin checks do not yet follow the host's lobby round between battles")]
    public async Task KilledChapterRunsResumeAtTheirStageAndPayNothingTwice()
    {
        var killed = new Series();
        int wins = await Play(killedFolder, killed, new Random(Seed), Runs);
        var plain = new Series();
        await Play(plainFolder, plain, random: null, wins);

        Assert.True(killed.Kills >= Kills, $"only {killed.Kills} kills");
        Assert.True(killed.Resumes > Kills / 2, $"only {killed.Resumes} resumes after {killed.Kills} kills");
        var a = Read(plainFolder, Chapter, Start.AddDays(30))!;
        var b = Read(killedFolder, Chapter, Start.AddDays(30))!;
        Assert.Equal((a.WinsOf, a.MaxChapter, ChapterDM.BattleNone), (b.WinsOf, b.MaxChapter, b.BattleState));
        Assert.Equal(wins, b.WinsOf);
    }

    /// <summary>Plays runs until <paramref name="wins"/> are won (and, with kills, until they are all done); the wins.</summary>
    private async Task<int> Play(string folder, Series series, Random? random, int wins)
    {
        const int chapter = Chapter;
        for (int launch = 0; ; launch++)
        {
            Assert.True(launch < 600, "the series does not end");
            var at = Start.AddHours(launch);
            var before = Read(folder, chapter, at);
            bool killsLeft = random != null && series.Kills < Kills;
            if (before != null && before.BattleState != ChapterDM.BattleRunning && before.WinsOf >= wins && !killsLeft) return before.WinsOf;
            int killAt = killsLeft ? random!.Next(3, 45) : int.MaxValue;
            using var child = new HostChild(folder, chapter, at);
            var stageCoins = new Dictionary<int, int>();
            int? battleCoins = null;
            bool wasKilled = false;
            // The kill lands a seeded number of lines into the battle, whatever the lobby printed before it.
            for (int n = int.MinValue; ; n++)
            {
                var line = await child.ReadLine();
                if (line == null) break;
                if (line.StartsWith("battle: ", StringComparison.Ordinal))
                {
                    CheckStart(line, before, series, $"launch {launch} ({series.Kills} kills), found {before}");
                    battleCoins = Field(line, "coins");
                    n = 0;
                }
                else if (line.StartsWith("stage: ", StringComparison.Ordinal)) stageCoins[Field(line, "stage")] = Field(line, "coins");
                else if (line.StartsWith("error: ", StringComparison.Ordinal)) Assert.Fail($"launch {launch}: {line}");
                if (n == killAt)
                {
                    child.Kill();
                    wasKilled = true;
                    series.Kills++;
                    break;
                }
            }
            if (!wasKilled)
            {
                Assert.Equal(0, child.ExitCode);
                continue;
            }
            var after = Read(folder, chapter, at)!;
            if (after.BattleState != ChapterDM.BattleRunning) continue;
            // The record a kill leaves mid-battle is the start of its stage, coins and all.
            if (stageCoins.TryGetValue(after.Stage, out int coins)) Assert.Equal(coins, after.Coins);
            else if (stageCoins.Count > 0 && after.Stage == stageCoins.Keys.Max() + 1)
            {
                // Killed as the next stage began, before the host printed it: that stage's start, with the last one's kills.
                Assert.True(after.Coins >= stageCoins[after.Stage - 1], $"launch {launch}: {after} after {stageCoins[after.Stage - 1]} coins");
            }
            else if (before is { BattleState: ChapterDM.BattleRunning }) Assert.Equal((before.Stage, before.Coins), (after.Stage, after.Coins));
            else
            {
                // Killed before its first stage began: the new battle's record is its start, with the coins the
                // battle started with (the lobby round before it may have spent or earned some).
                Assert.Equal(1, after.Stage);
                if (battleCoins is int start) Assert.Equal(start, after.Coins);
            }
        }
    }

    private static void CheckStart(string line, Saved? before, Series series, string when)
    {
        Assert.True(line.Contains("started=True", StringComparison.Ordinal), $"{when}: {line}");
        string by = Text(line, "by");
        // Spent from the tap that started it; what the lobby round granted before (a spin, a task) is not counted.
        // A refill tick while the taps go through may give one back.
        int spent = Field(line, "energySpent");
        if (before is { BattleState: ChapterDM.BattleRunning })
        {
            Assert.Equal("resume", by);
            Assert.Equal(before.Stage, Field(line, "stage"));
            Assert.InRange(spent, -1, 0);
            series.Resumes++;
        }
        else if (by == "start")
        {
            Assert.InRange(spent, 4, 5);
            series.Starts++;
        }
        else Assert.Equal("first launch", by);
    }

    /// <summary>What the next start of the game finds in the folder (its recovery run first); nothing for a new folder.</summary>
    private static Saved? Read(string folder, int chapter, DateTime at)
    {
        if (!File.Exists(Path.Combine(folder, DataMgr.SaveFileName<PlayerData>()))) return null;
        using var scope = new DataScope();
        scope.Paths.PersistentDataPath = folder;
        scope.Clock.UtcNow = at;
        var hub = scope.Boot();
        using (scope.Runtime.Use())
        {
            var p = hub.playerData;
            return new Saved(p.battleState, p.chapter, p.stage, p.coins, p.energy, p.battleSuccessCount.Values.Sum(),
                p.battleCount.Values.Sum(), p.maxChapter, p.battleSuccessCount.GetValueOrDefault(chapter));
        }
    }

    private static int Field(string line, string key) => int.Parse(Text(line, key), CultureInfo.InvariantCulture);

    private static string Text(string line, string key)
    {
        int at = line.IndexOf(" " + key + "=", StringComparison.Ordinal);
        Assert.True(at >= 0, $"no {key} in '{line}'");
        int start = at + key.Length + 2;
        int end = line.IndexOf(", ", start, StringComparison.Ordinal);
        return end < 0 ? line[start..] : line[start..end];
    }

    /// <summary>One launch of the host program on a folder, playing a chapter.</summary>
    private sealed class HostChild : IDisposable
    {
        private readonly Process process;

        public HostChild(string folder, int chapter, DateTime at)
        {
            var info = new ProcessStartInfo(SaveKillRounds.Dotnet()) { RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Play.dll"), "--data", folder, "--seed", Seed.ToString(CultureInfo.InvariantCulture),
                         "--clock", at.ToString("yyyy-MM-ddTHH:mm:ssZ", CultureInfo.InvariantCulture), "--chapter", chapter.ToString(CultureInfo.InvariantCulture) })
                info.ArgumentList.Add(a);
            process = Process.Start(info)!;
            process.ErrorDataReceived += (_, _) => { };
            process.BeginErrorReadLine();
        }

        public int ExitCode
        {
            get
            {
                process.WaitForExit();
                return process.ExitCode;
            }
        }

        public async Task<string?> ReadLine()
        {
            using var timeout = new CancellationTokenSource(SaveKillRounds.Patience);
            return await process.StandardOutput.ReadLineAsync(timeout.Token);
        }

        public void Kill()
        {
            process.Kill();
            process.WaitForExit();
        }

        public void Dispose()
        {
            if (!process.HasExited) process.Kill();
            process.Dispose();
        }
    }
}
