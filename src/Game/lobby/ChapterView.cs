using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine;

namespace vx;

/// <summary>
/// "UI/Chapter", the chapter tab: a pager of chapter cards with the start button. Each build also routes the player:
/// into the first battle on the first launch, to the resume prompt of an interrupted battle, or to a timed gift.
/// </summary>
public sealed class ChapterView : Component
{
    public const string Path = "UI/Chapter";
    public const string InfoPath = "UI/ChapterInfo";
    public const string EnergyPath = "UI/Energy";
    public const string GlowPath = "Effect/Effect_UI_AnNiu_Start_A_01";
    public const int TowerChapter = 999;
    public const int BattleCost = 5;

    /// <summary>One chapter card.</summary>
    public sealed class ListItem
    {
        public Node tran = null!;
        public Image? image;
        public int bg;
        public Label? nameT;
        public Label? recordT;
        public Button? btn;
        public bool hasLoad;
        public bool loading;
    }

    [TemplateField] public Button? btnStart;
    [TemplateField] public Button? btnUnlock;
    [TemplateField] public ScrollView? scrollView;
    [TemplateField] public Node? objTemplate;
    [TemplateField] public Button? btnRight;
    [TemplateField] public Button? btnLeft;
    [TemplateField(Optional = true)] public Button? btnSpin;
    [TemplateField(Optional = true)] public Button? btnSign;

    public ScrollRectPageView? pageView;
    public int curPage;
    public readonly List<ListItem> listImages = new();
    public DataMgr dataMgr = null!;
    public EnergyDM energyDM = null!;

    public bool isInit, isCanEnterGame, isClickSign, effState, firstShowTimeGift;
    public Node? startEffect;

    private Routine? glow;
    private bool glowMissing;
    private readonly WaitSeconds glowWait = Wait.Seconds(3f);
    private readonly EventMgr.EventHandler onRefresh, onNetTime;
    private readonly EventMgr.EventHandler<bool> onSpinState;
    private bool enabledOnce;

    public ChapterView()
    {
        onRefresh = RefreshChapterView;
        onNetTime = CheckSign;
        onSpinState = SetSpinState;
    }

    protected override void OnCreate()
    {
        dataMgr = DataMgr.Instance;
        energyDM = dataMgr.GetDataModule<EnergyDM>();
        pageView = scrollView?.GetComponent<ScrollRectPageView>();
        if (pageView != null) pageView.OnPageChanged = PageChanged;
        objTemplate?.SetActive(false);
        Utils.SetBtnFunc(btnStart, OnClickStart);
        Utils.SetBtnFunc(btnLeft, () => pageView?.pageTo(curPage - 1));
        Utils.SetBtnFunc(btnRight, () => pageView?.pageTo(curPage + 1));
        Utils.SetBtnFunc(btnSpin, () =>
        {
            var spin = Utils.OpenUI<UIWindow>("UI/Spin");
            spin.Dismissed += _ => effState = true;
            spin.Show();
            effState = false;
        });
        Utils.SetBtnFunc(btnSign, () =>
        {
            isClickSign = true;
            Utils.OpenUIAndShow<UIWindow>("UI/7Days");
        });
    }

    protected override void OnEnable()
    {
        EventMgr.Register(ET.RefreshChapterView, onRefresh);
        EventMgr.Register(ET.SetSpinState, onSpinState);
        EventMgr.Register(ET.Net_Time, onNetTime);
        // The first build runs when the page starts; later ones each time it comes back.
        if (enabledOnce && isInit) InitScrollView();
        enabledOnce = true;
    }

    protected override void OnDisable()
    {
        EventMgr.Unregister(ET.RefreshChapterView, onRefresh);
        EventMgr.Unregister(ET.SetSpinState, onSpinState);
        EventMgr.Unregister(ET.Net_Time, onNetTime);
        glow?.Stop();
        glow = null;
    }

    protected override void OnStart()
    {
        if (!isInit) InitScrollView();
    }

    public void RefreshChapterView()
    {
        if (isInit) InitScrollView();
    }

    public void SetSpinState(bool state)
    {
        if (state) CheckSpin();
        else btnSpin?.Node.SetActive(false);
    }

    /// <summary>Builds or refreshes the cards, then routes the player.</summary>
    public void InitScrollView()
    {
        if (!isInit)
        {
            // The sign-in's day may have turned since its window was last open; its button's dot reads these states.
            var sign = dataMgr.GetDataModule<SignDM>();
            sign.CheckCurDayState();
            sign.CheckTotalDayState();
        }
        isClickSign = false;
        CheckSpin();
        CheckSign();
        isCanEnterGame = false;
        var record = dataMgr.playerData;
        var rows = ConfigMgr.GetConfigs<ChapterCfg>() ?? Array.Empty<ChapterCfg>();
        var parent = scrollView?.Content;
        for (int i = 0; i < rows.Count; i++)
        {
            var row = rows[i];
            if (row.Id == TowerChapter || row.Id > record.maxChapter + 1) continue;
            if ((!isInit || i >= listImages.Count) && objTemplate != null && parent != null) listImages.Add(NewCard(row, i, parent));
            if (i >= listImages.Count) continue;
            var card = listImages[i];
            if (card.recordT != null)
                card.recordT.Text = row.Id == record.maxChapter
                    ? Language.GetCustomLang("ChapterView_Record", record.maxChapterBestStage == 1 ? 0 : record.maxChapterBestStage, (int)row.TotalStage)
                    : string.Empty;
        }
        StartRoutine(Route());
    }

