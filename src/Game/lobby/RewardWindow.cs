using System.Collections;
using System.Globalization;
using Engine;

namespace vx;

/// <summary>
/// The reward popup "UI/TaskInfo": lists what an opener has already granted, one row after another, describes a
/// row on tap and closes with Collect. Some openers add a video button that multiplies the rows; its extra is the
/// only grant made here.
/// </summary>
public sealed class RewardWindow : UIWindow
{
    public const string Path = "UI/TaskInfo";

    private const float RowInterval = 0.1f;

    /// <summary>One reward row. Rows are shared with the opener: the video multiplier changes <see cref="num"/> in place.</summary>
    public sealed class RewardInfo
    {
        /// <summary>Quality frame behind the icon; none for no frame.</summary>
        public Sprite? bg;

        /// <summary>The book, tool, chip or skin id; 0 for currencies.</summary>
        public int id;

        public Sprite? icon;

        public int num;

        /// <summary>A <see cref="RewardType"/> value.</summary>
        public int rewardType;

        /// <summary>Shown instead of <see cref="num"/> when above 0 (pet coins).</summary>
        public double doubleNum;
    }

    [TemplateField] public Button? btnCollect;
    [TemplateField] public Button? btnCollectType1;
    [TemplateField] public Button? btnVideoType1;
    [TemplateField] public Label? descT;
    [TemplateField] public RewardItem? itemPre;

    public List<RewardInfo> data = new();
    public List<RewardItem> items = new();
    public Action? onCloseAction;
    public int videoScale = 1;
    public List<CallHandle> corouts = new();
    public KDVPoints.ADTrigger defTrigger;


    /// <summary>
    /// A row as openers make it: its kind, amount and id, the item's icon and, for a chip of a known equipment,
    /// the frame of the equipment's quality.
    /// </summary>
    public static RewardInfo MakeRewardInfo(int rewardType, int num, int id)
    {
        var row = new RewardInfo { rewardType = rewardType, num = num, id = id, icon = Utils.LoadSprite((RewardType)rewardType, id) };
        if ((RewardType)rewardType == RewardType.Fragment && DataMgr.Instance.equipData?.GetEquipCfgIdByChipId(id) is { } equip)
            row.bg = Utils.LoadSpriteByName("UI/Equip/bg_quality_c_" + equip.Quality.ToString(CultureInfo.InvariantCulture));
        return row;
    }

    /// <summary>Opens the window, shows it and fills it once it is shown (the openers' pattern).</summary>
    public static RewardWindow ShowRewards(List<RewardInfo> data, Action? onCloseAction = null, int type = 0, int videoScale = 1,
        KDVPoints.ADTrigger def = KDVPoints.ADTrigger.Defalut)
    {
        var window = Utils.OpenUI<RewardWindow>(Path);
        window.Show(onShown: () => window.InitMenu(data, null, onCloseAction, type, videoScale, def));
        return window;
    }

    protected override void OnWindowCreated()
    {
        SetBtnFunc(btnCollect, OnClickCollect);
        SetBtnFunc(btnCollectType1, OnClickCollect);
        SetBtnFunc(btnVideoType1, OnClickCollectVideo);
        AndroidCall.ShowBanner();
    }

    /// <summary>
    /// Fills the window with <paramref name="data"/> and reveals the rows. <paramref name="type"/> 0 is the plain
    /// list; any other type names chip rows and offers the video when <paramref name="videoScale"/> is not 1.
    /// </summary>
    public void InitMenu(List<RewardInfo> data, string? desc, Action? onCloseAction, int type, int videoScale, KDVPoints.ADTrigger def)
    {
        ArgumentNullException.ThrowIfNull(data);
        defTrigger = def;
        foreach (var handle in corouts) handle.Kill();
        corouts.Clear();

        this.data = data;
        this.videoScale = videoScale == 0 ? 1 : videoScale;
        this.onCloseAction = onCloseAction;
        if (desc != null && descT != null) descT.Text = desc;

        itemPre?.Node.SetActive(false);
        foreach (var cell in items) cell.Node.SetActive(false);
        SetShown(btnCollect, false);
        SetShown(btnCollectType1, false);
        SetShown(btnVideoType1, false);

        StartRoutine(DelayShowMenu(type));
    }

