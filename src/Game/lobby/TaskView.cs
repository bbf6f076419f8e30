using System.Numerics;
using Engine;

namespace vx;

/// <summary>
/// The main window's task page "UI/Task": one row per unlocked timed task, and the player's taps on them (start,
/// collect with its two reward windows, the video time cut), with the task part of the new-player guide.
/// </summary>
public sealed class TaskView : Component
{
    public const string Path = "UI/Task";

    private const float DropDelay = 0.1f;

    private TaskDM? _tkDM;

    public TaskDM tkDM => _tkDM ??= DataMgr.Instance.GetDataModule<TaskDM>();

    [TemplateField] public TaskItem? tskItem;
    [TemplateField] public ScrollView? scrollView;
    [TemplateField] public Image? blackImage;

    public Tween? tweener;
    public List<MissionCfg> data = new();
    public List<TaskItem> items = new();
    public bool isGuide21;
    public int adIndex;

    private readonly EventMgr.EventHandler<int, int> onTimer;

    public TaskView() => onTimer = RefreshTaskIDTimer;

    // The shade follows the scroll bar; the listener belongs to the page, so it is added once, not at every enable.
    protected override void OnCreate()
    {
        PageTexts.Apply(Node, "Task");
        scrollView?.ValueChanged.Add(OnScroll);
    }

    protected override void OnEnable()
    {
        InitMenu();
        EventMgr.Register(ET.RefreshTaskIDTimer, onTimer);
    }

    protected override void OnDisable() => EventMgr.Unregister(ET.RefreshTaskIDTimer, onTimer);

    private void OnScroll(Vector2 value)
    {
        if (blackImage == null) return;
        float alpha = blackImage.Color.A;
        if (value.Y < 0.96f && alpha < 0.5f)
        {
            tweener?.Kill();
            blackImage.Color = blackImage.Color with { A = 0f };
            tweener = Runtime.Tweens.FadeTo(blackImage, 1f, 0.5f);
        }
        else if (value.Y > 0.99f && alpha > 0.5f)
        {
            tweener?.Kill();
            tweener = Runtime.Tweens.FadeTo(blackImage, 0f, 0.5f);
        }
    }

    public void InitMenu()
    {
        data = tkDM.GetTaskList();
        tskItem?.Node.SetActive(false);
        foreach (var it in items) it.Node.SetActive(false);

        for (int i = 0; i < data.Count; i++)
        {
            var cfg = data[i];
            if (i >= items.Count) items.Add(NewRow());
            var it = items[i];
            it.Node.SetActive(true);
            it.index = i;
            if (it.titleT != null) it.titleT.Text = Language.GetLang(cfg.GetName);
            if (it.icon != null) it.icon.Sprite = Utils.LoadSpriteByName("UI/Equip/" + cfg.Icon);
            if (it.timeDescT != null) it.timeDescT.Text = Language.GetCustomLang("TaskView_Countdown", Utils.FormatTime(cfg.WorkTime));
            Utils.SetBtnFunc(it.btnAd, OnClickAD, i);
            if (it.adT != null) it.adT.Text = "-" + Utils.FormatTime(cfg.Cuttime);
            it.SetItem(0, cfg.RewardGold, Utils.LoadSprite(RewardType.Coin, 0), (int)RewardType.Coin);
            it.SetItem(1, cfg.RewardContribution, Utils.LoadSprite(RewardType.Contribution, 0), (int)RewardType.Contribution);
            it.SetItem(2, 0, null, 0);
            SetItemInfo(it, cfg);
        }
        CheckGuide();
    }

    private TaskItem NewRow() => TemplateCells.NewCell(tskItem, "The task page has no row template.");

    private void CheckGuide()
    {
        var hub = DataMgr.Instance;
        if (hub.playerData.maxChapter < Utils.Guide_Task_Chapter || data.Count == 0) return;
        hub.CompleteNewUser(18);
        hub.CompleteNewUser(19);
        if ((TaskDM.TaskState)tkDM.GetTaskState(data[0].Id) != TaskDM.TaskState.Idle)
        {
            hub.CompleteNewUser(20);
            return;
        }
        Runtime.Scheduler.Delay(0.04f, () =>
        {
            var mask = items.Count > 0 ? items[0].startBtn?.GetComponent<Image>() : null;
            hub.CheckNewUser(20, () =>
            {
                // The guide pays the first task at once, without its run: the player's first taste of a collect.
                Collect(0, guided: true);
                isGuide21 = hub.CheckNewUser(21, null, false, null, true);
            }, true, mask, true);
        }, realTime: true, owner: this);
    }