    private ListItem NewCard(ChapterCfg row, int index, Node parent)
    {
        var node = objTemplate!.Clone(parent, index.ToString(CultureInfo.InvariantCulture));
        node.LocalNormalize();
        node.SetActive(true);
        var card = new ListItem
        {
            tran = node,
            image = node.FindChild("Image")?.GetComponent<Image>(),
            nameT = node.FindChild("Text")?.GetComponent<Label>(),
            recordT = node.FindChild("Record")?.GetComponent<Label>(),
            btn = node.FindChild("Info")?.GetComponent<Button>(),
            bg = row.Bg,
        };
        card.image?.Node.SetActive(false);
        if (card.nameT != null) card.nameT.Text = Language.GetLang(row.GetName);
        int id = row.Id;
        Utils.SetBtnFunc(card.btn, () =>
        {
            var info = Utils.OpenUI<ChapterInfoWindow>(InfoPath);
            info.Show(onShown: () =>
            {
                if (ConfigMgr.GetConfigById<ChapterCfg>(id) is { } cfg) info.Show(cfg);
            });
        });
        return card;
    }

    private IEnumerator Route()
    {
        var record = dataMgr.playerData;
        int index = record.maxChapter - 1;
        pageView?.Init();
        yield return Wait.EndOfFrame;
        curPage = pageView?.pageTo(index) ?? index;
        btnUnlock?.Node.SetActive(false);
        btnStart?.Node.SetActive(true);
        bool resume = record.battleState == ChapterDM.BattleRunning;
        if (!resume && !isInit)
        {
            if (record.enterGame == 1)
            {
                // The first launch goes straight into chapter 1 as stored in the new record, free of energy.
                EnterBattle(false);
                MarkBuilt();
                yield break;
            }
            var merge = dataMgr.GetDataModule<MergeDM>();
            if (!merge.tempPetBack && !NewUserWindow.isActive && merge.IsUnlockMerge && merge.IsPetBack && Runtime.Resources.Exists("UI/PetBack"))
            {
                merge.tempPetBack = true;
                var back = Utils.OpenUIAndShow<UIWindow>("UI/PetBack");
                back.Dismissed += _ => isCanEnterGame = true;
                MarkBuilt();
                yield break;
            }
        }
        MarkBuilt();
        bool gift = CheckGift(resume ? ShowResumePrompt : null);
        if (gift || !resume) isCanEnterGame = true;
        else ShowResumePrompt();
    }

    private void MarkBuilt()
    {
        isInit = true;
        glow?.Stop();
        glow = StartRoutine(Glow());
    }

    /// <summary>Offers a timed gift once; false when none is on offer.</summary>
    public bool CheckGift(Action? action)
    {
        if (!(dataMgr.IsUnlockTimeGift() || dataMgr.IsUnlockTimeGift3()) || NewUserWindow.isActive) return false;
        var record = dataMgr.playerData;
        if (!record.timeGiftfirstShow && firstShowTimeGift) return false;
        firstShowTimeGift = true;
        string path;
        if (dataMgr.IsUnlockTimeGift())
        {
            record.timeGiftfirstShow = false;
            path = "UI/Box1";
        }
        else path = "UI/Box2";
        if (!Runtime.Resources.Exists(path)) return false;
        var box = Utils.OpenUIAndShow<UIWindow>(path);
        if (action != null) box.Dismissed += _ => action();
        return true;
    }

    /// <summary>Asks whether to go on with the interrupted battle.</summary>
    public void ShowResumePrompt()
    {
        var confirm = Utils.OpenUI<ConfirmWindow>(ConfirmWindow.Path);
        confirm.onYes = () =>
        {
            // The battle goes on in its own mode from its saved stage; no energy is spent.
            LoadBattle();
            firstShowTimeGift = true;
            SDKManager.LogClick("GameContinue");
            SDKManager.LogByFlurry("30018");
        };
        confirm.onCancle = () =>
        {
            dataMgr.GetDataModule<ChapterDM>().ClearRecord();
            dataMgr.SaveData(dataMgr.playerData);
            isCanEnterGame = true;
        };
        confirm.Show(onShown: () => confirm.Init(Language.GetCustomLang("Rechallenge_Title"), Language.GetCustomLang("Rechallenge_Content"),
            Language.GetCustomLang("Rechallenge_Yes"), Language.GetCustomLang("Rechallenge_No")));
    }

