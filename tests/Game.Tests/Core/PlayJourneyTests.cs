using Game.Tests.Harness;
using System.Text.Json;
using Play;
using vx;

/// <summary>
/// The host program playing a new player's first days through the lobby: chapters in order, a lobby round between
/// battles, each day a fresh start one day on; what it did read back from the save files, and the same run twice
/// giving the same lines and the same files.
/// </summary>
public sealed class PlayJourneyTests : IDisposable
{
    private const string Clock = "2024-03-10T12:00:00Z";

    private readonly string root = Directory.CreateTempSubdirectory("play-journey-").FullName;

    public void Dispose() => Directory.Delete(root, recursive: true);

    private sealed record Outcome(int Exit, List<JsonElement> Lines, string Errors, string Folder)
    {
        public IEnumerable<JsonElement> Events(string name) => Lines.Where(l => l.GetProperty("event").GetString() == name);

        public JsonElement Summary => Events("summary").Last();

        /// <summary>The warning and error lines and the summaries, to tell why a run did not end well.</summary>
        public string Problems => string.Join("\n", Lines.Where(l => l.GetProperty("event").GetString() is "warning" or "error" or "summary"));

        public IEnumerable<string> Actions => Events("lobby").Select(l => l.GetProperty("action").GetString()!);

        public T Saved<T>() where T : class =>
            DataMgr.Deserialize<T>(File.ReadAllBytes(Path.Combine(Folder, $"vx.{typeof(T).Name}.data")));
    }

    private Outcome Play(string name, params string[] extra) => Play(name, PlayerStyle.Default, extra);

    private Outcome Play(string name, PlayerStyle style, params string[] extra) => PlayFrom(name, style, "1", Clock, extra);

    private Outcome PlayFrom(string name, PlayerStyle style, string seed, string clock, params string[] extra)
    {
        string folder = Path.Combine(root, name);
        var output = new StringWriter();
        var errors = new StringWriter();
        string[] args = ["--data", folder, "--seed", seed, "--clock", clock, "--json", .. extra];
        int exit = new PlayHost(PlayOptions.Parse(args), output, errors) { Style = style }.Run();
        var lines = HostLines.Json(output.ToString());
        return new Outcome(exit, lines, errors.ToString(), folder);
    }

