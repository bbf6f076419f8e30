using Engine;
using vx;

namespace Play;

/// <summary>
/// The start-up trace of a day's first start, carried on through the first battle so that its steps show where
/// ahead-of-time code stops there too: "battle scene" closes at the end of the first frame with the battle scene loaded
/// (the lobby's frames and the scene's building), "first battle" at the end of the first frame without it again. Reported as one "startup" line once
/// the first battle is over, or at the end of the day without one.
/// </summary>
internal sealed class StartupLine(PlayHost host, Runtime rt)
{
    private bool inBattle;
    private bool reported;

    /// <summary>After every frame of the day.</summary>
    public void AfterFrame()
    {
        if (reported) return;
        bool battle = BattleLoaded();
        if (battle == inBattle) return;
        inBattle = battle;
        rt.Startup.Mark(battle ? "battle scene" : "first battle");
        if (!battle) Report();
    }

    /// <summary>Whether the battle scene is loaded (over the lobby); by index, as this runs every frame.</summary>
    private bool BattleLoaded()
    {
        var scenes = rt.Scenes.LoadedScenes;
        for (int i = 0; i < scenes.Count; i++)
        {
            if (scenes[i].BuildIndex == BattleScene.BuildIndex) return true;
        }
        return false;
    }

    /// <summary>At the end of the day: the line, if the first battle has not given it.</summary>
    public void Report()
    {
        if (reported) return;
        reported = true;
        host.Report("startup", ("steps", rt.Startup.Steps));
    }
}