    public void SetItemInfo(TaskItem it, MissionCfg cfg)
    {
        var state = (TaskDM.TaskState)tkDM.GetTaskState(cfg.Id);
        int left = tkDM.GetLeftTimering(cfg.Id);
        it.task?.SetActive(state is TaskDM.TaskState.Idle or TaskDM.TaskState.Complete);
        it.timer?.SetActive(state == TaskDM.TaskState.Timing);
        it.timerCoolDown?.SetActive(state == TaskDM.TaskState.CD);
        switch (state)
        {
            case TaskDM.TaskState.Timing:
                if (it.timerT != null) it.timerT.Text = SpanText(left);
                if (it.timerProcess != null) it.timerProcess.Fill = cfg.WorkTime > 0 ? (float)left / cfg.WorkTime : 0f;
                it.btnAd?.Node.SetActive(tkDM.GetTaskADTimes(cfg.Id) < cfg.Adtimes);
                break;
            case TaskDM.TaskState.CD:
                if (it.timerCoolT != null) it.timerCoolT.Text = SpanText(left);
                if (it.timerCoolProcess != null) it.timerCoolProcess.Fill = cfg.Cooldown > 0 ? (float)left / cfg.Cooldown : 0f;
                break;
            default:
                it.startBtn?.Node.SetActive(state == TaskDM.TaskState.Idle);
                it.collectBtn?.Node.SetActive(state == TaskDM.TaskState.Complete);
                Utils.SetBtnFunc(it.startBtn, OnClickStart, it.index);
                Utils.SetBtnFunc(it.collectBtn, OnClickCollect, it.index);
                tkDM.SetTaskADTimes(cfg.Id, 0);
                break;
        }
    }

    /// <summary>Seconds as a time span: hh:mm:ss, with the days and a point in front from one day up.</summary>
    public static string SpanText(int seconds)
    {
        var span = TimeSpan.FromSeconds(Math.Max(seconds, 0));
        string clock = span.ToString(@"hh\:mm\:ss", System.Globalization.CultureInfo.InvariantCulture);
        return span.Days > 0 ? span.Days.ToString(System.Globalization.CultureInfo.InvariantCulture) + "." + clock : clock;
    }

    /// <summary>A timer's step: the row of that task is drawn again.</summary>
    public void RefreshTaskIDTimer(int id, int timer)
    {
        for (int i = 0; i < data.Count && i < items.Count; i++)
        {
            if (data[i].Id != id) continue;
            SetItemInfo(items[i], data[i]);
            return;
        }
    }

    private bool TryRow(object? index, out int i, out MissionCfg cfg)
    {
        i = index is int n ? n : -1;
        cfg = null!;
        if (i < 0 || i >= data.Count || i >= items.Count) return false;
        cfg = data[i];
        return true;
    }

    public void OnClickStart(object? index)
    {
        if (!TryRow(index, out int i, out var cfg)) return;
        // A second tap on a task that already runs must not restart its timer or list it twice.
        if ((TaskDM.TaskState)tkDM.GetTaskState(cfg.Id) != TaskDM.TaskState.Idle) return;
        tkDM.ChangeTaskState(cfg.Id, TaskDM.TaskState.Timing);
        SetItemInfo(items[i], cfg);
        string id = cfg.Id.ToString(System.Globalization.CultureInfo.InvariantCulture);
        SDKManager.LogQuest(KDVPoints.QuestState.Begin, 0, "Task", QuestType.SUB, id, 0, 0);
        SDKManager.LogByFlurry("30008", "id", id);
        if (i > 0) EventMgr.SendEvent(ET.RefreshRedPoint_Task);
    }

    /// <summary>
    /// Pays a complete task: its coins and contribution now, in the first reward window, then (a tenth of a
    /// second after that window closes) one roll of the chapter's drop pack in a second window.
    /// </summary>
    public void OnClickCollect(object? index) => Collect(index, guided: false);

