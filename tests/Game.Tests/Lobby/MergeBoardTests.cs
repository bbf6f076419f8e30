using System.Numerics;
using Engine;
using Game.Tests.Harness;
using vx;

namespace Game.Tests.Lobby;

/// <summary>
/// The pet merge board played as a finger plays it: opened by path, pets dragged through pointer events (down,
/// moves, up over another cell, the bin or nothing), bought by taps; what the board does reaches the save file.
/// </summary>
public sealed class MergeBoardTests
{
    /// <summary>A game whose board is unlocked and past its tutorial, holding the given cells (cell → level).</summary>
    private static GameHarness Boot(int maxLevel, params (int Cell, int Level)[] cells)
    {
        var game = new GameHarness().WithShippedTexts().Start();
        game.Do(() =>
        {
            Assert.True(ConfigMgr.ChangeLanguage(Language.English));
            var p = DataMgr.Instance.playerData;
            p.unlockPetFunc = 5;
            p.maxPetLevel = maxLevel;
            p.petGrid.Clear();
            foreach (var (cell, level) in cells) p.petGrid[cell] = level;
            p.petLeaveTime = game.Clock.Now;
            DataMgr.Instance.GetDataModule<MergeDM>().CheckMaxCanBuy();
        });
        return game;
    }

    private static MergeWindow Open(GameHarness game)
    {
        game.Do(() => Utils.OpenUIAndShow<MergeWindow>(MergeWindow.Path));
        Assert.True(game.RunUntilShown<MergeWindow>());
        return game.Window<MergeWindow>()!;
    }

    private static Node Cell(MergeWindow board, int cell) => board.itemList[cell - 1].Node;

    private static Vector2 At(Node node) => new(node.Position.X + 540, node.Position.Y + 960);

    /// <summary>A finger goes down on a cell, moves past the drag threshold, over the target (or nothing) and comes up there.</summary>
    private static void Drag(GameHarness game, Node from, Node? to)
    {
        var pointer = game.Rt.Pointer;
        var start = At(from);
        var end = to == null ? new Vector2(1040, 80) : At(to);
        pointer.Press(start, from);
        game.RunFrames(1);
        pointer.Move(start + new Vector2(25, 0), from);
        game.RunFrames(1);
        pointer.Move((start + end) / 2, from);
        pointer.Move(end, to);
        game.RunFrames(1);
        pointer.Release();
        game.RunSeconds(1.5);
    }

    private static Dictionary<int, int> Grid(GameHarness game) =>
        game.Read(() => DataMgr.Instance.playerData.petGrid.Where(e => e.Value > 0).ToDictionary(e => e.Key, e => e.Value));

    private static PlayerData Saved(GameHarness game)
    {
        game.Data.Settle();
        return game.Data.Saved<PlayerData>();
    }

    /// <summary>A record with levels the content has no row for (fewer rows shipped, or a damaged file): each is
    /// brought to the nearest level there is, once and with a warning, and the board opens and earns.</summary>
    [Fact]
    public void SavedLevelsWithoutARowAreBroughtToTheNearestRowAndTheBoardOpens()
    {
        using var game = new GameHarness().WithShippedTexts().Start();
        game.Do(() =>
        {
            var p = DataMgr.Instance.playerData;
            p.unlockPetFunc = 5;
            p.maxPetLevel = 999;
            p.petGrid[1] = 999;
            p.petGrid[2] = -4;
            p.petGrid[3] = 2;
            DataMgr.Instance.SaveData(p);
        });
        game.Data.Settle();
        game.Restart();
        int rows = game.Read(() => ConfigMgr.GetConfigCount<PetLevelCfg>());
        Assert.Equal(new Dictionary<int, int> { [1] = rows, [3] = 2 }, Grid(game));
        Assert.Equal(rows, game.Read(() => DataMgr.Instance.playerData.maxPetLevel));
        Assert.True(game.Logs.Contains(LogLevel.Warning, "no pet level"));
        Open(game);
        double coins = game.Read(() => DataMgr.Instance.petCoins);
        game.RunSeconds(6.5);
        Assert.True(game.Read(() => DataMgr.Instance.petCoins) > coins);
        Assert.Equal(rows, Saved(game).petGrid[1]);
    }

