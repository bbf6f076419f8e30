using Engine;
using vx;

/// <summary>The timed tasks: per-task states and timers kept in the player record, counted by a one-second tick.</summary>
public class TaskDM : DataModule
{
    public enum TaskState
    {
        Idle = 0,
        Timing = 1,
        Complete = 2,
        CD = 3,
    }

    /// <summary>Every task row, in table order.</summary>
    public List<MissionCfg> taskList = new();

    /// <summary>The tasks whose state is Timing or CD, each once, in the order they entered it.</summary>
    public List<int> timerIDs = new();

    /// <summary>Real time (seconds since start) of the next one-second tick.</summary>
    public float timeInteral;

    public override void Init()
    {
        base.Init();
        taskList = new List<MissionCfg>(ConfigMgr.GetConfigs<MissionCfg>() ?? Array.Empty<MissionCfg>());
        foreach (var row in taskList)
        {
            var state = (TaskState)GetTaskState(row.Id);
            if (state is TaskState.Timing or TaskState.CD) timerIDs.Add(row.Id);
        }
    }

    /// <summary>
    /// The countdowns are read as wall time, so they tick on real time: a paused battle or a scaled-up one never
    /// moves them.
    /// </summary>
    public override void Update()
    {
        float now = (float)Runtime.Current.Time.RealTimeSinceStartup;
        if (timeInteral < now)
        {
            timeInteral = now + 1f;
            CheckTimer(1);
        }
    }

    /// <summary>The notice that a task has finished, in English; the language tables give it under <see cref="NoticeKey"/>.</summary>
    public const string CompletedNotice = "Your task has been completed, go online and collect it now！";

    public const string NoticeKey = "TaskView_Notice";

    /// <summary>The notice in the current language, the English one when the tables lack it.</summary>
    public static string NoticeText() =>
        Language.dicCustomLang != null && Language.dicCustomLang.TryGetValue(NoticeKey, out var text) ? text : CompletedNotice;

    /// <summary>On a pause, a local notification for each running task from id 4 on that has more than 5 s left.</summary>
    public override void OnApplicationPause(bool paused)
    {
        base.OnApplicationPause(paused);
        if (!paused) return;
        foreach (int id in timerIDs)
        {
            if ((TaskState)GetTaskState(id) != TaskState.Timing || id < 4) continue;
            int left = GetLeftTimering(id);
            if (left > 5) SDKManager.Instance?.Push(left, NoticeText());
        }
    }

    /// <summary>Counts every running timer down by <paramref name="cut"/>; a timer that runs out ends its state, the excess is dropped.</summary>
    public void CheckTimer(int cut)
    {
        // Time away that is negative (a clock set back) counts as none.
        cut = Math.Max(cut, 0);
        for (int i = 0; i < timerIDs.Count;)
        {
            if (StepTimer(timerIDs[i], cut, i)) i++;
        }
    }

    /// <summary>
    /// Removes <paramref name="cut"/> seconds from the running timer at <paramref name="index"/> of
    /// <see cref="timerIDs"/>; true while time is left, false when the timer ended (and left the list).
    /// </summary>
    private bool StepTimer(int id, int cut, int index)
    {
        int left = GetLeftTimering(id);
        if (left > 0)
        {
            left -= cut;
            playerData.taskTimer[id] = Math.Max(left, 0);
            if (left > 0)
            {
                EventMgr.SendEvent(ET.RefreshTaskIDTimer, id, left);
                return true;
            }
        }
        var state = (TaskState)GetTaskState(id);
        timerIDs.RemoveAt(index);
        ChangeTaskState(id, state == TaskState.Timing ? TaskState.Complete : TaskState.Idle);
        EventMgr.SendEvent(ET.RefreshTaskIDTimer, id, 0);
        return false;
    }

    /// <summary>A video's cut of a running timer; nothing for a task without one.</summary>
    public void CutTime(int id, int cut)
    {
        int index = timerIDs.IndexOf(id);
        if (index < 0) return;
        StepTimer(id, Math.Max(cut, 0), index);
    }

    public int GetTaskState(int id) => playerData.taskState.TryGetValue(id, out int state) ? state : (int)TaskState.Idle;

    public int GetLeftTimering(int id) => playerData.taskTimer.TryGetValue(id, out int left) ? left : 0;

