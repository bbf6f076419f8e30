using System.Numerics;
using Engine;
using vx;

namespace Play;

/// <summary>
/// What the simple player does in the lobby between two battles, by taps and drags on the pages and windows: the
/// merge board's new pet and one merge, the wheel's free spin, the sign-in, the tasks' rewards and starts, a talent it
/// can pay for, the mystery shop's chips it can pay for in coins, the equipment it can wear or upgrade, and the
/// chest's free opening. Each step waits on screen as a player's finger would; what opens over the lobby (a guide's
/// step, a reward) is answered first, where the guide points or by its collect or close button, and every window is
/// left by one of its controls. A tap the game refuses is a warning line.
/// </summary>
internal sealed class LobbyRound
{
    /// <summary>Frames between two taps of the round.</summary>
    private const int Beat = 20;
    /// <summary>The most taps of one kind in one visit of a page, so that a page that never changes ends the round.</summary>
    private const int MaxTaps = 8;
    /// <summary>The most taps in one answer: a guide's steps follow one another.</summary>
    private const int MaxAnswerTaps = 40;
    /// <summary>The most looks at the windows over a page in one answer, waits for their transitions and buttons included.</summary>
    private const int MaxLooks = 200;

    private readonly PlayHost host;
    private readonly Runtime rt;
    private readonly GlobalWindowManager? windows;
    private readonly WindowAnswer answer;
    private IEnumerator<int>? steps;
    private int wait;

    public LobbyRound(PlayHost host, Runtime rt, WindowAnswer answer)
    {
        this.host = host;
        this.rt = rt;
        this.answer = answer;
        windows = GlobalWindowManager.Find(rt);
    }

    public bool Running => steps != null;

    /// <summary>Rounds begun, and those played to their end (not cut short by a battle).</summary>
    public int Begun { get; private set; }

    public int Played { get; private set; }

    /// <summary>Lobby actions taken so far.</summary>
    public int Actions { get; private set; }

    public void Begin()
    {
        Begun++;
        steps = Steps().GetEnumerator();
        wait = 0;
    }

    /// <summary>Ends the round where it is (a battle has begun).</summary>
    public void Stop()
    {
        steps?.Dispose();
        steps = null;
    }

    public void Frame()
    {
        if (steps == null || wait-- > 0) return;
        if (!steps.MoveNext())
        {
            steps.Dispose();
            steps = null;
            Played++;
            return;
        }
        wait = steps.Current;
    }

    private void Act(string action, params (string key, object value)[] fields)
    {
        Actions++;
        host.ReportLobby(action, fields);
    }

    private IEnumerable<int> Steps()
    {
        Func<IEnumerable<int>>[] all = [MergeBoard, Wheel, SignIn, Tasks, Talents, Shop, Equipment, Ranking, Chest, BackToChapters];
        foreach (var step in all)
        {
            // What opened over the lobby (a guide's step, a reward come late) takes the taps: it is answered first.
            foreach (int w in Answer(null)) yield return w;
            foreach (int w in step()) yield return w;
        }
    }

    // ------------------------------------------------------------ pages and windows

    private MainWindow? Main => windows?.OpenWindows.OfType<MainWindow>().LastOrDefault();

    /// <summary>A page of the main window, chosen by tapping its tab; null when its tab is locked or not there.</summary>
    private IEnumerable<int> OpenPage(MainWindow.PageType type, Func<MainWindow, Button?> tab)
    {
        var main = Main;
        if (main == null || main.curPage?.type == type) yield break;
        if (!TapShown(tab(main), $"the {type} page")) yield break;
        yield return Beat;
        // A locked tab answers with a tip; the page stays the one before.
        foreach (int w in Answer(null)) yield return w;
    }

    private T? Page<T>(MainWindow.PageType type) where T : class =>
        Main is { } main && main.curPage?.type == type ? main.GetView<T>(type) : null;

    /// <summary>Back to the chapter page, where the next battle starts.</summary>
    private IEnumerable<int> BackToChapters()
    {
        foreach (int w in OpenPage(MainWindow.PageType.Fight, m => m.tabFight)) yield return w;
    }

    /// <summary>Taps a button that opens a window and waits for the window.</summary>
    private IEnumerable<int> OpenBy(Button? button)
    {
        if (!TapShown(button, "its window")) yield break;
        yield return 60;
    }

