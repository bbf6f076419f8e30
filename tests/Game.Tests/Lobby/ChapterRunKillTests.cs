using System.Globalization;
using Game.Tests.Harness;
using vx;

namespace Game.Tests.Lobby;

/// <summary>
/// Whole runs of chapter 1 by the host program, killed at seeded moments: every start after a kill mid-battle
/// offers the resume prompt, whose yes goes on at the stage the record holds without spending energy; the record a
/// kill leaves is the state at the start of its stage (or, after a revive, which saves the battle as it stands, the
/// state at the revive), so a resumed stage pays its story once; and
/// the series ends with the same wins of the chapter as an unkilled series of the same seed. (The tutorial's battle of
/// the next chapter, which the first launch follows, is won or lost as the kills fall, so the highest chapter is only
/// known to be past the one played.)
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

    [Fact]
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
        Assert.Equal((a.WinsOf, ChapterDM.BattleNone), (b.WinsOf, b.BattleState));
        Assert.All(new[] { a.MaxChapter, b.MaxChapter }, max => Assert.True(max > Chapter, $"chapter {Chapter} won, yet the highest is {max}"));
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
            using var child = KillChild.Host("--data", folder, "--seed", Seed.ToString(CultureInfo.InvariantCulture),
                "--clock", at.ToString("yyyy-MM-ddTHH:mm:ssZ", CultureInfo.InvariantCulture), "--chapter", chapter.ToString(CultureInfo.InvariantCulture));
            var launchLines = new Launch(before, series, $"launch {launch} ({series.Kills} kills), found {before}");
            bool wasKilled = false;
            // The kill lands a seeded number of lines into the launch's first battle, whatever the lobby printed before it.
            for (int n = int.MinValue; ; n++)
            {
                var line = await child.Next();
                if (line == null) break;
                if (launchLines.Take(line) && n < 0) n = 0;
                if (n == killAt)
                {
                    wasKilled = true;
                    series.Kills++;
                    break;
                }
            }
            if (!wasKilled)
            {
                int exit = await child.Exit();
                Assert.True(exit == 0, $"{launchLines.When}: the host exited {exit}: {child.Errors}");
                continue;
            }
            // The game ran on until the kill: what it printed up to then is still in the pipe.
            foreach (var line in await child.KillAndRead()) launchLines.Take(line);
            var after = Read(folder, chapter, at);
            // Killed before the first start's first save was on disk (a busy disk lags seconds behind): nothing was
            // written, and the next launch is a first start again.
            if (after == null)
            {
                Assert.True(before == null, $"{launchLines.When}: the killed launch left no player record");
                continue;
            }
            if (after.BattleState != ChapterDM.BattleRunning) continue;
            launchLines.CheckKilledRecord(after);
        }
    }

    /// <summary>
    /// The lines of one launch: each battle's start is checked against the record it began from, and every moment a
    /// record may have been left at mid-battle is kept, so that the record a kill leaves can be checked to be one of them.
    /// </summary>
    private sealed class Launch(Saved? before, Series series, string when)
    {
        /// <summary>Which launch this is, and what it found: the head of each of its failures.</summary>
        public string When => when;

        // The (stage, coins) a running battle's record may hold: the start of every stage announced in this launch.
        private readonly HashSet<(int Stage, int Coins)> stageStarts = [];
        private int battles;
        private (int Stage, int Coins)? lastStage;
        // The stages of this launch with a revive: the revive saves the running battle as it stands, mid-stage.
        private readonly HashSet<int> revivedAt = [];

        /// <summary>Takes one line; true for a battle's start.</summary>
        public bool Take(string line)
        {
            if (line.StartsWith("error: ", StringComparison.Ordinal)) Assert.Fail($"{when}: {line}");
            if (line.StartsWith("battle: ", StringComparison.Ordinal))
            {
                // Only the launch's first battle can be a resume; a later one follows a battle that ended.
                CheckStart(line, battles == 0 ? before : null, series, when);
                battles++;
                // Killed before its first stage began: the new battle's record is its start, with the coins the
                // battle started with (the lobby round before it may have spent or earned some).
                stageStarts.Add((Field(line, "stage"), Field(line, "coins")));
                lastStage = null;
                return true;
            }
            if (line.StartsWith("stage: ", StringComparison.Ordinal))
            {
                lastStage = (Field(line, "stage"), Field(line, "coins"));
                stageStarts.Add(lastStage.Value);
            }
            if (line.StartsWith("revive: ", StringComparison.Ordinal)) revivedAt.Add(Field(line, "stage"));
            return false;
        }

        /// <summary>The record a kill leaves mid-battle is the start of a stage, coins and all, or a revive's save.</summary>
        public void CheckKilledRecord(Saved after)
        {
            // Nothing of this launch written yet: the resumed battle is as it was found.
            if (before is { BattleState: ChapterDM.BattleRunning } && (before.Stage, before.Coins) == (after.Stage, after.Coins)) return;
            if (stageStarts.Contains((after.Stage, after.Coins))) return;
            // Killed as the next stage began, after its record was saved and before the host printed it.
            if (lastStage is var (stage, coins) && after.Stage == stage + 1 && after.Coins >= coins) return;
            // Killed after a revive's save: the stage under way, with the coins its kills paid before the hero fell.
            if (revivedAt.Contains(after.Stage) && stageStarts.Any(s => s.Stage == after.Stage && after.Coins >= s.Coins)) return;
            Assert.Fail($"{when}: killed with {after}, which no stage of the launch began with ({string.Join(" ", stageStarts)})");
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
        // The tutorial's last step starts a battle from the start button too.
        else if (by is "start" or "NewUser BtnOk")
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
        scope.LoadTables();
        using (scope.Runtime.Use())
        {
            var hub = DataMgr.Instance;
            hub.Init();
            // What the start wrote back is on disk before the launch reads the folder: seconds on a loaded disk.
            Assert.True(hub.WaitForSaves(SaveKillRounds.Patience), $"the start's saves on {folder} did not finish in {SaveKillRounds.Patience}");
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
}
