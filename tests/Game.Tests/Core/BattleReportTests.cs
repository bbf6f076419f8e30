using System.Text.Json;
using Engine;
using Game.Tests.Harness;
using Play;
using vx;

/// <summary>
/// How the host tells a battle it plays, on the game's own battle and windows: each stage's wave table and waves as the
/// scene plays them, a resumed battle too, and a battle's end that cannot be left.
/// </summary>
public sealed class BattleReportTests
{
    private static List<JsonElement> Lines(StringWriter output) =>
        HostLines.Json(output.ToString());

    [Fact]
    public void ABattlesEndAWindowNoTapClosesHoldsIsAWarningNamingItAndIsNoLongerWaitedFor()
    {
        using var game = new GameHarness().WithShippedTexts().Start();
        game.ExpectError("Not found sprite by name=UI/Equip/");
        var output = new StringWriter();
        var host = new PlayHost(PlayOptions.Parse(["--json"]), output, new StringWriter());
        var battle = game.Read(() =>
        {
            var answer = new WindowAnswer(game.Rt);
            return new BattleReport(host, game.Rt, new SimplePlayer(game.Rt), new Journey(1, 1, 1), answer);
        });
        game.SkipGuides();
        game.Do(() => battle.Begin(1));

        // Once the results show, their way out is blocked: their buttons and those of a window over them take taps and
        // do nothing.
        var end = new UnleavableResults(game);
        for (int i = 0; i < 60 * 1800 && !battle.Over; i++)
        {
            game.Do(battle.Frame);
            game.RunFrames(1);
            end.Check();
        }
        var tips = end.Tips;
        Assert.NotNull(tips);
        Assert.True(battle.Over, "the player still waits for the battle's end");
        Assert.InRange(game.Rt.Time.RealTimeSinceStartup - end.ShownAt, 0, BattleReport.EndLeaveWait);
        game.Do(battle.Finish);

        var lines = Lines(output);
        var warning = Assert.Single(lines, l => l.GetProperty("event").GetString() == "warning");
        Assert.Contains("the battle's end cannot be left: the window ItemTips", warning.GetProperty("message").GetString());
        var result = Assert.Single(lines, l => l.GetProperty("event").GetString() == "battleResult");
        Assert.Equal("unfinished", result.GetProperty("result").GetString());
        Assert.True(tips.Exists && !tips.IsDismissing, "the window was closed without a tap");
    }

    /// <summary>One battle told, its lines each beside the plan of the scene that played it: the wave table of every stage.</summary>
    private sealed class Told(GameHarness game, bool tower = false)
    {
        private readonly StringWriter output = new();
        private int read;

        public List<(JsonElement Line, List<int> Plan)> Lines { get; } = new();

        /// <summary>Plays the battle from the lobby with the host's player, until it is over or <paramref name="stop"/> holds.</summary>
        public void Play(int chapter, Func<Told, bool>? stop = null)
        {
            var host = new PlayHost(PlayOptions.Parse(["--json"]), output, new StringWriter());
            var battle = game.Read(() => new BattleReport(host, game.Rt, new SimplePlayer(game.Rt), new Journey(chapter, 1, 1), new WindowAnswer(game.Rt, host)));
            game.Do(() => { if (tower) battle.BeginTower(); else battle.Begin(chapter); });
            for (int i = 0; i < 60 * 1800 && !battle.Over && stop?.Invoke(this) != true; i++)
            {
                game.Do(battle.Frame);
                Take();
                game.RunFrames(1);
            }
            Assert.True(battle.Over || stop?.Invoke(this) == true, "the battle did not end");
            game.Do(battle.Finish);
            Take();
        }

        /// <summary>The lines printed since the last look, with the plan of the scene up now.</summary>
        private void Take()
        {
            var text = output.ToString();
            var plan = game.Battle?.stageWavesID.ToList() ?? [];
            foreach (var l in text[read..].Split('\n', StringSplitOptions.RemoveEmptyEntries))
                Lines.Add((JsonDocument.Parse(l).RootElement.Clone(), plan));
            read = text.Length;
        }

        public IEnumerable<(JsonElement Line, List<int> Plan)> Of(string name) => Lines.Where(l => l.Line.GetProperty("event").GetString() == name);
    }

    private static int Int(JsonElement line, string name) => line.GetProperty(name).GetInt32();

    public static TheoryData<string> Battles => ["chapter 1", "chapter 1 resumed at stage 4", "tower"];

    [Theory]
    [MemberData(nameof(Battles))]
    public void EachStageLineNamesTheTableItsWavesComeFromAndEachWaveLineItsCount(string which)
    {
        using var game = new GameHarness().WithShippedTexts().Start();
        game.ExpectError("Not found sprite by name=UI/Equip/");
        game.SkipGuides();
        int chapter = 1;
        Told told;
        switch (which)
        {
            case "chapter 1":
                told = new Told(game);
                told.Play(chapter);
                break;
            case "chapter 1 resumed at stage 4":
                // Played to stage 4's first wave, then the game is ended and started again: the prompt's yes resumes it.
                new Told(game).Play(chapter, t => t.Of("wave").Any(w => Int(w.Line, "stage") == 4));
                game.Data.Settle();
                game.Restart();
                game.SkipGuides();
                told = new Told(game);
                told.Play(chapter);
                var start = Assert.Single(told.Of("battle")).Line;
                Assert.Equal("resume", start.GetProperty("by").GetString());
                Assert.True(Int(start, "stage") >= 2, start.ToString());
                break;
            default:
                // The activity page opens once chapter 3 is won; its tower run mixes tables of one wave and of two.
                chapter = ChapterView.TowerChapter;
                game.Do(() =>
                {
                    DataMgr.Instance.playerData.maxChapter = 4;
                    game.Window<MainWindow>()!.CheckMain();
                });
                told = new Told(game, tower: true);
                told.Play(chapter);
                Assert.Equal([1, 2], told.Of("wave").Select(w => Int(w.Line, "of")).Distinct().Order());
                break;
        }

        var stages = told.Of("stage").ToList();
        Assert.True(stages.Count >= 3, string.Join("\n", told.Lines.Select(l => l.Line)));
        using (game.Rt.Use())
        {
            foreach (var (line, plan) in stages)
            {
                int stage = Int(line, "stage"), table = Int(line, "waveTable");
                Assert.Equal(plan[stage - 1], table);
                // A table the stage's row offers.
                var row = ConfigMgr.GetConfigById<StageCfg>(chapter * 100 + stage)!;
                Assert.Contains(table, Enumerable.Range(0, row.WaveLength).Select(i => (int)row.Wave(i).Val1));
            }
            // A stage whose table is not the one before's: a line that named the stage before's table would show.
            Assert.Contains(stages, s => Int(s.Line, "stage") > 1 && s.Plan[Int(s.Line, "stage") - 2] != s.Plan[Int(s.Line, "stage") - 1]);
            // Every stage's waves in order, each of its table's count.
            foreach (var group in told.Of("wave").GroupBy(w => Int(w.Line, "stage")))
            {
                int of = ConfigMgr.GetConfigById<WaveCfg>(group.First().Plan[group.Key - 1])!.GroupLength;
                Assert.All(group, w => Assert.Equal(of, Int(w.Line, "of")));
                Assert.Equal(Enumerable.Range(1, group.Count()), group.Select(w => Int(w.Line, "wave")));
            }
        }
    }
}