    [Fact]
    public void ThreeDaysFromANewPlayerWinChaptersThroughTheLobbyAndTheSaveFilesHoldWhatWasDone()
    {
        var run = Play("three-days", "--chapters", "3", "--days", "3");
        Assert.True(run.Exit == 0, run.Errors + run.Problems);
        Assert.Empty(run.Events("error"));
        Assert.Equal(3, run.Events("summary").Count());
        // Each day's clock one day on, given in the calendar's zone with its offset there.
        Assert.Equal([new DateTime(2024, 3, 11, 12, 0, 0, DateTimeKind.Utc), new DateTime(2024, 3, 12, 12, 0, 0, DateTimeKind.Utc)],
            run.Events("day").Select(d => DateTimeOffset.ParseExact(d.GetProperty("clock").GetString()!, "yyyy-MM-dd'T'HH:mm:sszzz", System.Globalization.CultureInfo.InvariantCulture).UtcDateTime));

        var won = run.Events("battleResult").Where(r => r.GetProperty("result").GetString() == "victory").Select(r => r.GetProperty("chapter").GetInt32())
            .Where(c => c != ChapterView.TowerChapter).ToList();
        Assert.Equal([1, 2, 3], won);
        Assert.All(run.Events("battleResult"), r => Assert.True(r.GetProperty("damageDealt").GetInt64() > 0));
        Assert.Equal(3, run.Summary.GetProperty("chaptersWonTotal").GetInt32());
        // Each day's summary: the day's simulated time and save files, and the run's totals beside them.
        var summaries = run.Events("summary").ToList();
        Assert.Equal(summaries.Sum(d => d.GetProperty("simulated").GetDouble()), run.Summary.GetProperty("simulatedTotal").GetDouble(), 2);
        // The three records and the purchase ledger.
        Assert.All(summaries, d => Assert.Equal(4, d.GetProperty("saveFiles").GetInt32()));
        Assert.Equal(Directory.GetFiles(run.Folder, "vx.*.data").Length + 1, run.Summary.GetProperty("saveFiles").GetInt32());
        // The rewards line's amounts are changes, named so; the balances are the battle result's.
        Assert.All(run.Events("rewards"), r => Assert.Equal(["event", "chapter", "coinsChange", "gemsChange", "energyChange"], r.EnumerateObject().Select(p => p.Name)));
        // Each summary's balances are as the last line carrying each left them, on a day ending in a tower run too.
        foreach (var summary in summaries)
        {
            var before = run.Lines.Take(run.Lines.IndexOf(summary)).Reverse().ToList();
            foreach (var balance in new[] { "coins", "gems", "energy" })
                Assert.Equal(summary.GetProperty(balance).GetDouble(), before.First(l => l.TryGetProperty(balance, out _)).GetProperty(balance).GetDouble());
        }
        // The first battle comes straight from the first start; the lobby's rounds come between battles.
        int firstBattle = run.Lines.FindIndex(l => l.GetProperty("event").GetString() == "battle");
        Assert.DoesNotContain(run.Lines.Take(firstBattle), l => l.GetProperty("event").GetString() == "lobby");
        Assert.Contains("merge", run.Actions);
        Assert.Contains("equipment", run.Actions);
        Assert.Contains("wheel", run.Actions);
        Assert.Contains("task", run.Actions);
        Assert.Contains("talent", run.Actions);
        // Started from the lobby: the first by itself, the second by the guide's step on the start button, the other
        // chapters by the chapter page's start button, and once the activity page opens (chapter 3 won) the day's tower
        // run from its card.
        var started = run.Events("battle").Where(b => b.GetProperty("started").GetBoolean())
            .Select(b => (by: b.GetProperty("by").GetString(), chapter: b.GetProperty("chapter").GetInt32())).ToList();
        Assert.Equal(("first launch", 1), started[0]);
        Assert.Equal(("NewUser BtnOk", 2), started[1]);
        Assert.All(started.Skip(2), b => Assert.Equal(b.chapter == ChapterView.TowerChapter ? "tower" : "start", b.by));
        Assert.Equal(ChapterView.TowerChapter, started[^1].chapter);

        var player = run.Saved<PlayerData>();
        var equipment = run.Saved<EquipData>();
        Assert.Equal(0, player.battleState);
        Assert.Equal(4, player.maxChapter);
        Assert.All(new[] { 1, 2, 3 }, c => Assert.True(player.battleSuccessCount.GetValueOrDefault(c) >= 1, $"chapter {c} not counted as won"));
        int battles = run.Events("battle").Count(b => b.GetProperty("started").GetBoolean());
        Assert.Equal(battles, player.battleCount.Values.Sum());
        // Energy: 5 for each battle, refilled over the time between and away.
        Assert.All(run.Events("battle").Where(b => b.GetProperty("started").GetBoolean()), b => Assert.True(b.GetProperty("energy").GetInt32() >= 0));
        Assert.Equal(run.Summary.GetProperty("energy").GetInt32(), player.energy);
        Assert.Equal(run.Summary.GetProperty("coins").GetInt32(), player.coins);
        Assert.True(player.coins > 0);
        Assert.True(player.maxPetLevel >= 2, "no pet was merged");
        Assert.Contains(equipment.allEquipItems.Values, e => e.isEquiped);
    }

