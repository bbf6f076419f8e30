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

    /// <summary>Game time of the next one-second tick.</summary>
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

    public override void Update()
    {
        float now = (float)Runtime.Current.Time.GameTime;
        if (timeInteral < now)
        {
            timeInteral = now + 1f;
            CheckTimer(1);
        }
    }

    /// <summary>
    /// The local notices of running tasks on a pause are asked for through the notification service, which is
    /// completed with the shop's services.
    /// </summary>
    public const string CompletedNotice = "Your task has been completed, go online and collect it now！";

    /// <summary>On a pause, a local notification for each running task from id 4 on that has more than 5 s left.</summary>
    public override void OnApplicationPause(bool paused)
    {
        base.OnApplicationPause(paused);
        if (!paused) return;
        foreach (int id in timerIDs)
        {
            if ((TaskState)GetTaskState(id) != TaskState.Timing || id < 4) continue;
            int left = GetLeftTimering(id);
            if (left > 5) SDKManager.Instance?.Push(left, CompletedNotice);
        }
    }

    /// <summary>Counts every running timer down by <paramref name="cut"/>; a timer that runs out ends its state, the excess is dropped.</summary>
    public void CheckTimer(int cut)
    {
        for (int i = 0; i < timerIDs.Count;)
        {
            int id = timerIDs[i];
            int left = GetLeftTimering(id);
            if (left > 0)
            {
                left -= cut;
                playerData.taskTimer[id] = Math.Max(left, 0);
                if (left > 0)
                {
                    EventMgr.SendEvent(ET.RefreshTaskIDTimer, id, left);
                    i++;
                    continue;
                }
            }
            var state = (TaskState)GetTaskState(id);
            timerIDs.RemoveAt(i);
            ChangeTaskState(id, state == TaskState.Timing ? TaskState.Complete : TaskState.Idle);
            EventMgr.SendEvent(ET.RefreshTaskIDTimer, id, 0);
        }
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

    // Asked by the main window's task tab.
    /// <summary>Some listed task is complete and can be collected.</summary>
    public bool CanCollectTask()
    {
        foreach (var row in taskList) if (GetTaskState(row.Id) == (int)TaskState.Complete) return true;
        return false;
    }

    /// <summary>Some listed task other than task 1 is idle and can be started.</summary>
    public bool CanStartTask()
    {
        foreach (var row in taskList) if (row.Id > 1 && GetTaskState(row.Id) == (int)TaskState.Idle) return true;
        return false;
    }
}