    [Fact]
    public void DraggingAPetOntoItsTwinMergesThemAndTheNewHighestLevelIsThePetOfTheNextBattle()
    {
        using var game = Boot(1, (1, 1), (2, 1));
        var board = Open(game);
        Assert.True(game.Shows<MergeWindow>("Board/Cell1/Level"));

        Drag(game, Cell(board, 1), Cell(board, 2));

        Assert.Equal(new Dictionary<int, int> { [2] = 2 }, Grid(game));
        Assert.NotNull(game.Window<PetNewWindow>());
        Assert.Equal("You got Cinder!", game.Text<PetNewWindow>("Panel/Name"));
        var saved = Saved(game);
        Assert.Equal(2, saved.maxPetLevel);
        Assert.Equal(2, saved.petGrid[2]);
        Assert.Equal(0, saved.petGrid[1]);
        // The cells' models moved back home and were rebuilt for the new levels.
        Assert.Equal(Vector3.Zero, board.itemList[1].modelParent!.LocalPosition);
        Assert.Null(board.itemList[0].objModel);
        Assert.NotNull(board.itemList[1].objModel);

        Assert.True(game.Tap<PetNewWindow>("Panel/BtnClose"));
        Assert.True(game.Tap<MergeWindow>("BtnClose"));
        Assert.True(game.RunUntilClosed<MergeWindow>());

        Assert.True(game.StartBattle(1));
        Assert.True(game.RunUntil(() => game.Battle?.hero?.pet != null, 600), "no pet joined the battle");
        game.Do(() =>
        {
            var hero = game.Battle!.hero!;
            var row = ConfigMgr.GetConfigById<PetLevelCfg>(2)!;
            Assert.Equal(row.Modelid!.Value.Val1, hero.pet!.modelIndex);
            Assert.Equal(hero.mergeDM.GetUnlockPetSkillIDs(2, 2).Count, hero.pet.skills.Count);
            Assert.Equal(DataMgr.Instance.finalHp + row.Hp, hero.basicHP);
        });
    }

    public static TheoryData<string, int, (int, int)[], Dictionary<int, int>> Drops => new()
    {
        // case, target cell (0: the bin, -1: nothing), the board, the board after the drop
        { "onto an empty cell: a move", 3, [(1, 2), (2, 1)], new() { [3] = 2, [2] = 1 } },
        { "onto another level: a swap", 2, [(1, 2), (2, 1)], new() { [1] = 1, [2] = 2 } },
        { "onto the bin: a low pet deleted", 0, [(1, 1), (2, 4)], new() { [2] = 4 } },
        { "outside the board: back home", -1, [(1, 2), (2, 1)], new() { [1] = 2, [2] = 1 } },
        { "onto its own cell: back home", 1, [(1, 2), (2, 1)], new() { [1] = 2, [2] = 1 } },
        { "two of the highest level: a swap", 2, [(1, 10), (2, 10), (3, 1)], new() { [1] = 10, [2] = 10, [3] = 1 } },
    };

    [Theory]
    [MemberData(nameof(Drops))]
    public void ADropMovesSwapsDeletesOrReturnsThePet(string name, int target, (int, int)[] cells, Dictionary<int, int> after)
    {
        _ = name;
        using var game = Boot(cells.Max(c => c.Item2), cells);
        var board = Open(game);
        Node? to = target switch { 0 => board.deleteItem!.Node, -1 => null, _ => Cell(board, target) };

        Drag(game, Cell(board, 1), to);

        Assert.Equal(after, Grid(game));
        var saved = Saved(game).petGrid.Where(e => e.Value > 0).ToDictionary(e => e.Key, e => e.Value);
        if (!after.OrderBy(e => e.Key).SequenceEqual(cells.Select(c => KeyValuePair.Create(c.Item1, c.Item2)))) Assert.Equal(after, saved);
        Assert.Null(game.Window<PetConfirmWindow>());
        Assert.All(board.itemList, c => Assert.True(c.IsCanAutoMerge));
        Assert.All(board.itemList, c => Assert.Equal(Vector3.Zero, c.modelParent!.LocalPosition));
        Assert.False(board.deleteItem!.Node.ActiveSelf);
    }

    /// <summary>
    /// Every order of a drag of pet 3 onto pet 1 (press, enter, release) and an automatic merge (its flight's start
    /// and end). Steps: P press on cell 3, E the finger enters cell 1, S the automatic merge is due, R release, F the
    /// flight has landed.
    /// </summary>
    public static TheoryData<int[], string> DragAndAutoMerge()
    {
        var data = new TheoryData<int[], string>();
        var orders = new List<string>();
        void Orders(string done, string left)
        {
            if (left.Length == 0) { orders.Add(done); return; }
            foreach (char c in left)
            {
                if ((c == 'E' && !done.Contains('P')) || (c == 'R' && !done.Contains('E')) || (c == 'F' && !done.Contains('S'))) continue;
                Orders(done + c, left.Replace(c.ToString(), ""));
            }
        }
        Orders("", "PESRF");
        foreach (var levels in new[] { new[] { 2, 2, 2 }, new[] { 2, 2, 1 } })
            foreach (var order in orders)
                data.Add(levels, order);
        return data;
    }