    [Fact]
    public void AWeekOfPlayReportsOnlyWhatHappenedAndTheLobbyRoundGrowsTheHeroEveryDay()
    {
        // A Monday start: the ranking's week ends on the Friday, day 5.
        var run = PlayFrom("week", PlayerStyle.Default, "3", "2024-03-04T09:00:00Z", "--chapters", "5", "--days", "7");
        Assert.True(run.Exit == 0, run.Errors + run.Problems);
        Assert.Empty(run.Events("error"));
        Assert.Empty(run.Events("warning"));

        // Days: the lines from one summary to the next.
        var days = new List<List<JsonElement>> { new() };
        foreach (var line in run.Lines)
        {
            days[^1].Add(line);
            if (line.GetProperty("event").GetString() == "summary") days.Add(new());
        }
        days.RemoveAt(days.Count - 1);
        Assert.Equal(7, days.Count);
        static string Event(JsonElement l) => l.GetProperty("event").GetString()!;
        static string? Field(JsonElement l, string name) => l.TryGetProperty(name, out var v) ? v.ToString() : null;

        // No line for a tap that did nothing: the results are left once per battle, the surprise chest by its close
        // button, and every wear is of a piece not worn before in its slot.
        var battles = run.Events("battleResult").Count();
        Assert.InRange(run.Events("choice").Count(c => Field(c, "window") == "OverNew" && Field(c, "button") is "BtnEnd" or "BtnTask" or "BtnTrain"), 1, battles);
        Assert.DoesNotContain(run.Events("choice"), c => Field(c, "window") == "SurpriseA" && Field(c, "button") != "BtnClose");
        var wears = run.Events("lobby").Where(l => Field(l, "tap") == "wear").Select(l => Field(l, "id")).ToList();
        Assert.NotEmpty(wears);
        Assert.Equal(wears.Count, wears.Distinct().Count());

        // A round of the lobby every day, the first too, where the guide's steps come first (the last days are tower runs
        // alone), with the wheel's free spin every day the chapter page shows the wheel (from the second day of play, or
        // once chapter 2 is won); and the talents taken in turn: attack grows over the week, and the hero to the last day
        // (attack or HP, as the talents come round).
        Assert.All(days, d => Assert.Contains(d, l => Event(l) == "lobby" && Field(l, "action") is "talent" or "equipment"));
        var wheelDays = days.Where((d, i) => i > 0 || d[^1].GetProperty("maxChapter").GetInt32() >= 3).ToList();
        Assert.True(wheelDays.Count >= days.Count - 1);
        Assert.All(wheelDays, d => Assert.Contains(d, l => Event(l) == "lobby" && Field(l, "action") == "wheel"));
        Assert.Contains(run.Events("lobby"), l => Field(l, "action") == "talent" && Field(l, "id") == "2");
        var attack = run.Events("summary").Select(s => s.GetProperty("attack").GetInt32()).ToList();
        var hp = run.Events("summary").Select(s => s.GetProperty("hp").GetInt32()).ToList();
        Assert.True(attack[^2] > attack[3] && (attack[^1], hp[^1]).CompareTo((attack[^2], hp[^2])) > 0 && attack[^1] >= attack[^2],
            string.Join(",", attack.Zip(hp)));

        // A window over the lobby is answered by its collect, OK or close button, waited for while it comes up: never by
        // a video offer, nor by a reward's row shown before the collect button.
        var answers = run.Events("lobby").Where(l => Field(l, "action") == "answer").Select(l => $"{Field(l, "window")} {Field(l, "button")}").ToList();
        Assert.Contains("PetOffline BtnCollect", answers);
        Assert.Contains("TaskInfo BtnCollect", answers);
        Assert.All(answers, a => Assert.Matches("(Collect|Ok|Close)", a.Split(' ')[1]));

        // Each battle's simulated seconds are its own: the day's battles take no more than the day.
        foreach (var d in days)
            Assert.True(d.Where(l => Event(l) == "battleResult").Sum(l => l.GetProperty("simulated").GetDouble()) <= d[^1].GetProperty("simulated").GetDouble(),
                string.Join("\n", d.Where(l => Event(l) is "battleResult" or "summary")));

        // The chips bought in the mystery shop make up what the drops lack for a piece of defence, merged and worn.
        Assert.Contains(run.Events("lobby"), l => Field(l, "action") == "shop" && Field(l, "tap") == "buy");
        var defence = run.Events("summary").Select(s => s.GetProperty("defence").GetInt32()).ToList();
        Assert.True(defence[^1] > 0, string.Join(",", defence));

        // A tower run every day once the activity page is open at the day's start (a chapter won up to 3).
        var maxChapter = run.Events("summary").Select(s => s.GetProperty("maxChapter").GetInt32()).ToList();
        for (int d = 1; d < days.Count; d++)
            if (maxChapter[d - 1] >= 4)
                Assert.Contains(days[d], l => Event(l) == "battle" && l.GetProperty("chapter").GetInt32() == ChapterView.TowerChapter && l.GetProperty("started").GetBoolean());
        Assert.DoesNotContain(run.Events("battle"), b => !b.GetProperty("started").GetBoolean() && b.GetProperty("chapter").GetInt32() == ChapterView.TowerChapter);

        // The week's settlement taken once, on the day after the week ended, with what it paid.
        var settlement = Assert.Single(run.Events("lobby"), l => Field(l, "action") == "ranking");
        Assert.Contains(days[4], l => l.Equals(settlement) || l.ToString() == settlement.ToString());
        // Named as rewards, not as balances beside the line's coins and gems.
        Assert.Equal(("coin", "diamond"), (Field(settlement, "reward"), Field(settlement, "reward2")));
        Assert.True(settlement.GetProperty("number").GetInt32() > 0);
        Assert.False(settlement.TryGetProperty("coin", out _));
        Assert.False(run.Saved<PlayerData>().rankRefreshing);
    }

