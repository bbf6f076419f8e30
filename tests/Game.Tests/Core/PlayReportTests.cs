using Game.Tests.Harness;
using System.Text.Json;
using Game.Tests.Data;
using Play;
using vx;

/// <summary>
/// What the host's battle lines say against what the battles did, over a week's journey of a new player (defeats,
/// revives by the results window and by skills) and a later replay of its first chapter by the stronger hero.
/// </summary>
public sealed class PlayReportTests(PlayReportTests.Week week) : IClassFixture<PlayReportTests.Week>
{
    public sealed class Week : IDisposable
    {
        private readonly string root = Directory.CreateTempSubdirectory("play-report-").FullName;

        public Week()
        {
            string folder = Path.Combine(root, "week");
            Journey = Run(folder, "--days", "7", "--chapters", "5");
            Replay = Run(folder, "--chapter", "1", "--seconds", "1800");
        }

        public List<JsonElement> Journey { get; }

        /// <summary>Chapter 1 played again on the journey's folder.</summary>
        public List<JsonElement> Replay { get; }

        private static List<JsonElement> Run(string folder, params string[] extra)
        {
            var output = new StringWriter();
            var errors = new StringWriter();
            // Seed 1's week has the revives the tests look for, by the results window and by a skill.
            string[] args = ["--data", folder, "--seed", "1", "--clock", "2024-03-04T09:00:00Z", "--json", .. extra];
            int exit = new PlayHost(PlayOptions.Parse(args), output, errors).Run();
            Assert.True(exit == 0, errors.ToString() + output);
            return HostLines.Json(output.ToString());
        }

        public void Dispose() => Directory.Delete(root, recursive: true);
    }

    private static string Event(JsonElement line) => line.GetProperty("event").GetString()!;

    private static int Stage(JsonElement line) => line.GetProperty("stage").GetInt32();

    /// <summary>The lines of each battle started, from its "battle" line to its "battleResult" line.</summary>
    private static IEnumerable<List<JsonElement>> Battles(List<JsonElement> lines)
    {
        List<JsonElement>? battle = null;
        foreach (var line in lines)
        {
            if (Event(line) == "battle" && line.GetProperty("started").GetBoolean()) battle = [];
            battle?.Add(line);
            if (Event(line) == "battleResult" && battle != null)
            {
                yield return battle;
                battle = null;
            }
        }
    }

    [Fact]
    public void EveryStageABattleReachesHasItsLinesThroughEveryReviveAndTheResultNamesTheLast()
    {
        var battles = Battles(week.Journey).ToList();
        Assert.True(battles.Count >= 5);
        // A revive with no results window before it: the heal-on-death skill brought the hero back.
        bool bySkill = false;
        foreach (var battle in battles)
        {
            var stages = battle.Where(l => Event(l) == "stage").Select(Stage).ToList();
            Assert.NotEmpty(stages);
            Assert.Equal(Enumerable.Range(stages[0], stages.Count), stages);
            var result = battle[^1];
            Assert.Equal(stages[^1], Stage(result));
            // Every interlude and wave is of a stage that has its line.
            Assert.All(battle.Where(l => Event(l) is "interlude" or "wave"), l => Assert.Contains(Stage(l), stages));
            for (int i = 0; i < battle.Count; i++)
            {
                if (Event(battle[i]) != "end" || battle[i].GetProperty("victory").GetBoolean()) continue;
                int next = battle.FindIndex(i + 1, l => Event(l) is "stage" or "wave" or "end" or "revive");
                if (next < 0 || Event(battle[next]) is "end") continue;
                Assert.Equal("revive", Event(battle[next]));
                if (!battle.Skip(i).Take(next - i).Any(l => Event(l) == "window" && l.GetProperty("name").GetString() == "OverNew")) bySkill = true;
            }
        }
        Assert.True(bySkill, "no revive by a skill in the journey");
        // A won chapter (or a tower run) ends at its last stage.
        using var scope = new DataScope();
        scope.LoadTables();
        Assert.All(battles.Select(b => b[^1]).Where(r => r.GetProperty("result").GetString() == "victory"),
            r => Assert.Equal(ConfigMgr.GetConfigById<ChapterCfg>(r.GetProperty("chapter").GetInt32())!.TotalStage, Stage(r)));
    }

    [Fact]
    public void DamageDealtCountsTheKillingBlowsSoAWonChapterDealsItsEnemiesWholeHpWhateverTheHero()
    {
        static long Dealt(List<JsonElement> lines) => Battles(lines).Select(b => b[^1])
            .First(r => r.GetProperty("chapter").GetInt32() == 1 && r.GetProperty("result").GetString() == "victory").GetProperty("damageDealt").GetInt64();
        static int Attack(List<JsonElement> lines) => lines.First(l => Event(l) == "summary").GetProperty("attack").GetInt32();
        // The replaying hero is stronger, so fewer of the chapter's HP fall to blows that do not kill.
        Assert.True(Attack(week.Replay) > Attack(week.Journey));
        // Not the same battle, so the sums may part by a few blows; killing blows missed show as most of the HP missing.
        long journey = Dealt(week.Journey), replay = Dealt(week.Replay);
        Assert.InRange(replay, journey * 98 / 100, journey * 102 / 100);
    }
}
