using System.Globalization;
using Engine;

namespace vx;

/// <summary>
/// "UI/Activity", the activity tab: the tower run with the weekly ranking, the mystery shop, and a timed gift.
/// The tower run is chapter 999, at most <see cref="Utils.TowerTimes"/> a day, free of energy, starting at the stage
/// of the player's ranking tier.
/// </summary>
public sealed class ActivityView : Component
{
    public const string Path = "UI/Activity";
    public const string TipsPath = "UI/ActivityTips";
    public const string RankPath = "UI/Rank";
    public const string ShopPath = "UI/Shop";
    public const string ShopTipsPath = "UI/ShopTips";
    public const string TowerRunTokenKey = "attribution.towerRun";

    [TemplateField] public ActivityItem? acItem;
    [TemplateField] public ActivityItem? shopItem;
    [TemplateField] public ActivityItem? giftItem;
    [TemplateField] public Label? leftActivityT;

    public PlayerData playerData = null!;

    /// <summary>The tower card may start a run: off from a start until the page is filled again, so a second tap
    /// before the battle takes over starts nothing.</summary>
    private bool isCanEnterGame;

    private readonly EventMgr.EventHandler onRefresh;
    private readonly EventMgr.EventHandler<int> onGiftTiming;

    public ActivityView()
    {
        onRefresh = RefreshActivityView;
        onGiftTiming = RefreshGiftRefreshTiming;
    }

    protected override void OnCreate() => playerData = DataMgr.Instance.playerData;

    protected override void OnEnable()
    {
        EventMgr.Register(ET.RefreshActivityView, onRefresh);
        EventMgr.Register(ET.RefreshGiftRefreshTiming, onGiftTiming);
        InitMenu();
    }

    protected override void OnDisable()
    {
        EventMgr.Unregister(ET.RefreshActivityView, onRefresh);
        EventMgr.Unregister(ET.RefreshGiftRefreshTiming, onGiftTiming);
    }

    public void RefreshActivityView() => InitMenu();

    /// <summary>Fills the three cards.</summary>
    public void InitMenu()
    {
        var hub = DataMgr.Instance;
        playerData = hub.playerData;
        isCanEnterGame = true;
        hub.GetDataModule<ShopDM>().CheckTower();
        bool open = hub.IsUnlockActivity();
        acItem?.Node.SetActive(open);
        shopItem?.Node.SetActive(open);
        if (acItem != null)
        {
            Utils.SetBtnFunc(acItem.btn, OnClickStart);
            Utils.SetBtnFunc(acItem.btnRank, OnClickRank);
            Utils.SetBtnFunc(acItem.redPoint, OnClickAcRed);
            if (acItem.titleT != null)
                acItem.titleT.Text = playerData.maxChapterBestStage_Tower != 0
                    ? Language.GetCustomLang("ActivityView_Title", playerData.maxChapterBestStage_Tower)
                    : string.Empty;
            acItem.point1?.SetActive(hub.GetDataModule<RankDM>().HasRankChange());
            acItem.point2?.SetActive(playerData.startTowerTimes < Utils.TowerTimes);
        }
        if (shopItem != null)
        {
            Utils.SetBtnFunc(shopItem.btn, OnClickShop);
            Utils.SetBtnFunc(shopItem.redPoint, OnClickShopRed);
        }
        int left = Math.Clamp(Utils.TowerTimes - playerData.startTowerTimes, 0, Utils.TowerTimes);
        if (leftActivityT != null) leftActivityT.Text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", left, Utils.TowerTimes);
        if (giftItem != null)
        {
            if (giftItem.numT != null) giftItem.numT.Text = string.Empty;
            Utils.SetBtnFunc(giftItem.btn, OnClickGift);
            giftItem.Node.SetActive(hub.IsUnlockTimeGift() || hub.IsUnlockTimeGift3());
        }
    }

    public void RefreshGiftRefreshTiming(int seconds)
    {
        if (giftItem == null) return;
        if (giftItem.numT != null) giftItem.numT.Text = Language.GetCustomLang("Activity_Timer", Utils.TimeSpanText(seconds));
        if (seconds <= 0) giftItem.Node.SetActive(false);
    }

    /// <summary>
    /// Starts a tower run when one is left today. Every check comes first: a tier without its ranking row refuses
    /// the run with an error and changes nothing (no mode, chapter or count).
    /// </summary>
    public void OnClickStart()
    {
        if (!isCanEnterGame) return;
        var hub = DataMgr.Instance;
        hub.GetDataModule<ShopDM>().CheckTower();
        if (playerData.startTowerTimes >= Utils.TowerTimes)
        {
            var tips = Utils.OpenUI<ShortTips>(ShortTips.Path);
            tips.Show(onShown: () => tips.Init("Daily limit exceeded!"));
            return;
        }
        int tier = playerData.rankID == 0 ? 1 : playerData.rankID;
        var rank = ConfigMgr.GetConfigById<RankCfg>(tier, true);
        if (rank == null || ConfigMgr.GetConfigById<ChapterCfg>(ChapterView.TowerChapter, true) == null)
        {
            Log.Error($"[zt] the tower cannot start: no ranking row {tier} or no tower chapter");
            return;
        }
        playerData.gameType = 1;
        hub.chapter = ChapterView.TowerChapter;
        playerData.startTowerTimes += 1;
        hub.stage = rank.Npclevel;
        isCanEnterGame = false;
        Runtime.Scenes.Load(BattleScene.BuildIndex, SceneLoadMode.Additive);
        if (hub.IsFirstLoginDay()) SDKManager.LogByAdjust(Runtime.Settings.GetText(TowerRunTokenKey), true);
    }

    public void OnClickRank()
    {
        acItem?.point1?.SetActive(false);
        playerData.rankOrderChagne = false;
        Open(RankPath);
    }

    public void OnClickShop() => Open(ShopPath);

    public void OnClickShopRed() => Open(ShopTipsPath);

    public void OnClickAcRed() => Open(TipsPath);

    private void OnClickGift()
    {
        var hub = DataMgr.Instance;
        if (hub.IsUnlockTimeGift()) Open("UI/Box1");
        else if (hub.IsUnlockTimeGift3()) Open("UI/Box2");
    }

    // The ranking and the mystery shop are built elsewhere; until their windows ship, their cards say so.
    private void Open(string path)
    {
        if (Runtime.Resources.Exists(path))
        {
            Utils.OpenUIAndShow<UIWindow>(path);
            return;
        }
        var tips = Utils.OpenUI<ShortTips>(ShortTips.Path);
        tips.Show(onShown: () => tips.Init(Language.GetCustomLang("Activity_Soon")));
    }

    public void PlaySound(AudioClip? clip)
    {
        if (clip != null) GameMain.Instance?.PlaySound(clip);
    }
}
