/*
 * Runs the lobby window: it binds the tabs and header to the player data and moves the player
 * between pages. OnWindowCreated fetches the data modules, builds the page table and subscribes to
 * global events; OnShowStarted then fills the header, dots and locks. Taps, events and tutorial
 * steps meet in ChangePage, which tests the chapter lock, slides the old page out and brings the
 * new one in, calling LoadView when the page has no view yet. SetRedPoint, CheckMain and
 * ChangePage share the lock rule in IsLocked and the current tab in curPage. Dismissal or
 * destruction ends the subscriptions, and a language change replaces the whole window.
 */
using System.Numerics;
using Engine;

namespace vx;

/// <summary>
/// "UI/Main", the lobby: a header over five tabs whose pages are loaded from their paths on first choice and kept.
/// It also owns the lobby's red dots, its tutorial chain, and hiding the lobby around a battle.
/// </summary>
public class MainWindow : UIWindow
{
    public const string Path = "UI/Main";
    public const string MergePath = "UI/Merge";
    public const string SettingPath = "UI/Setting";
    public const string EnergyPath = "UI/Energy";
    public const string TabEffectPath = "Effect/Effect_UI_AnNiu_QieHuan_A_01";

    /// <summary>The lobby pages, by tab.</summary>
    public enum PageType
    {
        /// <summary>
        /// The numbers carry meaning: the constructor uses them as indexes into
        /// Utils.UnlcokPageChapter, and ChangePage compares them to pick the slide direction.
        /// Renumbering a tab changes its lock chapter and the side it enters from.
        /// </summary>
        Task = 0,
        Train = 1,
        Fight = 2,
        Enuip = 3,
        Shop = 4,
    }

    /// <summary>One tab: its button, its page view once loaded, and its optional dot, animation, icon and countdown.</summary>
    public sealed class Page
    {
        public PageType type;
        public Button? tab;
        public UiRect? view;
        public Node? redPoint;
        public Animator? anim;
        public Node? icon2;
        public Label? leftTimeT;
    }

    /// <summary>
    /// LoadView cuts the first three characters from a path to find the page's group of texts, so
    /// "UI/Chapter" is translated from the group "Chapter". A path with another prefix length would
    /// miss its texts.
    /// </summary>
    public readonly Dictionary<PageType, string> pathPrefab = new()
    {
        [PageType.Task] = "UI/Task",
        [PageType.Train] = "UI/Train",
        [PageType.Fight] = "UI/Chapter",
        [PageType.Enuip] = "UI/Equip",
        [PageType.Shop] = "UI/Activity",
    };

    /// <summary>
    /// Filled by the constructor from a list in tab order. A tab without an entry makes
    /// GetChapterLs throw, so the list must reach every tab.
    /// </summary>
    public readonly Dictionary<PageType, int> pageChapterLockState = new();

    [TemplateField] public Button? tabTask;
    [TemplateField] public Button? tabTrain;
    [TemplateField] public Button? tabFight;
    [TemplateField] public Button? tabEquip;
    [TemplateField] public Button? tabShop;
    [TemplateField(Optional = true)] public Node? shopIcon2;
    [TemplateField(Optional = true)] public Label? shopLeftTimeT;
    [TemplateField(Optional = true)] public Animator? taskAnim;

    public Page[] pages = Array.Empty<Page>();
    /// <summary>The tab shown now; none before the first <see cref="ChangePage"/>.</summary>
    public Page? curPage { get; private set; }
    /// <summary>
    /// While this is set, taps on the tabs do nothing. ChangePage itself does not look at it, so
    /// events and tutorial steps still switch pages.
    /// </summary>
    public Page? tempPage;
    [TemplateField] public Node? viewRoot;
    /// <summary>
    /// How far to the side, in local units, a page starts its slide in or ends its slide out.
    /// </summary>
    public float offsetX = 1500f;
    /// <summary>
    /// One effect instance serves all tabs: PlayTabEffect creates it on first need, moves it under
    /// the chosen tab, and creates it again if it has been destroyed.
    /// </summary>
    public Node? changeEffect;
    /// <summary>The darkening material of locked tabs.</summary>
    public Material darkMat = new("UI/Dark");

