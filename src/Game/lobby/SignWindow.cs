/*
 * Shows the sign-in progress kept by SignDM and hands the player's clicks back to it. InitMenu is
 * the full redraw: it lets SignDM bring its states up to date, then fills the day rows, the three
 * totals and the countdown; it runs when the window starts to show and again after a reward is
 * taken. The collect buttons all end in Collect, which acts on the reward's state, and the video
 * button unlocks a second reward and then follows the same path. While the window is enabled, the
 * network time event refreshes the countdown alone.
 */
using Engine;

namespace vx;

/// <summary>The seven-day sign-in window "UI/7Days": the days' rows, the rewards of days reached and the week's countdown.</summary>
public sealed class SignWindow : UIWindow
{
    public const string Path = "UI/7Days";

    [TemplateField] public Button? btnClose;
    [TemplateField] public Label? tx_time;
    [TemplateField] public SignItem? item1;
    [TemplateField] public SignItem? item2;
    [TemplateField] public SignItem? item3;
    [TemplateField] public SignItem? signPre;

    public List<SignItem> items = new();
    /// <summary>
    /// After InitMenu the three lists are SignDM's own, not copies, so a change to an entry here
    /// would change what SignDM grants.
    /// </summary>
    public List<RewardWindow.RewardInfo> data = new();
    public List<RewardWindow.RewardInfo> data2 = new();
    public List<RewardWindow.RewardInfo> dataUp = new();
    public SignDM sDM = null!;

    /// <summary>
    /// One delegate is kept for both Register and Unregister, so what is removed is exactly what
    /// was added.
    /// </summary>
    private readonly EventMgr.EventHandler onNetTime;

    public SignWindow() => onNetTime = CheckSign;

    protected override void OnWindowCreated()
    {
        sDM = DataMgr.Instance.GetDataModule<SignDM>();
        SetBtnFunc(btnClose, () => Dismiss());
        // The template row stays hidden; NewRow makes the visible rows from it.
        signPre?.Node.SetActive(false);
        if (tx_time != null) tx_time.Text = string.Empty;
    }

    protected override void OnShowStarted() => InitMenu();

    protected override void OnEnable()
    {
        base.OnEnable();
        EventMgr.Register(ET.Net_Time, onNetTime);
    }

    protected override void OnDisable()
    {
        EventMgr.Unregister(ET.Net_Time, onNetTime);
        base.OnDisable();
    }

    public void InitMenu()
    {
        sDM = DataMgr.Instance.GetDataModule<SignDM>();
        // The order matters: this call may open today's free reward, and an opened reward counts
        // as a signed day in the next call. With days 1 and 2 collected, opening day 3 makes the
        // total for 3 days collectable in the same redraw.
        sDM.CheckCurDayState();
        sDM.CheckTotalDayState();
        (data, data2, dataUp) = (sDM.rewards, sDM.rewards2, sDM.rewardsUp);
        int today = sDM.GetCurDay();
        for (int b = 0; b < data.Count; b++)
        {
            // Rows are made on the first pass and reused by later redraws, so items grows to the
            // number of days and no further.
            if (b >= items.Count) items.Add(NewRow());
            var it = items[b];
            it.Node.SetActive(true);
            // SignDM keys days from 1 while the lists start at 0, so row 0 is day 1.
            int day = b + 1;
            if (it.tx_title != null) it.tx_title.Text = Language.GetCustomLang("SignWindow_Day", day);
            int c = sDM.GetCurDayState(day, false), s = sDM.GetCurDayState(day, true);
            it.expired1?.SetActive(c == SignDM.Expired);
            it.collect1?.SetActive(c == SignDM.Collected);
            it.point1?.SetActive(c == SignDM.Collectable);
            it.expired2?.SetActive(s == SignDM.Expired);
            it.collect2?.SetActive(s == SignDM.Collected);
            it.point2?.SetActive(s == SignDM.Collectable);
            // Offered for today's row while its second reward is still locked. Without the network
            // clock today is 0, which matches no row.
            it.btnVideo?.Node.SetActive(s == SignDM.None && today == day);
            if (it.im_icon1 != null) it.im_icon1.Sprite = data[b].icon;
            if (it.tx_num1 != null) it.tx_num1.Text = Utils.FormatNumber(data[b].num);
            if (b < data2.Count)
            {
                if (it.im_icon2 != null) it.im_icon2.Sprite = data2[b].icon;
                if (it.tx_num2 != null) it.tx_num2.Text = Utils.FormatNumber(data2[b].num);
            }
            SetBtnFunc(it.btn1, BtnCollect, b);
            SetBtnFunc(it.btn2, BtnCollectRe, b);
            SetBtnFunc(it.btnVideo, BtnVideo, b);
        }
        SetUpItem(item1, 0, sDM.GetTotalDayState(0));
        SetUpItem(item2, 1, sDM.GetTotalDayState(1));
        SetUpItem(item3, 2, sDM.GetTotalDayState(2));
        CheckSign();
    }