    /// <summary>
    /// A drop onto a cell that is moving or that the automatic merge has taken returns the pet to its own cell, and
    /// the automatic merge never takes the cell under the finger: the board's worth (the sum of 2^(level-1)) holds at
    /// every step, whatever the order, and the board ends still, with every pet free and what it shows saved.
    /// </summary>
    [Theory]
    [MemberData(nameof(DragAndAutoMerge))]
    public void ADragAndAnAutomaticMergeInAnyOrderNeitherLoseNorMakeAPet(int[] levels, string order)
    {
        using var game = Boot(3, levels.Select((l, i) => (i + 1, l)).ToArray());
        game.Do(() => DataMgr.Instance.playerData.autoMergeLeftTime = 600);
        var board = Open(game);
        var pointer = game.Rt.Pointer;
        int Worth() => Grid(game).Values.Sum(l => 1 << (l - 1));
        int worth = Worth();
        var from = At(Cell(board, 3));
        foreach (char step in order)
        {
            // The automatic merge comes only when the step says so.
            game.Do(() => board.autoMergeTime = step == 'S' ? board.mDM.AutoMergeInteral : 0);
            switch (step)
            {
                case 'P':
                    pointer.Press(from, Cell(board, 3));
                    game.RunFrames(1);
                    pointer.Move(from + new Vector2(25, 0), Cell(board, 3));
                    break;
                case 'E':
                    pointer.Move((from + At(Cell(board, 1))) / 2, null);
                    pointer.Move(At(Cell(board, 1)), Cell(board, 1));
                    break;
                case 'R':
                    pointer.Release();
                    break;
                case 'F':
                    game.RunSeconds(1);
                    break;
            }
            game.RunFrames(1);
            Assert.Equal(worth, Worth());
            // Pet 2 flies onto pet 1 only while the finger is not over pet 1.
            if (step == 'S') Assert.Equal(order.IndexOf('S') < order.IndexOf('E'), board.itemList[1].isExchanging);
        }
        game.Do(() => board.autoMergeTime = 0);
        game.RunSeconds(1);

        Assert.Equal(worth, Worth());
        Assert.Null(board.dragItem);
        Assert.All(board.itemList, c => Assert.True(c.IsCanAutoMerge));
        Assert.All(board.itemList, c => Assert.Equal(Vector3.Zero, c.modelParent!.LocalPosition));
        Assert.Equal(Grid(game), board.itemList.Where(c => c.mLevel > 0).ToDictionary(c => c.index, c => c.mLevel));
        Assert.Equal(Grid(game), Saved(game).petGrid.Where(e => e.Value > 0).ToDictionary(e => e.Key, e => e.Value));
    }

    [Fact]
    public void DeletingOneOfTheBestPetsAsksFirstAndClosingKeepsIt()
    {
        using var game = Boot(5, (1, 3), (2, 5));
        var board = Open(game);

        Drag(game, Cell(board, 1), board.deleteItem!.Node);
        Assert.NotNull(game.Window<PetConfirmWindow>());
        Assert.True(game.Tap<PetConfirmWindow>("Panel/BtnClose"));
        game.RunSeconds(0.5);
        Assert.Equal(new Dictionary<int, int> { [1] = 3, [2] = 5 }, Grid(game));
        Assert.True(board.itemList[0].IsCanAutoMerge);

        Drag(game, Cell(board, 1), board.deleteItem.Node);
        Assert.True(game.Tap<PetConfirmWindow>("Panel/BtnOk"));
        game.RunSeconds(0.5);
        Assert.Equal(new Dictionary<int, int> { [2] = 5 }, Grid(game));
        Assert.False(Saved(game).petGrid.TryGetValue(1, out var left) && left > 0);
    }

