using Engine;
using vx;

namespace Play;

/// <summary>
/// A player that acts only as a finger would: it presses the battle's buttons and the buttons of the windows that
/// open over the battle. It presses start, attacks toward the nearest enemy a few times a second, and takes the
/// first choice (the first active button) of every window opened since the battle began.
/// </summary>
public sealed class SimplePlayer
{
    /// <summary>Frames between two presses, so the hero's attack chain has time to land.</summary>
    public const int PressEvery = 6;

    private readonly Runtime rt;
    private readonly HashSet<Window> battleWindows = new();
    private int frame;

    public SimplePlayer(Runtime rt)
    {
        this.rt = rt;
        var wm = GlobalWindowManager.Find(rt);
        if (wm != null) wm.WindowOpened += w => { if (BattleLauncher.InBattle(rt)) battleWindows.Add(w); };
    }

    /// <summary>Presses made so far: attacks and window buttons.</summary>
    public int Attacks { get; private set; }
    public int WindowPresses { get; private set; }

    /// <summary>One look at the screen; call once per frame.</summary>
    public void Act()
    {
        if (++frame % PressEvery != 0) return;
        if (PressWindowButton()) return;
        var scene = FightScene.Instance;
        var hud = scene?.hudStandIn;
        if (scene == null || hud == null || !hud.Node.ActiveInHierarchy) return;
        if (hud.btnStart != null && hud.btnStart.Node.ActiveInHierarchy)
        {
            rt.Pointer.Tap(hud.btnStart.Node);
            return;
        }
        var hero = scene.hero;
        if (hero == null || hero.IsDead || scene.listEnemy.Count == 0) return;
        Enemy? nearest = null;
        float best = float.MaxValue;
        foreach (var e in scene.listEnemy)
        {
            if (!e.IsAlive() || e.IsDead) continue;
            float d = Math.Abs(e.PosX - hero.PosX);
            if (d < best) { best = d; nearest = e; }
        }
        if (nearest == null) return;
        var button = nearest.PosX >= hero.PosX ? hud.btnRight : hud.btnLeft;
        if (button == null) return;
        rt.Pointer.Press(button.Node);
        rt.Pointer.Release();
        Attacks++;
    }

    private bool PressWindowButton()
    {
        battleWindows.RemoveWhere(w => !w.Exists);
        foreach (var w in battleWindows)
        {
            if (w.Visibility != WindowVisibility.Shown) continue;
            foreach (var b in w.Node.GetComponentsInChildren<Button>())
            {
                if (!b.Node.ActiveInHierarchy) continue;
                if (rt.Pointer.Tap(b.Node)) { WindowPresses++; return true; }
            }
        }
        return false;
    }
}