    private SignItem NewRow() => TemplateCells.NewCell(signPre, "The sign-in window has no day row.");

    public void SetUpItem(SignItem? it, int index, int state)
    {
        // A total without a configured reward leaves its item as the layout has it.
        if (it == null || index >= dataUp.Count) return;
        SetBtnFunc(it.btn1, BtnCollectUp, index);
        if (it.im_icon1 != null) it.im_icon1.Sprite = dataUp[index].icon;
        if (it.tx_num1 != null) it.tx_num1.Text = Utils.FormatNumber(dataUp[index].num);
        it.point1?.SetActive(state == SignDM.Collectable);
        it.collect1?.SetActive(state == SignDM.Collected);
        // SignDM's checks take a total from none to collectable to collected, with no expiry, so
        // this mark stays off.
        it.expired1?.SetActive(false);
    }

    public void BtnCollect(object? index)
    {
        if (index is int b) Collect(SignDM.Kind.Free, b + 1, b, data, 1, 3, KDVPoints.ADTrigger.sign7_3);
    }

    public void BtnCollectRe(object? index)
    {
        if (index is int b) Collect(SignDM.Kind.Second, b + 1, b, data2, 0, 1, KDVPoints.ADTrigger.Defalut);
    }

    public void BtnCollectUp(object? index)
    {
        // A total is keyed by its zero-based index, so key and index are equal here; for the day
        // rewards the key is the index plus one.
        if (index is int i) Collect(SignDM.Kind.Total, i, i, dataUp, 0, 1, KDVPoints.ADTrigger.Defalut);
    }

    /// <summary>State 0 describes the reward; state 1 takes it and shows it; expired and collected rewards do nothing.</summary>
    private void Collect(SignDM.Kind kind, int key, int index, List<RewardWindow.RewardInfo> list, int type, int videoScale, KDVPoints.ADTrigger trigger)
    {
        if (index < 0 || index >= list.Count) return;
        int state = sDM.GetState(kind, key);
        if (state == SignDM.None)
        {
            Utils.OpenUIAndShow<ItemTipsWindow>(ItemTipsWindow.Path).ShowDetail(list[index]);
            return;
        }
        // SignDM checks the state again and gives null unless it is collectable, so a second click
        // on a taken reward grants nothing.
        if (sDM.Collect(kind, key) is not { } reward) return;
        // Redrawn before the reward window opens, so the row behind it already shows as collected.
        InitMenu();
        // The window's video multiplies the row it shows; the table's row stays as it is.
        var row = new RewardWindow.RewardInfo { rewardType = reward.rewardType, num = reward.num, id = reward.id, icon = reward.icon, bg = reward.bg };
        RewardWindow.ShowRewards(new List<RewardWindow.RewardInfo> { row }, null, type, videoScale, trigger);
    }

    /// <summary>
    /// The second reward by video. Its day is the one on which the video starts, so a video that ends after
    /// midnight still pays that day's reward.
    /// </summary>
    public void BtnVideo(object? index)
    {
        if (index is not int b) return;
        int day = sDM.GetCurDay();
        // Ignores a row drawn before midnight: the button of day 3 does nothing once the clock
        // says day 4.
        if (day != b + 1) return;
        DataMgr.Instance.PlayVideo(() =>
        {
            sDM.OnRecharge(day);
            // If the window has gone by the time the video ends, the reward is left collectable
            // instead of being taken.
            if (Exists) BtnCollectRe(b);
        }, KDVPoints.ADTrigger.sign7);
    }

    public void CheckSign()
    {
        if (tx_time == null) return;
        if (LocalTime.Instance is not { isNet: true } clock)
        {
            tx_time.Text = string.Empty;
            return;
        }
        // Seconds left of the week: two days after the start, 604800 - 172800 leaves 432000. From
        // zero down the text is empty, as it is without network time.
        double left = SignDM.WeekSeconds - (clock.netTime - sDM.playerData.signStartDate).TotalSeconds;
        tx_time.Text = left > 0 ? Utils.FormatTime((int)left) : string.Empty;
    }
}
