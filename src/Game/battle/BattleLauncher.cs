using Engine;

namespace vx;

/// <summary>
/// Starts and leaves a battle the way the chapter page's start button and the results window do: an unlocked
/// chapter and more than 4 energy, the chapter at stage 1, 5 energy spent, scene 1 loaded over the lobby.
/// </summary>
public static class BattleLauncher
{
    public const int EnergyCost = 5;

    /// <summary>
    /// Starts chapter <paramref name="chapter"/>; false, changing nothing, when it is locked, unknown or energy is
    /// short. A battle scene still loaded is unloaded first, and the new one is loaded only once it is gone, so the
    /// old scene's clean-up never empties what the new one set up.
    /// </summary>
    public static bool StartBattle(Runtime runtime, int chapter)
    {
        var dm = DataMgr.Instance;
        if (chapter < 1 || chapter > dm.playerData.maxChapter || ConfigMgr.GetConfigById<ChapterCfg>(chapter, true) == null)
        {
            Log.Warning($"[zt] chapter {chapter} cannot be started: locked or unknown");
            return false;
        }
        if (dm.energy <= 4)
        {
            Log.Warning($"[zt] chapter {chapter} cannot be started: {dm.energy} energy");
            return false;
        }
        dm.playerData.gameType = 0;
        dm.chapter = chapter;
        dm.stage = 1;
        dm.SendReward((int)RewardType.Energy, -EnergyCost, 0);
        runtime.Registry.Get<PendingStart>().spent = EnergyCost;
        var old = runtime.Scenes.GetSceneByIndex(BattleScene.BuildIndex);
        if (old != null) runtime.Scenes.UnloadAsync(old).Completed += _ => runtime.Scenes.Load(BattleScene.BuildIndex, SceneLoadMode.Additive);
        else runtime.Scenes.Load(BattleScene.BuildIndex, SceneLoadMode.Additive);
        return true;
    }

    // The energy the last start spent, until its battle has set itself up.
    private sealed class PendingStart
    {
        public int spent;
    }

    /// <summary>The battle that was started has set itself up: what its start spent is spent for good.</summary>
    public static void SetUpDone(Runtime runtime) => runtime.Registry.Get<PendingStart>().spent = 0;

    /// <summary>The battle that was started could not set itself up: the energy its start spent is given back.</summary>
    public static void SetUpFailed(Runtime runtime)
    {
        var pending = runtime.Registry.Get<PendingStart>();
        if (pending.spent > 0) DataMgr.Instance.SendReward((int)RewardType.Energy, pending.spent, 0);
        pending.spent = 0;
    }

    /// <summary>
    /// Leaves the battle as the results window does: the lobby is told the battle is over (it comes back and
    /// unloads the scene), and the scene is unloaded here too for a game without a lobby; its destruction
    /// releases the battle.
    /// </summary>
    public static void Leave(Runtime runtime)
    {
        if (runtime.Scenes.GetSceneByIndex(BattleScene.BuildIndex) == null) return;
        runtime.Time.TimeScale = 1f;
        using (runtime.Use()) EventMgr.SendEvent(ET.EnterExitBattle, false);
        // Unloading a scene that is already on its way out does nothing.
        runtime.Scenes.UnloadAsync(BattleScene.BuildIndex);
    }

    /// <summary>Whether a battle scene is loaded.</summary>
    public static bool InBattle(Runtime runtime) => runtime.Scenes.GetSceneByIndex(BattleScene.BuildIndex) != null;
}
