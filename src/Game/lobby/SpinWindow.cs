/*
 * Runs the prize wheel of the player's chapter, from the button to the reward window. DoLuck and
 * OnVideoComplete test the day's count of spins and lead to StartRotate, which draws a slot, books
 * the spin with its reward, and starts the turn and the blinking lamps. OnLuckComplete ends the
 * spin, shows the reward and sets the buttons for the next one. Between the two, isRotating locks
 * the window while curIndex and rewardID carry the result of the draw. The count lives in the
 * player record, and SpinDM.CheckSpin has to run before it is tested so that a new day starts from
 * zero.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine;

namespace vx;

/// <summary>
/// The lucky wheel "UI/Spin": free spins, then spins by video; a spin grants its slot at once and turns the wheel
/// for a few seconds before the reward window shows it.
/// </summary>
public sealed class SpinWindow : UIWindow
{
    public const string Path = "UI/Spin";
    public const int Lamps = 20;

    [TemplateField] public RewardItem[] items = Array.Empty<RewardItem>();
    [TemplateField] public Node? rotateTarget;
    [TemplateField] public Button? btnLuck;
    [TemplateField] public Button? btnAD;
    [TemplateField] public Button? btnClose;
    [TemplateField] public Node? point;

    public List<SpinCfg> datas = new();
    public SpinDM spDM = null!;
    public Ease ease = Ease.Linear;
    public float rotateTime = 5f;
    public int rotateNums = 5;
    /// <summary>
    /// The slot of the latest draw, an index into datas; OnLuckComplete reads it when the turn
    /// ends.
    /// </summary>
    public int curIndex;
    public bool isRotating;
    /// <summary>
    /// The item id picked by the latest spin, or 0 when its row lists no ids.
    /// </summary>
    public int rewardID;
    public object? darkMat = "dark";
    public List<Node> points = new();
    public Action? onCloseEvent;
    /// <summary>
    /// The parity of the lamps to light next, 0 for even and 1 for odd.
    /// </summary>
    public int oldR;

    private Routine? lamps;

    private PlayerData Player => DataMgr.Instance.playerData;

    protected override void OnWindowCreated()
    {
        spDM = DataMgr.Instance.GetDataModule<SpinDM>();
        SetBtnFunc(btnLuck, DoLuck);
        SetBtnFunc(btnClose, OnClickClose);
        SetBtnFunc(btnAD, DoLuckVideo);
        points.Clear();
        // Lamps missing from the layout are skipped, so points may hold fewer than Lamps entries.
        for (int i = 0; i < Lamps; i++)
            if (point?.FindChild(string.Format(CultureInfo.InvariantCulture, "point1 ({0})", i)) is { } lamp) points.Add(lamp);
        InitMenu();
    }

    public void InitMenu()
    {
        // The counterpart of the true that OnDismissed sends.
        EventMgr.SendEvent(ET.SetSpinState, false);
        datas = spDM.GetSpinData(Player.maxChapter);
        // Stops at the shorter of the two, so spare slots keep their layout and spare rows are not
        // shown.
        for (int i = 0; i < items.Length && i < datas.Count; i++)
        {
            var row = datas[i];
            var slot = items[i];
            if (slot.icon != null) slot.icon.Sprite = Utils.LoadSpriteByName("UI/Equip/" + row.Icon.ToString(CultureInfo.InvariantCulture));
            if (slot.numT != null) slot.numT.Text = "x" + Utils.FormatNumber(row.RewardNum);
            SetBtnFunc(slot.btn, OnClickItem, i);
        }
        CheckBtnState();
    }

    public void CheckBtnState()
    {
        spDM.CheckSpin();
        int used = Player.spinUseTimes, free = Utils.SpinFreeTimes, video = Utils.SpinADTimes;
        // The free button is first restored in full, both its usability and its material; the last
        // branch below takes them away again when no spin is left.
        SetUsable(btnLuck, !isRotating);
        if (btnLuck?.GetComponent<Image>() is { } luckImage) luckImage.Material = null;
        // For example, with 1 free and 3 video spins: 0 used shows the free button, 1 used shows
        // the video button with 1 + 3 - 1 = 3 left, and 4 used shows the free button greyed out.
        if (used < free)
        {
            btnAD?.Node.SetActive(false);
            btnLuck?.Node.SetActive(true);
        }
        else if (used < free + video)
        {
            btnAD?.Node.SetActive(true);
            if (btnAD?.Node.GetComponentInChildren<Label>() is { } text)
                text.Text = Language.GetCustomLang("SpinWindow_Spin", free + video - used);
            btnLuck?.Node.SetActive(false);
            // Logged on each pass through this branch, so an extra call of CheckBtnState adds an
            // extra entry.
            SDKManager.LogQuest(KDVPoints.QuestState.Begin, 0, "ADBtnShow", QuestType.SUB, KDVPoints.ADTrigger.spin.ToString(), 0, 0);
        }
        else
        {
            btnAD?.Node.SetActive(false);
            btnLuck?.Node.SetActive(true);
            SetUsable(btnLuck, false);
            if (btnLuck?.GetComponent<Image>() is { } image) image.Material = darkMat;
        }
    }

    /// <summary>The free spin; none is left once the day's free spins are used, whatever the button shows.</summary>
    public void DoLuck()
    {
        if (isRotating) return;
        spDM.CheckSpin();
        if (!spDM.HasFreeTimes_Free()) return;
        SDKManager.LogClick("SpinFree");
        SDKManager.LogByFlurry("40003");
        StartRotate();
    }

    public void DoLuckVideo()
    {
        if (isRotating) return;
        DataMgr.Instance.PlayVideo(OnVideoComplete, KDVPoints.ADTrigger.spin);
    }

    public void OnVideoComplete()
    {
        // The count is tested when the video ends, not when it starts, since the date or the count
        // may have changed while it played.
        spDM.CheckSpin();
        if (spDM.HasFreeTimes_Video()) StartRotate();
    }

    /// <summary>
    /// Draws a slot, grants it at once and turns the wheel. A slot without item ids grants its own currency with no
    /// item, never the item of an earlier spin.
    /// </summary>
    public void StartRotate()
    {
        // An empty wheel must stop here: RandSpinIndex gives 0 for it, and datas[0] would throw.
        if (isRotating || datas.Count == 0) return;
        SetSpinState(true);
        // The index belongs to the wheel of the current maxChapter, so datas has to hold that same
        // wheel.
        curIndex = spDM.RandSpinIndex(Player.maxChapter);
        var row = datas[curIndex];
        if (rotateTarget != null)
        {
            // Slots lie 60 degrees apart, and the whole turns are subtracted to make the wheel
            // spin before it rests. Slot 2 with 5 turns gives 120 - 1800 = -1680 degrees, the same
            // resting angle as 120.
            var turn = new Vector3(0f, 0f, curIndex * 60f - rotateNums * 360f);
            Runtime.Tweens.RotateTo(rotateTarget, turn, rotateTime, TurnMode.FullTurns).WithEase(ease).WhenCompleted(OnLuckComplete);
        }
        // A row may list several item ids, and one of them is picked at random.
        var ids = ListText.Ints(row.RewardId);
        rewardID = ids.Count > 0 ? ids[Runtime.Random.Range(0, ids.Count)] : 0;
        // A chip lives in the equipment record: the spin's count and its grant are saved together.
        using (DataMgr.Instance.BeginGrant())
        {
            // Counted and granted here rather than in OnLuckComplete, so a turn that is cut short
            // still leaves the spin both used and paid.
            Player.spinUseTimes += 1;
            DataMgr.Instance.SendReward(row.RewardType, row.RewardNum, rewardID);
        }
        // Ends a blink that is still running, so two routines do not switch the same lamps.
        StopRoutine(lamps);
        lamps = StartRoutine(ShowPoints());
        // Without a wheel there is no tween to report the end, and isRotating would stay set and
        // block closing. It comes after the lamps start so that it can stop them.
        if (rotateTarget == null) OnLuckComplete();
    }

    /// <summary>
    /// Lights the even and the odd lamps in turn, swapping every 0.2 seconds. It has no end of its
    /// own and runs until its routine is stopped.
    /// </summary>
    private IEnumerator ShowPoints()
    {
        while (true)
        {
            SetPointState(false);
            for (int i = 0; i < points.Count; i++) points[i].SetActive(i % 2 == oldR);
            oldR = 1 - oldR;
            yield return Wait.Seconds(0.2f);
        }
    }

    public void OnLuckComplete()
    {
        // Stopped before the lamps are all lit below; another step of the blink would turn half of
        // them off again.
        StopRoutine(lamps);
        lamps = null;
        SetSpinState(false);
        SetPointState(true);
        var cfg = datas[curIndex];
        var row = new RewardWindow.RewardInfo { rewardType = cfg.RewardType, num = cfg.RewardNum, id = rewardID };
        // A fragment is shown with the icon of the equipment it belongs to. Other types, and a
        // fragment for which no equipment is found, use the slot's icon.
        var equipment = (RewardType)cfg.RewardType == RewardType.Fragment && rewardID > 0
            ? DataMgr.Instance.equipData.GetEquipCfgIdByChipId(rewardID) : null;
        row.icon = equipment != null
            ? Utils.LoadSpriteByName("UI/Equip/" + equipment.Icon.ToString(CultureInfo.InvariantCulture))
            : Utils.LoadSpriteByName("UI/Equip/" + cfg.Icon.ToString(CultureInfo.InvariantCulture));
        RewardWindow.ShowRewards(new List<RewardWindow.RewardInfo> { row }, null, 1, cfg.Isvideo, KDVPoints.ADTrigger.Defalut);
        // Has to follow SetSpinState(false), which makes the free button usable even when the
        // day's spins are gone; this call disables it again in that case.
        CheckBtnState();
    }

    /// <summary>
    /// Sets the lock and the look of the buttons together, so that the three buttons are unusable
    /// and grey exactly while isRotating is set.
    /// </summary>
    public void SetSpinState(bool rotate)
    {
        isRotating = rotate;
        SetUsable(btnClose, !rotate);
        SetUsable(btnLuck, !rotate);
        SetUsable(btnAD, !rotate);
        var tint = rotate ? new Rgba(0.5f, 0.5f, 0.5f) : Rgba.White;
        if (btnClose?.Node.GetComponentInChildren<Image>() is { } close) close.Color = tint;
        if (btnAD?.GetComponent<Image>() is { } ad) ad.Color = tint;
        if (btnLuck?.GetComponent<Image>() is { } luck) luck.Color = tint;
    }

    public void SetPointState(bool state)
    {
        foreach (var lamp in points) lamp.SetActive(state);
    }

    public void OnClickItem(object? index)
    {
        // Clicks during a turn are ignored, and the index must fit both the rows and the slots
        // because either may be longer.
        if (isRotating || index is not int i || i < 0 || i >= datas.Count || i >= items.Length) return;
        var row = datas[i];
        var icon = items[i].icon?.Sprite;
        var tips = Utils.OpenUIAndShow<ItemTipsWindow>(ItemTipsWindow.Path);
        if ((RewardType)row.RewardType == RewardType.Fragment)
        {
            var frame = Utils.LoadSpriteByName("UI/Equip/bg_quality_c_" + row.QualityKEY.ToString(CultureInfo.InvariantCulture));
            tips.ShowDetail(icon, frame, Language.GetLangugeCon(row.NameKEY), Language.GetLangugeCon(row.TypeKEY), Language.GetLangugeCon(row.IteminfoKEY));
        }
        else tips.ShowDetail(new RewardWindow.RewardInfo { rewardType = row.RewardType, id = rewardID, num = row.RewardNum, icon = icon });
    }

    /// <summary>Closes the window; not while the wheel turns.</summary>
    public void OnClickClose()
    {
        // IsDismissing keeps a second click from dismissing the window twice.
        if (isRotating || IsDismissing) return;
        Dismiss();
    }

    protected override void OnDismissed()
    {
        // The opener's callback runs before the event, so its work is done when listeners hear
        // that the wheel has closed.
        onCloseEvent?.Invoke();
        EventMgr.SendEvent(ET.SetSpinState, true);
        base.OnDismissed();
    }

    private static void SetUsable(Button? button, bool usable)
    {
        if (button != null) button.Interactable = usable;
    }
}
