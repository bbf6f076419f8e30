using Engine;
using vx;

/// <summary>
/// "UI/SurpriseA": the surprise chest after a won battle. A tap opens the chest and shows the extra rewards; the
/// video button takes them; closing without the video gives them up. The results window's continuation runs once
/// either way, however late a video's reward arrives.
/// </summary>
public sealed class SurpriseAWindow : UIWindow, ISurpriseWindow
{
    public const string Path = "UI/SurpriseA";

    [TemplateField] public List<RewardItem> items = new();
    public Action? acClose;
    [TemplateField] public Button? btnVideo;
    [TemplateField] public Button? btnClose;
    public List<RewardWindow.RewardInfo>? data;
    [TemplateField] public Node? reward;
    [TemplateField] public Button? btnBox;
    public bool isVideo;

    /// <summary>The continuation has been handed on (to the reward list or run): it is never handed on again.</summary>
    private bool continued;

    protected override void OnWindowCreated()
    {
        SetBtnFunc(btnVideo, OnVideo);
        SetBtnFunc(btnClose, () => Dismiss());
        SDKManager.LogQuest(KDVPoints.QuestState.Begin, 0, "ADBtnShow", QuestType.SUB, "box", 0, 0);
        if (btnClose != null && btnClose.Node.ActiveSelf)
        {
            btnClose.Node.SetActive(false);
            var close = btnClose.Node;
            Runtime.Scheduler.Delay(Tuning.SKILL_GET_DELAY.Float(), () => { if (close.IsAlive()) close.SetActive(true); },
                realTime: true, owner: this);
        }
    }

    protected override void OnShowStarted()
    {
        isVideo = false;
        Runtime.Scheduler.Delay(1.2f, () => SetBtnFunc(btnBox, ClickBox), realTime: true, owner: this);
    }

    public void Init(Action? ac, List<RewardWindow.RewardInfo>? data)
    {
        acClose = ac;
        this.data = data;
    }

    public void ClickBox()
    {
        btnBox?.GetComponent<Animator>()?.Play("Open");
        Runtime.Scheduler.Delay(0.7f, OpenReward, realTime: true, owner: this);
    }

    public void OpenReward()
    {
        if (data != null)
        {
            for (int i = 0; i < items.Count; i++)
            {
                var cell = items[i];
                if (i >= data.Count)
                {
                    cell.Node.SetActive(false);
                    continue;
                }
                var row = data[i];
                cell.Node.SetActive(true);
                if (cell.icon != null) cell.icon.Sprite = row.icon;
                if (cell.numT != null) cell.numT.Text = "x" + Utils.FormatNumber(row.num);
                if (row.bg != null && cell.bg != null) cell.bg.Sprite = row.bg;
                if (cell.maskImage != null) cell.maskImage.Enabled = row.bg != null;
                SetBtnFunc(cell.btn, () => ShopRows.Describe(row));
            }
        }
        reward?.SetActive(true);
    }

    public void OnVideo() => DataMgr.Instance.PlayVideo(OnVideoComplete, KDVPoints.ADTrigger.box);

    /// <summary>
    /// The video's reward: the rows are granted and listed, and the continuation follows the list. A reward that
    /// comes after the window was closed (the rewards given up, the continuation already run) does nothing.
    /// </summary>
    public void OnVideoComplete()
    {
        if (continued || IsDismissed) return;
        continued = true;
        isVideo = true;
        Dismiss();
        var rows = data ?? new List<RewardWindow.RewardInfo>();
        var hub = DataMgr.Instance;
        using (hub.BeginGrant())
            foreach (var row in rows) hub.SendRewardRow(row);
        RewardWindow.ShowRewards(rows, acClose);
    }

    protected override void OnDismissed()
    {
        if (isVideo || continued) return;
        continued = true;
        acClose?.Invoke();
    }
}