    /// <summary>
    /// Taps a control the round goes through (a tab, a button that opens a window): false when it is not on screen, or
    /// when the game refused the tap, which is a warning.
    /// </summary>
    private bool TapShown(Component? control, string purpose)
    {
        if (control == null || !control.IsAlive() || !control.Node.ActiveInHierarchy) return false;
        if (rt.Pointer.Tap(control.Node)) return true;
        host.Report("warning", ("message", $"the tap on {control.Node.Name} for {purpose} was refused"));
        return false;
    }

    private T? Top<T>() where T : Window => windows?.OpenWindows.OfType<T>().LastOrDefault(w => w.Exists && !w.IsDismissing);

    /// <summary>
    /// Windows opened over <paramref name="under"/> (a guide's step, a reward, a new pet, a tip) answered as
    /// <see cref="WindowAnswer"/> says; one that none of its buttons closes is a warning, once.
    /// </summary>
    private IEnumerable<int> Answer(Window? under)
    {
        for (int i = 0, looks = 0; i < MaxAnswerTaps && looks < MaxLooks; looks++)
        {
            var open = windows?.OpenWindows;
            if (open == null) yield break;
            if (answer.Choose(open, under) is not { } top)
            {
                if (answer.LeftOpen is { } stays && answer.FirstNaming(stays))
                    host.Report("warning", ("message", $"the window {stays.Node.Name} stays open: none of its buttons closes it"));
                yield break;
            }
            if (!top.Interactable || top.Visibility != WindowVisibility.Shown)
            {
                yield return Beat;
                continue;
            }
            var button = answer.Pick(top);
            if (button == null && answer.Waiting)
            {
                yield return Beat;
                continue;
            }
            i++;
            // A window without a button (a tip) goes by itself; a button that refuses the tap is tried again. The answer
            // tells its taps.
            if (button != null) answer.Tap(top, button);
            yield return Beat;
        }
    }

    /// <summary>
    /// Taps a widget the round has chosen; the action's line only when the tap was taken, a warning when it was
    /// refused. False when the widget is not on screen or refused the tap.
    /// </summary>
    private bool Tap(Component? widget, string action, params (string key, object value)[] fields)
    {
        if (!TapShown(widget, action)) return false;
        Act(action, fields);
        return true;
    }

    /// <summary>
    /// Leaves <paramref name="window"/> by its close button, once what opened over it is answered and the button takes
    /// taps (the wheel greys it out while it turns); a window that cannot be left so is a warning.
    /// </summary>
    private IEnumerable<int> Close(UIWindow? window, Button? close)
    {
        if (window == null || !window.Exists || window.IsDismissing) yield break;
        foreach (int w in Answer(window)) yield return w;
        for (int i = 0; i < MaxTaps && close is { IsInteractable: false } && window.Exists && !window.IsDismissing; i++) yield return Beat;
        if (!window.Exists || window.IsDismissing) yield break;
        if (close == null || !close.Node.ActiveInHierarchy || !rt.Pointer.Tap(close.Node))
            host.Report("warning", ("message", $"the window {window.Node.Name} could not be left: its close button took no tap"));
        yield return Beat;
    }

    // ------------------------------------------------------------ the steps

    /// <summary>The place of the free label among the wheel button's children.</summary>
    private const int FreeLabel = 2;

    private IEnumerable<int> MergeBoard()
    {
        var merge = DataMgr.Instance.GetDataModule<MergeDM>();
        if (merge == null || !merge.IsUnlockMerge) yield break;
        foreach (int w in OpenBy(Main?.btnPet)) yield return w;
        var board = Top<MergeWindow>();
        if (board == null) yield break;
        // The earnings while away come up first.
        foreach (int w in Answer(board)) yield return w;
        if (Tap(board.btnClone, "merge board", ("tap", "new pet")))
        {
            yield return 60;
            foreach (int w in Answer(board)) yield return w;
        }
        if (FindPair(board) is var (from, to))
        {
            int level = merge.GetLevel(from + 1);
            foreach (int w in Drag(board.itemList[from].Node, board.itemList[to].Node)) yield return w;
            yield return 90;
            // A merge may wait for its surprise offer, answered first; a drop that merged nothing (two pets of the last
            // level swap places, a target already moving sends the pet back) is no merge.
            foreach (int w in Answer(board)) yield return w;
            if (merge.GetLevel(to + 1) > level) Act("merge", ("level", level), ("into", merge.GetLevel(to + 1)));
        }
        foreach (int w in Close(board, board.btnClose)) yield return w;
        foreach (int w in Answer(null)) yield return w;
    }

