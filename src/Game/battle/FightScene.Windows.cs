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

    /// <summary>Opens and shows the window of <paramref name="path"/>; nothing, with a log line, when it has no template.</summary>
    public UIWindow? OpenBattleWindow(string path)
    {
        if (!Runtime.Resources.Exists(path))
        {
            Log.Info($"[zt] no window \"{path}\" yet: its first choice is taken");
            return null;
        }
        var window = Utils.OpenUI<UIWindow>(path);
        window.Show();
        return window;
    }

    /// <summary>Opens the battle HUD; <paramref name="first"/> at the battle's start.</summary>
    public void OpenUI_Play(bool first)
    {
        var window = OpenBattleWindow(PlayWindowPath);
        if (window == null && hudStandIn != null) hudStandIn.Open(this, first && isInitPlayUI);
        isInitPlayUI = false;
        CheckExp();
        EventMgr.SendEvent(ET.OnComboUI_Check);
    }

    private void ClosePlayWindow()
    {
        if (Runtime.Resources.Exists(PlayWindowPath)) Utils.CloseUI<UIWindow>(PlayWindowPath);
        hudStandIn?.Close();
    }

    /// <summary>Hands a travelling skill wave its request; the wave's own start belongs to the skills.</summary>
    partial void StartSkillWave(Skill_EffectAtkEnemy wave, Skill_EffectAtkEnemy.Info info);
}
