/*
 * Fills the training page with one row per talent within reach and turns taps, finished videos and
 * guide steps into level-ups. Enabling the page reads the video offers' settings, then InitMenu
 * redraws everything from TrainDM: the rows, the summed bonus and the guide. Taps and videos both
 * end in AfterLevelUp, which runs InitMenu again, so a single level-up refreshes the whole page.
 * The lists data and items are matched by position, and that position is what the buttons hand
 * back to TryRow. TrainDM holds the limits and prices, while the page does the charging.
 */
using System.Globalization;
using Engine;

namespace vx;

/// <summary>
/// The main window's training page "UI/Train": the talents within reach, their level-ups for contribution and coins,
/// the free level by video, the summed bonus, and the training part of the new-player guide.
/// </summary>
public sealed class TrainView : Component
{
    public const string Path = "UI/Train";
    public const string LevelUpEffect = "Effect/Effect_UI_ShuXingBianHua_A_01";

    private TrainDM? _tnDM;

    public TrainDM tnDM => _tnDM ??= DataMgr.Instance.GetDataModule<TrainDM>();

    [TemplateField] public TrainItem? itemPre;
    [TemplateField] public Label? contributionT;
    [TemplateField] public Label? hpT;
    [TemplateField] public Label? atkT;

    /// <summary>The look of the learn button while learning is not affordable.</summary>
    public object? grayMat = "gray";

    /// <summary>
    /// Replaced as a whole by InitMenu, so a row number only means something against the current
    /// list; items is never shortened and may be the longer of the two.
    /// </summary>
    public List<TalentCfg> data = new();
    public List<TrainItem> items = new();
    public TrainDM.TrainInfo? tInfo;
    /// <summary>
    /// The row whose video was asked for, kept here because OnVideoComplete receives no argument.
    /// </summary>
    public int videoIndex;

    /// <summary>
    /// One delegate made in the constructor, so that OnDisable hands Unregister the very instance
    /// OnEnable registered.
    /// </summary>
    private readonly EventMgr.EventHandler onMoney;

    public TrainView() => onMoney = RefreshMoney;

    protected override void OnCreate() => PageTexts.Apply(Node, "Train");

    protected override void OnEnable()
    {
        // Must come before InitMenu: a guide step started there can level a talent, and that rolls
        // a video offer with these settings.
        TrainItem.InitData();
        InitMenu();
        EventMgr.Register(ET.RefreshMoney, onMoney);
    }

    protected override void OnDisable() => EventMgr.Unregister(ET.RefreshMoney, onMoney);

    public void RefreshMoney()
    {
        if (contributionT != null) contributionT.Text = Utils.GetFormatNumber(DataMgr.Instance.contribution);
    }

    public void InitMenu()
    {
        // With false the list reaches two chapters ahead: at maxChapter 3 it holds talents that
        // unlock up to chapter 5, and those of chapters 4 and 5 are drawn locked.
        data = tnDM.GetDataList(false);
        RefreshMoney();
        itemPre?.Node.SetActive(false);
        // Rows are reused, not destroyed. Hiding them all first keeps a surplus row from staying
        // on screen when the list gets shorter.
        foreach (var it in items) it.Node.SetActive(false);
        for (int i = 0; i < data.Count; i++)
        {
            var cfg = data[i];
            if (i >= items.Count) items.Add(NewRow());
            var it = items[i];
            it.Node.SetActive(true);
            it.index = i;
            if (it.nameT != null) it.nameT.Text = Language.GetLang(cfg.GetName);
            if (it.icon != null) it.icon.Sprite = Utils.LoadSpriteByName("UI/Equip/" + cfg.Icon.ToString(CultureInfo.InvariantCulture));
            Utils.SetBtnFunc(it.btn, OnClickLevelUp, i);
            Utils.SetBtnFunc(it.btnLeran, OnClickLevelUp, i);
            Utils.SetBtnFunc(it.btnVideo, OnClickLevelUpVideo, i);
            SetItemInfo(it, cfg);
        }
        CheckTotal();
        // Runs last because the guide points at the buttons of rows 0 and 1 and levels them, so
        // both lists must be filled by now.
        CheckGuide();
    }

    private TrainItem NewRow() => TemplateCells.NewCell(itemPre, "The training page has no row template.");

