using Engine;
using vx;

namespace Play;

/// <summary>
/// A player that acts only as a finger would: it presses the battle's buttons and the buttons of the windows that
/// open over the battle. It presses start, attacks toward the nearest enemy a few times a second, and takes the
/// first choice (the first button shown and not greyed out) of every window opened since the battle began, waiting
/// while a window comes up or goes away over it. Its style may leave the
/// first revive offer to run out, or give one battle up from the pause window.
/// </summary>
public sealed class SimplePlayer
{
    /// <summary>Frames between two presses, so the hero's attack chain has time to land.</summary>
    public const int PressEvery = 6;

    private readonly Runtime rt;
    private readonly GlobalWindowManager? windows;
    private readonly HashSet<Window> battleWindows = new();
    /// <summary>The buttons each open window has taken.</summary>
    private readonly HashSet<(Window Window, Button Button)> taken = new();
    private readonly PlayerStyle style;
    /// <summary>Frames after a guide's step is tapped in which its next step may come up over what is under it.</summary>
    private const int GuideGap = 30;

    private int frame, guideTappedAt = -GuideGap;
    private bool reviveLetGo, gaveUp;
    private NewEndWindow? expiringOffer;

    public SimplePlayer(Runtime rt) : this(rt, PlayerStyle.Default) { }

    internal SimplePlayer(Runtime rt, PlayerStyle style)
    {
        this.rt = rt;
        this.style = style;
        windows = GlobalWindowManager.Find(rt);
        if (windows != null) windows.WindowOpened += w => { if (LobbyPlayer.InBattle(rt)) battleWindows.Add(w); };
    }

    /// <summary>Presses made so far: attacks and window buttons.</summary>
    public int Attacks { get; private set; }
    public int WindowPresses { get; private set; }

    /// <summary>A window's button pressed: the window's name and the button's.</summary>
    public event Action<string, string>? Chose;

    /// <summary>The button chosen on a window did not take the tap: the window's name and the button's.</summary>
    public event Action<string, string>? Refused;