    /// <summary>Two cells holding pets of one level, the lowest such level first.</summary>
    private static (int From, int To)? FindPair(MergeWindow board)
    {
        var merge = DataMgr.Instance.GetDataModule<MergeDM>()!;
        (int, int)? best = null;
        int bestLevel = int.MaxValue;
        for (int a = 0; a < board.itemList.Count; a++)
        {
            int la = merge.GetLevel(a + 1);
            if (la <= 0 || la >= bestLevel) continue;
            for (int b = a + 1; b < board.itemList.Count; b++)
                if (merge.GetLevel(b + 1) == la) { best = (a, b); bestLevel = la; break; }
        }
        return best;
    }

    /// <summary>A finger down on one cell, moved past the drag threshold, over the other cell and up there.</summary>
    private IEnumerable<int> Drag(Node from, Node to)
    {
        static Vector2 At(Node n) => new(n.Position.X + 540, n.Position.Y + 960);
        var pointer = rt.Pointer;
        var start = At(from);
        var end = At(to);
        pointer.Press(start, from);
        yield return 1;
        pointer.Move(start + new Vector2(25, 0), from);
        yield return 1;
        pointer.Move((start + end) / 2, from);
        pointer.Move(end, to);
        yield return 1;
        pointer.Release();
    }

    /// <summary>The wheel's free spin, when the chapter page's wheel button shows its free label.</summary>
    private IEnumerable<int> Wheel()
    {
        foreach (int w in BackToChapters()) yield return w;
        var button = Page<ChapterView>(MainWindow.PageType.Fight)?.btnSpin;
        if (button == null || !button.Node.ActiveInHierarchy || button.Node.ChildCount <= FreeLabel || !button.Node.GetChild(FreeLabel).ActiveInHierarchy) yield break;
        foreach (int w in OpenBy(button)) yield return w;
        var wheel = Top<SpinWindow>();
        if (wheel == null) yield break;
        int spins = DataMgr.Instance.playerData.spinUseTimes;
        if (wheel.btnLuck != null && wheel.btnLuck.Interactable && TapShown(wheel.btnLuck, "wheel"))
        {
            Act("wheel", [("tap", "free spin"), .. SpinGave(wheel, spins)]);
            // The wheel turns for a few seconds before its reward shows.
            yield return 600;
            foreach (int w in Answer(wheel)) yield return w;
        }
        foreach (int w in Close(wheel, wheel.btnClose)) yield return w;
        foreach (int w in Answer(null)) yield return w;
    }

    /// <summary>What the spin just tapped gave: the wheel grants its slot at once, then turns; nothing when no spin was used.</summary>
    private static (string, object)[] SpinGave(SpinWindow wheel, int spinsBefore)
    {
        if (DataMgr.Instance.playerData.spinUseTimes == spinsBefore || wheel.curIndex < 0 || wheel.curIndex >= wheel.datas.Count) return [("reward", "none")];
        var slot = wheel.datas[wheel.curIndex];
        return Gave(slot.RewardType, slot.RewardNum, wheel.rewardID);
    }

    /// <summary>
    /// A reward as the lobby lines name it: its kind and number, and the item's id for an item; a line of several
    /// rewards numbers the names of those after the first ("reward2").
    /// </summary>
    private static (string, object)[] Gave(int type, int number, int item, string suffix = "")
    {
        (string, object)[] gave = [("reward" + suffix, ((RewardType)type).ToString().ToLowerInvariant()), ("number" + suffix, number)];
        return item > 0 ? [.. gave, ("item" + suffix, item)] : gave;
    }

    /// <summary>Frames for the chapter page's sign-in button to follow a web time just come: it looks at that clock once a second.</summary>
    private const int ClockTick = 90;