    [TemplateField(Optional = true)] public Image? imgExp;
    [TemplateField(Optional = true)] public Label? txtLevel;
    [TemplateField] public Label? txtCoin;
    [TemplateField] public Label? txtContribution;
    [TemplateField] public Label? txtEnergy;
    [TemplateField] public Label? timeT;
    [TemplateField] public Label? mName;
    [TemplateField] public Button? btnHead;
    [TemplateField] public Button? btnAddEnergy;
    [TemplateField] public Button? btnContribution;
    [TemplateField] public Button? btnMoney;
    [TemplateField] public Button? btnPet;

    public DataMgr dataMgr = null!;
    public EnergyDM energyDM = null!;
    /// <summary>
    /// The pending start of the task tab's animation. SetRedPoint kills it before choosing again,
    /// and Unregister kills it with the subscriptions.
    /// </summary>
    public CallHandle? chtask;

    /// <summary>
    /// The handlers are kept in fields because Unregister has to pass the same delegates that
    /// Register received; a lambda written out again there would be a different delegate and the
    /// subscription would stay.
    /// </summary>
    private readonly EventMgr.EventHandler onChangeLanguage, onRefreshMoney, onTaskDot, onCheckGuide, onPlayerName, onCheckMain,
        onEquipDot, onOpenMerge, onUpdateBaseData, onChallengeAgain;
    private readonly EventMgr.EventHandler<bool> onEnterExit;
    private readonly EventMgr.EventHandler<int> onEnergyTiming, onGiftTiming;
    private readonly EventMgr.EventHandler<PageType> onOpenMainView;
    private readonly EventMgr.EventHandler<PageType, int> onGuidePageBtn;
    /// <summary>
    /// Set once the events are registered. OnDismissed and OnDestroy both call Unregister, and this
    /// flag lets only the first of them do the work.
    /// </summary>
    private bool registered;

    /// <summary>
    /// The handlers made here read dataMgr only when they run, so they can be built before
    /// OnWindowCreated sets it.
    /// </summary>
    public MainWindow()
    {
        for (int i = 0; i < Utils.UnlcokPageChapter.Count; i++) pageChapterLockState[(PageType)i] = Utils.UnlcokPageChapter[i];
        onChangeLanguage = ChangeLanguage;
        onEnterExit = EnterExitBattle;
        onRefreshMoney = RefreshMoney;
        onEnergyTiming = RefreshEnergyTiming;
        onTaskDot = () => SetRedPoint(PageType.Task, TaskCanCollect());
        onCheckGuide = CheckGuid;
        onGiftTiming = RefreshGiftTiming;
        onPlayerName = () => { if (mName != null) mName.Text = dataMgr.playerData.mName ?? string.Empty; };
        onCheckMain = CheckMain;
        onEquipDot = () => SetRedPoint(PageType.Enuip, dataMgr.equipData.GetMainUIShowNew());
        onOpenMainView = OpenUI_MainView;
        onOpenMerge = OpenUI_Merge;
        onGuidePageBtn = GuideMainPageBtn;
        onUpdateBaseData = UpdateBaseData;
        // The battle scene is loaded beside the lobby scene, not in its place; EnterExitBattle
        // unloads it on the way back.
        onChallengeAgain = () => Runtime.Scenes.Load(BattleScene.BuildIndex, SceneLoadMode.Additive);
    }