    /// <summary>
    /// Only learned talents count: GetTrainInfo asks with ui false, so a level 0 talent adds 0 here
    /// although its own row shows its base values.
    /// </summary>
    public void CheckTotal()
    {
        tInfo = tnDM.GetTrainInfo();
        if (hpT != null) hpT.Text = Language.GetCustomLang("Train_Hp1", Utils.FormatNumber(tInfo.hp));
        if (atkT != null) atkT.Text = Language.GetCustomLang("Train_Atk1", Utils.FormatNumber(tInfo.atk));
    }

    /// <summary>
    /// Chains the steps through nested callbacks: 8, 9, a level-up of row 0, then 10; from the
    /// guide's chapter on also 24, 25, a level-up of row 1, then 26. A level-up that succeeds runs
    /// InitMenu, and so this method again, before the callback around it goes on to its next step.
    /// </summary>
    private void CheckGuide()
    {
        var hub = DataMgr.Instance;
        hub.CheckNewUser(8, () => hub.CheckNewUser(9, () =>
        {
            OnClickLevelUp(0);
            hub.CheckNewUser(10, () => EventMgr.SendEvent(ET.CheckMainGuide), true, null, true);
        }, true, ButtonImage(0), true), true, null, true);
        if (hub.playerData.maxChapter < Utils.Guide_Train_Chapter) return;
        hub.CheckNewUser(24, () => hub.CheckNewUser(25, () =>
        {
            OnClickLevelUp(1);
            hub.CompleteNewUser(23);
            hub.CheckNewUser(26, () => EventMgr.SendEvent(ET.CheckMainGuide), true, null, true);
        }, true, ButtonImage(1), true), true, null, true);
    }

    /// <summary>
    /// Null when the row or its button is missing. The guide evaluates it inside the preceding
    /// step's callback, not when the chain is set up.
    /// </summary>
    private Image? ButtonImage(int row) => row < items.Count ? items[row].btn?.GetComponent<Image>() : null;

    /// <summary>
    /// Draws one row from the talent's level, the highest chapter and what the player owns. The
    /// buttons all go off first and the first matching case turns one on, so the order of the cases
    /// is their priority: the lock beats everything, a type 2 offer replaces the coin button even
    /// when coins suffice, and a type 1 offer shows only when they do not.
    /// </summary>
    public void SetItemInfo(TrainItem it, TalentCfg cfg)
    {
        int level = tnDM.GetLevel(cfg.Id);
        int chapter = DataMgr.Instance.playerData.maxChapter;
        bool atMax = level >= cfg.MaxLevel;
        if (it.numT != null) it.numT.Text = Utils.FormatNumber(tnDM.GetLevelUpCost(cfg));
        if (it.lvlT != null) it.lvlT.Text = string.Format(CultureInfo.InvariantCulture, "Lv {0}/{1}", level, cfg.MaxLevel);
        if (it.moneyIcon != null) it.moneyIcon.Sprite = Utils.LoadSprite(level >= 1 ? RewardType.Coin : RewardType.Contribution, 0);

        foreach (var b in new[] { it.btnVideo, it.btn, it.darkBtn, it.btnLeran, it.lockBtn }) b?.Node.SetActive(false);
        it.normal?.SetActive(false);
        it.max?.SetActive(false);

        bool enough = tnDM.IsEnough(cfg);
        if (chapter < cfg.UnlockChapter)
        {
            it.lockBtn?.Node.SetActive(true);
            // Names the chapter before the unlocking one: UnlockChapter 5 shows 4.
            if (it.lockT != null) it.lockT.Text = Language.GetCustomLang("TrainView_Unlock", cfg.UnlockChapter - 1);
        }
        else if (level >= 1 && it.videoType == 2) it.btnVideo?.Node.SetActive(true);
        else if (enough && level >= 1) it.btn?.Node.SetActive(true);
        else if (enough)
        {
            it.btnLeran?.Node.SetActive(true);
            // A reused row may still wear the gray look from an earlier drawing, so it is taken
            // off here.
            if (it.btnLeran?.GetComponent<Image>() is { } image) image.Material = null;
        }
        else if (level >= 1 && it.videoType == 1) it.btnVideo?.Node.SetActive(true);
        else if (level >= 1) it.darkBtn?.Node.SetActive(true);
        else
        {
            it.btnLeran?.Node.SetActive(true);
            if (it.btnLeran?.GetComponent<Image>() is { } image) image.Material = grayMat;
        }

        it.normal?.SetActive(!atMax);
        it.max?.SetActive(atMax);

        // These two cases show one value without a next gain. Passing ui as true makes an
        // unlearned talent show its base value in place of 0.
        if (level == 0 || atMax)
        {
            if (it.atkT != null) it.atkT.Text = Language.GetCustomLang("Train_Atk2", Utils.FormatNumber(tnDM.GetLevelUpAtk(cfg, true)));
            if (it.hpT != null) it.hpT.Text = Language.GetCustomLang("Train_Hp2", Utils.FormatNumber(tnDM.GetLevelUpHP(cfg, true)));
        }
        else
        {
            // Current value and next gain: with BaseAtk 10, ExtraAtk 3 and level 4 the row shows
            // 10 + 3 * 3 = 19 and a gain of 3.
            if (it.atkT != null) it.atkT.Text = Language.GetCustomLang("Train_Atk3", Utils.FormatNumber(tnDM.GetLevelUpAtk(cfg, true)), Utils.FormatNumber(tnDM.GetAddAtkNext(cfg)));
            if (it.hpT != null) it.hpT.Text = Language.GetCustomLang("Train_Hp3", Utils.FormatNumber(tnDM.GetLevelUpHP(cfg, true)), Utils.FormatNumber(tnDM.GetAddHpNext(cfg)));
        }
    }