    [Fact]
    public void ANewPlayerFollowsTheGuideIntoTheBattleItStartsThenPlaysTheLobbyRound()
    {
        var run = Play("guide", "--chapters", "2");
        Assert.True(run.Exit == 0, run.Errors + run.Problems);
        Assert.Empty(run.Events("warning"));
        Assert.Empty(run.Events("error"));
        // After the first battle the guide leads through the lobby's pages to the start button, whose step starts the
        // next chapter: the battle line names that tap and what it cost.
        var battles = run.Events("battle").ToList();
        Assert.Equal(["first launch", "NewUser BtnOk"], battles.Select(b => b.GetProperty("by").GetString()));
        Assert.Equal(BattleLauncher.EnergyCost, battles[1].GetProperty("energySpent").GetInt32());
        int guide = run.Lines.FindIndex(l => l.GetProperty("event").GetString() == "lobby" && l.TryGetProperty("window", out var w) && w.GetString() == "NewUser");
        Assert.InRange(guide, run.Lines.IndexOf(battles[0]), run.Lines.IndexOf(battles[1]));
        // Then the day's round, each page reached by its tab or button.
        int round = run.Lines.IndexOf(run.Events("battleResult").Last());
        var actions = run.Lines.Skip(round).Where(l => l.GetProperty("event").GetString() == "lobby").Select(l => l.GetProperty("action").GetString()).ToList();
        Assert.Contains("wheel", actions);
        Assert.Contains("task", actions);
        Assert.Contains("talent", actions);
        Assert.Contains("equipment", actions);
        // Each battle's simulated seconds are its own, less than the day's.
        var simulated = run.Events("battleResult").Select(r => r.GetProperty("simulated").GetDouble()).ToList();
        Assert.True(simulated.Sum() < run.Summary.GetProperty("simulated").GetDouble(), string.Join(",", simulated));
    }

    [Fact]
    public void AOneChapterRunFromANewProfilePlaysALobbyRoundEveryDayTheFirstToo()
    {
        // The README's first command over three days: one chapter from a new profile.
        var run = Play("first-start", "--days", "3");
        Assert.True(run.Exit == 0, run.Errors + run.Problems);
        Assert.Empty(run.Events("warning"));
        Assert.Empty(run.Events("error"));
        // The tutorial ends on the start button: the player follows it into the battle it starts, as a player does.
        var battles = run.Events("battle").Take(2).ToList();
        Assert.Equal(["first launch", "NewUser BtnOk"], battles.Select(b => b.GetProperty("by").GetString()));
        // Then the day's round, and one every day after it, each with taps on the lobby's pages.
        var days = new List<List<string>> { new() };
        foreach (var line in run.Lines)
        {
            string what = line.GetProperty("event").GetString()!;
            if (what == "day") days.Add([]);
            else if (what == "lobby" && line.GetProperty("action").GetString() is { } action and not "answer") days[^1].Add(action);
        }
        Assert.Equal(3, days.Count);
        Assert.All(days, actions => Assert.Contains("talent", actions));
        Assert.All(days, actions => Assert.Contains("task", actions));
        int lastBattleOfDayOne = run.Lines.IndexOf(run.Events("battleResult").ElementAt(1));
        int dayTwo = run.Lines.FindIndex(l => l.GetProperty("event").GetString() == "day");
        Assert.Contains(run.Lines.Skip(lastBattleOfDayOne).Take(dayTwo - lastBattleOfDayOne),
            l => l.GetProperty("event").GetString() == "lobby" && l.GetProperty("action").GetString() == "talent");
        // Every id is a number, a talent's (a table's short) too.
        Assert.All(run.Lines.Where(l => l.TryGetProperty("id", out _)), l => Assert.Equal(JsonValueKind.Number, l.GetProperty("id").ValueKind));
    }