    protected override void OnWindowCreated()
    {
        // The data modules and the page table come before the registrations, because from then on
        // an event can reach handlers that use them.
        dataMgr = DataMgr.Instance;
        energyDM = dataMgr.GetDataModule<EnergyDM>();
        DataContext ??= new MainViewModel();
        pages = new[]
        {
            new Page { type = PageType.Task, tab = tabTask, redPoint = tabTask?.Node.FindChild("RedPoint"), anim = taskAnim },
            new Page { type = PageType.Train, tab = tabTrain, redPoint = tabTrain?.Node.FindChild("RedPoint") },
            new Page { type = PageType.Fight, tab = tabFight, redPoint = tabFight?.Node.FindChild("RedPoint") },
            new Page { type = PageType.Enuip, tab = tabEquip, redPoint = tabEquip?.Node.FindChild("RedPoint") },
            new Page { type = PageType.Shop, tab = tabShop, redPoint = tabShop?.Node.FindChild("RedPoint"), icon2 = shopIcon2, leftTimeT = shopLeftTimeT },
        };
        EventMgr.Register(ET.Main_ChangeLanguage, onChangeLanguage);
        EventMgr.Register(ET.EnterExitBattle, onEnterExit);
        EventMgr.Register(ET.RefreshMoney, onRefreshMoney);
        EventMgr.Register(ET.RefreshEnergyTiming, onEnergyTiming);
        EventMgr.Register(ET.RefreshTaskIDComplete, onTaskDot);
        EventMgr.Register(ET.CheckMainGuide, onCheckGuide);
        EventMgr.Register(ET.RefreshGiftRefreshTiming, onGiftTiming);
        EventMgr.Register(ET.RefreshPlayerName, onPlayerName);
        EventMgr.Register(ET.RefreshRedPoint_Task, onTaskDot);
        EventMgr.Register(ET.RefreshMainWindow, onCheckMain);
        EventMgr.Register(ET.E_EQUIP_ADDCHIP, onEquipDot);
        EventMgr.Register(ET.OpenUI_MainView, onOpenMainView);
        EventMgr.Register(ET.OpenUI_Merge, onOpenMerge);
        EventMgr.Register(ET.GuideMainPageBtn, onGuidePageBtn);
        EventMgr.Register(ET.UpdateBaseData, onUpdateBaseData);
        EventMgr.Register(ET.ChallengeAgain, onChallengeAgain);
        registered = true;

        SetBtnFunc(btnHead, () => Utils.OpenUIAndShow<UIWindow>(SettingPath));
        foreach (var page in pages)
        {
            var type = page.type;
            SetBtnFunc(page.tab, () => { if (tempPage == null) ChangePage(type, false); });
        }
        SetBtnFunc(btnAddEnergy, () => Utils.OpenUIAndShow<UIWindow>(EnergyPath));
        SetBtnFunc(btnContribution, () => ShowCurrencyTips(RewardType.Contribution));
        SetBtnFunc(btnMoney, () => ShowCurrencyTips(RewardType.Coin));
        SetBtnFunc(btnPet, OpenUI_Merge);
        if (timeT != null) timeT.Text = string.Empty;
        // The name is the player's own text: shown as it is, never read as markup.
        if (mName != null) mName.RichText = false;
        // Fills the name for the first time through the same handler that later serves
        // RefreshPlayerName.
        onPlayerName();
    }

    protected override void OnShowStarted()
    {
        UpdateBaseData();
        CheckRedPoint();
        // The tutorial is skipped here while enterGame is 1 or less. Even above that, CheckGuid
        // does nothing until the Fight page has a view, which only ChangePage loads.
        if (dataMgr.playerData.enterGame > 1) CheckGuid();
        CheckMain();
        CheckPet();
    }

    protected override void OnDismissed() => Unregister();

    protected override void OnDestroy()
    {
        Unregister();
        base.OnDestroy();
    }

    private void Unregister()
    {
        if (!registered) return;
        registered = false;
        chtask?.Kill();
        EventMgr.Unregister(ET.Main_ChangeLanguage, onChangeLanguage);
        EventMgr.Unregister(ET.EnterExitBattle, onEnterExit);
        EventMgr.Unregister(ET.RefreshMoney, onRefreshMoney);
        EventMgr.Unregister(ET.RefreshEnergyTiming, onEnergyTiming);
        EventMgr.Unregister(ET.RefreshTaskIDComplete, onTaskDot);
        EventMgr.Unregister(ET.CheckMainGuide, onCheckGuide);
        EventMgr.Unregister(ET.RefreshGiftRefreshTiming, onGiftTiming);
        EventMgr.Unregister(ET.RefreshPlayerName, onPlayerName);
        EventMgr.Unregister(ET.RefreshRedPoint_Task, onTaskDot);
        EventMgr.Unregister(ET.RefreshMainWindow, onCheckMain);
        EventMgr.Unregister(ET.E_EQUIP_ADDCHIP, onEquipDot);
        EventMgr.Unregister(ET.OpenUI_MainView, onOpenMainView);
        EventMgr.Unregister(ET.OpenUI_Merge, onOpenMerge);
        EventMgr.Unregister(ET.GuideMainPageBtn, onGuidePageBtn);
        EventMgr.Unregister(ET.UpdateBaseData, onUpdateBaseData);
        EventMgr.Unregister(ET.ChallengeAgain, onChallengeAgain);
    }

