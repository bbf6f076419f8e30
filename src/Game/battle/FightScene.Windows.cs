using Engine;

namespace vx;

// The windows the battle opens. Until a window's template exists, the flow goes on as if its first choice had
// been taken (see the callers), so that a chapter can be played to its end without it.
public partial class FightScene
{
    public const string PlayWindowPath = "UI/Play";
    public const string StoryWindowPath = "UI/Event";
    public const string BookWindowPath = "UI/BattleChoose";
    public const string SmithWindowPath = "UI/BlackSmith";
    public const string ResultWindowPath = "UI/OverNew";
    public const string DialogueWindowPath = "UI/PlayDialogue";

    /// <summary>Stands in for the HUD while "UI/Play" has no template: start and attack buttons of its own.</summary>
    public PlayHudStandIn? hudStandIn;

    /// <summary>
    /// Opens and shows the window of <paramref name="path"/>; <paramref name="onShown"/> hands it its data once it is
    /// shown. Nothing, with a log line, when it has no template.
    /// </summary>
    public UIWindow? OpenBattleWindow(string path, Action<UIWindow>? onShown = null)
    {
        if (!Runtime.Resources.Exists(path))
        {
            Log.Info($"[zt] no window \"{path}\" yet: its first choice is taken");
            return null;
        }
        var window = Utils.OpenUI<UIWindow>(path);
        window.Show(onShown: onShown == null ? null : () => onShown(window));
        return window;
    }

    /// <summary>Opens the battle HUD; <paramref name="first"/> at the battle's start.</summary>
    public void OpenUI_Play(bool first)
    {
        if (Runtime.Resources.Exists(PlayWindowPath))
        {
            OpenPlayWindow(first);
            return;
        }
        var window = OpenBattleWindow(PlayWindowPath);
        if (window == null && hudStandIn != null) hudStandIn.Open(this, first && isInitPlayUI);
        isInitPlayUI = false;
        CheckExp();
        EventMgr.SendEvent(ET.OnComboUI_Check);
    }

    // The HUD window: set up before it shows, then its opening dialogue, the chatter over the hero, the counters.
    private void OpenPlayWindow(bool first)
    {
        var hud = Utils.OpenUI<PlayWindow>(PlayWindowPath);
        hud.isUseRecord = isUseRecrod;
        hud.Init(isInitPlayUI, hero?.isAutoAtk ?? false);
        isInitPlayUI = false;
        hud.Show(onShown: () =>
        {
            if (first) hud.CheckDialogue();
            var prompt = hero?.TransPrompt;
            if (prompt != null && camScene != null) hud.SetDialogPos(camScene.WorldToScreen(prompt.Position));
            CheckExp();
            EventMgr.SendEvent(ET.OnComboUI_Check);
        });
    }

    private void ClosePlayWindow()
    {
        if (Runtime.Resources.Exists(PlayWindowPath)) Utils.CloseUI<UIWindow>(PlayWindowPath);
        hudStandIn?.Close();
    }
}