    private IEnumerable<int> SignIn()
    {
        // The sign-in counts its days on the web time page's clock: an answer on its way is waited for, so that a page
        // slower than the round's first steps does not hide the day's sign-in; and one just come, like one waited
        // for, gets the chapter page's look at the clock before the button is looked for.
        if (LocalTime.Instance is { } time && (time.PendingFetch != null || time.isNet))
        {
            time.PendingFetch?.Task.Wait(rt.Web.Timeout);
            yield return ClockTick;
        }
        foreach (int w in BackToChapters()) yield return w;
        foreach (int w in OpenBy(Page<ChapterView>(MainWindow.PageType.Fight)?.btnSign)) yield return w;
        var sign = Top<SignWindow>();
        if (sign == null) yield break;
        // What the window marks as collectable, in its order: the days' rows, then the rewards for the days signed in all
        // told. A tap rebuilds the rows in place, so each is looked at afresh by its place.
        for (int i = 0; i < sign.items.Count; i++)
            foreach (int w in SignReward(sign, sign.items[i], ("day", i + 1), sign.data, i)) yield return w;
        SignItem?[] totals = [sign.item1, sign.item2, sign.item3];
        for (int i = 0; i < totals.Length && i < SignDM.TotalDays.Count; i++)
            foreach (int w in SignReward(sign, totals[i], ("total", SignDM.TotalDays[i]), sign.dataUp, i)) yield return w;
        foreach (int w in Close(sign, sign.btnClose)) yield return w;
        foreach (int w in Answer(null)) yield return w;
    }

    /// <summary>
    /// Taps a sign-in reward whose row shows it collectable, and answers the reward it shows; a row greyed out, or
    /// showing its reward collected, expired or not yet come, is left alone.
    /// </summary>
    private IEnumerable<int> SignReward(SignWindow sign, SignItem? row, (string, object) which, List<RewardWindow.RewardInfo> shown, int index)
    {
        if (!sign.Exists || sign.IsDismissing || row == null || !row.IsAlive() || row.point1 is not { ActiveInHierarchy: true } || index >= shown.Count) yield break;
        var reward = shown[index];
        if (!Tap(Shown(row.btn1), "sign-in", [which, .. Gave(reward.rewardType, reward.num, reward.id)])) yield break;
        yield return 60;
        foreach (int w in Answer(sign)) yield return w;
    }

    private IEnumerable<int> Tasks()
    {
        foreach (int w in OpenPage(MainWindow.PageType.Task, m => m.tabTask)) yield return w;
        var page = Page<TaskView>(MainWindow.PageType.Task);
        if (page == null) yield break;
        for (int i = 0; i < MaxTaps; i++)
        {
            if (TaskRow(page, t => t.collectBtn) is not ({ } row, var id) || !Tap(row.collectBtn, "task", ("tap", "collect"), ("id", id))) break;
            yield return 60;
            foreach (int w in Answer(null)) yield return w;
        }
        for (int i = 0; i < MaxTaps; i++)
        {
            if (TaskRow(page, t => t.startBtn) is not ({ } row, var id) || !Tap(row.startBtn, "task", ("tap", "start"), ("id", id))) break;
            yield return Beat;
            foreach (int w in Answer(null)) yield return w;
        }
        yield return Beat;
    }

    /// <summary>The first row of the task page whose <paramref name="button"/> takes taps, with its task's id.</summary>
    private static (TaskItem Row, int Id)? TaskRow(TaskView page, Func<TaskItem, Button?> button)
    {
        foreach (var row in page.Node.GetComponentsInChildren<TaskItem>())
            if (button(row) is { } b && b.Node.ActiveInHierarchy && b.Interactable && row.index >= 0 && row.index < page.data.Count)
                return (row, page.data[row.index].Id);
        return null;
    }

    /// <summary>Each talent in turn: one level of every talent on offer (a coin level-up, or a learning not greyed out).</summary>
    private IEnumerable<int> Talents()
    {
        foreach (int w in OpenPage(MainWindow.PageType.Train, m => m.tabTrain)) yield return w;
        var page = Page<TrainView>(MainWindow.PageType.Train);
        if (page == null) yield break;
        // A level up rebuilds the rows in place, so each is looked at by its index.
        for (int i = 0; i < page.items.Count && i < MaxTaps; i++)
        {
            // A reward or a guide's step over the page takes the taps: answered first.
            foreach (int w in Answer(null)) yield return w;
            if (i >= page.items.Count) break;
            var row = page.items[i];
            if (!row.IsAlive() || !row.Node.ActiveInHierarchy) continue;
            bool learning = Shown(row.btn) == null;
            var button = Shown(row.btn) ?? (Shown(row.btnLeran) is { } learn && learn.GetComponent<Image>()?.Material == null ? learn : null);
            if (i >= page.data.Count || !Tap(button, "talent", ("tap", learning ? "learn" : "level up"), ("id", page.data[i].Id))) continue;
            yield return Beat;
        }
        yield return Beat;
    }