    private void Collect(object? index, bool guided)
    {
        if (!TryRow(index, out int i, out var cfg)) return;
        // Only a complete task pays (the guide's first task excepted); a repeated tap gets nothing twice.
        var state = (TaskDM.TaskState)tkDM.GetTaskState(cfg.Id);
        if (state != TaskDM.TaskState.Complete && !(guided && state == TaskDM.TaskState.Idle)) return;
        var hub = DataMgr.Instance;

        var rows = new List<RewardWindow.RewardInfo>();
        if (cfg.RewardGold > 0)
        {
            rows.Add(new RewardWindow.RewardInfo { rewardType = (int)RewardType.Coin, num = cfg.RewardGold, icon = Utils.LoadSprite(RewardType.Coin, 0) });
            hub.SendReward((int)RewardType.Coin, cfg.RewardGold, 0);
        }
        if (cfg.RewardContribution > 0)
        {
            rows.Add(new RewardWindow.RewardInfo { rewardType = (int)RewardType.Contribution, num = cfg.RewardContribution, icon = Utils.LoadSprite(RewardType.Contribution, 0) });
            hub.SendReward((int)RewardType.Contribution, cfg.RewardContribution, 0);
        }

        // The currencies are granted before the state change, whose save then holds both.
        tkDM.CollectTask(cfg.Id);
        if (tkDM.GetCollectTaskNum(cfg.Id) >= cfg.MaxTimes)
        {
            tkDM.ClearCollectTaskNum(cfg.Id);
            tkDM.ChangeTaskState(cfg.Id, TaskDM.TaskState.CD);
        }
        else tkDM.ChangeTaskState(cfg.Id, TaskDM.TaskState.Idle);
        SetItemInfo(items[i], cfg);

        string id = cfg.Id.ToString(System.Globalization.CultureInfo.InvariantCulture);
        SDKManager.LogQuest(KDVPoints.QuestState.Completed, 0, "Task", QuestType.SUB, id, 0, 0);
        SDKManager.LogByFlurry("30009", "id", id);

        int drops = cfg.DropIpLength;
        int dID = drops == 0 ? 0 : cfg.DropIp(Math.Clamp(hub.playerData.maxChapter, 1, drops) - 1);
        Action close = dID != 0 ? () => Runtime.Scheduler.Delay(DropDelay, () => DropStep(cfg, dID), owner: this) : CheckNextGudie;
        RewardWindow.ShowRewards(rows, close, 0, 1, KDVPoints.ADTrigger.Defalut);
        EventMgr.SendEvent(ET.RefreshRedPoint_Task);
    }

    /// <summary>
    /// The drop: every row is granted and saved as one group with the equipment record (chips live there), then
    /// shown with a chance of a video multiplier.
    /// </summary>
    private void DropStep(MissionCfg cfg, int dID)
    {
        var rewards = tkDM.GetTaskDropReward(dID);
        if (rewards.Count == 0)
        {
            CheckNextGudie();
            return;
        }
        var hub = DataMgr.Instance;
        using (hub.BeginGrant())
        {
            foreach (var row in rewards) hub.SendRewardRow(row);
        }

        RewardWindow.ShowRewards(rewards, CheckNextGudie, 1, tkDM.RollVideoScale(cfg), KDVPoints.ADTrigger.task);
    }

    public void OnClickAD(object? index)
    {
        if (!TryRow(index, out int i, out var cfg)) return;
        if (!tkDM.IsCanTaskAD())
        {
            var tips = Utils.OpenUIAndShow<ShortTips>(ShortTips.Path);
            tips.Init(Language.GetCustomLang("TaskView_ADLimit"));
            return;
        }
        adIndex = i;
        Action play = () => DataMgr.Instance.PlayVideo(OnVideoComplete, KDVPoints.ADTrigger.task_timer);
        if (DataMgr.Instance.playerData.skipTaskAdTips)
        {
            play();
            return;
        }
        var confirm = Utils.OpenUI<ADConfirmWindow>(ADConfirmWindow.Path);
        confirm.onCloseEvent = play;
        confirm.Show(onShown: () => confirm.InitMenu(Utils.FormatTime(cfg.Cuttime)));
    }

    /// <summary>The video's reward: the cut is confirmed in a window whose OK applies it.</summary>
    public void OnVideoComplete()
    {
        if (adIndex < 0 || adIndex >= data.Count) return;
        var cfg = data[adIndex];
        var confirm = Utils.OpenUI<RewardConfirmWindow>(RewardConfirmWindow.Path);
        confirm.onCloseEvent = () =>
        {
            tkDM.CutTime(cfg.Id, cfg.Cuttime);
            tkDM.AddTaskAD(cfg.Id);
            DataMgr.Instance.SaveData(DataMgr.Instance.playerData);
            // The count of cuts decides the video button: draw the row with it.
            if (this.IsAlive()) RefreshTaskIDTimer(cfg.Id, tkDM.GetLeftTimering(cfg.Id));
        };
        confirm.Show(onShown: () => confirm.InitMenu(Utils.FormatTime(cfg.Cuttime)));
    }

    public void CheckNextGudie()
    {
        if (!isGuide21) return;
        isGuide21 = false;
        var hub = DataMgr.Instance;
        hub.CheckNewUser(21, () => hub.CheckNewUser(22, () => EventMgr.SendEvent(ET.CheckMainGuide), true, null, true), true, null, true);
    }

    public void PlaySound(AudioClip? clip)
    {
        if (clip != null) Runtime.Registry.Find<GameMain>()?.PlaySound(clip);
    }
}