    [Fact]
    public void TheBuyButtonPaysThePriceOnceAndThePurchaseRaisesTheNextPrice()
    {
        using var game = Boot(1);
        var board = Open(game);
        double coins = game.Read(() => DataMgr.Instance.petCoins);
        double price = game.Read(() => board.mDM.GetCostPetLevel(1));
        Assert.Equal(100, price);
        Assert.Equal("Lv.1", game.Text<MergeWindow>("BtnClone/Level"));

        Assert.True(game.Tap<MergeWindow>("BtnClone"));
        game.RunFrames(2);

        Assert.Equal(new Dictionary<int, int> { [1] = 1 }, Grid(game));
        var saved = Saved(game);
        Assert.Equal(coins - price, saved.petCoins);
        Assert.Equal(1, saved.petBuyTimes[1]);
        // 100 coins at the start pay one pet; the next costs 100 × 1.0 too, so the video button takes over.
        Assert.False(game.Shows<MergeWindow>("BtnClone"));
        Assert.True(game.Shows<MergeWindow>("BtnVideo"));
    }

    [Fact]
    public void EachPetPaysItsIncomeEverySixRealSecondsAndTheEarningsReachTheFile()
    {
        using var game = Boot(2, (1, 2), (2, 1));
        game.Do(() => DataMgr.Instance.playerData.petLeaveTime = game.Clock.Now.AddSeconds(-200));
        var board = Open(game);
        double start = game.Read(() => DataMgr.Instance.petCoins);
        Assert.Equal("3/s", game.Text<MergeWindow>("Earn"));

        // A paused battle's time scale does not hold the board's clocks: neither the cells' payments nor the one-second tick.
        game.Do(() => { game.Rt.Time.TimeScale = 0f; DataMgr.Instance.playerData.petGiftTime = 100; });
        game.RunSeconds(6.2);
        Assert.Equal(start + 6 * 3, game.Read(() => DataMgr.Instance.petCoins), 6);
        Assert.InRange(game.Read(() => DataMgr.Instance.playerData.petGiftTime), 93, 95);
        game.RunSeconds(1.1);
        var saved = Saved(game);
        Assert.Equal(start + 18, saved.petCoins, 6);
        // A kill while the board is open pays no time twice: its leave time went along with the earnings.
        Assert.Equal(game.Clock.UtcNow, saved.petLeaveTime);
        game.Do(() => game.Rt.Time.TimeScale = 1f);
    }

    [Fact]
    public void TimeAwayPaysTheIncomePastTheFreeSecondsUpToTheCapAndAClockSetBackPaysNothing()
    {
        // Closed for 1000 s with 3 coins a second: (1000 - 300) × 3.
        using (var game = Boot(2, (1, 2), (2, 1)))
        {
            game.Do(() => DataMgr.Instance.playerData.petLeaveTime = game.Clock.Now.AddSeconds(-1000));
            Open(game);
            game.RunSeconds(0.5);
            var offline = game.Window<PetOfflineWindow>();
            Assert.NotNull(offline);
            Assert.Equal(2100, offline!.num);
            double coins = game.Read(() => DataMgr.Instance.petCoins);
            game.RunSeconds(2);
            Assert.True(game.Tap<PetOfflineWindow>("Panel/BtnCollect"));
            game.RunSeconds(1);
            var saved = Saved(game);
            Assert.Equal(coins + 2100, saved.petCoins, 6);
            Assert.Equal(game.Clock.UtcNow, saved.petLeaveTime);
            Assert.Equal(1, saved.offlineScaleIndex);
        }
        // Closed longer than the cap pays the cap.
        using (var game = Boot(1, (1, 1)))
        {
            game.Do(() => DataMgr.Instance.playerData.petLeaveTime = game.Clock.Now.AddDays(-3));
            Open(game);
            game.RunSeconds(0.5);
            Assert.Equal(28800 - 300, game.Window<PetOfflineWindow>()!.num);
        }
        // A leave time ahead of the clock (the clock was set back) earns nothing.
        using (var game = Boot(1, (1, 1)))
        {
            game.Do(() => DataMgr.Instance.playerData.petLeaveTime = game.Clock.Now.AddDays(2));
            Open(game);
            game.RunSeconds(0.5);
            Assert.Null(game.Window<PetOfflineWindow>());
        }
    }