    private static Button? Shown(Button? button) => button != null && button.IsAlive() && button.Node.ActiveInHierarchy && button.Interactable ? button : null;

    /// <summary>
    /// The mystery shop's chips on sale for coins, each bought through its purchase window with the coins the talents
    /// left: the drops alone are too few to merge some pieces, and the coins pile up otherwise.
    /// </summary>
    private IEnumerable<int> Shop()
    {
        if (!DataMgr.Instance.IsUnlockActivity()) yield break;
        // The guide that comes with the activity page is answered before its tab is tapped.
        foreach (int w in Answer(null)) yield return w;
        foreach (int w in OpenPage(MainWindow.PageType.Shop, m => m.tabShop)) yield return w;
        foreach (int w in OpenBy(Page<ActivityView>(MainWindow.PageType.Shop)?.shopItem?.btn)) yield return w;
        var shop = Top<ShopWindow>();
        if (shop == null) yield break;
        for (int i = 0; i < shop.shopItems.Count && i < shop.datas.Count; i++)
        {
            var good = shop.datas[i];
            if ((RewardType)good.Itemtype != RewardType.Fragment || (RewardType)good.Costtype != RewardType.Coin
                || shop.spDM.SlotOnSale(good) < 0 || !shop.spDM.CanPay(good.Costtype, good.Costprice)) continue;
            foreach (int w in OpenBy(Shown(shop.shopItems[i].btn))) yield return w;
            var confirm = Top<ShopItemWindow>();
            if (confirm == null) continue;
            if (Tap(Shown(confirm.btnBuy), "shop", ("tap", "buy"), ("chip", good.ItemID), ("number", good.Number), ("price", good.Costprice)))
            {
                yield return 60;
                foreach (int w in Answer(shop)) yield return w;
            }
            if (confirm.Exists && !confirm.IsDismissing) foreach (int w in Close(confirm, confirm.btnClose)) yield return w;
        }
        foreach (int w in Close(shop, shop.btnClose)) yield return w;
        foreach (int w in Answer(null)) yield return w;
    }

    /// <summary>
    /// Chips merged into a piece where a stack holds enough, a piece worn where it beats the worn one, and the worn
    /// pieces upgraded while chips and coins allow, each through the piece's detail window.
    /// </summary>
    private IEnumerable<int> Equipment()
    {
        foreach (int w in OpenPage(MainWindow.PageType.Enuip, m => m.tabEquip)) yield return w;
        var page = Page<EquipView>(MainWindow.PageType.Enuip);
        if (page == null) yield break;
        var looked = new HashSet<EquipItem>();
        for (int taps = 0; taps < MaxTaps; taps++)
        {
            // A reward or a guide's step over the page takes the taps: answered first.
            foreach (int w in Answer(null)) yield return w;
            // The page rebuilds its cells after every change: the next item to see to is looked for afresh.
            if (NextEquipment(page, looked) is not { } ui) break;
            var item = ui._equipInfoVo!;
            looked.Add(item);
            if (!Tap(ui.BtnSelf, "equipment", ("tap", "piece"), ("id", item.configId))) continue;
            yield return Beat;
            var detail = Top<EquipDetailWindow>();
            if (detail == null) continue;
            // A guide over the window first.
            foreach (int w in Answer(detail)) yield return w;
            var equip = DataMgr.Instance.equipData;
            if (detail.Exists && detail._equipInfoVo is { } shown && equip.CanUpgrade(shown)
                && Tap(detail.BtnUpgrade, "equipment", ("tap", shown.level == 0 ? "merge" : "upgrade"), ("id", shown.configId)))
            {
                yield return 60;
                foreach (int w in Answer(detail)) yield return w;
            }
            // After a merge the window shows the new piece.
            if (detail.Exists && !detail.IsDismissing && detail._equipInfoVo is { level: > 0, isEquiped: false } piece && Beats(piece)
                && Tap(detail.BtnEquip, "equipment", ("tap", "wear"), ("id", piece.configId)))
            {
                yield return Beat;
                foreach (int w in Answer(detail)) yield return w;
            }
            if (detail.Exists && !detail.IsDismissing) foreach (int w in Close(detail, detail.BtnClose)) yield return w;
        }
        yield return Beat;
    }

