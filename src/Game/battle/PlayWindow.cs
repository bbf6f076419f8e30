/*
 * Runs the battle's on-screen controls as a go-between: presses become events for the battle, and
 * events from the battle become labels, bars, arrows and banners. Handlers are attached while the
 * window is enabled, and OnWindowCreated fetches the shared data that the refresh methods read. An
 * opening fight goes from the start button through Fight_Start1 to StartFight2, which answers with
 * Fight_Start3, at stage 1 only after the buffs and a banner. A finished chapter goes through
 * GameEndWait and EndWait, which lead to GameEnd directly or by way of the finish dialogue.
 * One-way flags keep late or repeated presses and events from acting twice.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine;

namespace vx;

/// <summary>
/// The battle HUD "UI/Play": attack buttons, pause, auto-attack toggle, coins, stage and record labels, experience
/// bar, enemies left, stage banner, combo and the off-screen arrows; before the fight the start button with the
/// hero's chatter and the chapter's opening dialogue; after the last stage the chapter-complete sequence. It talks
/// to the battle scene through events only; a fresh instance comes with every opening.
/// </summary>
public sealed class PlayWindow : UIWindow
{
    public const string Path = "UI/Play";
    public const string CompleteEffect = "Effect/Effect_UI_GuoGuan_A_01";

    [TemplateField] public Node? group;
    [TemplateField] public Button? btnStart;
    [TemplateField] public Button? btnLeft;
    [TemplateField] public Button? btnRight;
    [TemplateField] public Label? lblCoins;
    [TemplateField] public Label? lblLevel;
    [TemplateField] public Label? lblStage;
    [TemplateField] public Label? lblRemain;
    [TemplateField] public Label? lblRecord;
    [TemplateField] public Button? btnPause;
    [TemplateField] public Node? nextStage;
    [TemplateField] public Label? stageDesc;
    [TemplateField] public Image? process;
    public DataMgr dataMgr = null!;
    public ChapterDM chDM = null!;
    /// <summary>
    /// True while the stage 1 banner waits to send Fight_Start3; OnClickPause refuses to pause
    /// during that time.
    /// </summary>
    public bool isWaitingRefreshEnemys;
    /// <summary>
    /// When true, StartFight2 skips the buff choice at stage 1 and goes straight to the banner.
    /// </summary>
    public bool isUseRecord;
    [TemplateField] public Button? btnAuto;
    [TemplateField] public Node? btnAutoOn;
    [TemplateField] public Node? btnAutoOff;
    [TemplateField] public Node? comboObj;
    [TemplateField] public Label? comboNumText;
    [TemplateField] public Node[] comboGroups = Array.Empty<Node>();
    [TemplateField] public Node? leftWarning;
    [TemplateField] public Node? rightWarning;
    [TemplateField] public Label? dialog;
    public string[] dialogContents = Array.Empty<string>();
    /// <summary>
    /// The line shown last, or -1 once the fight has begun, which is how StartFight2 tells Chatter
    /// to stop.
    /// </summary>
    public int dialogIndex;
    public bool auto;
    public bool hasAuto;
    /// <summary>
    /// True once the auto button needs no first-time reveal; Skill_AutoAtkAction does its work only
    /// while this is false.
    /// </summary>
    public bool initSkill;
    public Animator? comboAnim;
    [TemplateField] public Node? autoDesc;

    /// <summary>
    /// Each of these goes from false to true and is not reset here: GameEndWait sets ended,
    /// EnterExitBattle sets leaving, and OnClickPause sets paused. They rely on each opening having
    /// its own instance; a reused window would refuse to pause.
    /// </summary>
    private bool ended, leaving, paused;
    private readonly EventMgr.EventHandler<bool> lockTouch, enterExit, gameEnd;
    private readonly EventMgr.EventHandler startFight2, updateUI, refreshMoney, nextStageUI, guideRight, autoTick, endWait;
    private readonly EventMgr.EventHandler<float, int> refreshExp;
    private readonly EventMgr.EventHandler<int> refreshRemain, warning;
    private readonly EventMgr.EventHandler<int, int> comboUI;

    /// <summary>
    /// Each handler is made once and kept in a field, so OnEnable and OnDisable hand over the same
    /// delegate object.
    /// </summary>
    public PlayWindow()
    {
        lockTouch = LockTouch;
        enterExit = EnterExitBattle;
        gameEnd = OnGameEnd;
        startFight2 = StartFight2;
        updateUI = UpdateUI;
        refreshMoney = RefreshMoney;
        nextStageUI = GoToNextStage_UI;
        guideRight = GuideCheckBattleRightBtn;
        autoTick = Skill_AutoAtkAction;
        endWait = GameEndWait;
        refreshExp = RefreshExp;
        refreshRemain = RefreshRemainEnemy;
        warning = OnWarningEnemy;
        comboUI = OnComboUI;
    }

    protected override void OnEnable()
    {
        EventMgr.Register(ET.Fight_LockTouch, lockTouch);
        EventMgr.Register(ET.Fight_Start2, startFight2);
        EventMgr.Register(ET.Fight_UpdateUI, updateUI);
        EventMgr.Register(ET.RefreshMoney, refreshMoney);
        EventMgr.Register(ET.GoToNextStage_UI, nextStageUI);
        EventMgr.Register(ET.RefreshExp, refreshExp);
        EventMgr.Register(ET.RefreshRemainEnemy, refreshRemain);
        EventMgr.Register(ET.EnterExitBattle, enterExit);
        EventMgr.Register(ET.GameEnd, gameEnd);
        EventMgr.Register(ET.GuideCheckBattleRightBtn, guideRight);
        EventMgr.Register(ET.Skill_AutoAtk, autoTick);
        EventMgr.Register(ET.OnComboUI, comboUI);
        EventMgr.Register(ET.OnWarningEnemy, warning);
        EventMgr.Register(ET.GameEndWait, endWait);
    }

    /// <summary>
    /// Must mirror OnEnable line for line: a handler added only there would keep receiving events
    /// after the window is disabled, and would be registered again at the next enabling.
    /// </summary>
    protected override void OnDisable()
    {
        EventMgr.Unregister(ET.Fight_LockTouch, lockTouch);
        EventMgr.Unregister(ET.Fight_Start2, startFight2);
        EventMgr.Unregister(ET.Fight_UpdateUI, updateUI);
        EventMgr.Unregister(ET.RefreshMoney, refreshMoney);
        EventMgr.Unregister(ET.GoToNextStage_UI, nextStageUI);
        EventMgr.Unregister(ET.RefreshExp, refreshExp);
        EventMgr.Unregister(ET.RefreshRemainEnemy, refreshRemain);
        EventMgr.Unregister(ET.EnterExitBattle, enterExit);
        EventMgr.Unregister(ET.GameEnd, gameEnd);
        EventMgr.Unregister(ET.GuideCheckBattleRightBtn, guideRight);
        EventMgr.Unregister(ET.Skill_AutoAtk, autoTick);
        EventMgr.Unregister(ET.OnComboUI, comboUI);
        EventMgr.Unregister(ET.OnWarningEnemy, warning);
        EventMgr.Unregister(ET.GameEndWait, endWait);
    }

    /// <summary>
    /// The data fields are filled first because UpdateUI, called last, reads both of them. The
    /// attack buttons use OnPointerEvent rather than SetBtnFunc, so they act on touch-down.
    /// </summary>
    protected override void OnWindowCreated()
    {
        dataMgr = DataMgr.Instance;
        chDM = dataMgr.GetDataModule<ChapterDM>();
        if (btnLeft?.GetComponent<OnPointerEvent>() is { } left) left.onDown = OnClickLeft;
        if (btnRight?.GetComponent<OnPointerEvent>() is { } right) right.onDown = OnClickRight;
        SetBtnFunc(btnPause, OnClickPause);
        SetBtnFunc(btnStart, OnClickStart);
        SetBtnFunc(btnAuto, OnClickAuto);
        nextStage?.SetActive(false);
        btnAuto?.Node.SetActive(false);
        leftWarning?.SetActive(false);
        rightWarning?.SetActive(false);
        Bubble?.SetActive(false);
        btnStart?.Node.SetActive(false);
        comboAnim = comboObj?.GetComponent<Animator>();
        UpdateUI();
    }

    /// <summary>
    /// The argument is ignored, so the HUD stays interactable whichever way its activation changes.
    /// </summary>
    protected override void OnActivationChanged(bool interactable) => Interactable = true;

    /// <summary>Sets the HUD up for its opening: <paramref name="first"/> only at the battle's first opening.</summary>
    public void Init(bool first, bool isAuto)
    {
        group?.SetActive(!first);
        if (first && btnStart != null)
        {
            // The node is captured and checked because the button may be gone by the time the
            // second has passed.
            var start = btnStart.Node;
            Runtime.Scheduler.Delay(1f, () => { if (start.IsAlive()) start.SetActive(true); }, owner: this);
        }
        else initSkill = true;
        hasAuto = SkillMgr.Instance.IsAutoAtk();
        // A wish for auto-attack counts only if the skill is there: isAuto true with hasAuto false
        // leaves auto off and the button hidden.
        auto = isAuto && hasAuto;
        btnAuto?.Node.SetActive(hasAuto);
        ShowAuto();
    }

    /// <summary>Places the chatter bubble over the hero and starts the chatter of the chapter.</summary>
    public void SetDialogPos(Vector3 posScreen)
    {
        var bubble = Bubble;
        if (bubble != null && btnStart != null)
        {
            var camera = GameMain.Instance?.uiCamera;
            // Without a UI camera the screen position is used as it is. The bubble is then placed
            // by its offset from the start button, keeping its own depth.
            var world = camera != null ? camera.ScreenToWorld(posScreen) : posScreen;
            var local = world - btnStart.Node.Position;
            bubble.LocalPosition = new Vector3(local.X, local.Y, bubble.LocalPosition.Z);
        }
        string text = dataMgr.chapterCfg is { } cfg ? Language.GetLang(cfg.GetInitChat) : string.Empty;
        // Lines are separated by semicolons, so "a;b" gives two. Empty text is handled apart
        // because Split would return one empty line for it, and an empty bubble would show.
        dialogContents = text.Length == 0 ? Array.Empty<string>() : text.Split(';');
        if (dialogContents.Length > 0) StartRoutine(Chatter());
    }

    /// <summary>The chapter's opening dialogue, on its first battle at stage 1.</summary>
    public void CheckDialogue()
    {
        var player = dataMgr.playerData;
        if (chDM.GetBattleCount(player.chapter) != 0 || player.stage != 1 || dataMgr.chapterCfg == null) return;
        int group = dataMgr.chapterCfg.OpenDialogue;
        var window = Utils.OpenUI<PlayDialogueWindow>(PlayDialogueWindow.Path);
        // The dialogue starts only once the window is shown. Passing false makes it end by sending
        // GamePause false, so play goes on, even when the group has no rows.
        window.Show(onShown: () => window.Show(group, false));
    }

    /// <summary>
    /// One round waits 1 s, shows a line for 3 s, hides it for 2 s and starts the next round. The
    /// stop sign is checked after the first wait, so a round already waiting when the fight begins
    /// shows nothing.
    /// </summary>
    private IEnumerator Chatter()
    {
        yield return Wait.Seconds(1f);
        int count = dialogContents.Length;
        if (dialogIndex < 0 || count == 0) yield break;
        // Draws again until the line differs from the last one. As dialogIndex starts at 0, a
        // chapter with three lines opens with the second or third; with a single line the redraw
        // is skipped, since it could never end.
        int pick = CosmeticRandom.Instance.Source.Range(0, count);
        while (count >= 2 && pick == dialogIndex) pick = CosmeticRandom.Instance.Source.Range(0, count);
        if (dialog != null) dialog.Text = dialogContents[pick];
        Bubble?.SetActive(true);
        dialogIndex = pick;
        yield return Wait.Seconds(3f);
        Bubble?.SetActive(false);
        yield return Wait.Seconds(2f);
        StartRoutine(Chatter());
    }

    /// <summary>
    /// The label's parent node, so hiding or moving it takes the text along; null when there is no
    /// label.
    /// </summary>
    private Node? Bubble => dialog?.Node.Parent;

    public void UpdateUI()
    {
        RefreshMoney();
        var player = dataMgr.playerData;
        int total = dataMgr.chapterCfg?.TotalStage ?? 0;
        if (lblStage != null)
            lblStage.Text = player.gameType == 1
                ? ConstString.GetConstStr(player.stage)
                : string.Format(CultureInfo.InvariantCulture, "{0}/{1}", player.stage, total);
        // Record chapters and game type 1 show the best stage reached, others the chapter's stage
        // count. Values below 2 leave the label blank, as happens when there is no chapter row and
        // the total falls back to 0.
        int record = dataMgr.IsRecordChapter || player.gameType == 1 ? chDM.bestRecrodStage : total;
        if (lblRecord != null)
            lblRecord.Text = record >= 2 ? Language.GetCustomLang("PlayWindow_Record", ConstString.GetConstStr(record)) : string.Empty;
    }

    public void RefreshMoney()
    {
        if (lblCoins != null) lblCoins.Text = Utils.GetFormatNumber(dataMgr.coins);
    }

    public void GoToNextStage_UI() =>
        ShowBanner(Language.GetCustomLang("PlayWindow_Stage", ConstString.GetConstStr(dataMgr.playerData.stage)));

    public void ShowBanner(string text)
    {
        if (stageDesc != null) stageDesc.Text = text;
        // Switched off and on again so that a banner still active from an earlier call is enabled
        // afresh.
        nextStage?.SetActive(false);
        nextStage?.SetActive(true);
    }

    public void RefreshExp(float p, int lvl)
    {
        if (process != null) process.Fill = p;
        if (lblLevel != null) lblLevel.Text = string.Format(CultureInfo.InvariantCulture, "等级.{0}", ConstString.GetConstStr(lvl));
    }

    public void RefreshRemainEnemy(int number)
    {
        if (lblRemain != null) lblRemain.Text = Language.GetCustomLang("PlayWindow_Remain", ConstString.GetConstStr(number));
    }

    public void LockTouch(bool isLock)
    {
        if (btnLeft != null) btnLeft.Interactable = !isLock;
        if (btnRight != null) btnRight.Interactable = !isLock;
    }

    private void OnClickLeft()
    {
        // The state is checked here because OnPointerEvent calls onDown without looking at the
        // button, so LockTouch would otherwise not hold back a press.
        if (Live && btnLeft is { IsInteractable: true }) EventMgr.SendEvent(ET.Scene_Atk_Right, false);
    }

    private void OnClickRight()
    {
        if (Live && btnRight is { IsInteractable: true }) EventMgr.SendEvent(ET.Scene_Atk_Right, true);
    }

    private bool Live => !leaving && !IsDismissing && Exists;

    private void OnClickStart()
    {
        if (!Live || btnStart == null || !btnStart.Node.ActiveSelf) return;
        // Hidden before the event goes out, so a second click fails the ActiveSelf check above and
        // the fight starts once.
        btnStart.Node.SetActive(false);
        EventMgr.SendEvent(ET.Fight_Start1);
    }

    /// <summary>The fight begins: the chatter stops, and at stage 1 the buffs and the clear-the-enemies banner come first.</summary>
    public void StartFight2()
    {
        dialogIndex = -1;
        Bubble?.SetActive(false);
        group?.SetActive(true);
        btnStart?.Node.SetActive(false);
        if (dataMgr.playerData.stage != 1)
        {
            EventMgr.SendEvent(ET.Fight_Start3);
            return;
        }
        bool startOnce = false;
        void Continuation()
        {
            // Continuation can be reached from the buff window's callback and from the direct call
            // below; the guard keeps a second call from sending Fight_Start3 again.
            if (startOnce) return;
            startOnce = true;
            isWaitingRefreshEnemys = true;
            ShowBanner(Language.GetCustomLang("Clear_Enemy"));
            var hud = this;
            var groupNode = group;
            // Real time lets the banner run out even in a paused battle. No owner is given, so the
            // callback itself checks that the HUD's group is alive before starting the fight.
            Runtime.Scheduler.Delay(1.5f, () =>
            {
                if (groupNode.IsAlive()) EventMgr.SendEvent(ET.Fight_Start3);
                hud.isWaitingRefreshEnemys = false;
            }, realTime: true);
        }
        // IsOpenBuff returning true means the callback will carry on later; false means nothing
        // was opened, so the banner starts at once.
        if (isUseRecord || !chDM.IsOpenBuff(dataMgr.playerData.chapter, Continuation)) Continuation();
    }

    private void OnClickPause()
    {
        if (!Live || ended || paused) return;
        if (isWaitingRefreshEnemys || !SkillMgr.Instance.IsWorkingStage) return;
        if (dataMgr.CheckNewUser(2, null, false, null, true)) return;
        if (FightScene.Instance is { } scene && scene.IsAlive() && !scene.IsCanPauseUI()) return;
        // Set only after every refusal above, so a refused click can be tried again. The HUD
        // closes here, and PauseWindow sends the pause event itself, then asks for a new HUD when
        // the player continues.
        paused = true;
        Dismiss();
        Utils.OpenUIAndShow<PauseWindow>(PauseWindow.Path);
    }

    private void OnClickAuto()
    {
        if (!Live) return;
        auto = !auto;
        ShowAuto();
        EventMgr.SendEvent(ET.Skill_ChangeAutoAtkState, auto);
    }

    private void ShowAuto()
    {
        btnAutoOn?.SetActive(auto);
        autoDesc?.SetActive(auto);
        btnAutoOff?.SetActive(!auto);
    }

    /// <summary>
    /// Reveals the auto button, switched on, at the first auto-attack of a first opening. It
    /// changes only the display and sends no Skill_ChangeAutoAtkState, unlike a click.
    /// </summary>
    public void Skill_AutoAtkAction()
    {
        if (initSkill) return;
        initSkill = true;
        auto = true;
        btnAuto?.Node.SetActive(true);
        ShowAuto();
    }

    public void OnComboUI(int num, int index)
    {
        // The same digits as the number texts of the tables, made only when read.
        comboNumText?.SetNumber(num);
        comboObj?.SetActive(num > 0);
        // The index counts from 1: with three groups, index 2 lights only comboGroups[1], and
        // index 0 turns them all off.
        for (int i = 0; i < comboGroups.Length; i++) comboGroups[i].SetActive(index == i + 1);
        // Triggered last, because the animator sits on comboObj, which must be active first.
        if (num > 0) comboAnim?.SetTrigger("change");
    }

    public void OnWarningEnemy(int state)
    {
        // State 2 shows the left arrow, 1 the right, and any other value hides both.
        leftWarning?.SetActive(state == 2);
        rightWarning?.SetActive(state == 1);
    }

    public void GuideCheckBattleRightBtn()
    {
        // When the guide step opens, the battle is paused; its callback lifts the pause before
        // sending the right attack, so the blow lands in a running battle.
        if (dataMgr.CheckNewUser(3, () =>
            {
                EventMgr.SendEvent(ET.GamePause, false);
                EventMgr.SendEvent(ET.Scene_Atk_Right, true);
            }, true, btnRight?.GetComponent<Image>(), true))
            EventMgr.SendEvent(ET.GamePause, true);
    }

    /// <summary>The chapter is complete: no more pausing, the effect, and after it the finish dialogue or the end.</summary>
    public void GameEndWait()
    {
        if (ended) return;
        // Also makes OnClickPause refuse, so the HUD can't be dismissed for a pause during the
        // closing sequence.
        ended = true;
        if (btnPause != null) btnPause.Enabled = false;
        if (Runtime.Resources.Exists(CompleteEffect))
        {
            var fx = FxMgr.Play(CompleteEffect, Node, false, Utils.CompleteChapterAnimTime);
            fx.LocalPosition = new Vector3(0f, 100f, 0f);
        }
        StartRoutine(EndWait());
    }

    private IEnumerator EndWait()
    {
        // Waits as long as the effect is given to play, and just as long when the effect resource
        // is missing.
        yield return Wait.Seconds(Utils.CompleteChapterAnimTime);
        int chapter = dataMgr.playerData.chapter;
        // A chapter won before, or one without a row, ends at once. Otherwise the dialogue gets
        // true and sends GameEnd itself after its last row, so it must not be sent here as well.
        if (chDM.GetBattleSuccessfulCount(chapter) != 0 || dataMgr.chapterCfg == null)
        {
            EventMgr.SendEvent(ET.GameEnd, true);
            yield break;
        }
        int group = dataMgr.chapterCfg.FinishDialogue;
        var window = Utils.OpenUI<PlayDialogueWindow>(PlayDialogueWindow.Path);
        window.Show(onShown: () => window.Show(group, true));
    }

    public void EnterExitBattle(bool isEnter)
    {
        if (isEnter || leaving) return;
        leaving = true;
        Dismiss();
    }

    public void OnGameEnd(bool end) { }
}