    [Fact]
    public void TheSameSeedClockAndOptionsGiveTheSameLinesAndTheSameSaveFiles()
    {
        string[] options = ["--chapters", "2", "--days", "2", "--seconds", "900"];
        var first = Play("a", options);
        var second = Play("b", options);
        Assert.True(first.Exit == 0, first.Errors + first.Problems);
        Assert.True(second.Exit == 0, second.Errors + second.Problems);
        Assert.Equal(Comparable(first), Comparable(second));
        Assert.True(first.Events("battleResult").Count() >= 2);
        var files = Directory.GetFiles(first.Folder, "vx.*").Select(Path.GetFileName).Order().ToList();
        Assert.NotEmpty(files);
        Assert.Equal(files, Directory.GetFiles(second.Folder, "vx.*").Select(Path.GetFileName).Order().ToList());
        Assert.All(files, f => Assert.Equal(File.ReadAllBytes(Path.Combine(first.Folder, f!)), File.ReadAllBytes(Path.Combine(second.Folder, f!))));
    }

    [Fact]
    public void WithTheEnergySpentTheRunWaitsForTheRefillAndPlaysOn()
    {
        // A seed whose hero loses chapter 5 twice on the first day, so the energy runs short.
        var run = PlayFrom("energy", PlayerStyle.Default, "11", Clock, "--chapters", "5", "--seconds", "14400");
        Assert.True(run.Exit == 0, run.Errors + run.Problems);
        int wait = run.Lines.FindIndex(l => l.GetProperty("event").GetString() == "lobby" && l.GetProperty("action").GetString() == "wait for energy");
        Assert.True(wait > 0, "the energy never ran out");
        Assert.True(run.Lines[wait].GetProperty("energy").GetInt32() < 5);
        // The start button was tapped and offered the energy window, which the player closed.
        Assert.Equal("energy window", run.Lines[wait].GetProperty("offered").GetString());
        Assert.Contains(run.Lines.Skip(wait), l => l.GetProperty("event").GetString() == "lobby" && l.TryGetProperty("window", out var w) && w.GetString() == "Energy");
        var later = run.Lines.Skip(wait).FirstOrDefault(l => l.GetProperty("event").GetString() == "battle");
        Assert.True(later.ValueKind == JsonValueKind.Object, "no battle after the refill");
        Assert.True(run.Summary.GetProperty("energy").GetInt32() >= 5 || later.GetProperty("started").GetBoolean(), "the energy was not refilled");
    }

    [Fact]
    public void ADefeatOffersTheReviveTheLostChapterIsPlayedAgainUntilWonAndTheCountsAreSaved()
    {
        // A seed whose hero loses chapter 3 once.
        var run = PlayFrom("defeat", PlayerStyle.Default, "5", Clock, "--chapters", "3", "--seconds", "3600");
        Assert.True(run.Exit == 0, run.Errors + run.Problems);
        var results = run.Events("battleResult").ToList();
        // A chapter lost at first and won later.
        var chapter = results.GroupBy(r => r.GetProperty("chapter").GetInt32()).First(g => g.Count() > 1);
        var second = chapter.ToList();
        Assert.Equal("defeat", second[0].GetProperty("result").GetString());
        Assert.Equal("victory", second[^1].GetProperty("result").GetString());
        Assert.All(second.SkipLast(1), r => Assert.Equal("defeat", r.GetProperty("result").GetString()));
        // The defeat's offer was taken (the first choice of its window), and the battle went on after the revive.
        int revive = run.Lines.FindIndex(l => l.GetProperty("event").GetString() == "revive");
        Assert.True(revive > 0, "no revive");
        Assert.Contains(run.Lines.Skip(revive), l => l.GetProperty("event").GetString() == "end");
        Assert.True(second[0].GetProperty("stage").GetInt32() > 1);

        var player = run.Saved<PlayerData>();
        Assert.Equal(second.Count, player.battleCount[chapter.Key]);
        Assert.Equal(1, player.battleSuccessCount[chapter.Key]);
        Assert.Equal(4, player.maxChapter);
    }

