using System.Numerics;
using Engine;

namespace vx;

// The life of a stage after its spawning: wave and stage clears, interludes, the next stage, the end of the
// chapter, defeat and revives, the pause button's rule and the last-enemy close-up.
public partial class FightScene
{
    /// <summary>A cleared wave has its next step scheduled; a second clear test of the same wave does nothing.</summary>
    private bool waveCompleting;

    private TweenSequence? focusSequence;

    /// <summary>After a kill and after a group finished spawning: the next wave or the stage's end, 0.5 s later.</summary>
    public void CheckComplete()
    {
        if (waveCfg == null || waveCompleting || isLoadingWaveEnemy || !HasEnemyClear()) return;
        waveCompleting = true;
        SkillMgr.Instance.ClearAllSkillEns();
        Runtime.Scheduler.Delay(0.5f, NextWave, owner: this);
    }

    private void NextWave()
    {
        waveIndex++;
        if (waveCfg != null && waveIndex < waveCfg.GroupLength) StartRoutine(RefreshWave());
        else OnCompleteStage();
    }

    /// <summary>A cleared stage: its interlude, the next stage, or the end of the chapter.</summary>
    public void OnCompleteStage()
    {
        int s = dataMgr.stage, c = dataMgr.chapter;
        SDKManager.LogUmeng("Stage_Success", (c * 100 + s).ToString());
        if (dataMgr.IsFirstLoginDay())
        {
            int n = ++dataMgr.playerData.successStageNums;
            if (n is 50 or 60 or 70)
                SDKManager.LogByAdjust(Runtime.Settings.GetText($"attribution.stageSuccess{n}"), true);
        }
        if (s < (dataMgr.chapterCfg?.TotalStage ?? 0))
        {
            CheckStageBookAndEvent(1f);
            return;
        }
        hero?.animator?.SetTrigger("success");
        stageState = StageState.Complete;
        EventMgr.SendEvent(ET.Fight_LockTouch, true);
        Runtime.Scheduler.Delay(3f, () =>
        {
            EventMgr.SendEvent(ET.Fight_LockTouch, false);
            EventMgr.SendEvent(ET.GameEndWait);
        }, owner: this);
    }

    /// <summary>Asks the chapter what follows the stage; a book stage levels the hero up.</summary>
    public void CheckStageBookAndEvent(float wait)
    {
        chDM ??= dataMgr.GetDataModule<ChapterDM>();
        // The interlude may run to the next stage inside the call, so the stage is taken first.
        int stage = dataMgr.stage;
        int r = chDM.StageExit(dataMgr.chapter, stage, wait);
        if (r <= 0)
        {
            stageState = StageState.Complete;
            GoToNextStage();
            return;
        }
        stageState = StageState.WaitComplete;
        // A stage exit asked again after a revive must not level the hero up a second time.
        if (r == ChapterDM.ExitBook && leveledStage != stage)
        {
            leveledStage = stage;
            LevelUp();
        }
    }

    private int leveledStage;

    private void LevelUp()
    {
        killEnemyNumExp = 0;
        expIndex++;
        CheckExp();
        hero?.UpgradeLevel();
    }

    /// <summary>Whether an interlude event may open its window now.</summary>
    private bool InterludeAllowed(string what)
    {
        if (isGiveUp || (hero != null && hero.IsDead && stageState != StageState.WaitComplete))
        {
            Log.Info($"[zt] {what} dropped: the battle is given up or the hero is down");
            return false;
        }
        // A dead hero waits for the revive: the window opens when the stage exit is asked again after it.
        if (hero != null && hero.IsDead)
        {
            Log.Info($"[zt] {what} held until the hero is revived");
            return false;
        }
        return true;
    }

    public void OpenUI_Story(int storyId)
    {
        if (!InterludeAllowed("story " + storyId)) return;
        stageState = StageState.Complete;
        SDKManager.LogQuest(KDVPoints.QuestState.Begin, 0, "Story", QuestType.SUB, storyId.ToString(), 0, 0);
        SDKManager.LogByFlurry("30016", "id", storyId.ToString());
        OpenBattleWindow(StoryWindowPath, w => (w as AdventureWindow)?.ShowStory(storyId));
    }

    public void OpenUI_Book(List<BookPackCfg> bpc)
    {
        if (!InterludeAllowed("book choice")) return;
        stageState = StageState.Complete;
        OpenBattleWindow(BookWindowPath, w => (w as BookWindow)?.ShowBookPacks(bpc));
        dataMgr.CheckNewUser(4, null, true, null, true);
    }

    public void OpenUI_Smith(List<FuncCfg> list)
    {
        if (!InterludeAllowed("blacksmith")) return;
        stageState = StageState.Complete;
        OpenBattleWindow(SmithWindowPath, w => (w as BlackSmithWindow)?.InitMenu(list));
    }

