using System.Text.Json;
using Engine;
using Game.Tests.Harness;
using Play;
using vx;

/// <summary>
/// The lobby's lines can be followed: each carries the coins, gems and energy the player has after it, says what its
/// tap did (the wheel's reward, the task, the guide's step), and every tap the player makes has its line or, refused,
/// its warning.
/// </summary>
public sealed class PlayLobbyLinesTests : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("play-lobby-lines-").FullName;

    public void Dispose() => Directory.Delete(root, recursive: true);

    private static string Event(JsonElement line) => line.GetProperty("event").GetString()!;

    private static string? Field(JsonElement line, string name) => line.TryGetProperty(name, out var v) ? v.ToString() : null;

    private static int Coins(JsonElement line) => line.GetProperty("coins").GetInt32();

    private static List<JsonElement> Parse(StringWriter output) =>
        HostLines.Json(output.ToString());

    [Fact]
    public void OverThreeDaysTheLobbyLinesTellWhereTheCoinsWentUpToEachBattleAndEachDaysEnd()
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        string[] args = ["--data", Path.Combine(root, "three-days"), "--seed", "1", "--clock", "2024-03-10T12:00:00Z", "--json", "--chapters", "3", "--days", "3"];
        Assert.True(new PlayHost(PlayOptions.Parse(args), output, errors).Run() == 0, errors.ToString() + output);
        var lines = Parse(output);

        // One value per name on every line (the shop's price is no second "coins").
        Assert.All(lines, l => Assert.Equal(l.EnumerateObject().Count(), l.EnumerateObject().Select(p => p.Name).Distinct().Count()));
        var lobby = lines.Where(l => Event(l) == "lobby").ToList();
        Assert.All(lobby, l => Assert.Equal(["coins", "gems", "energy"], l.EnumerateObject().TakeLast(3).Select(p => p.Name)));

        // The coins a battle starts with and a day ends with are those the last line that carries them left: the lobby's
        // last line, or the battle before when no lobby line came after it.
        int checkedStarts = 0;
        JsonElement? last = null;
        foreach (var line in lines)
        {
            switch (Event(line))
            {
                case "battle" when line.GetProperty("started").GetBoolean():
                    if (last is { } before)
                    {
                        Assert.True(Coins(before) == Coins(line), $"{before}\n{line}");
                        if (Event(before) == "lobby") checkedStarts++;
                    }
                    last = line;
                    break;
                case "lobby" or "battleResult":
                    last = line;
                    break;
                case "summary":
                    Assert.True(last is { } end && Coins(end) == Coins(line), $"{last}\n{line}");
                    last = null;
                    break;
            }
        }
        Assert.True(checkedStarts >= 3, $"{checkedStarts} battles started after a lobby line");
        // Money moved by the lobby's own taps: talents and upgrades spend it, tasks and the wheel bring it in.
        Assert.Contains(lobby.Zip(lobby.Skip(1)), p => Field(p.Second, "action") == "talent" && Coins(p.Second) < Coins(p.First));

        // What each tap did: the wheel's reward, the task's id, the guide's step.
        var wheel = lobby.Where(l => Field(l, "action") == "wheel").ToList();
        Assert.NotEmpty(wheel);
        Assert.All(wheel, l => Assert.Contains(Field(l, "reward"), Enum.GetNames<RewardType>().Select(n => n.ToLowerInvariant())));
        Assert.All(wheel, l => Assert.True(l.GetProperty("number").GetInt32() > 0, l.ToString()));
        var tasks = lobby.Where(l => Field(l, "action") == "task").ToList();
        Assert.Contains(tasks, l => Field(l, "tap") == "start");
        Assert.Contains(tasks, l => Field(l, "tap") == "collect");
        using (var scope = new DataScope())
        {
            scope.LoadTables();
            using (scope.Runtime.Use())
            {
                Assert.All(tasks, l => Assert.NotNull(ConfigMgr.GetConfigById<MissionCfg>(l.GetProperty("id").GetInt32())));
                // A slot of the wheel's table: its reward and its number.
                var slots = ConfigMgr.GetConfigs<SpinCfg>()!.Select(r => $"{((RewardType)r.RewardType).ToString().ToLowerInvariant()} {r.RewardNum}").ToList();
                Assert.All(wheel, l => Assert.Contains($"{Field(l, "reward")} {Field(l, "number")}", slots));
            }
        }
        var steps = lobby.Where(l => Field(l, "window") == "NewUser").Select(l => l.GetProperty("step").GetInt32()).ToList();
        Assert.NotEmpty(steps);
        Assert.All(steps, s => Assert.InRange(s, 1, 40));
        Assert.DoesNotContain(lobby, l => Field(l, "action") == "answer" && Field(l, "window") != "NewUser" && l.TryGetProperty("step", out _));
    }

    /// <summary>The host's player starting a battle from the lobby; its lines, and the warnings of the taps refused.</summary>
    private static List<JsonElement> Start(GameHarness game, int frames)
    {
        var output = new StringWriter();
        var host = new PlayHost(PlayOptions.Parse(["--json"]), output, new StringWriter());
        var battle = game.Read(() => new BattleReport(host, game.Rt, new SimplePlayer(game.Rt), new Journey(1, 1, 1), new WindowAnswer(game.Rt, host)));
        game.Do(() => battle.Begin(1));
        for (int i = 0; i < frames; i++)
        {
            game.Do(battle.Frame);
            game.RunFrames(1);
        }
        return Parse(output);
    }

    private static List<string> Warnings(List<JsonElement> lines) => lines.Where(l => Event(l) == "warning").Select(l => Field(l, "message")!).ToList();

    /// <summary>Greyed out: the control takes no tap.</summary>
    private static void GreyOut(GameHarness game, Button button) => game.Do(() => button.Interactable = false);

    [Fact]
    public void TheFightTabRefusedIsAWarningAndTakenItLeadsToTheBattle()
    {
        using var game = new GameHarness().WithShippedTexts().Start();
        game.ExpectError("Not found sprite by name=UI/Equip/");
        game.SkipGuides();
        // A player whose activity page is open, on that page.
        game.Do(() =>
        {
            DataMgr.Instance.playerData.maxChapter = 4;
            game.Window<MainWindow>()!.CheckMain();
        });
        Assert.True(game.Tap<MainWindow>("Tabs/Shop"));
        game.RunFrames(30);
        Assert.Equal(MainWindow.PageType.Shop, game.Window<MainWindow>()!.curPage?.type);
        var tab = game.Window<MainWindow>()!.tabFight!;
        GreyOut(game, tab);

        var refused = Start(game, 10 * SimplePlayer.PressEvery);
        Assert.Equal(10, Warnings(refused).Count(m => m == "the tap on Fight for the Fight page was refused"));
        Assert.Null(game.Battle);

        game.Do(() => tab.Interactable = true);
        var taken = Start(game, 600);
        Assert.Empty(Warnings(taken));
        Assert.True(Assert.Single(taken, l => Event(l) == "battle").GetProperty("started").GetBoolean());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheResumePromptsYesHasItsLineOrRefusedItsWarning(bool taken)
    {
        using var game = new GameHarness().WithShippedTexts().Start();
        game.ExpectError("Not found sprite by name=UI/Equip/");
        game.SkipGuides();
        Assert.True(game.StartBattle(1));
        Assert.True(game.PlayUntil(new SimplePlayer(game.Rt), () => DataMgr.Instance.stage == 3 && game.Battle?.waveCfg != null, 600));
        game.Data.Settle();
        game.Restart();
        game.SkipGuides();
        Assert.True(game.RunUntil(() => game.Window<ConfirmWindow>() is { Visibility: WindowVisibility.Shown }, 60));
        if (!taken) GreyOut(game, game.Window<ConfirmWindow>()!.btnYes!);

        var lines = Start(game, 600);
        var answers = lines.Where(l => Event(l) == "lobby" && Field(l, "window") == "Confirm").ToList();
        if (taken)
        {
            var yes = Assert.Single(answers);
            Assert.Equal(("answer", "BtnYes"), (Field(yes, "action"), Field(yes, "button")));
            var battle = Assert.Single(lines, l => Event(l) == "battle");
            Assert.Equal("resume", Field(battle, "by"));
            Assert.True(lines.IndexOf(yes) < lines.IndexOf(battle));
            Assert.Empty(Warnings(lines));
        }
        else
        {
            Assert.Empty(answers);
            Assert.Null(game.Battle);
            var warnings = Warnings(lines);
            Assert.NotEmpty(warnings);
            Assert.All(warnings, m => Assert.Equal("the tap on BtnYes of Confirm was refused", m));
        }
    }

    /// <summary>
    /// A player who gives the battle up from its first stage, the HUD's pause or the pause window's back greyed out:
    /// each tap refused is a warning naming the button and its window, and no choice line says it was taken.
    /// </summary>
    [Theory]
    [InlineData("Play", "BtnPause")]
    [InlineData("Pause", "BtnBack")]
    public void TheGiveUpsButtonsRefusedAreWarningsNamingThemAndNoChoice(string window, string button)
    {
        using var game = new GameHarness().WithShippedTexts().Start();
        game.ExpectError("Not found sprite by name=UI/Equip/");
        game.SkipGuides();
        var output = new StringWriter();
        var host = new PlayHost(PlayOptions.Parse(["--json"]), output, new StringWriter()) { Style = new PlayerStyle { GiveUpAtStage = 1 } };
        var day = game.Read(() => new DayPlayer(host, game.Rt, new Journey(1, 1, 1), 0));
        string refused = $"the tap on {button} of {window} was refused";
        for (int i = 0; i < 60 * 600 && (i % 60 != 0 || Warnings(Parse(output)).Count(m => m == refused) < 3); i++)
        {
            game.Do(day.Frame);
            game.RunFrames(1);
            // Greyed out as soon as it is there.
            var control = button == "BtnPause" ? game.Window<PlayWindow>()?.btnPause : game.Window<PauseWindow>()?.btnBack;
            if (control is { Interactable: true }) GreyOut(game, control);
        }
        var lines = Parse(output);
        Assert.True(Warnings(lines).Count(m => m == refused) >= 3, string.Join("\n", Warnings(lines)));
        Assert.DoesNotContain(lines, l => Event(l) == "choice" && Field(l, "window") == window && Field(l, "button") == button);
        Assert.DoesNotContain(lines, l => Event(l) == "battleResult");
    }

    [Fact]
    public void TheHudsStartButtonHasItsChoiceLineOrRefusedItsWarning()
    {
        using var game = new GameHarness().WithShippedTexts().Start();
        game.ExpectError("Not found sprite by name=UI/Equip/");
        game.SkipGuides();
        var player = new SimplePlayer(game.Rt);
        var chosen = new List<string>();
        var refused = new List<string>();
        player.Chose += (w, b) => chosen.Add($"{w} {b}");
        player.Refused += (w, b) => refused.Add($"{w} {b}");
        Assert.True(game.StartBattle(1));
        // The first opening's HUD shows its start button a second after it opens: greyed out before.
        Assert.True(game.RunUntil(() => game.Window<PlayWindow>() != null, 600));
        var start = game.Window<PlayWindow>()!.btnStart!;
        GreyOut(game, start);
        Assert.True(game.PlayUntil(player, () => refused.Count >= 3, 60));
        Assert.All(refused, r => Assert.Equal("Play BtnStart", r));
        Assert.DoesNotContain("Play BtnStart", chosen);

        game.Do(() => start.Interactable = true);
        Assert.True(game.PlayUntil(player, () => chosen.Contains("Play BtnStart"), 60));
        Assert.Equal(3, refused.Count(r => r == "Play BtnStart"));
    }
}
