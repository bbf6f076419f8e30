/*
 * Runs the screen that closes a battle, either as a timed revive offer or as the final result.
 * ShowResult picks between the two: ShowReviveOffer starts the Timer countdown, which calls
 * ShowResult again when it runs out, while the result branch settles the battle through ChapterDM
 * and then starts DelayShowReward. The two halves of the result share the showData queue, which
 * ShowResult fills and the reveal empties in the same order. Closing ends the reveal and sets
 * isCanShowTips, and until then the reward cells and leave buttons ignore taps. The flags
 * reviveOffered, resultShown and leaving keep each stage from running twice.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine;
using vx;
using RewardInfo = vx.RewardWindow.RewardInfo;

/// <summary>
/// The window "UI/OverNew" that ends every battle: after the first defeat the revive offer (a five-second
/// countdown and a revive button), otherwise the result: the battle record is settled once, and the grade, the
/// statistics, the record, the coins and the item rewards are revealed section by section, then the player leaves,
/// challenges again or jumps to a lobby page.
/// </summary>
/// <remarks>
/// The window runs on its own clock of real time, sped up ten times by the skip button, so the battle frozen
/// underneath stays frozen whatever the window shows; the engine's time scale is only set back to 1 on leaving.
/// </remarks>
public sealed class NewEndWindow : UIWindow
{
    public const string Path = "UI/OverNew";
    /// <summary>
    /// Each of these windows is opened only after Resources.Exists confirms its path, so a build
    /// without one of them skips that step instead of failing.
    /// </summary>
    public const string SurprisePath = "UI/SurpriseA", PetUnlockPath = "UI/PetUnlock", EnergyPath = "UI/Energy";

    /// <summary>
    /// SectionOffset is the local X at which sections wait out of place before they slide to 0.
    /// SkipSpeed is the factor put into speed by the skip button.
    /// </summary>
    private const float SectionOffset = 1500f, SkipSpeed = 10f;

    /// <summary>
    /// Ordered from the lowest grade up and indexed by grade - 1, because grade 0 has no effect:
    /// grade 3 plays entry 2, the S tile.
    /// </summary>
    private static readonly string[] GradeEffects =
    {
        "Effect/Effect_UI_OverNew_Tile_B_01", "Effect/Effect_UI_OverNew_Tile_A_01", "Effect/Effect_UI_OverNew_Tile_S_01",
        "Effect/Effect_UI_OverNew_Tile_SS_01", "Effect/Effect_UI_OverNew_Tile_SSS_01",
    };

    [TemplateField] public Node? restartObj;
    [TemplateField] public Node? endObj;
    [TemplateField] public Button? btnEnd;
    [TemplateField] public Button? btnChallenge;
    [TemplateField] public Button? btnTimer;
    [TemplateField] public Label? timerT;
    [TemplateField] public Label? txtStage;
    [TemplateField] public RewardItem? itemPre;
    [TemplateField(Optional = true)] public Label? beatT;
    /// <summary>
    /// Seconds left on the revive offer. ShowReviveOffer sets it to 5 before the countdown starts,
    /// so the initial 10 is not what the player sees.
    /// </summary>
    public int totalTime = 10;
    /// <summary>
    /// Pool of reward cells in which cell i shows data[i]. It grows when a result has more rows
    /// than cells, and coin rows keep their hidden cell so that the indexes stay aligned.
    /// </summary>
    public List<RewardItem> bookItems = new();
    public List<RewardInfo> data = new();
    public List<RewardInfo> dataSuper = new();
    public int endTimes;
    public float beatNum;
    [TemplateField] public Label? WeeklyBest;
    [TemplateField] public Label? ThisTime;
    [TemplateField] public Node? newRecordObj;
    [TemplateField] public Label? UseTime;
    [TemplateField] public Label? momeyAll;
    [TemplateField] public Label? momeyComplete;
    [TemplateField] public Label? moneyStage;
    [TemplateField] public Label? moneyCombo;
    [TemplateField] public Label? skillAddGoldT;
    [TemplateField] public Button? btnTask;
    [TemplateField] public Button? btnTrain;
    [TemplateField] public Button? btnEquiment;
    [TemplateField] public Node? mainBtnObject;
    [TemplateField] public Node? obj0;
    [TemplateField] public Node? obj1;
    [TemplateField] public Node? obj2;
    [TemplateField] public Node? obj3;
    [TemplateField] public Node? obj4;
    [TemplateField] public Node? obj3_title;
    [TemplateField] public Node? verticalLG;
    [TemplateField] public Node? tweenTarget;
    [TemplateField] public Label? maxComboT;
    [TemplateField] public Label? hitT;
    [TemplateField] public List<Node> gradeList = new();
    [TemplateField] public Button? btnSkip;
    [TemplateField] public Button? btnRevive;
    [TemplateField] public Button? btnPet;
    public PlayerData playerData = null!;
    public DataMgr dataMgr = null!;
    public bool isAhead = true;
    /// <summary>
    /// Length of a section's slide in seconds, and also the wait DelayShowReward makes after
    /// starting one, so a change here moves both together.
    /// </summary>
    public float tweenTime = 0.42f;
    public float tweenTimeUp = 0.2f;
    /// <summary>
    /// Numbers waiting to be counted up, without labels: three statistics, two record values, five
    /// coin values, each group present only if its section is shown. Adding or reordering a value
    /// in ShowResult needs the same change in DelayShowReward.
    /// </summary>
    public Queue<int> showData = new();
    /// <summary>
    /// Wider than its name: it gates the item tips and also OnClickEnd, LeaveTo and
    /// OnClickChallenge. Closing sets it, and also uses it to run only once.
    /// </summary>
    public bool isCanShowTips;

    /// <summary>The chips of this result the player had never had before it.</summary>
    public HashSet<int> newChips = new();

    private ChapterDM chapterDM = null!;
    private Routine? timerRoutine;
    /// <summary>
    /// Handle of the short delay before the first tick. It is kept apart from timerRoutine because
    /// a tap or a result can arrive while the delay is still pending.
    /// </summary>
    private CallHandle? timerStart;
    /// <summary>
    /// One-way flags: nothing here sets them back to false, so an instance serves one battle end.
    /// leaving is set before Dismiss on each way out, which shuts the other buttons at once.
    /// </summary>
    private bool reviveOffered, resultShown, leaving;
    // A guide step of this result that leads out of the battle was raised.
    private bool wayOutAsked;
    /// <summary>
    /// Multiplier on the real frame time in Seconds and ShowText. It is read every frame, so a skip
    /// also shortens the wait already running.
    /// </summary>
    private float speed = 1f;
    private bool win;

    /// <summary>Whether the revive offer is up (neither taken nor run out).</summary>
    public bool IsReviveOffer => reviveOffered && !resultShown && !leaving;

    /// <summary>
    /// Wires the buttons and pauses the battle, then hides both halves of the window, so nothing is
    /// offered until ShowResult is called.
    /// </summary>
    protected override void OnWindowCreated()
    {
        dataMgr = DataMgr.Instance;
        playerData = dataMgr.playerData;
        chapterDM = dataMgr.GetDataModule<ChapterDM>();
        SetBtnFunc(btnRevive, OnVideoComplete);
        SetBtnFunc(btnTask, OnClickEnd);
        SetBtnFunc(btnTrain, () => LeaveTo(() => EventMgr.SendEvent(ET.OpenUI_MainView, MainWindow.PageType.Train)));
        SetBtnFunc(btnEquiment, () => LeaveTo(() => EventMgr.SendEvent(ET.OpenUI_MainView, MainWindow.PageType.Enuip)));
        SetBtnFunc(btnEnd, OnClickEnd);
        SetBtnFunc(btnChallenge, OnClickChallenge);
        SetBtnFunc(btnTimer, OnClickTimer);
        SetBtnFunc(btnSkip, OnClickSkip);
        SetBtnFunc(btnPet, () => LeaveTo(() => EventMgr.SendEvent(ET.OpenUI_Merge)));
        EventMgr.SendEvent(ET.GamePause, true);
        endObj?.SetActive(false);
        restartObj?.SetActive(false);
        btnChallenge?.Node.SetActive(false);
        if (beatT != null) beatT.Text = string.Empty;
    }

    protected override void OnActivationChanged(bool interactable)
    {
        // Covered while another window is over it: the countdown stands still, but its own buttons stay live.
        isAhead = interactable;
        Interactable = true;
    }

    protected override void OnDismissed()
    {
        // playerData stays null until OnWindowCreated has run, hence the null check.
        if (playerData?.gameType == 1) EventMgr.SendEvent(ET.RefreshActivityView);
    }

    /// <summary>
    /// The revive offer after a first defeat (<paramref name="end"/> false, <paramref name="endTimes"/> below 2),
    /// else the result. The result is settled and shown once; later calls do nothing.
    /// </summary>
    public void ShowResult(bool end, int endTimes)
    {
        // A call after the result, after the player has chosen to leave, or on a destroyed window
        // is dropped, so BattleResult cannot be run a second time from here.
        if (resultShown || leaving || !Exists) return;
        this.endTimes = endTimes;
        bool revive = !end && endTimes < 2;
        // A repeated defeat call while the offer is up must not restart the countdown at 5.
        if (revive && reviveOffered) return;
        if (revive) { ShowReviveOffer(); return; }

        resultShown = true;
        win = end;
        // On a win, or a defeat with no offer before it, there is no countdown to stop;
        // StopCountdown accepts that.
        StopCountdown();
        restartObj?.SetActive(false);
        endObj?.SetActive(true);
        verticalLG?.SetActive(false);
        // The sections are moved aside while their column is still off, so none flashes in its
        // final place before its slide.
        foreach (var section in Sections()) SetOffset(section, SectionOffset);
        if (beatT != null) beatT.Text = string.Empty;

        bool tower = playerData.gameType == 1;
        if (!end)
        {
            // Chapter and stage are packed into one number: chapter 3, stage 7 is logged as 307.
            SDKManager.LogUmeng("Stage_Fail", (playerData.chapter * 100 + playerData.stage).ToString(CultureInfo.InvariantCulture));
            if (playerData.maxChapter >= 2)
            {
                playerData.battleFailTimes_fromChapter2 += 1;
                // The test is for exactly 2, so only the second counted defeat raises the flag;
                // the third and later ones leave it alone.
                if (playerData.battleFailTimes_fromChapter2 == 2) playerData.timeGiftfirstShow = true;
            }
        }
        beatNum = dataMgr.stageCfg?.BeatNum ?? 0f;
        // An ordinary defeat gets grade 0, while gameType 1 is graded by combo even when lost.
        SetGrade(end || tower ? dataMgr.GetComboGrade() : 0);

        // Leftovers would shift every later number to the wrong label, so the queue starts empty.
        showData.Clear();
        bool stats = end || tower;
        obj0?.SetActive(stats);
        if (stats)
        {
            int useTime = chapterDM.UseTime();
            SetText(maxComboT, Utils.FormatNumber(dataMgr.maxComboNum));
            SetText(hitT, Utils.FormatNumber(dataMgr.byHitNum));
            SetText(UseTime, Utils.FormatTime(useTime));
            showData.Enqueue(dataMgr.maxComboNum);
            showData.Enqueue(dataMgr.byHitNum);
            showData.Enqueue(useTime);
        }
        // With the stats condition above this gives three layouts: an ordinary win shows
        // statistics only, an ordinary defeat shows the record only, and gameType 1 shows both.
        bool record = !(end && !tower);
        obj1?.SetActive(record);
        if (record)
        {
            int best = chapterDM.bestRecrodStage, reached = playerData.stage;
            SetText(WeeklyBest, Utils.FormatNumber(best));
            SetText(ThisTime, Utils.FormatNumber(reached));
            // Only a strictly higher stage counts as a record: best 12 and reached 12 leaves the
            // mark off, reached 13 turns it on.
            newRecordObj?.SetActive(best < reached);
            showData.Enqueue(best);
            showData.Enqueue(reached);
        }

        // Taken before BattleResult so that a chapter gained by this battle can be detected below.
        // The result's own value replaces it when there is a result.
        int maxChapterBefore = playerData.maxChapter;
        var result = chapterDM.BattleResult(end, gold => SkillMgr.Instance.GetSkillAddGold(gold));
        data = result?.data ?? new List<RewardInfo>();
        dataSuper = result?.dataSuper ?? new List<RewardInfo>();
        newChips = result?.newChips ?? new HashSet<int>();
        if (result != null) maxChapterBefore = result.maxChapterBefore;

        int c = chapterDM.LevelCompleteGold, s = chapterDM.LevelStageGold, k = chapterDM.LevelComboGold;
        // Without a result the skill bonus counts as 0, and the total is then just the three level
        // amounts. With 100, 50, 20 and a bonus of 17 the total is 187.
        int b = result?.skillAddGold ?? 0;
        int total = c + s + k + b;
        SetCoinLine(momeyComplete, c);
        SetCoinLine(moneyStage, s);
        SetCoinLine(moneyCombo, k);
        SetCoinLine(skillAddGoldT, b);
        SetCoinLine(momeyAll, total);
        obj2?.SetActive(total > 0);
        if (total > 0)
        {
            // Same order as the lines array in DelayShowReward, total last. Zero amounts are
            // queued too, because the reveal takes one value per line before deciding to skip it.
            showData.Enqueue(c);
            showData.Enqueue(s);
            showData.Enqueue(k);
            showData.Enqueue(b);
            showData.Enqueue(total);
        }

        itemPre?.Node.SetActive(false);
        // Cells beyond the number of rows are not touched by the reveal's filling loop, so the
        // whole pool is hidden first.
        foreach (var cell in bookItems) cell.Node.SetActive(false);
        btnEnd?.Node.SetActive(false);
        btnChallenge?.Node.SetActive(false);

        // True only for a won battle of gameType 0 that raised maxChapter, for example from 4
        // before settling to 5 after it. Replaying an older chapter leaves it false.
        bool unlocked = end && playerData.gameType == 0 && playerData.maxChapter > maxChapterBefore;
        btnTask?.Node.SetActive(unlocked);
        btnTrain?.Node.SetActive(dataMgr.trainData.HasTrainUpgrade() && playerData.maxChapter >= Utils.UnlcokPageChapter[1]);
        btnEquiment?.Node.SetActive(dataMgr.equipData.GetMainUIShowNew() && playerData.maxChapter >= Utils.UnlcokPageChapter[3]);
        // Comes after the three buttons are set, since it reads their active flags: the group is
        // shown if at least one of them is.
        mainBtnObject?.SetActive(Shown(btnTask) || Shown(btnTrain) || Shown(btnEquiment));
        btnPet?.Node.SetActive(playerData.unlockPetFunc > 0);

        // Started last, because the reveal relies on the queue, the rows and the on/off state of
        // the sections prepared above.
        StartRoutine(DelayShowReward(false, end));
    }

    /// <summary>
    /// Puts up the offer without settling anything: BattleResult is not called on this path, so a
    /// revived battle can still end with its own result.
    /// </summary>
    private void ShowReviveOffer()
    {
        reviveOffered = true;
        endObj?.SetActive(false);
        restartObj?.SetActive(true);
        // No challenge before the result has closed the battle record.
        btnChallenge?.Node.SetActive(false);
        if (beatT != null) beatT.Text = string.Empty;
        chapterDM.WaitBattleExit();
        totalTime = 5;
        SetText(timerT, ConstString.GetConstStr(totalTime));
        int stages = dataMgr.chapterCfg?.TotalStage ?? 0;
        SetText(txtStage, string.Format(CultureInfo.InvariantCulture, "{0}/{1}", playerData.stage, stages));
        // Runs on real time because the battle underneath is paused. The handle is kept so that a
        // tap, a revive or a result within the first 0.1 second can cancel it.
        timerStart = Runtime.Scheduler.Delay(0.1f, StartCountdown, realTime: true, owner: this);
        btnRevive?.Node.SetActive(true);
    }

    /// <summary>The countdown: one second per tick while the window is in front; at 0 the defeat result.</summary>
    public IEnumerator Timer()
    {
        while (true)
        {
            if (totalTime <= 0)
            {
                // Cleared before ShowResult, whose StopCountdown would otherwise stop the very
                // routine that is making the call.
                timerRoutine = null;
                // The increment uses up the offer: made with endTimes 1, it becomes 2, which is no
                // longer below 2, and ShowResult goes on to the result.
                endTimes += 1;
                ShowResult(false, endTimes);
                yield break;
            }
            SetText(timerT, ConstString.GetConstStr(totalTime));
            yield return Seconds(1f);
            // While another window is in front the loop keeps waiting second by second, but the
            // number does not fall.
            if (isAhead) totalTime -= 1;
        }
    }

    /// <summary>A tap on the countdown skips one second, never the last one; the next tick comes a second later.</summary>
    public void OnClickTimer()
    {
        if (!IsReviveOffer || totalTime <= 1 || !isAhead) return;
        totalTime -= 1;
        SetText(timerT, ConstString.GetConstStr(totalTime));
        // Restarting the routine discards the part of the second already waited. A tap at 4 shows
        // 3 and then holds 3 for a full second.
        StartCountdown();
    }

    /// <summary>
    /// Used both by the opening delay and by a tap. It cancels the pending start and the running
    /// routine first, so two countdowns never lower totalTime together.
    /// </summary>
    private void StartCountdown()
    {
        timerStart?.Kill();
        timerStart = null;
        if (!IsReviveOffer) return;
        timerRoutine?.Stop();
        timerRoutine = StartRoutine(Timer());
    }

    private void StopCountdown()
    {
        timerStart?.Kill();
        timerStart = null;
        timerRoutine?.Stop();
        timerRoutine = null;
    }

    /// <summary>The revive: the battle goes on with the hero restored and the HUD back. Free, and only while offered.</summary>
    public void OnVideoComplete()
    {
        if (!IsReviveOffer) return;
        // Makes IsReviveOffer false before any event goes out, so neither a late countdown start
        // nor a ShowResult call can turn the revived battle into a defeat.
        leaving = true;
        StopCountdown();
        EventMgr.SendEvent(ET.GameRestore);
        Dismiss();
        EventMgr.SendEvent(ET.OpenUI_Play, false);
    }

    private void OnClickSkip()
    {
        // Lasts until the reveal ends, where DelayShowReward sets speed back to 1.
        speed = SkipSpeed;
        btnSkip?.Node.SetActive(false);
    }

    /// <summary>Shows the badge of <paramref name="grade"/> (0 none, 1 B ... 5 SSS) and plays its effect.</summary>
    public void SetGrade(int grade)
    {
        // Entry 0 of gradeList stands for no grade. A grade outside the list turns every badge off
        // and plays nothing.
        for (int i = 0; i < gradeList.Count; i++) gradeList[i].SetActive(i == grade);
        if (grade < 1 || grade > GradeEffects.Length || grade >= gradeList.Count) return;
        PlayEffect(GradeEffects[grade - 1], gradeList[grade], -1f);
    }

    /// <summary>Reveals the result section by section, then the chest and the closing action.</summary>
    public IEnumerator DelayShowReward(bool showContinue, bool end)
    {
        bool items = false;
        for (int i = 0; i < data.Count; i++)
        {
            var row = data[i];
            // Runs at most once per row, since the list is filled in step with i and cells from
            // earlier are reused.
            if (i >= bookItems.Count) bookItems.Add(NewCell());
            FillCell(bookItems[i], row, i);
            // The cell is hidden rather than left out. With rows coin, chip the chip stays in cell
            // 1, and a tap on it opens data[1].
            if (row.rewardType == (int)RewardType.Coin) bookItems[i].Node.SetActive(false);
            else items = true;
        }
        obj3?.SetActive(items);
        obj3_title?.SetActive(items);
        var scroll = verticalLG?.Parent?.GetComponent<ScrollView>();
        // Off during the reveal so that a drag cannot work against ScrollUp, and on again once the
        // sections are in.
        if (scroll != null) scroll.Enabled = false;
        btnSkip?.Node.SetActive(true);
        verticalLG?.SetActive(true);
        yield return Seconds(0.75f);

        float h = 0f;
        // These Active tests must agree with the conditions under which ShowResult queued the
        // values, or Dequeue takes another section's numbers.
        if (Active(obj0))
        {
            // ShowResult already wrote the final numbers; they are blanked here so that the
            // section slides in empty and counts up.
            SetText(maxComboT, ""); SetText(hitT, ""); SetText(UseTime, "");
            yield return ChangeOffset(obj0!);
            yield return Seconds(tweenTime);
            // Dequeue is evaluated before ShowText starts, so a missing label still uses up its
            // value and the next label gets the right one.
            yield return ShowText(maxComboT, 0, showData.Dequeue(), 0.2f, false);
            yield return Seconds(0.2f);
            yield return ShowText(hitT, 0, showData.Dequeue(), 0.2f, false);
            yield return Seconds(0.2f);
            yield return ShowText(UseTime, 0, showData.Dequeue(), 0.2f, true);
            yield return Seconds(0.2f);
            yield return Seconds(0.25f);
            h += Height(obj0);
        }
        if (Active(obj1))
        {
            SetText(WeeklyBest, ""); SetText(ThisTime, "");
            yield return ChangeOffset(obj1!);
            yield return Seconds(tweenTime);
            yield return ShowText(WeeklyBest, 0, showData.Dequeue(), 0.2f, false);
            yield return Seconds(0.2f);
            yield return ShowText(ThisTime, 0, showData.Dequeue(), 0.2f, false);
            yield return Seconds(0.2f);
            yield return Seconds(0.25f);
            h += Height(obj1);
        }
        if (Active(obj2))
        {
            var lines = new[] { momeyComplete, moneyStage, moneyCombo, skillAddGoldT, momeyAll };
            foreach (var line in lines) SetText(line, "");
            yield return ChangeOffset(obj2!);
            yield return Seconds(tweenTime);
            for (int i = 0; i < lines.Length; i++)
            {
                int value = showData.Count > 0 ? showData.Dequeue() : 0;
                // The value has already left the queue, so the order holds. Its row was hidden by
                // SetCoinLine, and no time is spent on it.
                if (value <= 0) continue;
                yield return ShowText(lines[i], 0, value, 0.2f, false);
                yield return Seconds(0.2f);
            }
            yield return Seconds(0.25f);
            h += Height(obj2);
        }
        if (Active(obj3))
        {
            // The height is read while the filled cells are still on; they are turned off only
            // after the scroll, then shown one by one.
            h += Height(obj3) + Height(obj3_title);
            yield return ScrollUp(h, 0f);
            foreach (var cell in bookItems) cell.Node.SetActive(false);
            yield return ChangeOffset(obj3!, obj3_title);
            yield return Seconds(tweenTime);
            for (int i = 0; i < data.Count; i++)
            {
                if (data[i].rewardType == (int)RewardType.Coin) continue;
                bookItems[i].Node.SetActive(true);
                yield return Seconds(0.16f);
            }
            yield return Seconds(0.1f);
        }
        if (Active(obj4))
        {
            h += Height(obj4);
            yield return ScrollUp(h, Active(obj3) ? 40f : 0f);
            yield return ChangeOffset(obj4!);
            yield return Seconds(tweenTime);
            yield return Seconds(0.3f);
        }

        btnSkip?.Node.SetActive(false);
        if (scroll != null) scroll.Enabled = true;
        speed = 1f;
        yield return Seconds(0.25f);

        if (btnEnd != null)
        {
            if (end)
            {
                var p = btnEnd.Node.LocalPosition;
                // After a win the challenge button stays hidden, so the leave button moves to the
                // middle. Only X changes.
                btnEnd.Node.LocalPosition = new Vector3(0f, p.Y, p.Z);
            }
            btnEnd.Node.SetActive(true);
        }
        btnChallenge?.Node.SetActive(!end && playerData.gameType != 1);
        if (beatT != null)
            beatT.Text = beatNum != 0f ? GetLang("OverNew_Beat", beatNum.ToString(CultureInfo.InvariantCulture)) : string.Empty;
        yield return Seconds(0.02f);

        // The chest comes only after a win with rows for it. Every other case goes straight to
        // Closing, without which the buttons would stay dead.
        if (end && dataSuper.Count > 0 && Runtime.Resources.Exists(SurprisePath))
        {
            var chest = Utils.OpenUIAndShow<UIWindow>(SurprisePath);
            // The chest receives Closing as its continuation. If the opened window does not
            // implement the interface nobody would call back, so Closing runs at once.
            if (chest is ISurpriseWindow surprise) surprise.Init(Closing, dataSuper);
            else Closing();
        }
        else Closing();
    }

    /// <summary>The end of the reveal: tips and leave buttons respond; the pet unlock, the guide steps and the interstitial follow.</summary>
    private void Closing()
    {
        // Closing may be called from the chest long after the reveal, so it checks that this
        // window still exists.
        if (isCanShowTips || !Exists) return;
        isCanShowTips = true;
        if (win)
        {
            // A pet unlocked just now takes precedence: the guide steps of a win are raised only
            // when UnlockPet returns false.
            if (!UnlockPet(playerData.maxChapter > Utils.OpenPetChapter + 1))
            {
                dataMgr.CheckNewUser(11, () =>
                {
                    dataMgr.CompleteNewUser(5);
                    Guide(12, btnEnd, OnClickEnd, true);
                }, true, null, true);
                if (playerData.maxChapter == 3) Guide(6, btnEnd, OnClickEnd, false);
            }
        }
        else
        {
            UnlockPet(playerData.maxChapter > Utils.OpenPetChapter);
            // Read from the stored state instead of UnlockPet's return value, so it is also true
            // when an earlier battle left the state at 1.
            bool petUnlocked = playerData.unlockPetFunc == 1;
            switch (playerData.chapter)
            {
                // The guards decide as much as the chapter does: chapter 3 without a completed
                // task, or chapter 2 without the train button, raises no step.
                case 3 when HasCompleteTask() && playerData.maxChapter >= Utils.UnlcokPageChapter[0]:
                    GuideThen(29, petUnlocked, () => Guide(30, btnEnd, () => LeaveTo(() =>
                        EventMgr.SendEvent(ET.GuideMainPageBtn, MainWindow.PageType.Task, 31)), true));
                    break;
                case 2 when Shown(btnTrain):
                    GuideThen(27, petUnlocked, () => Guide(28, btnTrain, () => LeaveTo(() =>
                        EventMgr.SendEvent(ET.OpenUI_MainView, MainWindow.PageType.Train)), true));
                    break;
                case 1:
                    GuideThen(5, petUnlocked, () => Guide(6, btnEnd, OnClickEnd, true));
                    break;
            }
        }
        if (playerData.unlockPetFunc == 1)
        {
            if (Runtime.Resources.Exists(PetUnlockPath))
            {
                var pet = Utils.OpenUIAndShow<UIWindow>(PetUnlockPath);
                // The way-out step waits until the pet window is closed, because it points at a
                // button beneath that window.
                pet.Dismissed += _ => GuideWayOut();
            }
            else GuideWayOut();
        }
        SDKManager.Instance?.ShowInterstitialAd(false, KDVPoints.ADTrigger.Defalut, null);
    }

    // A task done and waiting to be collected.
    private bool HasCompleteTask()
    {
        var tasks = dataMgr.GetDataModule<TaskDM>();
        foreach (var task in tasks.taskList)
            if (tasks.GetTaskState(task.Id) == (int)TaskDM.TaskState.Complete) return true;
        return false;
    }

    /// <summary>
    /// Moves unlockPetFunc from 0 to 1 and returns true only for the call that did it. Any other
    /// stored value returns false and changes nothing.
    /// </summary>
    private bool UnlockPet(bool chapterReached)
    {
        if (!Utils.OpenPet || playerData.unlockPetFunc != 0 || !chapterReached) return false;
        playerData.unlockPetFunc = 1;
        dataMgr.GetDataModule<MergeDM>().CheckUnlockPet();
        playerData.petWaitFill.Add(1);
        return true;
    }

    // Marks the first step done when the pet unlock comes first, else runs it; the second step follows either way.
    private void GuideThen(int step, bool petUnlocked, Action next)
    {
        if (petUnlocked)
        {
            dataMgr.CompleteNewUser(step);
            next();
        }
        else dataMgr.CheckNewUser(step, next, true, null, true);
    }

    /// <summary>
    /// Records in wayOutAsked that CheckNewUser accepted the step, which keeps GuideWayOut from
    /// adding a second one. A refused step leaves the flag as it was.
    /// </summary>
    private void Guide(int step, Button? on, Action onComplete, bool checkLocal)
    {
        if (dataMgr.CheckNewUser(step, onComplete, true, on?.GetComponent<Image>(), checkLocal)) wayOutAsked = true;
    }

    // Step 6 after the hatching show, unless a step of this result already leads the player out: a second one
    // would come after the battle has gone, pointing at nothing.
    private void GuideWayOut()
    {
        if (!wayOutAsked && !leaving) Guide(6, btnEnd, OnClickEnd, false);
    }

    /// <summary>Leaves the battle for the lobby; nothing until the reveal has ended, and only once.</summary>
    public void OnClickEnd()
    {
        if (!isCanShowTips || leaving) return;
        leaving = true;
        Dismiss();
        OnExitBattle();
    }

    private void LeaveTo(Action then)
    {
        // Repeats OnClickEnd's test because that method returns silently when refused, and the
        // follow-up must not run without a real exit.
        if (!isCanShowTips || leaving) return;
        OnClickEnd();
        // Comes after the exit event, so the request for a lobby page is sent when the return to
        // the lobby has already been asked for.
        then();
    }

    /// <summary>
    /// Has no guard of its own; OnClickEnd checks the flags and dismisses the window before calling
    /// it.
    /// </summary>
    public void OnExitBattle()
    {
        Runtime.Time.TimeScale = 1f;
        // The lobby's main window comes back and unloads the battle.
        EventMgr.SendEvent(ET.EnterExitBattle, false);
    }

    /// <summary>The same chapter again, after a result that let the challenge button show; energy permitting.</summary>
    public void OnClickChallenge()
    {
        if (!resultShown || !isCanShowTips || leaving || win || playerData.gameType == 1) return;
        // Checked before leaving is set, so with too little energy the result stays open and its
        // buttons keep working.
        if (!dataMgr.GetDataModule<EnergyDM>().HasEnergy())
        {
            if (Runtime.Resources.Exists(EnergyPath)) Utils.OpenUIAndShow<UIWindow>(EnergyPath);
            return;
        }
        leaving = true;
        Dismiss();
        Runtime.Time.TimeScale = 1f;
        var main = GameMain.Instance;
        // The new battle starts without the usual exit event, so the main camera and the lobby
        // scene are made active here by hand.
        if (main?.mainCamera != null) main.mainCamera.Node.SetActive(true);
        if (Runtime.Scenes.GetSceneByIndex(0) is { } lobby) Runtime.Scenes.SetActiveScene(lobby);
        // Spends the 5 energy and loads the new battle only once the old scene is gone, so its clean-up cannot
        // empty what the new one sets up.
        BattleLauncher.StartBattle(Runtime, playerData.chapter);
    }

    /// <summary>Counts a text up from <paramref name="start"/> to <paramref name="end"/> over <paramref name="t"/> seconds of the window's clock.</summary>
    public IEnumerator ShowText(Label? text, int start, int end, float t, bool isTime)
    {
        if (text == null) yield break;
        PlayEffect("Effect/Effect_UI_ShuXingBianHua_A_01", text.Node, 0.5f);
        float elapsed = 0f;
        while (true)
        {
            float f = t <= 0f ? 1f : Math.Min(1f, elapsed / t);
            // The last step assigns end itself, so rounding cannot leave the text short. Counting
            // from 0 to 250 shows about 125 halfway, and a t of 0 shows 250 at once.
            int value = f >= 1f ? end : (int)(start + (end - start) * f);
            text.Text = isTime ? Utils.FormatTime(value) : Utils.FormatNumber(value);
            if (f >= 1f) yield break;
            yield return Wait.NextFrame;
            elapsed += Runtime.Time.UnscaledDeltaTime * speed;
        }
    }

    /// <summary>Slides one section (and a second one) in from the side.</summary>
    public IEnumerator ChangeOffset(Node section, Node? second = null)
    {
        var marker = tweenTarget;
        if (marker != null)
        {
            // A slide still running on the shared marker would keep writing its X into the
            // previous section, so it is ended before the marker is reset.
            Runtime.Tweens.KillAllOf(marker);
            var p = marker.LocalPosition;
            marker.LocalPosition = new Vector3(SectionOffset, p.Y, p.Z);
            // One tween moves the marker and its X is copied to both nodes, which keeps the item
            // section and its title level. The method returns after 0.02 seconds, so callers wait
            // tweenTime themselves.
            Runtime.Tweens.LocalMoveXTo(marker, 0f, tweenTime / speed).InRealTime().WhenUpdated(() =>
            {
                SetOffset(section, marker.LocalPosition.X);
                if (second != null) SetOffset(second, marker.LocalPosition.X);
            });
        }
        else
        {
            SetOffset(section, 0f);
            if (second != null) SetOffset(second, 0f);
        }
        yield return Seconds(0.02f);
    }

    private IEnumerator ScrollUp(float h, float extra)
    {
        var column = verticalLG;
        var view = column?.Parent?.GetComponent<UiRect>();
        if (column == null || view == null) yield break;
        // Only the part not yet scrolled counts. With a view of 1200 and the column at 0, h 1500
        // moves it up 300; h 1700 then gives 1700 - 1200 - 300 = 200 more.
        float overflow = h - Math.Abs(view.Size.Y) - column.LocalPosition.Y - extra;
        if (overflow > 0f)
        {
            var p = column.LocalPosition;
            Runtime.Tweens.LocalMoveTo(column, new Vector3(p.X, p.Y + overflow, p.Z), tweenTimeUp).InRealTime();
        }
        yield return Seconds(tweenTimeUp);
    }

    /// <summary>
    /// Waits on the window's clock. At 60 frames a second, 0.75 takes 45 frames normally and 5 with
    /// the skip factor of 10.
    /// </summary>
    private IEnumerator Seconds(float s)
    {
        // Summed in double with a small tolerance, so a second of 1/60 s frames ends on its sixtieth frame.
        double elapsed = 0;
        while (elapsed + 1e-5 < s)
        {
            yield return Wait.NextFrame;
            elapsed += (double)Runtime.Time.UnscaledDeltaTime * speed;
        }
    }

    private RewardItem NewCell()
    {
        var template = itemPre ?? throw new InvalidOperationException("The results window has no template cell.");
        var node = template.Node.Clone(template.Node.Parent);
        node.LocalPosition = new Vector3(0f, 0f, -200f);
        node.LocalScale = Vector3.One;
        return node.GetComponent<RewardItem>()!;
    }

    private void FillCell(RewardItem cell, RewardInfo row, int index)
    {
        cell.Node.SetActive(true);
        bool chip = row.rewardType == (int)RewardType.Fragment;
        cell.sign?.SetActive(chip && newChips.Contains(row.id));
        // A row without its own icon or background leaves the cell's sprite as it is.
        if (row.icon != null && cell.icon != null) cell.icon.Sprite = row.icon;
        if (row.bg != null && cell.bg != null) cell.bg.Sprite = row.bg;
        SetText(cell.numT, "x" + Utils.FormatNumber(row.num));
        if (cell.nameT != null)
        {
            if (row.id < 1) cell.nameT.Text = string.Empty;
            else if (dataMgr.equipData.GetEquipCfgIdByChipId(row.id) is { } equip) cell.nameT.Text = Language.GetLang(equip.GetChipName);
        }
        if (cell.maskImage != null) cell.maskImage.Enabled = chip;
        // The index is handed over instead of the row, and OnClickItem looks it up in data when
        // tapped.
        SetBtnFunc(cell.btn, OnClickItem, index);
    }

    private void OnClickItem(object? index)
    {
        if (!isCanShowTips || leaving || index is not int i || i < 0 || i >= data.Count) return;
        Utils.OpenUIAndShow<ItemTipsWindow>(ItemTipsWindow.Path).ShowDetail(data[i]);
    }

    private IEnumerable<Node> Sections()
    {
        foreach (var n in new[] { obj0, obj1, obj2, obj4, obj3_title, obj3 })
            if (n != null) yield return n;
    }

    private static void SetOffset(Node section, float x)
    {
        var p = section.LocalPosition;
        section.LocalPosition = new Vector3(x, p.Y, p.Z);
    }

    private static void SetCoinLine(Label? line, int value)
    {
        if (line == null) return;
        line.Text = Utils.FormatNumber(value);
        // The parent holds the whole line, so an amount of 0 hides the caption along with the
        // number.
        line.Node.Parent?.SetActive(value > 0);
    }

    private void PlayEffect(string path, Node parent, float delay)
    {
        if (Runtime.Resources.Exists(path)) FxMgr.Play(path, parent, false, delay);
    }

    /// <summary>
    /// A missing node counts as height 0, so it adds nothing to the scroll distance.
    /// </summary>
    private static float Height(Node? n) => n?.GetComponent<UiRect>()?.Size.Y ?? 0f;

    private static bool Active(Node? n) => n != null && n.ActiveSelf;

    private static bool Shown(Button? b) => b != null && b.Node.ActiveSelf;

    private static void SetText(Label? label, string text)
    {
        if (label != null) label.Text = text;
    }
}

/// <summary>What the results window needs of the surprise chest window: its closing action and its rows.</summary>
public interface ISurpriseWindow
{
    /// <summary>
    /// An implementation must run onClose when the player is done: after a chest, that call is what
    /// makes the result's buttons respond.
    /// </summary>
    void Init(Action onClose, List<RewardInfo> rows);
}
