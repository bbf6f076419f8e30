using Engine;

namespace vx;

// The windows the battle opens.
public partial class FightScene
{
    public const string PlayWindowPath = "UI/Play";
    public const string StoryWindowPath = "UI/Event";
    public const string BookWindowPath = "UI/BattleChoose";
    public const string SmithWindowPath = "UI/BlackSmith";
    public const string ResultWindowPath = "UI/OverNew";
    public const string DialogueWindowPath = "UI/PlayDialogue";

    /// <summary>
    /// Opens and shows the window of <paramref name="path"/>; <paramref name="onShown"/> hands it its data once it is
    /// shown. A path without a template is an error that stops the caller (see <see cref="Utils.OpenUI{T}"/>).
    /// </summary>
    public UIWindow OpenBattleWindow(string path, Action<UIWindow>? onShown = null)
    {
        var window = Utils.OpenUI<UIWindow>(path);
        window.Show(onShown: onShown == null ? null : () => onShown(window));
        return window;
    }

    /// <summary>
    /// Opens the battle HUD, <paramref name="first"/> at the battle's start: set up before it shows, then its opening
    /// dialogue, the chatter over the hero, the counters.
    /// </summary>
    public void OpenUI_Play(bool first)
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

    private void ClosePlayWindow() => Utils.CloseUI<UIWindow>(PlayWindowPath);
}