    /// <summary>The page of a tab, or nothing.</summary>
    public Page? GetPage(PageType type)
    {
        foreach (var p in pages) if (p.type == type) return p;
        return null;
    }

    /// <summary>The view of a tab's page once it has been loaded.</summary>
    public T? GetView<T>(PageType type) where T : class => GetPage(type)?.view?.GetComponent<T>();

    /// <summary>The chapter a tab needs: the activity tab opens early while a timed gift runs.</summary>
    public int GetChapterLs(PageType type)
    {
        // With a required chapter of 1, a tab listed at 4 opens for a player whose maxChapter is
        // 1. An unlocked activity counts here too, whereas the gift icon and the forced dot look
        // only at the two timed gifts.
        if (type == PageType.Shop && (dataMgr.IsUnlockActivity() || dataMgr.IsUnlockTimeGift() || dataMgr.IsUnlockTimeGift3())) return 1;
        return pageChapterLockState[type];
    }

    /// <summary>
    /// Reaching the required chapter is enough: for a tab that needs 3, maxChapter 2 is locked and
    /// 3 is open.
    /// </summary>
    public bool IsLocked(PageType type) => dataMgr.playerData.maxChapter < GetChapterLs(type);

    /// <summary>Switches to a tab; <paramref name="init"/> places it at once, without the slide, effect or ad.</summary>
    public void ChangePage(PageType type, bool init)
    {
        // A locked tab leaves the current page, its view and its dots as they are; the player only
        // gets the tip.
        if (IsLocked(type))
        {
            var tips = Utils.OpenUI<TipsWindow>(TipsWindow.Path);
            // The tip receives the listed chapter less one, so a tab listed at 4 passes 3.
            int chapter = pageChapterLockState[type] - 1;
            // The tip window may already be on screen from an earlier tap. Then it is filled
            // directly; otherwise it is shown first and filled from its shown callback.
            if (tips.IsActive) tips.Init(chapter);
            else tips.Show(onShown: () => tips.Init(chapter));
            return;
        }
        // Step 13 is the one CheckGuid raises on the equipment tab, so opening that tab at chapter
        // 2 records the step as done when CheckNewUser answers true for it.
        if (type == PageType.Enuip && dataMgr.playerData.maxChapter == 2 && dataMgr.CheckNewUser(13, null, false, null, true))
            dataMgr.CompleteNewUser(13);
        // Choosing a tab clears its dot. The task tab is left out because its dot follows whether
        // a task can be collected, not whether the page was seen.
        if (type != PageType.Task) SetRedPoint(type, false);

        var previous = curPage;
        if (previous != null)
        {
            if (previous.tab != null)
            {
                previous.tab.Node.LocalScale = Vector3.One;
                previous.tab.Interactable = true;
            }
            if (previous.view != null)
            {
                var old = previous.view.Node;
                // Stops a slide-in still running on the old page, so that two tweens do not pull
                // the same node.
                Runtime.Tweens.KillAllOf(old);
                // Both pages move the same way. From Train (1) to Shop (4) the old page goes to
                // -1500 and the new one starts at +1500; on the way back the signs swap.
                float to = (int)previous.type < (int)type ? -offsetX : offsetX;
                // The page is hidden only after its slide, and only if it is still alive and has
                // not become the current page again in the meantime.
                Runtime.Tweens.LocalMoveXTo(old, to, 0.2f).WhenCompleted(() => { if (old.IsAlive() && curPage?.view?.Node != old) old.SetActive(false); });
            }
        }

        var page = GetPage(type);
        if (page == null)
        {
            if (!init) ShowInterstitial(Utils.adData.s1, KDVPoints.ADTrigger.s1);
            return;
        }
        if (page.tab != null)
        {
            // The chosen tab is enlarged and stops taking taps, which keeps the player from
            // choosing the page already shown. The block for the previous tab undoes both on the
            // next switch.
            page.tab.Node.LocalScale = new Vector3(1.5f, 1.5f, 1f);
            page.tab.Interactable = false;
        }
        // LoadView can leave the view empty, so the steps below test it again. Such a tab still
        // becomes current, and the next switch to it tries the load once more.
        if (page.view != null) page.view.Node.SetActive(true);
        else LoadView(page);

        // The first page has nothing to slide against and is placed at the centre at once. Without
        // init it still goes on to the effect and the ad; with init the method ends here.
        if (init || previous == null)
        {
            curPage = page;
            if (page.view != null) page.view.Node.LocalPosition = Vector3.Zero;
            if (init) return;
        }
        else if (page.view != null)
        {
            var node = page.view.Node;
            float from = (int)page.type < (int)previous.type ? -offsetX : offsetX;
            // The page may still be sliding out from a quick switch away; that tween has to end
            // before the slide-in sets its own start.
            Runtime.Tweens.KillAllOf(node);
            var p = node.LocalPosition;
            node.LocalPosition = new Vector3(from, p.Y, p.Z);
            Runtime.Tweens.LocalMoveXTo(node, 0f, 0.2f);
        }
        // Set only now, because the dot, the old page and the slide direction above depend on the
        // tab that was current before.
        curPage = page;
        PlayTabEffect(page);
        ShowInterstitial(Utils.adData.s1, KDVPoints.ADTrigger.s1);
    }