    /// <summary>The start button: the shown chapter from stage 1, for 5 energy.</summary>
    public void OnClickStart()
    {
        var record = dataMgr.playerData;
        if (!isCanEnterGame || record.maxChapter < curPage + 1) return;
        dataMgr.chapter = curPage + 1;
        dataMgr.stage = 1;
        if (!energyDM.HasEnergy())
        {
            Utils.OpenUIAndShow<UIWindow>(EnergyPath);
            return;
        }
        dataMgr.SendReward((int)RewardType.Energy, -BattleCost, 0);
        EnterBattle(false);
    }

    /// <summary>Loads the battle; a fresh start (<paramref name="record"/> false) is a chapter battle.</summary>
    public void EnterBattle(bool record)
    {
        if (!record) dataMgr.playerData.gameType = 0;
        isCanEnterGame = false;
        LoadBattle();
        firstShowTimeGift = true;
    }

    /// <summary>
    /// Loads the battle scene over the lobby. A start right after coming back from a battle waits until the old
    /// scene is gone, so its clean-up cannot empty what the new one sets up.
    /// </summary>
    private void LoadBattle()
    {
        var scenes = Runtime.Scenes;
        if (scenes.GetSceneByIndex(BattleScene.BuildIndex) == null) scenes.Load(BattleScene.BuildIndex, SceneLoadMode.Additive);
        else if (pendingLoad == null || !pendingLoad.IsAlive) pendingLoad = Runtime.Scheduler.Repeat(0.01f, WaitForUnload, realTime: true);
    }

    private void WaitForUnload()
    {
        var scenes = Runtime.Scenes;
        if (scenes.GetSceneByIndex(BattleScene.BuildIndex) != null) return;
        scenes.Load(BattleScene.BuildIndex, SceneLoadMode.Additive);
        pendingLoad?.Kill();
    }

    private CallHandle? pendingLoad;

    public void PageChanged(int index)
    {
        int max = dataMgr.playerData.maxChapter;
        btnUnlock?.Node.SetActive(index > max - 1);
        btnStart?.Node.SetActive(index <= max - 1);
        curPage = index;
        for (int i = index - 1; i <= index + 1; i++)
        {
            if (i < 0 || i >= listImages.Count) continue;
            var card = listImages[i];
            if (card.hasLoad || card.loading || card.image == null) continue;
            card.loading = true;
            var request = Runtime.Resources.LoadSpriteAsync(string.Format(CultureInfo.InvariantCulture, "UI/Level/{0:D2}", card.bg));
            request.Completed += _ =>
            {
                card.loading = false;
                if (request.Asset == null || !card.image.IsAlive()) return;
                card.image.Sprite = request.Asset;
                card.image.Node.SetActive(true);
                card.hasLoad = true;
            };
        }
        btnRight?.Node.SetActive(index < listImages.Count - 1);
        btnLeft?.Node.SetActive(index > 0);
    }

    public void SetStartEffectState(bool state) => effState = state;

    public void PlaySound(AudioClip? clip)
    {
        if (clip != null) GameMain.Instance?.PlaySound(clip);
    }

    private IEnumerator Glow()
    {
        while (true)
        {
            yield return glowWait;
            if (btnStart == null || glowMissing) continue;
            if (!startEffect.IsAlive())
            {
                // Looked for once: a build without the effect has no glow, and steady frames stay free of lookups.
                glowMissing = !Runtime.Resources.Exists(GlowPath);
                startEffect = glowMissing ? null : Runtime.Resources.Instantiate(GlowPath, btnStart.Node);
                if (startEffect == null) continue;
                startEffect.LocalPosition = new Vector3(-10f, 10f, 0f);
            }
            startEffect!.SetActive(false);
            if (effState) startEffect.SetActive(true);
        }
    }

    /// <summary>The lucky-wheel button while the wheel is open; its dot while a spin is left, its free label while a free one is.</summary>
    public void CheckSpin()
    {
        if (btnSpin == null) return;
        var spin = dataMgr.GetDataModule<SpinDM>();
        bool shown = spin.IsUnlockSpin();
        btnSpin.Node.SetActive(shown);
        if (!shown) return;
        // The counts are today's: a new day's spins are there before the wheel's window is ever opened.
        spin.CheckSpin();
        bool free = spin.HasFreeTimes_Free();
        SetChildShown(btnSpin.Node, 0, free || spin.HasFreeTimes_Video());
        SetChildShown(btnSpin.Node, 2, free);
    }

    /// <summary>The sign-in button while the sign-in runs; its dot while something can be collected and the button was not pressed since the last build.</summary>
    public void CheckSign()
    {
        if (btnSign == null) return;
        var sign = dataMgr.GetDataModule<SignDM>();
        bool shown = sign.IsUnlockSign();
        btnSign.Node.SetActive(shown);
        if (!shown) return;
        SetChildShown(btnSign.Node, 1, !isClickSign && sign.IsCanCollectSign());
    }

    // A side button's dot or label, by its place among the button's children; a missing one is left alone.
    private static void SetChildShown(Node button, int index, bool shown)
    {
        if (index < button.ChildCount) button.GetChild(index).SetActive(shown);
    }
}