    /// <summary>
    /// The offer of the time away is open when the phone sleeps: on return the new time away is added to what is
    /// offered, within the same cap, and Collect pays it all. 8 coins a second for eight hours offer the cap, which a
    /// sleep of 20 minutes leaves as it is; 3 a second for 1000 s offer 2100, and 1000 s asleep add 2100 more; a
    /// sleep shorter than the free seconds adds nothing.
    /// </summary>
    [Theory]
    [InlineData(4, 0, 28800, 1200, 228000, 228000)]
    [InlineData(2, 1, 1000, 1000, 2100, 4200)]
    [InlineData(2, 1, 1000, 200, 2100, 2100)]
    public void TheOfferOfTheTimeAwayKeepsWhatItOfferedAcrossAPauseAndAddsTheNewTimeAway(int level1, int level2, int away, int asleep, double offered, double paid)
    {
        using var game = level2 == 0 ? Boot(level1, (1, level1)) : Boot(level1, (1, level1), (2, level2));
        game.Do(() => DataMgr.Instance.playerData.petLeaveTime = game.Clock.UtcNow.AddSeconds(-away));
        Open(game);
        game.RunSeconds(0.5);
        Assert.Equal(offered, game.Window<PetOfflineWindow>()!.num);

        game.Do(() => game.Rt.Pause(true));
        game.Clock.Advance(TimeSpan.FromSeconds(asleep));
        game.Do(() => game.Rt.Pause(false));
        game.RunSeconds(2);
        var offer = game.Window<PetOfflineWindow>()!;
        Assert.Equal(paid, offer.num);
        Assert.Equal("x" + game.Read(() => Utils.GetFormatNumber(paid)), game.Text<PetOfflineWindow>("Panel/Num"));
        double coins = game.Read(() => DataMgr.Instance.petCoins);
        Assert.True(game.Tap<PetOfflineWindow>("Panel/BtnCollect"));
        game.RunSeconds(1);
        var saved = Saved(game);
        Assert.Equal(coins + paid, saved.petCoins, 6);
        Assert.Equal(game.Clock.UtcNow, saved.petLeaveTime);
    }

    /// <summary>
    /// Frames of real time with the wall clock going along, as on a phone: the cells pay by the frames' time, the
    /// time away is measured by the clock.
    /// </summary>
    private static void Live(GameHarness game, double seconds)
    {
        var rt = game.Rt;
        double start = rt.Time.RealTimeSinceStartup, end = start + seconds - 1e-9;
        var clock = game.Clock.UtcNow;
        while (rt.Time.RealTimeSinceStartup < end)
        {
            rt.Step();
            game.Clock.UtcNow = clock.AddSeconds(rt.Time.RealTimeSinceStartup - start);
        }
    }

    private static double Coins(GameHarness game) => game.Read(() => DataMgr.Instance.petCoins);

    /// <summary>Opens the board with the clock going along and gives what the offer of the time away holds (0: none).</summary>
    private static double OpenOnOffer(GameHarness game)
    {
        game.Do(() => Utils.OpenUIAndShow<MergeWindow>(MergeWindow.Path));
        Live(game, 1);
        return game.Window<PetOfflineWindow>()?.num ?? 0;
    }

    /// <summary>
    /// A game killed while the offer is open (the board earning under it, or the phone asleep) offers the time away
    /// again at the next start: what the offer held and the time since the kill, never the seconds the board paid
    /// live under it (at most one payment interval of the cells is not paid yet when the kill comes).
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AGameKilledWithTheOfferOpenOffersItAgainAtTheNextStart(bool asleep)
    {
        using var game = Boot(2, (1, 2), (2, 1));
        game.Do(() => DataMgr.Instance.playerData.petLeaveTime = game.Clock.UtcNow.AddSeconds(-1000));
        Assert.Equal(2100, OpenOnOffer(game));
        // Past several payments of the cells and the ticks that save them.
        Live(game, 60);
        if (asleep) game.Do(() => game.Rt.Pause(true));
        game.Clock.Advance(TimeSpan.FromSeconds(10));

        // The kill comes once the last save is on disk (a slow disk could leave it behind the quit's wait).
        game.Data.Settle();
        game.Restart();
        Open(game);
        game.RunSeconds(0.5);
        var offer = game.Window<PetOfflineWindow>();
        Assert.NotNull(offer);
        if (asleep) Assert.Equal(2100 + 10 * 3, offer!.num);
        else Assert.InRange(offer!.num, 2100 + 10 * 3, 2100 + (10 + MergeDM.PayInterval) * 3);
    }