    /// <summary>Loads a tab's page from its path; a path without a template leaves the tab without a view.</summary>
    private void LoadView(Page page)
    {
        if (viewRoot == null || !pathPrefab.TryGetValue(page.type, out var path) || string.IsNullOrEmpty(path)) return;
        if (!Runtime.Resources.Exists(path))
        {
            Log.Info($"[zt] the page \"{path}\" is not there; its tab has no view");
            return;
        }
        var node = Runtime.Resources.Instantiate(path, viewRoot);
        if (node == null) return;
        node.SetActive(true);
        node.SetParent(viewRoot, false);
        node.LocalNormalize();
        var rect = node.GetComponent<UiRect>() ?? node.AddComponent<UiRect>();
        rect.OffsetMin = Vector2.Zero;
        rect.OffsetMax = Vector2.Zero;
        page.view = rect;
        // Drops the "UI/" in front: "UI/Task" gives the group "Task".
        string group = path.Length > 3 ? path[3..] : string.Empty;
        if (Language.dicUiLang != null && Language.dicUiLang.TryGetValue(group, out var texts))
        {
            // The text a label has in the template is the key to its translation, and labels
            // without an entry keep it. Since the key is overwritten, this works only on a fresh
            // instance, which is why ChangeLanguage rebuilds the window.
            foreach (var label in node.GetComponentsInChildren<Label>(includeInactive: true))
                if (label.Text.Length > 0 && texts.TryGetValue(label.Text, out var text)) label.Text = text;
        }
    }

    private void PlayTabEffect(Page page)
    {
        if (page.tab == null) return;
        if (!changeEffect.IsAlive())
        {
            changeEffect = Runtime.Resources.Exists(TabEffectPath) ? Runtime.Resources.Instantiate(TabEffectPath, Node) : null;
            if (changeEffect == null) return;
        }
        var fx = changeEffect!;
        fx.SetParent(page.tab.Node, false);
        var rect = page.tab.Node.GetComponent<UiRect>();
        // Moves the effect from the tab's pivot to its centre. For a 200 by 100 tab with its pivot
        // at (0, 0) that is (100, 50); a centred pivot gives zero.
        fx.LocalPosition = rect == null ? Vector3.Zero : new Vector3((0.5f - rect.Pivot.X) * rect.Width, (0.5f - rect.Pivot.Y) * rect.Height, 0f);
        // Switching off and on activates the effect anew even when it was already showing.
        fx.SetActive(false);
        fx.SetActive(true);
    }

    private void ShowInterstitial(int state, KDVPoints.ADTrigger trigger) => dataMgr.ShowInterail(state, null, trigger);

