using Engine;
using vx;

namespace Game.Tests.Harness;

/// <summary>What the battle windows' tests need: a battle record to end, the windows opened as the battle opens them, and the events they send.</summary>
internal sealed partial class GameHarness
{
    /// <summary>Opens a new battle of <paramref name="chapter"/> standing at <paramref name="stage"/>, as the battle scene does when it starts.</summary>
    public ChapterDM EnterBattle(int chapter = 1, int stage = 1)
    {
        var hub = DataMgr.Instance;
        hub.chapter = chapter;
        var dm = hub.GetDataModule<ChapterDM>();
        dm.BattleEnter(true);
        hub.stage = stage;
        return dm;
    }

    /// <summary>Marks every new-user guide step done, so that no guide bubble comes over the window under test.</summary>
    public void SkipGuides()
    {
        for (int step = 0; step <= 40; step++) DataMgr.Instance.playerData.newUserState[step] = 1;
    }

    /// <summary>Opens a window by path, shows it and, once it is shown, hands it its data, as its opener does.</summary>
    public T OpenShown<T>(string path, Action<T>? fill = null) where T : UIWindow
    {
        var window = Utils.OpenUI<T>(path);
        window.Show(onShown: () => fill?.Invoke(window));
        Assert.True(RunUntilShown<T>(), $"{typeof(T).Name} did not show.");
        return window;
    }

    /// <summary>The results window as the battle scene opens it at an end of the battle.</summary>
    public NewEndWindow OpenResults(bool end, int endTimes) =>
        OpenShown<NewEndWindow>(NewEndWindow.Path, w => w.ShowResult(end, endTimes));

    /// <summary>The end of the results' reveal: the tips, or the surprise chest that a first win offers before them.</summary>
    public bool Revealed(NewEndWindow results) => results.isCanShowTips || Window<SurpriseAWindow>() != null;

    /// <summary>Leaves an offered surprise chest without its video, as a player who closes it does; the results go on.</summary>
    public void GiveUpSurprise()
    {
        if (Window<SurpriseAWindow>() == null) return;
        Assert.True(RunUntil(() => Shows<SurpriseAWindow>("Panel/BtnClose"), 600));
        Assert.True(Tap<SurpriseAWindow>("Panel/BtnClose"));
        Assert.True(RunUntilClosed<SurpriseAWindow>());
    }

    /// <summary>The events sent, in order, as "Id" or "Id:argument" for the battle events that carry one bool or one int.</summary>
    public List<string> RecordBattleEvents()
    {
        var seen = new List<string>();
        foreach (var id in new[] { ET.GamePause, ET.OpenUI_Play, ET.EnterExitBattle, ET.GameEnd, ET.Scene_Atk_Right, ET.Skill_ChangeAutoAtkState })
            EventMgr.Register<bool>(id, v => seen.Add($"{id}:{v}"));
        foreach (var id in new[] { ET.GameRestore, ET.GoToNextStage, ET.RefreshActivityView, ET.OpenUI_Merge, ET.Fight_Start1, ET.Fight_Start3 })
            EventMgr.Register(id, () => seen.Add(id.ToString()));
        return seen;
    }

    /// <summary>
    /// A bare battle scene whose stage is in play, known to the skill manager, as the HUD and the pause window see
    /// it while the scene itself is not under test.
    /// </summary>
    public FightScene StageInPlay()
    {
        var scene = new Node("FightScene").AddComponent<FightScene>();
        scene.stageState = FightScene.StageState.Start;
        SkillMgr.Instance.fightScene = scene;
        return scene;
    }

    /// <summary>The HUD as the battle scene opens it: made, set up, shown.</summary>
    public PlayWindow OpenHud(bool first, bool isAuto = false, bool isUseRecord = false)
    {
        var hud = Utils.OpenUI<PlayWindow>(PlayWindow.Path);
        hud.isUseRecord = isUseRecord;
        hud.Init(first, isAuto);
        hud.Show();
        Assert.True(RunUntilShown<PlayWindow>(), "The HUD did not show.");
        return hud;
    }

    /// <summary>The player record as its save file holds it now.</summary>
    public PlayerData SavedPlayer()
    {
        Data.Settle();
        return Data.Saved<PlayerData>();
    }

    /// <summary>
    /// Plays the battle's end by what is on top until the battle is left and no guide step comes any more (a bound of
    /// two simulated minutes, which a stuck end runs into); the guide steps tapped, in order.
    /// </summary>
    public List<int> PlayEndOnTop(NewEndWindow results)
    {
        var steps = new List<int>();
        var windows = GlobalWindowManager.Find(Rt)!;
        double quiet = 0;
        for (int tick = 0; tick < 240 && quiet < 3; tick++)
        {
            RunSeconds(0.5);
            switch (windows.Top)
            {
                case NewUserWindow { Visibility: WindowVisibility.Shown, IsCompleted: false }:
                    steps.Add(TapGuide());
                    quiet = 0;
                    break;
                case SurpriseAWindow when Shows<SurpriseAWindow>("Panel/BtnClose"):
                    Tap<SurpriseAWindow>("Panel/BtnClose");
                    break;
                case PetUnlockWindow pet when pet.btnBox != null:
                    Rt.Pointer.Tap(pet.btnBox.Node);
                    break;
                case NewEndWindow end when end == results && end.btnEnd is { } leave && leave.Node.ActiveInHierarchy:
                    Rt.Pointer.Tap(leave.Node);
                    break;
                default:
                    if (!results.Exists) quiet += 0.5;
                    break;
            }
        }
        Assert.False(results.Exists, $"The battle's end was never left; on top: {windows.Top?.GetType().Name}.");
        return steps;
    }
}