    /// <summary>
    /// Turns a button's argument into its row and talent. Null, a non-integer or a number outside
    /// either list gives false, and then both out values are null and must not be used.
    /// </summary>
    private bool TryRow(object? index, out TrainItem it, out TalentCfg cfg)
    {
        int i = index is int n ? n : -1;
        it = null!;
        cfg = null!;
        if (i < 0 || i >= data.Count || i >= items.Count) return false;
        (it, cfg) = (items[i], data[i]);
        return true;
    }

    /// <summary>
    /// Learns the talent for contribution (level 0) or buys its next level for coins. A talent at its highest
    /// level, or still locked, is never charged nor raised, whoever taps (the guide taps too).
    /// </summary>
    public void OnClickLevelUp(object? index)
    {
        if (!TryRow(index, out var it, out var cfg)) return;
        if (!tnDM.CanLevelUp(cfg) || !tnDM.IsEnough(cfg)) return;
        // Price and currency depend on the current level, so both are read before UpgradeLevel.
        // Level 0 costs OpenCost in contribution, level 1 costs BaseCost in coins, level 3 costs
        // BaseCost + 3 * ExtraCost.
        int cost = tnDM.GetLevelUpCost(cfg);
        var currency = tnDM.GetLevel(cfg.Id) == 0 ? RewardType.Contribution : RewardType.Coin;
        DataMgr.Instance.SendReward((int)currency, -cost, 0);
        tnDM.UpgradeLevel(cfg.Id);
        AfterLevelUp(it, cfg);
    }

    public void OnClickLevelUpVideo(object? index)
    {
        if (!TryRow(index, out var it, out _)) return;
        videoIndex = it.index;
        DataMgr.Instance.PlayVideo(OnVideoComplete, it.GetTrigger());
    }

    /// <summary>The video's free level; none past the highest level.</summary>
    public void OnVideoComplete()
    {
        // The row is looked up anew because the lists may have changed since the tap. Nothing is
        // charged, and UpgradeLevel itself refuses a locked or fully trained talent.
        if (!TryRow(videoIndex, out var it, out var cfg)) return;
        if (!tnDM.UpgradeLevel(cfg.Id)) return;
        AfterLevelUp(it, cfg);
    }

    private void AfterLevelUp(TrainItem it, TalentCfg cfg)
    {
        int level = tnDM.GetLevel(cfg.Id);
        // Rolled before InitMenu so that the redraw already shows the offer. The level is raised
        // by now, so IsEnough judges the price of the level after it.
        it.RandVideo(tnDM.IsEnough(cfg));
        InitMenu();
        string id = cfg.Id.ToString(CultureInfo.InvariantCulture);
        SDKManager.LogQuest(KDVPoints.QuestState.Begin, level, "Train", QuestType.SUB, id, 0, 0);
        SDKManager.LogByFlurry("30010", "id", id, "lv", level.ToString(CultureInfo.InvariantCulture));
        if (it.eff != null) FxMgr.Play(LevelUpEffect, it.eff, useCache: false, delayTime: 0.5f);
    }

    public void PlaySound(AudioClip? clip)
    {
        if (clip != null) Runtime.Registry.Find<GameMain>()?.PlaySound(clip);
    }
}