    /// <summary>Locked tabs are dark; the activity tab shows its gift icon while a timed gift runs.</summary>
    public void CheckMain()
    {
        foreach (var page in pages)
        {
            if (page.tab == null) continue;
            // A null material removes the darkening, so running this again after a chapter gain or
            // the end of a gift also lightens tabs.
            object? material = IsLocked(page.type) ? darkMat : null;
            var own = page.tab.Node.GetComponent<Image>();
            if (own != null) own.Material = material;
            if (page.tab.Node.ChildCount > 0 && page.tab.Node.GetChild(0).GetComponent<Image>() is { } icon) icon.Material = material;
            if (page.type != PageType.Shop || page.tab.Node.ChildCount == 0) continue;
            var first = page.tab.Node.GetChild(0);
            if (page.icon2 != null)
            {
                bool gift = dataMgr.IsUnlockTimeGift() || dataMgr.IsUnlockTimeGift3();
                // The gift icon and the tab's first child take turns: exactly one of them is
                // active.
                page.icon2.SetActive(gift);
                first.SetActive(!gift);
            }
            else first.SetActive(true);
        }
    }

    /// <summary>Sets one tab's dot: never on the current tab (but the task tab), hidden on a locked one.</summary>
    public void SetRedPoint(PageType pageType, bool state)
    {
        if (pageType != PageType.Task && curPage?.type == pageType) state = false;
        var page = GetPage(pageType);
        // A tab without a dot node ends here, so the task tab's animation also depends on its dot
        // being present.
        if (page?.redPoint == null) return;
        if (page.redPoint.ActiveSelf != state) page.redPoint.SetActive(state);
        if (IsLocked(pageType))
        {
            page.redPoint.SetActive(false);
            return;
        }
        if (pageType == PageType.Task && page.anim != null)
        {
            chtask?.Kill();
            var task = dataMgr.GetDataModule<TaskDM>();
            // Only a task that can be started, with none to collect, selects "UI_anim01"; both
            // other cases play the idle animation.
            string anim = task.CanCollectTask() ? "ui_task_idle" : task.CanStartTask() ? "UI_anim01" : "ui_task_idle";
            var animator = page.anim;
            // While the window is not active the start waits 0.3 s and looks once more. If it is
            // still not active nothing plays until the next call.
            if (IsActive) animator.Play(anim);
            else chtask = Runtime.Scheduler.Delay(0.3f, () => { if (IsActive) animator.Play(anim); }, owner: this);
        }
        // Comes last so that it overrides the rule for the current tab: during a timed gift the
        // activity dot shows even when the caller passed false.
        if (pageType == PageType.Shop && (dataMgr.IsUnlockTimeGift() || dataMgr.IsUnlockTimeGift3())) page.redPoint.SetActive(true);
    }

    /// <summary>The task, training, activity and equipment dots, in that order.</summary>
    public void CheckRedPoint()
    {
        SetRedPoint(PageType.Task, TaskCanCollect());
        SetRedPoint(PageType.Train, dataMgr.GetDataModule<TrainDM>().HasTrainUpgrade());
        CheckShopRedPoint();
        SetRedPoint(PageType.Enuip, dataMgr.equipData.GetMainUIShowNew());
    }

    private bool TaskCanCollect() => dataMgr.GetDataModule<TaskDM>().CanCollectTask();

    private void CheckShopRedPoint()
    {
        var rank = dataMgr.GetDataModule<RankDM>();
        rank.CheckRankChange(true);
        SetRedPoint(PageType.Shop, rank.HasMainRedPoint());
    }

    /// <summary>The header: level, experience, then the money line.</summary>
    public void UpdateBaseData()
    {
        if (imgExp != null) imgExp.Fill = dataMgr.expRate;
        if (txtLevel != null) txtLevel.Text = string.Format(System.Globalization.CultureInfo.InvariantCulture, "Lv.{0}", dataMgr.level);
        RefreshMoney();
    }