    /// <summary>Moves a task to <paramref name="ts"/>, starting its work or cooldown timer when it has one, and saves.</summary>
    public void ChangeTaskState(int id, TaskState ts)
    {
        playerData.taskState[id] = (int)ts;
        switch (ts)
        {
            case TaskState.Timing:
                playerData.taskTimer[id] = ConfigMgr.GetConfigById<MissionCfg>(id)?.WorkTime ?? 0;
                timerIDs.Add(id);
                break;
            case TaskState.CD:
                playerData.taskTimer[id] = ConfigMgr.GetConfigById<MissionCfg>(id)?.Cooldown ?? 0;
                timerIDs.Add(id);
                break;
            case TaskState.Complete:
                EventMgr.SendEvent(ET.RefreshTaskIDComplete);
                break;
        }
        dMgr.SaveData(playerData);
    }

    /// <summary>The tasks listed: those open at the highest chapter, in table order.</summary>
    public List<MissionCfg> GetTaskList()
    {
        var list = new List<MissionCfg>(taskList.Count);
        foreach (var row in taskList)
            if (row.UnlockChapter <= playerData.maxChapter) list.Add(row);
        return list;
    }

    // The red-dot queries walk the rows in place: the main window may ask them often, and they allocate nothing.
    public bool CanCollectTask()
    {
        foreach (var row in taskList)
            if (row.UnlockChapter <= playerData.maxChapter && (TaskState)GetTaskState(row.Id) == TaskState.Complete) return true;
        return false;
    }

    /// <summary>Some listed task beyond the first can be started (the first one never lights the dot).</summary>
    public bool CanStartTask()
    {
        foreach (var row in taskList)
            if (row.UnlockChapter <= playerData.maxChapter && row.Id > 1 && (TaskState)GetTaskState(row.Id) == TaskState.Idle) return true;
        return false;
    }

    public bool HasCompleteTask() => CanCollectTask() || CanStartTask();

    /// <summary>Counts a collect; the count starts again on another calendar date (year, month and day).</summary>
    public void CollectTask(int id)
    {
        var now = Runtime.Current.WallClock.Now;
        if (playerData.taskCollectTime.TryGetValue(id, out var last) && last.Date != now.Date)
            playerData.taskCollectNum[id] = 0;
        playerData.taskCollectNum[id] = GetCollectTaskNum(id) + 1;
        playerData.taskCollectTime[id] = now;
        dMgr.SaveData(playerData);
    }

    public int GetCollectTaskNum(int id) => playerData.taskCollectNum.TryGetValue(id, out int n) ? n : 0;

    public void ClearCollectTaskNum(int id) => playerData.taskCollectNum[id] = 0;

    /// <summary>One roll of a drop pack as reward rows; grants nothing.</summary>
    public List<RewardWindow.RewardInfo> GetTaskDropReward(int dropID) =>
        dMgr.GetDataModule<ChapterDM>().GetDropFrameReward(new List<int> { dropID });

    /// <summary>
    /// The video multiplier offered with a drop: <c>AdExtra</c> with a chance of <c>AdRate</c> percent (the game's one
    /// chance rule: the chance exceeds a roll of 0 to 99, so 0 % never offers it), else 1.
    /// </summary>
    public int RollVideoScale(MissionCfg cfg) => SkillMgr.Chance(cfg.AdRate * 0.01f) ? cfg.AdExtra : 1;

    /// <summary>
    /// Whether a video cut is left today. The day is the whole calendar date: the 5th of one month and the 5th of
    /// the next are two days; a date before the day of the count keeps that day's count.
    /// </summary>
    public bool IsCanTaskAD()
    {
        if (IsNewTaskADDay()) return true;
        return playerData.taskADTimes < Tuning.TASK_AD_TIMES.Int();
    }

    /// <summary>Counts a video cut of task <paramref name="id"/>, starting a new day's count first when the date moved on.</summary>
    public void AddTaskAD(int id)
    {
        if (IsNewTaskADDay())
        {
            playerData.lastTaskADTime = Runtime.Current.WallClock.Now;
            playerData.taskADTimes = 0;
            playerData.taskADNum.Clear();
        }
        playerData.taskADTimes += 1;
        playerData.taskADNum[id] = GetTaskADTimes(id) + 1;
    }

    private bool IsNewTaskADDay() =>
        playerData.lastTaskADTime.Year < 2019 || DailyCount.IsNewDay(playerData.lastTaskADTime, Runtime.Current.WallClock.Now);

    public int GetTaskADTimes(int id) => playerData.taskADNum.TryGetValue(id, out int n) ? n : 0;

    public void SetTaskADTimes(int id, int times) => playerData.taskADNum[id] = times;
}