    [Fact]
    public void AReviveOfferLeftToRunOutEndsInTheDefeatAndTheChapterIsPlayedAgain()
    {
        var run = Play("expired", new PlayerStyle { LetFirstReviveExpire = true }, "--chapters", "3", "--seconds", "3600");
        Assert.True(run.Exit == 0, run.Errors + run.Problems);
        // The first defeat that opened the results window (a revive skill brings the hero back without it): its offer
        // ran out untouched, so no revive came before the result.
        static string Event(JsonElement l) => l.GetProperty("event").GetString()!;
        static bool Opens(JsonElement l) => Event(l) == "window" && l.GetProperty("name").GetString() == "OverNew";
        int end = Enumerable.Range(0, run.Lines.Count).FirstOrDefault(i => Event(run.Lines[i]) == "end" && !run.Lines[i].GetProperty("victory").GetBoolean()
            && Opens(run.Lines.Skip(i + 1).First(l => Event(l) == "revive" || Opens(l))));
        Assert.True(end > 0, "no defeat");
        int result = run.Lines.FindIndex(end, l => l.GetProperty("event").GetString() == "battleResult");
        Assert.DoesNotContain(run.Lines.Take(result).Skip(end), l => l.GetProperty("event").GetString() is "revive" or "stage");
        Assert.DoesNotContain(run.Lines.Take(result).Skip(end), l => l.GetProperty("event").GetString() == "choice" && l.GetProperty("button").GetString() == "BtnRevive");
        var lost = run.Lines[result];
        Assert.Equal("defeat", lost.GetProperty("result").GetString());
        int chapter = lost.GetProperty("chapter").GetInt32();
        Assert.Contains(run.Lines.Skip(result), l => l.GetProperty("event").GetString() == "battleResult"
            && l.GetProperty("chapter").GetInt32() == chapter && l.GetProperty("result").GetString() == "victory");

        var player = run.Saved<PlayerData>();
        Assert.Equal(0, player.battleState);
        Assert.Equal(1, player.battleSuccessCount[chapter]);
        Assert.Equal(run.Events("battleResult").Count(r => r.GetProperty("chapter").GetInt32() == chapter), player.battleCount[chapter]);
    }

    [Fact]
    public void ABattleGivenUpFromThePauseWindowIsADefeatWithoutReviveAndTheChapterIsWonLater()
    {
        var run = Play("given-up", new PlayerStyle { GiveUpAtStage = 3 }, "--chapters", "2", "--seconds", "3600");
        Assert.True(run.Exit == 0, run.Errors + run.Problems);
        int pause = run.Lines.FindIndex(l => l.GetProperty("event").GetString() == "choice" && l.GetProperty("button").GetString() == "BtnPause");
        Assert.True(pause > 0, "the pause button was never tapped");
        int back = run.Lines.FindIndex(pause, l => l.GetProperty("event").GetString() == "choice" && l.GetProperty("window").GetString() == "Pause");
        Assert.Equal("BtnBack", run.Lines[back].GetProperty("button").GetString());
        int result = run.Lines.FindIndex(back, l => l.GetProperty("event").GetString() == "battleResult");
        var lost = run.Lines[result];
        Assert.Equal(("defeat", 1, 3), (lost.GetProperty("result").GetString(), lost.GetProperty("chapter").GetInt32(), lost.GetProperty("stage").GetInt32()));
        // Nothing of the battle went on after the give-up: no revive offer, no further stage.
        Assert.DoesNotContain(run.Lines.Take(result).Skip(back), l => l.GetProperty("event").GetString() is "revive" or "stage" or "wave");
        var won = run.Events("battleResult").Where(r => r.GetProperty("result").GetString() == "victory").Select(r => r.GetProperty("chapter").GetInt32());
        Assert.Equal([1, 2], won);

        var player = run.Saved<PlayerData>();
        Assert.Equal((0, 3), (player.battleState, player.maxChapter));
        Assert.Equal(2, player.battleCount[1]);
        Assert.Equal(1, player.battleSuccessCount[1]);
    }