    /// <summary>
    /// Twice killed with the offer open, each time after ten minutes of the board earning under it, then paid: 3 coins
    /// a second, 1000 s away (2100 on offer). Each next start offers what the offer held and the time away since the
    /// kill; the board's live earnings and its offers together pay each second once (a second at most is lost to
    /// the tick that saves a payment), and Collect pays the last offer once.
    /// </summary>
    [Fact]
    public void KillsWithTheOfferOpenNeverPayTheLiveSecondsAgainAndCollectPaysOnce()
    {
        using var game = Boot(2, (1, 2), (2, 1));
        game.Do(() => DataMgr.Instance.playerData.petLeaveTime = game.Clock.UtcNow.AddSeconds(-1000));
        double held = OpenOnOffer(game);
        Assert.Equal(2100, held);
        foreach (int away in new[] { 0, 1000 })
        {
            double coins = Coins(game);
            Live(game, 599);
            game.Clock.Advance(TimeSpan.FromSeconds(away));
            // The kill comes once the last save is on disk (a slow disk could leave it behind the quit's wait).
            game.Data.Settle();
            game.Restart();
            double live = Coins(game) - coins;
            Assert.InRange(live, 3 * (600 - 12), 3 * 600);
            double offered = OpenOnOffer(game);
            // The seconds between the last saved payment and the kill were not paid live: they are on offer, once.
            // Up to two are lost: the tick that saves a payment comes up to a second after it, and time away is
            // measured in whole seconds.
            Assert.InRange(live + offered - held, 3 * (600 + away - 2), 3 * (600 + away));
            held = offered;
        }

        // Collect shows after its delay; the payment is saved before the next frame.
        Live(game, 2);
        double before = Coins(game);
        Assert.True(game.Tap<PetOfflineWindow>("Panel/BtnCollect"));
        game.RunFrames(1);
        Assert.Equal(before + held, Saved(game).petCoins, 6);
        game.Restart();
        Assert.Equal(0, OpenOnOffer(game));
    }

    /// <summary>How an offer of the time away is closed without a payment, and where it is next checked.</summary>
    public static TheoryData<string> UnpaidCloses => new() { "board closed and opened again", "app paused and resumed", "killed" };

    /// <summary>
    /// An offer closed without a payment (here dismissed by the window framework) stays owed while the board stays
    /// open and earns live: the next check offers it again with the time away since, never the seconds paid live,
    /// and Collect pays it once. 3 coins a second, 1000 s away: 2100. The board in front clones a free level-1 pet
    /// every 30 s, so after 45 s it earns 4 a second, and 1000 s more away add (1000 - 300) × 4.
    /// </summary>
    [Theory]
    [MemberData(nameof(UnpaidCloses))]
    public void AnOfferClosedUnpaidIsOfferedAgainAtTheNextCheckAndPaidOnce(string next)
    {
        using var game = Boot(2, (1, 2), (2, 1));
        game.Do(() => DataMgr.Instance.playerData.petLeaveTime = game.Clock.UtcNow.AddSeconds(-1000));
        Assert.Equal(2100, OpenOnOffer(game));
        game.Do(() => game.Window<PetOfflineWindow>()!.Dismiss());
        Live(game, 45);
        Assert.Null(game.Window<PetOfflineWindow>());
        Assert.Equal("4/s", game.Text<MergeWindow>("Earn"));

        double offered;
        switch (next)
        {
            case "board closed and opened again":
                Assert.True(game.Tap<MergeWindow>("BtnClose"));
                Live(game, 1);
                game.Clock.Advance(TimeSpan.FromSeconds(1000));
                offered = OpenOnOffer(game);
                Assert.Equal(2100 + 700 * 4, offered);
                break;
            case "app paused and resumed":
                game.Do(() => game.Rt.Pause(true));
                game.Clock.Advance(TimeSpan.FromSeconds(1000));
                game.Do(() => game.Rt.Pause(false));
                Live(game, 1);
                offered = game.Window<PetOfflineWindow>()?.num ?? 0;
                Assert.Equal(2100 + 700 * 4, offered);
                break;
            default:
                // The kill comes once the last save is on disk (a slow disk could leave it behind the quit's wait).
                game.Data.Settle();
                game.Restart();
                offered = OpenOnOffer(game);
                Assert.InRange(offered, 2100, 2100 + MergeDM.PayInterval * 4);
                break;
        }

        // Collect shows after its delay; the payment is saved before the next frame.
        Live(game, 2);
        double before = Coins(game);
        Assert.True(game.Tap<PetOfflineWindow>("Panel/BtnCollect"));
        game.RunFrames(1);
        Assert.Equal(before + offered, Saved(game).petCoins, 6);
        Assert.True(game.Tap<RewardWindow>("Panel/BtnCollect"));
        Live(game, 1);
        Assert.True(game.Tap<MergeWindow>("BtnClose"));
        Live(game, 1);
        Assert.Equal(0, OpenOnOffer(game));
    }