    /// <summary>One look at the screen; call once per frame.</summary>
    public void Act()
    {
        if (++frame % PressEvery != 0) return;
        if (PressWindowButton()) return;
        var scene = FightScene.Instance;
        if (scene == null) return;
        if (TopHud() is not { } window) return;
        var (start, left, right) = (window.btnStart?.Node, window.btnLeft?.Node, window.btnRight?.Node);
        if (start != null && start.ActiveInHierarchy)
        {
            if (rt.Pointer.Tap(start))
            {
                WindowPresses++;
                Chose?.Invoke(window.Node.Name, start.Name);
            }
            else Refused?.Invoke(window.Node.Name, start.Name);
            return;
        }
        // Paused while fighting, as a player would; a tap the HUD takes but does not pause on (between waves) is tried
        // again later.
        if (WantsToGiveUp() && SkillMgr.Instance.IsWorkingStage && window.btnPause?.Node is { ActiveInHierarchy: true } pause)
        {
            if (!rt.Pointer.Tap(pause)) Refused?.Invoke(window.Node.Name, pause.Name);
            else if (windows!.OpenWindows.Any(w => w is PauseWindow))
            {
                WindowPresses++;
                Chose?.Invoke(window.Node.Name, pause.Name);
                return;
            }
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
        var button = nearest.PosX >= hero.PosX ? right : left;
        if (button == null || !button.ActiveInHierarchy) return;
        rt.Pointer.Press(button);
        rt.Pointer.Release();
        Attacks++;
    }

    private PlayWindow? TopHud()
    {
        var open = windows?.OpenWindows;
        if (open == null) return null;
        for (int i = open.Count - 1; i >= 0; i--)
            if (open[i] is PlayWindow hud && hud.Exists && !hud.IsDismissing) return hud;
        return null;
    }

    private bool PressWindowButton()
    {
        battleWindows.RemoveWhere(static w => !w.Exists);
        taken.RemoveWhere(static t => !t.Window.Exists);
        var open = windows?.OpenWindows;
        if (open == null) return false;
        // A guide's step leads to its next one a moment after it closes: what is under it waits for that.
        if (frame - guideTappedAt < GuideGap && !open.Any(w => w is NewUserWindow && battleWindows.Contains(w))) return true;
        // The window on top first: one covered by another takes no taps. A button a window has taken already is tapped
        // again only when nothing under it has a choice to offer (a window that waits for a guide under it).
        Window? again = null;
        Button? againButton = null;
        for (int i = open.Count - 1; i >= 0; i--)
        {
            var w = open[i];
            if (!battleWindows.Contains(w)) continue;
            // A window coming up or going away over the others: what is under it waits until it has.
            if (w.Visibility is WindowVisibility.Opening or WindowVisibility.Closing && w is not PlayWindow) return true;
            if (!w.Interactable) continue;
            // The HUD is played by its attack buttons, not by its first button.
            if (w.Visibility != WindowVisibility.Shown || w is PlayWindow) continue;
            if (WaitsOutRevive(w)) return true;
            if (w is PauseWindow paused && WantsToGiveUp() && paused.btnBack?.Node is { ActiveInHierarchy: true } back)
            {
                if (rt.Pointer.Tap(back))
                {
                    gaveUp = true;
                    WindowPresses++;
                    Chose?.Invoke(w.Node.Name, back.Name);
                    return true;
                }
                Refused?.Invoke(w.Node.Name, back.Name);
            }
            if (Choice(w) is not { } choice)
            {
                // A window that waits for its reveal or its close button holds what is under it (a guide's step is laid out
                // a moment after it opens); one without a button does not.
                if (w is NewEndWindow or SurpriseAWindow or NewUserWindow) return again == null ? true : Press(again, againButton!);
                continue;
            }
            if (taken.Contains((w, choice)))
            {
                // The pet's hatching, its box tapped, goes by itself (after the guide's step on the pet): what is under
                // it waits.
                if (w is PetUnlockWindow) return true;
                if (again == null) (again, againButton) = (w, choice);
                continue;
            }
            return Press(w, choice);
        }
        return again != null && Press(again, againButton!);
    }

    private bool Press(Window w, Button choice)
    {
        if (rt.Pointer.Tap(choice.Node))
        {
            taken.Add((w, choice));
            if (w is NewUserWindow) guideTappedAt = frame;
            WindowPresses++;
            Chose?.Invoke(w.Node.Name, choice.Node.Name);
        }
        else Refused?.Invoke(w.Node.Name, choice.Node.Name);
        return true;
    }

    /// <summary>
    /// The button to tap on <paramref name="w"/>: the first one shown and not greyed out. While the results are still
    /// being revealed only the skip (or the revive offer) answers; the surprise chest is left by its close button,
    /// once that shows (opening it changes nothing without the video). Null: nothing to tap.
    /// </summary>
    private static Button? Choice(Window w)
    {
        if (w is NewEndWindow { isCanShowTips: false, IsReviveOffer: false } results)
            return results.btnSkip is { IsInteractable: true } skip && skip.Node.ActiveInHierarchy ? skip : null;
        if (w is SurpriseAWindow chest)
            return chest.btnClose is { IsInteractable: true } close && close.Node.ActiveInHierarchy ? close : null;
        foreach (var b in w.Node.GetComponentsInChildren<Button>())
            if (b.Node.ActiveInHierarchy && b.IsInteractable) return b;
        return null;
    }

    private bool WantsToGiveUp() => style.GiveUpAtStage > 0 && !gaveUp && DataMgr.Instance.stage >= style.GiveUpAtStage;

    /// <summary>True while the first revive offer is being left to run out: nothing is tapped until it has.</summary>
    private bool WaitsOutRevive(Window w)
    {
        if (!style.LetFirstReviveExpire || reviveLetGo) return false;
        if (w is NewEndWindow { IsReviveOffer: true } offer)
        {
            expiringOffer = offer;
            return true;
        }
        if (expiringOffer != null && !expiringOffer.IsReviveOffer) reviveLetGo = true;
        return false;
    }
}