    [Fact]
    public async Task AGameKilledInMidBattleIsResumedThroughTheChapterPagesPromptAndWon()
    {
        const string name = "killed";
        await KillInMidBattle(Path.Combine(root, name));
        Assert.True(BattleUnderWay(Path.Combine(root, name)), "the killed run's record holds no battle under way");

        var run = Play(name, "--seconds", "1800");
        Assert.True(run.Exit == 0, run.Errors + run.Problems);
        // The resumed battle first; the tutorial then leads into the next chapter's.
        var battle = run.Events("battle").First();
        Assert.Equal("resume", battle.GetProperty("by").GetString());
        Assert.True(battle.GetProperty("stage").GetInt32() >= 2, "the battle began again from its start");
        var result = run.Events("battleResult").First();
        Assert.Equal((1, "victory"), (result.GetProperty("chapter").GetInt32(), result.GetProperty("result").GetString()));
        // Won once, by the resumed battle; whatever the tutorial's battle of chapter 2 gave after it.
        Assert.Single(run.Events("battleResult"), r => r.GetProperty("chapter").GetInt32() == 1 && r.GetProperty("result").GetString() == "victory");
        bool wonNext = run.Events("battleResult").Any(r => r.GetProperty("chapter").GetInt32() == 2 && r.GetProperty("result").GetString() == "victory");
        var player = run.Saved<PlayerData>();
        Assert.Equal(0, player.battleState);
        Assert.Equal(1, player.battleSuccessCount.GetValueOrDefault(1));
        Assert.Equal(wonNext ? 3 : 2, player.maxChapter);
    }

    /// <summary>
    /// Starts a new player's first run in its own process, holds it at its battle's stage 4 until that stage is saved
    /// (a chapter takes a fraction of a second, the saves on a busy disk seconds), and kills it there.
    /// </summary>
    private static async Task KillInMidBattle(string folder)
    {
        using var child = KillChild.HeldHost(1, 4, "--data", folder, "--seed", "1", "--clock", Clock, "--json");
        string line;
        while (!(line = await child.ReadLine()).StartsWith("held: ", StringComparison.Ordinal))
            Assert.False(line.Contains("\"event\":\"summary\"", StringComparison.Ordinal), "the battle never reached stage 4");
        Assert.EndsWith("saved=True", line);
        await child.KillAndRead();
    }

    /// <summary>The killed run's record holds a battle under way, to be resumed.</summary>
    private static bool BattleUnderWay(string folder)
    {
        string file = Path.Combine(folder, "vx.PlayerData.data");
        if (!File.Exists(file)) return false;
        // The record is built through its constructor, which reads the tables.
        using var scope = new Game.Tests.Harness.DataScope();
        scope.LoadTables();
        return DataMgr.Deserialize<PlayerData>(File.ReadAllBytes(file)).battleState == ChapterDM.BattleRunning;
    }

    /// <summary>The lines without what depends on the machine: the folder's path, the start-up's and the run's wall times.</summary>
    private static List<string> Comparable(Outcome run) => run.Lines
        .Where(l => l.GetProperty("event").GetString() != "startup")
        .Select(l => string.Join(",", l.EnumerateObject().Where(p => p.Name is not ("data" or "wallTotal")).Select(p => $"{p.Name}={p.Value.ToString().Replace(run.Folder, "<data>", StringComparison.Ordinal)}")))
        .ToList();
}
