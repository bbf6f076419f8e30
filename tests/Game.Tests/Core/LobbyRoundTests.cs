using System.Text.Json;
using Engine;
using Game.Tests.Harness;
using Play;
using vx;

/// <summary>
/// The host's round of the lobby told line by line: a window none of its taps closes is left open and named, every
/// tap the game refuses is a warning, every button tapped on a window has its line, and a merge is told only when the
/// drop merged.
/// </summary>
public sealed class LobbyRoundTests
{
    private static List<JsonElement> Round(GameHarness game, bool answerTells = true)
    {
        var output = new StringWriter();
        var host = new PlayHost(PlayOptions.Parse(["--json"]), output, new StringWriter());
        var round = game.Read(() => new LobbyRound(host, game.Rt, answerTells ? new WindowAnswer(game.Rt, host) : new WindowAnswer(game.Rt)));
        game.Do(round.Begin);
        for (int i = 0; i < 100_000 && round.Running; i++)
        {
            game.Do(round.Frame);
            game.RunFrames(1);
        }
        Assert.False(round.Running);
        return HostLines.Json(output.ToString());
    }

    private static IEnumerable<JsonElement> Events(List<JsonElement> lines, string name) => lines.Where(l => l.GetProperty("event").GetString() == name);

    private static List<string> Warnings(List<JsonElement> lines) => Events(lines, "warning").Select(l => l.GetProperty("message").GetString()!).ToList();

    private static IEnumerable<string> Answers(List<JsonElement> lines, string window) => Events(lines, "lobby")
        .Where(l => l.GetProperty("action").GetString() == "answer" && l.GetProperty("window").GetString() == window)
        .Select(l => l.GetProperty("button").GetString()!);

    /// <summary>Opens a window over the lobby and, once it is shown, takes its buttons' work away: they take taps and do nothing.</summary>
    private static T OpenDead<T>(GameHarness game, Func<T> open) where T : Window
    {
        var window = game.Read(open);
        Assert.True(game.RunUntilShown<T>());
        window.Node.GetComponentsInChildren<Button>(includeInactive: true).ForEach(b => b.Clicked.RemoveAll());
        return window;
    }

    [Fact]
    public void AWindowNoTapClosesStaysOverTheLobbyAndEveryTapItRefusesIsAWarning()
    {
        using var game = new GameHarness().WithShippedTexts().Start();
        var tips = OpenDead(game, () => Utils.OpenUIAndShow<ItemTipsWindow>(ItemTipsWindow.Path));

        var warnings = Warnings(Round(game, answerTells: false));
        Assert.Equal(1, warnings.Count(m => m.Contains("ItemTips stays open", StringComparison.Ordinal)));
        Assert.Contains("the tap on Task for the Task page was refused", warnings);
        Assert.Contains("the tap on Train for the Train page was refused", warnings);
        Assert.True(tips.Exists && !tips.IsDismissing, "the window was closed without a tap");
        Assert.Equal(MainWindow.PageType.Fight, game.Window<MainWindow>()!.curPage?.type);
    }

    [Fact]
    public void EveryButtonTappedOnAWindowHasItsLineTheVideoOfferToo()
    {
        using var game = new GameHarness().WithShippedTexts().Start();
        // Its collect button comes a moment after it; neither it nor the video offer does anything.
        game.Do(() => Utils.OpenUIAndShow<PetOfflineWindow>(PetOfflineWindow.Path).InitMenu(100));
        OpenDead(game, () => game.Window<PetOfflineWindow>()!);

        var lines = Round(game);
        // Tapped first by its collect button, then by the video offer once collect has not closed it: each once.
        Assert.Equal(["BtnCollect", "BtnVideo"], Answers(lines, "PetOffline"));
        Assert.Contains(Warnings(lines), m => m.Contains("PetOffline stays open", StringComparison.Ordinal));
    }

    /// <summary>Greys its button out as it is pressed, so the press is no tap, and back on the next frame.</summary>
    private sealed class GreysOutOnPress : Component, IPressReceiver
    {
        public int Presses { get; private set; }

        public void Pressed(PointerEvent e)
        {
            Presses++;
            GetComponent<Button>()!.Interactable = false;
        }

        protected override void OnUpdate() => GetComponent<Button>()!.Interactable = true;
    }

    [Fact]
    public void EveryTapRefusedWhileAnsweringIsAWarning()
    {
        using var game = new GameHarness().WithShippedTexts().Start();
        var tips = OpenDead(game, () => Utils.OpenUIAndShow<ItemTipsWindow>(ItemTipsWindow.Path));
        var refusing = game.Read(() => tips.btnOk!.Node.AddComponent<GreysOutOnPress>());

        var lines = Round(game);
        Assert.True(refusing.Presses > 1, $"{refusing.Presses} presses");
        Assert.Equal(refusing.Presses, Warnings(lines).Count(m => m == "the tap on BtnOk of ItemTips was refused"));
        Assert.Empty(Answers(lines, "ItemTips"));
    }

    /// <summary>The merge board's cells, as its template lays them out.</summary>
    private const int BoardCells = 12;

    [Fact]
    public void ADropThatMergesNothingIsNoMergeLine()
    {
        using var game = new GameHarness().WithShippedTexts().Start();
        // A full board of the last level, past its tutorial: the round's drag of a pair swaps two pets and merges nothing.
        game.SkipGuides();
        var full = game.Read(() =>
        {
            var merge = DataMgr.Instance.GetDataModule<MergeDM>();
            var p = DataMgr.Instance.playerData;
            p.unlockPetFunc = 5;
            p.maxPetLevel = merge.maxLevel;
            p.petGrid.Clear();
            for (int cell = 1; cell <= BoardCells; cell++) p.petGrid[cell] = merge.maxLevel;
            p.petLeaveTime = game.Clock.Now;
            merge.CheckMaxCanBuy();
            game.Window<MainWindow>()!.CheckPet();
            return p.petGrid.ToDictionary(e => e.Key, e => e.Value);
        });

        var opened = new List<Window>();
        GlobalWindowManager.Find(game.Rt)!.WindowOpened += opened.Add;
        var lines = Round(game);
        Assert.Equal(BoardCells, Assert.Single(opened.OfType<MergeWindow>()).itemList.Count);
        Assert.DoesNotContain(Events(lines, "lobby"), l => l.GetProperty("action").GetString() == "merge");
        Assert.Equal(full, game.Read(() => DataMgr.Instance.playerData.petGrid.ToDictionary(e => e.Key, e => e.Value)));
    }
}