    /// <summary>Saves the running battle's record with the hero as he is now, so a resume after a kill finds him so.</summary>
    public void SaveRun()
    {
        hero?.WriteRunRecord();
        dataMgr.SaveData(dataMgr.playerData);
    }

    /// <summary>The next stage, after its banner or its boss warning.</summary>
    public void GoToNextStage()
    {
        int next = dataMgr.stage + 1;
        dataMgr.stage = next;
        // The record now holds every grant of the stages before this one: a battle resumed after a kill starts
        // here, so no cleared stage (its kills, its story) is played and paid again, with the hero as he is now.
        SaveRun();
        string title = dataMgr.stageCfg != null ? Language.GetLang(dataMgr.stageCfg.GetWarningInfo) : string.Empty;
        float delay;
        if (string.IsNullOrEmpty(title))
        {
            EventMgr.SendEvent(ET.GoToNextStage_UI);
            delay = 1.5f;
        }
        else
        {
            delay = Tuning.Float(Tuning.BOSS_TIPS.Key);
            Utils.OpenUIAndShow<BossWindow>(BossWindow.Path).ShowTitle(title);
        }
        if (isUsingPet && next == 4)
        {
            // The trial pet leaves; its farewell dialogue is a window of its own.
            hero?.DestroyPet();
            OpenBattleWindow(DialogueWindowPath, w => (w as PlayDialogueWindow)?.Show(Tuning.Experience_PetDialog.Int(), false));
        }
        Runtime.Scheduler.Delay(delay, RefreshStage, owner: this);
    }

    /// <summary>The end of the chapter (<paramref name="end"/> true) or a defeat.</summary>
    public void OnGameEnd(bool end)
    {
        if (!end)
        {
            float hp = SkillMgr.Instance.GetRestoreHpOnDeath(hero?.MaxHp ?? 0);
            if ((int)hp >= 1)
            {
                RestoreHero((int)hp);
                return;
            }
        }
        endTimes++;
        ClosePlayWindow();
        int times = endTimes;
        OpenBattleWindow(ResultWindowPath, w => (w as NewEndWindow)?.ShowResult(end, times));
    }

    private void OnGameRestore()
    {
        RestoreHero(0);
        // The revive's save holds the revived hero.
        hero?.WriteRunRecord();
        chDM?.BattleRevive();
    }

    /// <summary>Brings the hero back with <paramref name="hp"/> (0 is full) and lets the battle go on.</summary>
    public void RestoreHero(int hp)
    {
        Runtime.Time.TimeScale = dataMgr.timeScale;
        hero?.Restore(hp);
        if (stageState == StageState.WaitComplete)
        {
            chDM?.ClearBookTimerDelay();
            CheckStageBookAndEvent(0f);
        }
        SkillMgr.Instance.AddSkill(84, new object[] { 1 });
        var model = hero?.animator?.Node;
        if (model != null) FxMgr.Play("Effect/Effect_Hero_Buff_FuHuo_A_01", model, false, 2f);
        Runtime.Scheduler.Delay(0.35f, () => isPause = false, owner: this);
    }

    /// <summary>The pause button works before the last stage, and in it until its last enemy is down.</summary>
    public bool IsCanPauseUI() => dataMgr.stage < (dataMgr.chapterCfg?.TotalStage ?? 0) || !HasEnemyClear();

    /// <summary>The slow-motion close-up on the killing blow of the chapter's last enemy, in real time.</summary>
    public void FocusCamera()
    {
        int s = dataMgr.stage;
        if (camScene == null || s != (dataMgr.chapterCfg?.TotalStage ?? -1) || s > stageWavesEnemysNum.Count) return;
        if (stageWavesEnemysNum[s - 1] - killEnemyNum != 1) return;
        var cam = camScene;
        focusSequence?.Kill();
        var seq = Runtime.Tweens.NewSequence(cam);
        seq.InRealTime();
        seq.Call(() => Runtime.Time.TimeScale = 0.12f)
           .Then(Runtime.Tweens.SizeTo(cam, backupFOV - 10f, 1.1f))
           .Wait(1.1f)
           .Then(Runtime.Tweens.SizeTo(cam, backupFOV, 0.2f))
           .Wait(0.1f)
           .Call(() => Runtime.Time.TimeScale = dataMgr.timeScale);
        focusSequence = seq;
    }

    /// <summary>Finishes the chapter at once.</summary>
    public void CompleteChapter()
    {
        StopAllRoutines();
        isLoadingWaveEnemy = false;
        dataMgr.stage = dataMgr.chapterCfg?.TotalStage ?? dataMgr.stage;
        var copy = SnapshotEnemies();
        for (int i = 0; i < copy.Count; i++) if (copy[i].IsAlive()) copy[i].Node.Destroy();
        ReleaseSnapshot(copy);
        OnCompleteStage();
    }
}