    /// <summary>A cell whose item can be merged, worn or (when worn) upgraded, not looked at yet in this visit.</summary>
    private static EquipItemUI? NextEquipment(EquipView page, HashSet<EquipItem> looked)
    {
        var equip = DataMgr.Instance.equipData;
        foreach (var ui in page._palyerEquipItemUIDict.Values.Concat(page._allEquipItems))
        {
            if (!ui.IsAlive() || !ui.Node.ActiveInHierarchy || ui._equipInfoVo is not { CfgData: not null } item || looked.Contains(item)) continue;
            // A chip stack is merged and a worn piece upgraded; another piece is worn if it is better.
            if (item.level == 0 || item.isEquiped ? equip.CanUpgrade(item) : Beats(item)) return ui;
        }
        return null;
    }

    /// <summary>A piece better than the one worn in its slot: of a higher quality, or of the same and a higher level.</summary>
    private static bool Beats(EquipItem piece)
    {
        var worn = DataMgr.Instance.equipData.GetPlayerEquip(piece.CfgData!.Type);
        if (worn == null) return true;
        if (worn == piece) return false;
        int quality = worn.CfgData?.Quality ?? 0;
        return piece.CfgData.Quality > quality || (piece.CfgData.Quality == quality && piece.level > worn.level);
    }

    /// <summary>When a week of the ranking has ended: the ranking opened from the activity page and its settlement taken.</summary>
    private IEnumerable<int> Ranking()
    {
        var hub = DataMgr.Instance;
        if (!hub.playerData.rankRefreshing || !hub.IsUnlockActivity()) yield break;
        foreach (int w in OpenPage(MainWindow.PageType.Shop, m => m.tabShop)) yield return w;
        foreach (int w in OpenBy(Page<ActivityView>(MainWindow.PageType.Shop)?.acItem?.btnRank)) yield return w;
        var ranking = Top<RankWindow>();
        if (ranking == null) yield break;
        // The settlement comes up a moment after the list.
        for (int i = 0; i < MaxTaps && Top<RankRewardWindow>() is not { Visibility: WindowVisibility.Shown, data.Count: > 0 }; i++) yield return Beat;
        if (Top<RankRewardWindow>() is { Visibility: WindowVisibility.Shown } settlement)
        {
            // Named as the wheel names a reward, so that no amount reads as a balance.
            var paid = new List<(string, object)> { ("tap", "settlement") };
            for (int r = 0; r < settlement.data.Count; r++)
                paid.AddRange(Gave(settlement.data[r].rewardType, settlement.data[r].num, 0, r == 0 ? "" : (r + 1).ToString(System.Globalization.CultureInfo.InvariantCulture)));
            if (Tap(settlement.btnOk, "ranking", [.. paid])) yield return Beat;
        }
        foreach (int w in Answer(ranking)) yield return w;
        foreach (int w in Close(ranking, ranking.btnClose)) yield return w;
        foreach (int w in Answer(null)) yield return w;
    }

    private IEnumerable<int> Chest()
    {
        foreach (int w in OpenPage(MainWindow.PageType.Shop, m => m.tabShop)) yield return w;
        var activity = Page<ActivityView>(MainWindow.PageType.Shop);
        if (activity?.shopItem == null) yield break;
        foreach (int w in OpenBy(activity.shopItem.btn)) yield return w;
        var shop = Top<ShopWindow>();
        if (shop == null) yield break;
        if (TapShown(shop.btnRecharge, "the recharge page"))
        {
            yield return 60;
            var page = Top<RechargeGemWindow>();
            foreach (var path in new[] { "Scroll/Content/Box/Silver/BtnFree", "Scroll/Content/Box/Gold/BtnFree" })
            {
                var free = page?.Node.Find(path)?.GetComponent<Button>();
                if (!Tap(free, "chest", ("tap", "free opening"), ("chest", path.Split('/')[3]))) continue;
                // The cards are dealt one by one before the window can be left.
                yield return 900;
                foreach (int w in Answer(page)) yield return w;
            }
            foreach (int w in Close(page, page?.btnClose)) yield return w;
        }
        foreach (int w in Close(shop, shop.btnClose)) yield return w;
        foreach (int w in Answer(null)) yield return w;
    }
}