    private IEnumerator DelayShowMenu(int type)
    {
        for (int i = 0; i < data.Count; i++)
        {
            if (i >= items.Count) items.Add(NewCell());
            ShowRow(items[i], data[i], i, type);
            // Real time: the window also reveals over a battle frozen by a results window.
            yield return Wait.RealSeconds(RowInterval);
        }
        ShowButtons(type);
    }

    private RewardItem NewCell() => TemplateCells.NewCell(itemPre, "The reward window has no template cell.");

    private void ShowRow(RewardItem cell, RewardInfo row, int index, int type)
    {
        cell.Node.SetActive(true);
        if (row.icon != null && cell.icon != null) cell.icon.Sprite = row.icon;
        if (row.bg != null && cell.bg != null) cell.bg.Sprite = row.bg;
        if (cell.numT != null)
            cell.numT.Text = "x" + (row.doubleNum > 0 ? Utils.GetFormatNumber(row.doubleNum) : Utils.FormatNumber(row.num));
        if (cell.nameT != null)
        {
            if (type != 0 && (RewardType)row.rewardType == RewardType.Fragment && row.id > 0)
            {
                // A chip without an equipment entry keeps whatever name the cell had.
                var equip = DataMgr.Instance.equipData?.GetEquipCfgIdByChipId(row.id);
                if (equip != null) cell.nameT.Text = Language.GetLang(equip.GetChipName);
            }
            else cell.nameT.Text = string.Empty;
        }
        if (cell.maskImage != null) cell.maskImage.Enabled = row.bg != null;
        SetBtnFunc(cell.btn, ClickItemDetail, index);
    }

    private void ShowButtons(int type)
    {
        if (type == 0 || videoScale == 1)
        {
            SetShown(btnCollect, true);
            SetShown(btnCollectType1, false);
            SetShown(btnVideoType1, false);
            return;
        }
        SetShown(btnCollect, false);
        SetShown(btnVideoType1, true);
        SDKManager.LogQuest(KDVPoints.QuestState.Begin, 0, "ADBtnShow", QuestType.SUB, defTrigger.ToString(), 0, 0);
        if (btnCollectType1 != null)
        {
            var node = btnCollectType1.Node;
            node.SetActive(false);
            corouts.Add(Runtime.Scheduler.Delay(Tuning.TASK_GET_DELAY.Float(), () =>
            {
                if (node.IsAlive()) node.SetActive(true);
            }, realTime: true, owner: node));
        }
    }

    /// <summary>A row's tap: its description, except for skins.</summary>
    public void ClickItemDetail(object? index)
    {
        if (index is not int i || i < 0 || i >= data.Count) return;
        var row = data[i];
        if ((RewardType)row.rewardType == RewardType.Skin) return;
        Utils.OpenUIAndShow<ItemTipsWindow>(ItemTipsWindow.Path).ShowDetail(row);
    }

    public void OnClickCollect() => ToMiss();

    /// <summary>Closes the window; the close action runs once it has closed. A second tap while it closes does nothing.</summary>
    public void ToMiss()
    {
        if (IsDismissing) return;
        var action = onCloseAction;
        Dismiss(onDismissed: () => action?.Invoke());
        AndroidCall.SetBannerState(false);
    }

    public void OnClickCollectVideo()
    {
        if (IsDismissing) return;
        DataMgr.Instance.PlayVideo(OnVideoComplete, defTrigger);
    }

    /// <summary>
    /// The video's reward: each row's extra, (multiplier - 1) times its amount, granted as the row's own item;
    /// then the rows again with their new amounts and the plain Collect, saved as one grant. A second report grants
    /// nothing more.
    /// </summary>
    public void OnVideoComplete()
    {
        if (videoScale <= 1) return;
        int scale = videoScale;
        videoScale = 1;
        var hub = DataMgr.Instance;
        // One grant: every row's extra reaches the disk together, at once.
        using (hub.BeginGrant())
        {
            foreach (var row in data) hub.SendRewardRow(row.rewardType, (scale - 1) * row.num, row.id);
        }
        foreach (var row in data) row.num *= scale;
        if (Exists && !IsDismissing && IsActiveAndEnabled) InitMenu(data, null, onCloseAction, 0, 1, defTrigger);
    }

    private static void SetShown(Button? button, bool shown) => button?.Node.SetActive(shown);
}
