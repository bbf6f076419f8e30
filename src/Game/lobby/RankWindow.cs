/*
 * Draws the standings that RankDM computes and hands a finished week over to RankRewardWindow. On
 * creation InitMenu fills the list from GetRankInfo, and a short delay later DelayCheck offers the
 * settlement if RankDM has marked one as pending. While enabled, the window listens to two RankDM
 * events: one rebuilds the list, the other rewrites the countdown. InitMenu must run before
 * DelayCheck, which reads the data and selfData it leaves behind. Nothing is granted here;
 * RankRewardWindow grants on OK and clears the pending mark.
 */
using System.Globalization;
using Engine;

namespace vx;

/// <summary>The weekly ranking "UI/Rank": the list of the player's group, the week's countdown and, once, the settlement.</summary>
public sealed class RankWindow : UIWindow
{
    public const string Path = "UI/Rank";
    public const float SettlementDelay = 0.3f;

    /// <summary>One row of the list: the player's (with its group) or a rival's.</summary>
    public sealed class RankInfo
    {
        /// <summary>
        /// Set on the player's row only, and null there too when the table has no entry for the
        /// group; rivals carry npcCfg instead.
        /// </summary>
        public RankCfg? cfg;
        public RankNPCCfg? npcCfg;
        public int stage;
        public bool self;
        /// <summary>
        /// Zero-based place, written by InitMenu for the player's row only; it sets the list's
        /// scroll offset.
        /// </summary>
        public int mRank;

        /// <summary>The settlement of place <c>count - off</c> among <paramref name="count"/>: base + off x share / count per entry; empty for a rival.</summary>
        /// <exception cref="FormatException">A settlement entry is not a type and an amount.</exception>
        public Dictionary<int, int> GetReward(int off, int count)
        {
            var result = new Dictionary<int, int>();
            if (!self || cfg == null || count <= 0) return result;
            var bases = Entries(cfg.Settlementreward1);
            var shares = Entries(cfg.Settlementreward2);
            for (int i = 0; i < bases.Count; i++)
            {
                // Shares pair with bases by position, not by type; a base without a partner pays
                // its plain amount.
                int share = i < shares.Count ? shares[i].amount : 0;
                // Multiplying before the integer division keeps the fraction until the end: base
                // 100, share 50, off 7 of 20 gives 100 + 350 / 20 = 117. First place has off equal
                // to count and gets the full share. A type listed twice keeps its last entry.
                result[bases[i].type] = bases[i].amount + off * share / count;
            }
            return result;
        }

        public int GetHonor(int off, int count) =>
            GetReward(off, count).TryGetValue((int)RewardType.Honor, out int honor) ? honor : 0;

        /// <summary>The entries of a settlement text, in order.</summary>
        public static List<(int type, int amount)> Entries(string? text)
        {
            var list = new List<(int, int)>();
            if (string.IsNullOrEmpty(text)) return list;
            // "3,100;5,20" becomes (3, 100) and (5, 20); numbers after the second in an entry are
            // ignored.
            foreach (var entry in text.Split(';', StringSplitOptions.RemoveEmptyEntries))
            {
                var pair = ListText.Ints(entry, ',');
                if (pair.Count < 2) throw new FormatException($"The settlement entry \"{entry}\" is not a type and an amount.");
                list.Add((pair[0], pair[1]));
            }
            return list;
        }
    }

    [TemplateField] public RankItem? itemPre;
    [TemplateField] public Button? btnClose;
    [TemplateField] public Image? rankIcon;
    [TemplateField] public Label? rankName;
    [TemplateField] public Label? honorT;
    [TemplateField] public Label? honorTime;
    [TemplateField] public Button? rankTips;
    [TemplateField] public Node? grid;

    public List<RankInfo> data = new();
    public List<RankItem> items = new();
    public RankInfo? selfData;

    /// <summary>The space between two rows of the list.</summary>
    public float spacing = 10f;

    /// <summary>
    /// Holding the delegates in fields lets OnDisable unregister the very ones OnEnable registered.
    /// </summary>
    private readonly EventMgr.EventHandler onRefresh;
    private readonly EventMgr.EventHandler<int> onTime;
    private bool settlementOffered;

    public RankWindow()
    {
        onRefresh = InitMenu;
        onTime = OnTime;
    }

    private RankDM Rank => DataMgr.Instance.GetDataModule<RankDM>();

    private static readonly Rgba[] PlaceColours = { new(1f, 217 / 255f, 43 / 255f), new(91 / 255f, 0f, 1f), new(69 / 255f, 251 / 255f, 54 / 255f) };

    protected override void OnWindowCreated()
    {
        SetBtnFunc(btnClose, () => Dismiss());
        SetBtnFunc(rankTips, () => Utils.OpenUIAndShow<RankTips>(RankTips.Path));
        // Stays blank until RankDM's next countdown event brings the seconds left.
        if (honorTime != null) honorTime.Text = string.Empty;
        InitMenu();
        Runtime.Scheduler.Delay(SettlementDelay, DelayCheck, owner: this);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        EventMgr.Register(ET.RefreshRank, onRefresh);
        EventMgr.Register(ET.RefreshRankRefreshTiming, onTime);
    }