    [Fact]
    public void TheGiftForAVideoQueuesItsPetsWhichTheBoardPlacesAndTheButtonWaitsOutItsCooldown()
    {
        using var game = Boot(4, (1, 4));
        game.Host.VideoReady = true;
        var board = Open(game);
        Assert.True(game.Shows<MergeWindow>("BtnGift"));

        Assert.True(game.Tap<MergeWindow>("BtnGift"));
        Assert.True(game.RunUntilShown<PetGiftWindow>());
        Assert.Equal("Lv.2", game.Text<PetGiftWindow>("Panel/Level"));
        Assert.Equal("x2", game.Text<PetGiftWindow>("Panel/Count"));
        Assert.True(game.Tap<PetGiftWindow>("Panel/BtnVideo"));
        game.RunFrames(2);
        game.Host.Send("onAdShow_video");
        game.Host.Send("onAdReward_video");
        game.Host.Send("onAdDismissed_video");
        Assert.True(game.RunUntilShown<PetRewardWindow>());
        // Granted with the video: on disk before the announcement is closed.
        Assert.Equal(new[] { 2, 2 }, Saved(game).petWaitFill);
        Assert.True(game.Tap<PetRewardWindow>("Panel/BtnClose"));
        game.RunSeconds(1);

        Assert.Equal(new Dictionary<int, int> { [1] = 4, [2] = 2, [3] = 2 }, Grid(game));
        var saved = Saved(game);
        Assert.Equal(1, saved.petGiftNums);
        Assert.Empty(saved.petWaitFill);
        Assert.False(game.Shows<MergeWindow>("BtnGift"));
        Assert.InRange(saved.petGiftTime, 1790, 1800);
    }

    [Fact]
    public void TheDoubleAndAutoMergeVideosRunTheirBoostsWhileTheBoardIsInFront()
    {
        using var game = Boot(3, (1, 3), (2, 2), (3, 3), (4, 2));
        game.Host.VideoReady = true;
        var board = Open(game);
        void Watch<T>(string button) where T : Window
        {
            Assert.True(game.RunUntilShown<T>());
            Assert.True(game.Tap<T>(button));
            game.RunFrames(2);
            game.Host.Send("onAdShow_video");
            game.Host.Send("onAdReward_video");
            game.Host.Send("onAdDismissed_video");
            game.RunSeconds(0.5);
        }
        Assert.True(game.Tap<MergeWindow>("BtnDouble"));
        Watch<PetDoubleWindow>("Panel/BtnAD");
        Assert.InRange(game.Read(() => DataMgr.Instance.playerData.petDoubleTime), 298, 300);
        Assert.Equal("24/s", game.Text<MergeWindow>("Earn"));
        Assert.True(game.Shows<MergeWindow>("BtnDouble/Running"));

        Assert.True(game.Tap<MergeWindow>("BtnAuto"));
        Watch<PetAutoWindow>("Panel/BtnAD");
        // The lowest pair (the two level-2 pets) merges first: the later cell's pet flies onto the earlier one.
        game.RunSeconds(2.5);
        var grid = Grid(game);
        Assert.Equal(3, grid[2]);
        Assert.False(grid.ContainsKey(4));
        Assert.True(game.Read(() => DataMgr.Instance.playerData.autoMergeLeftTime) < 300);
        Assert.True(Saved(game).petDoubleTime < 300);
    }

    [Fact]
    public void TheFirstVisitGuidesThroughThreeFreePetsAndAMergeToTheLastStep()
    {
        using var game = Boot(1);
        game.Do(() =>
        {
            var p = DataMgr.Instance.playerData;
            p.unlockPetFunc = 2;
            p.petWaitFill.Add(1); // the pet the battle results queued
        });
        var board = Open(game);
        void Finish(int step)
        {
            Assert.True(game.RunUntil(() => game.Window<NewUserWindow>() is { Visibility: WindowVisibility.Shown, IsDismissing: false }, 600), $"step {step} did not show");
            game.RunFrames(2);
            game.Do(() => game.Window<NewUserWindow>()!.Complete());
            game.RunSeconds(0.5);
        }
        Finish(33);
        for (int i = 0; i < 3; i++) Finish(34);

        Assert.Equal(new Dictionary<int, int> { [1] = 1, [2] = 1, [3] = 1, [4] = 1 }, Grid(game));
        Assert.Equal(3, game.Read(() => DataMgr.Instance.playerData.unlockPetFunc));
        Assert.True(board.hand!.ActiveSelf);
        Assert.True(board.Interactable);

        Drag(game, Cell(board, 2), Cell(board, 1));
        Assert.False(board.hand.ActiveSelf);
        Assert.True(game.Tap<PetNewWindow>("Panel/BtnClose"));
        game.RunSeconds(0.5);
        Assert.Equal(4, game.Read(() => DataMgr.Instance.playerData.unlockPetFunc));
        Finish(35);

        Assert.True(game.Tap<MergeWindow>("BtnClose"));
        game.RunSeconds(0.5);
        Assert.Equal(5, game.Read(() => DataMgr.Instance.playerData.unlockPetFunc));
        Finish(36);
        game.Data.Settle();
        Assert.Equal(5, game.Data.Saved<PlayerData>().unlockPetFunc);
    }