    public void RefreshMoney()
    {
        if (txtCoin != null) txtCoin.Text = Utils.GetFormatNumber(dataMgr.coins);
        if (txtContribution != null) txtContribution.Text = Utils.GetFormatNumber(dataMgr.contribution);
        // Energy above the maximum counts as full too, so 35/30 also clears the countdown and
        // hides the button for adding energy.
        bool full = dataMgr.energy >= energyDM.maxEnergy;
        if (txtEnergy != null) txtEnergy.Text = string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}/{1}", dataMgr.energy, energyDM.maxEnergy);
        // At the maximum nothing refills, so no countdown is due.
        if (full && timeT != null) timeT.Text = string.Empty;
        btnAddEnergy?.Node.SetActive(!full);
        // The equipment and training dots are asked for again here, so a RefreshMoney event
        // updates them without a full CheckRedPoint.
        SetRedPoint(PageType.Enuip, dataMgr.equipData.GetMainUIShowNew());
        SetRedPoint(PageType.Train, dataMgr.GetDataModule<TrainDM>().HasTrainUpgrade());
    }

    // Hidden during a battle, the header writes no text: battle frames allocate nothing, and the next tick after
    // the lobby comes back shows the countdown again.
    private void RefreshEnergyTiming(int seconds)
    {
        if (timeT == null || !Node.ActiveInHierarchy) return;
        timeT.Text = dataMgr.energy >= energyDM.maxEnergy ? string.Empty : Utils.TimeSpanText(seconds);
    }

    private void RefreshGiftTiming(int seconds)
    {
        if (!IsActive) return;
        var page = GetPage(PageType.Shop);
        if (page?.leftTimeT == null) return;
        page.leftTimeT.Text = Utils.TimeSpanText(seconds);
        // At zero the gift has run out, and the tab's lock, icon and dot are worked out again. If
        // the window is not active at that tick, EnterExitBattle makes the same checks when the
        // lobby returns.
        if (seconds == 0)
        {
            CheckMain();
            CheckShopRedPoint();
        }
    }

    /// <summary>The pet button shows once the pet is unlocked.</summary>
    public void CheckPet()
    {
        var merge = dataMgr.GetDataModule<MergeDM>();
        bool unlocked = merge.IsUnlcokPet;
        btnPet?.Node.SetActive(unlocked);
        if (unlocked) merge.CheckUnlockPet();
    }

    public void OpenUI_Merge()
    {
        // Without a template at this path the call does nothing. The pet button, the OpenUI_Merge
        // event and tutorial step 32 all arrive here.
        if (Runtime.Resources.Exists(MergePath)) Utils.OpenUIAndShow<UIWindow>(MergePath);
    }

    public void OpenUI_MainView(PageType type) => ChangePage(type, false);

    /// <summary>
    /// Raises the given step with the tab's image as its highlight; the page changes only when the
    /// step completes.
    /// </summary>
    public void GuideMainPageBtn(PageType pt, int id) =>
        dataMgr.CheckNewUser(id, () => ChangePage(pt, false), true, TabImage(pt), true);

    private Image? TabImage(PageType type) => GetPage(type)?.tab?.Node.GetComponent<Image>();

    private void ShowCurrencyTips(RewardType type)
    {
        var tips = Utils.OpenUIAndShow<ItemTipsWindow>(ItemTipsWindow.Path);
        tips.ShowDetail(new RewardWindow.RewardInfo { rewardType = (int)type, icon = Utils.LoadSprite(type, 0) });
    }

    /// <summary>
    /// Null until the Fight page has been loaded, so callers test it on each use.
    /// </summary>
    private ChapterView? Chapters => GetView<ChapterView>(PageType.Fight);

    private void SetStartGlow(bool state)
    {
        if (Chapters is { } view) view.effState = state;
    }

    /// <summary>The lobby's tutorial chain: at most one step is raised per run.</summary>
    public void CheckGuid()
    {
        var record = dataMgr.playerData;
        // The steps below switch the start glow on the Fight page's view, so they wait for that
        // view and for the battle state to have left running.
        if (record.battleState == ChapterDM.BattleRunning || GetPage(PageType.Fight)?.view == null) return;
        if (record.unlockPetFunc == 1)
        {
            // Moving from 1 to 2 makes this branch run once. It returns before the chain, leaving
            // isGuideStart for a later run.
            record.unlockPetFunc = 2;
            Raise(32, btnPet?.Node.GetComponent<Image>(), OpenUI_Merge);
            return;
        }
        int max = record.maxChapter;
        // The order is the priority: the first Raise that returns true ends the chain. Step 18 has
        // no highlight, and its completion raises step 19 on the task tab.
        bool raised = Raise(7, TabImage(PageType.Train), () => { SetStartGlow(true); ChangePage(PageType.Train, false); })
            || (max >= Utils.Guide_Task_Chapter && Raise(18, null, () =>
                Raise(19, TabImage(PageType.Task), () => { SetStartGlow(true); ChangePage(PageType.Task, false); })))
            || (max >= Utils.Guide_Train_Chapter && Raise(23, TabImage(PageType.Train), () => { SetStartGlow(true); ChangePage(PageType.Train, false); }))
            || (max >= Utils.Guide_Equi_Chapter && Raise(13, TabImage(PageType.Enuip), () => { SetStartGlow(true); ChangePage(PageType.Enuip, false); }));
        // The glow goes off while a step is up, and the action of the step that opens a page turns
        // it on again.
        if (raised) SetStartGlow(false);
        else if (dataMgr.isGuideStart)
        {
            // Used when the chain raised nothing: step 37 leads to the Fight tab, and its
            // completion raises step 38 on the start button, which is then clicked for the player.
            Raise(37, TabImage(PageType.Fight), () =>
            {
                SetStartGlow(true);
                ChangePage(PageType.Fight, false);
                if (Chapters is { } view) Raise(38, view.btnStart?.Node.GetComponent<Image>(), () => view.btnStart?.Click());
            });
        }
        // The request holds for one run only and is dropped whether or not step 37 was raised.
        dataMgr.isGuideStart = false;
    }

    private bool Raise(int step, Image? highlight, Action onComplete) => dataMgr.CheckNewUser(step, onComplete, true, highlight, true);

    /// <summary>
    /// The lobby hides for a battle and comes back after it; coming back also unloads the battle scene, runs the
    /// lobby's checks and offers the interstitial.
    /// </summary>
    public void EnterExitBattle(bool isEnter)
    {
        var main = GameMain.Instance;
        if (main?.mainCamera != null) main.mainCamera.Node.SetActive(!isEnter);
        if (!isEnter)
        {
            // The lobby scene, index 0, becomes the active one before the battle scene is
            // unloaded, so the scene being removed is not the active one.
            if (Runtime.Scenes.GetSceneByIndex(0) is { } lobby) Runtime.Scenes.SetActiveScene(lobby);
            if (Runtime.Scenes.GetSceneByIndex(BattleScene.BuildIndex) != null) Runtime.Scenes.UnloadAsync(BattleScene.BuildIndex);
            // Locks and icons are set while the lobby is still hidden, so it reappears with the
            // chapter progress already applied.
            CheckMain();
        }
        Node.SetActive(!isEnter);
        if (!isEnter) CheckRedPoint();
        // The effect stays active under its tab after playing, so it is switched off here to keep
        // it from returning with the lobby.
        changeEffect?.SetActive(false);
        if (isEnter) return;
        // CheckGuid returns early while battleState says a battle is running, so that state must
        // be updated before this event is raised.
        CheckGuid();
        CheckPet();
        ShowInterstitial(Utils.adData.s2, KDVPoints.ADTrigger.s2);
    }

    /// <summary>Rebuilds the lobby in the new language on the same tab.</summary>
    public void ChangeLanguage()
    {
        // Before any tab has been chosen, the rebuilt lobby opens on the Fight page.
        var type = curPage?.type ?? PageType.Fight;
        // Taken before Dismiss, because the delayed call has to work after this window is gone;
        // for the same reason it names no owner.
        var runtime = Runtime;
        Dismiss(immediate: true);
        runtime.Scheduler.Delay(0.01f, () =>
        {
            var main = Utils.OpenUI<MainWindow>(Path);
            // The page is chosen only once the new window is shown, and with init, so the player
            // lands on the same tab without a slide or an ad.
            main.Show(onShown: () => main.ChangePage(type, true));
        }, realTime: true);
    }
}

/// <summary>The main window's binding set: it carries no data.</summary>
public sealed class MainViewModel
{
}