    protected override void OnDisable()
    {
        EventMgr.Unregister(ET.RefreshRank, onRefresh);
        EventMgr.Unregister(ET.RefreshRankRefreshTiming, onTime);
        base.OnDisable();
    }

    private void OnTime(int seconds)
    {
        if (honorTime != null) honorTime.Text = Language.GetCustomLang("RankWindow_honorTime", Utils.FormatTime(seconds));
    }

    public void InitMenu()
    {
        data = Rank.GetRankInfo();
        // GetRankInfo returns an empty list when the group has no rivals; selfData then stays
        // null, which skips both the scroll and the settlement.
        selfData = null;
        itemPre?.Node.SetActive(false);
        // Cells are reused across refreshes, so hiding them all first keeps surplus ones from
        // showing old rows.
        foreach (var cell in items) cell.Node.SetActive(false);
        int count = data.Count;
        var player = DataMgr.Instance.playerData;
        for (int p = 0; p < count; p++)
        {
            var row = data[p];
            if (p >= items.Count) items.Add(NewCell());
            var cell = items[p];
            string name;
            if (row.self)
            {
                selfData = row;
                row.mRank = p;
                if (rankIcon != null && row.cfg != null) rankIcon.Sprite = Utils.LoadSpriteByName("UI/Equip/" + row.cfg.Icon);
                if (rankName != null) rankName.Text = row.cfg != null ? Language.GetLang(row.cfg.GetName) : string.Empty;
                // Place p counts from 0, so among 20 the first passes 20 and the last passes 1.
                if (honorT != null) honorT.Text = Language.GetCustomLang("RankWindow_honor", Utils.FormatNumber(row.GetHonor(count - p, count)));
                name = player.mName ?? string.Empty;
            }
            else name = row.npcCfg != null ? Language.GetLang(row.npcCfg.GetName) : string.Empty;
            if (cell.nameT != null) cell.nameT.Text = name;
            if (cell.nameT2 != null) cell.nameT2.Text = name;

            cell.Node.SetActive(true);
            if (cell.numT != null) cell.numT.Text = (p + 1).ToString(CultureInfo.InvariantCulture);
            cell.icon?.Node.SetActive(p < 5);
            string stage = Language.GetCustomLang("RankWindow_Stage", Utils.FormatNumber(row.stage));
            if (cell.stageT != null) cell.stageT.Text = stage;
            if (cell.stageT2 != null) cell.stageT2.Text = stage;
            cell.self?.SetActive(row.self);
            var colour = p < PlaceColours.Length ? PlaceColours[p] : Rgba.White;
            if (cell.numT != null) cell.numT.Color = colour;
            if (cell.icon != null) cell.icon.Color = colour;
            bool top = p < 5;
            cell.lightBg?.Node.SetActive(top);
            cell.darkBg?.Node.SetActive(!top);
            cell.nameT?.Node.SetActive(top);
            cell.stageT?.Node.SetActive(top);
            cell.nameT2?.Node.SetActive(!top);
            cell.stageT2?.Node.SetActive(!top);
        }
        if (grid != null && itemPre != null && selfData != null)
        {
            float height = itemPre.Node.GetComponent<UiRect>()?.Size.Y ?? 0f;
            // Offsets the grid by one row pitch for each row ahead of the player: height 90 and
            // spacing 10 at index 7 give Y = 700.
            grid.LocalPosition = grid.LocalPosition with { Y = (height + spacing) * selfData.mRank };
        }
    }

    private RankItem NewCell() => TemplateCells.NewCell(itemPre, "The ranking has no row template.");

    /// <summary>
    /// Offers the pending settlement, once per opening, for the place the week ended with.
    /// </summary>
    public void DelayCheck()
    {
        var player = DataMgr.Instance.playerData;
        // The pending mark outlives this window, so a settlement not confirmed with OK is offered
        // again at a later opening.
        if (selfData == null || !player.rankRefreshing || settlementOffered) return;
        settlementOffered = true;
        int count = data.Count;
        // Uses the place RankDM stored at the week's end, not the row's current index. The clamp
        // fits it to the present list (25 among 20 becomes 19), and the inner Max keeps the upper
        // bound from falling below 0, on which Math.Clamp would throw.
        int place = Math.Clamp(player.rankOrderIndex, 0, Math.Max(count - 1, 0));
        var rows = new List<RewardWindow.RewardInfo>();
        foreach (var (type, amount) in selfData.GetReward(count - place, count))
            rows.Add(new RewardWindow.RewardInfo { rewardType = type, num = amount, icon = Utils.LoadSprite((RewardType)type, 0) });
        // The callback runs later, and a refresh may replace selfData by then; the local keeps the
        // row the rewards were computed from.
        var self = selfData;
        var window = Utils.OpenUI<RankRewardWindow>(RankRewardWindow.Path);
        window.Show(onShown: () => window.InitMenu(rows, self, place));
    }
}