    [Fact]
    public void TheOpenBoardsFramesBetweenPaymentsAllocateNothing()
    {
        using var game = Boot(3, (1, 3), (2, 2), (3, 1), (4, 1));
        Open(game);
        game.RunFrames(5);
        Assert.Equal(0, SteadyAllocation.Bytes(() => game.RunFrames(30)));
    }

    private static void WatchVideo(GameHarness game)
    {
        game.RunFrames(2);
        game.Host.Send("onAdShow_video");
        game.Host.Send("onAdReward_video");
        game.Host.Send("onAdDismissed_video");
        game.RunSeconds(0.5);
    }

    [Fact]
    public void TheVideosForTimeAwayAndForAPetTheCoinsCannotPayGiveTheirMultipleAndTheirPet()
    {
        using var game = Boot(1, (1, 1));
        game.Host.VideoReady = true;
        game.Do(() =>
        {
            var p = DataMgr.Instance.playerData;
            p.petCoins = 10;
            p.offlineScaleIndex = 2;
            p.petLeaveTime = game.Clock.Now.AddSeconds(-400);
        });
        var board = Open(game);
        game.RunSeconds(0.5);
        Assert.Equal("x5", game.Text<PetOfflineWindow>("Panel/BtnVideo/Scale"));
        Assert.True(game.Tap<PetOfflineWindow>("Panel/BtnVideo"));
        WatchVideo(game);
        Assert.True(game.RunUntilShown<RewardWindow>());
        var saved = Saved(game);
        Assert.Equal(10 + 100 * 5, saved.petCoins, 6);
        Assert.Equal(0, saved.offlineScaleIndex);
        game.Do(() => game.Window<RewardWindow>()!.OnClickCollect());
        game.RunSeconds(0.5);

        // A pet paid with coins leaves too few for the next: the video button takes over and gives one more.
        game.Do(() => DataMgr.Instance.petCoins = 110);
        Assert.True(game.Tap<MergeWindow>("BtnClone"));
        game.RunFrames(2);
        Assert.True(game.Shows<MergeWindow>("BtnVideo"));
        Assert.True(game.Tap<MergeWindow>("BtnVideo"));
        WatchVideo(game);
        Assert.True(game.RunUntilShown<PetRewardWindow>());
        Assert.True(game.Tap<PetRewardWindow>("Panel/BtnClose"));
        game.RunSeconds(1);
        Assert.Equal(new Dictionary<int, int> { [1] = 1, [2] = 1, [3] = 1 }, Grid(game));
        saved = Saved(game);
        Assert.Equal(10, saved.petCoins, 6);
        Assert.Equal(1, saved.petBuyTimes[1]);
    }

    [Fact]
    public void AWindowOverTheBoardHidesTheAppearEffectsInFlightAndANewLevelWaitsAFullIntervalToPay()
    {
        using var game = Boot(1, (1, 1));
        var board = Open(game);
        game.RunSeconds(5);
        double before = game.Read(() => DataMgr.Instance.petCoins);
        Assert.True(game.Tap<MergeWindow>("BtnClone"));
        game.RunFrames(1);
        var bought = board.itemList[1];
        var effect = Assert.Single(bought.eff_clone);
        Assert.True(effect.ActiveSelf);

        // The shop over the board: the effect is put away, the board stops its clocks, the cells still pay.
        Assert.True(game.Tap<MergeWindow>("BtnShop"));
        game.RunFrames(1);
        Assert.False(effect.ActiveSelf);
        Assert.Empty(bought.eff_clone);
        Assert.False(board.mDM.isMergeUIActive);

        // The old pet pays at 6 s, the one just bought only 6 s after it was placed.
        game.RunSeconds(1.5);
        Assert.Equal(before - 100 + 6, game.Read(() => DataMgr.Instance.petCoins), 6);
        game.RunSeconds(4);
        Assert.Equal(before - 100 + 6, game.Read(() => DataMgr.Instance.petCoins), 6);
        game.RunSeconds(0.8);
        Assert.Equal(before - 100 + 12, game.Read(() => DataMgr.Instance.petCoins), 6);
    }
}
