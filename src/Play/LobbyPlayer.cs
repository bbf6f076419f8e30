using Engine;
using vx;

namespace Play;

/// <summary>
/// The host's player in the lobby, acting only by taps: it answers yes to the resume prompt of an interrupted
/// battle, answers what else is open over the lobby (the tutorial's bubbles, a reward), opens the chapter tab, pages
/// to its chapter and presses start. A battle that the first launch starts by itself, or that a tap on a window
/// starts (the guide's step on the start button), counts as started.
/// </summary>
public sealed class LobbyPlayer
{
    public enum Outcome { Waiting, Started, Refused }

    private readonly Runtime rt;
    private readonly int chapter;
    private int frame;
    private bool pressedStart, answeredResume;
    private readonly WindowAnswer answer;
    private readonly PlayHost? host;

    /// <param name="host">Where a refused tap's warning goes; none, no lines.</param>
    internal LobbyPlayer(Runtime rt, int chapter, WindowAnswer answer, PlayHost? host = null)
    {
        this.rt = rt;
        this.chapter = chapter;
        this.answer = answer;
        this.host = host;
    }

    /// <summary>
    /// How the battle began ("start", "resume", "first launch", or the window and button whose tap started it) or why
    /// it did not.
    /// </summary>
    public string Reason { get; private set; } = "";

    /// <summary>The battle was started by the last tap on a window (<see cref="WindowAnswer.LastTap"/>).</summary>
    public bool ByWindowTap { get; private set; }

    /// <summary>Whether a battle scene is loaded.</summary>
    public static bool InBattle(Runtime rt) => rt.Scenes.GetSceneByIndex(BattleScene.BuildIndex) != null;

    /// <summary>One look at the screen; call once per frame until it is no longer waiting.</summary>
    public Outcome Act()
    {
        if (FightScene.Instance is { } scene && scene.IsAlive() && scene.IsBattleScene && InBattle(rt))
        {
            ByWindowTap = !answeredResume && !pressedStart && answer.LastTap != null;
            Reason = answeredResume ? "resume" : pressedStart ? "start" : answer.LastTap ?? "first launch";
            return Outcome.Started;
        }
        if (++frame % SimplePlayer.PressEvery != 0) return Outcome.Waiting;
        var windows = GlobalWindowManager.Find(rt);
        if (windows == null) return Outcome.Waiting;
        var open = windows.OpenWindows;
        for (int i = open.Count - 1; i >= 0; i--)
        {
            var w = open[i];
            if (w is MainWindow) break;
            if (!w.Exists || w.IsDismissing) continue;
            if (pressedStart && w.Node.Name == "Energy")
            {
                Reason = "energy " + DataMgr.Instance.energy;
                return Outcome.Refused;
            }
            if (w.Visibility != WindowVisibility.Shown || !w.Interactable) return Outcome.Waiting;
            // The prompt's yes is a window's button like any other: its line, or its warning when refused.
            if (w is ConfirmWindow { btnYes: { } yes })
            {
                if (answer.Tap(w, yes)) answeredResume = true;
                return Outcome.Waiting;
            }
            // Whatever else is over the lobby (a guide's bubble, a reward) is answered before the start is pressed.
            if (answer.Choose(open, null) is not { } top)
            {
                Reason = $"the window {w.Node.Name} stays open over the lobby";
                return Outcome.Refused;
            }
            if (answer.Pick(top) is { } button) answer.Tap(top, button);
            return Outcome.Waiting;
        }
        if (pressedStart) return Outcome.Waiting;
        var main = windows.OpenWindows.OfType<MainWindow>().LastOrDefault();
        if (main == null || !main.Node.ActiveInHierarchy) return Outcome.Waiting;
        if (main.curPage?.type != MainWindow.PageType.Fight)
        {
            if (main.tabFight != null && !rt.Pointer.Tap(main.tabFight.Node))
                host?.Report("warning", ("message", $"the tap on {main.tabFight.Node.Name} for the Fight page was refused"));
            return Outcome.Waiting;
        }
        var view = main.GetView<ChapterView>(MainWindow.PageType.Fight);
        if (view == null || !view.isCanEnterGame) return Outcome.Waiting;
        if (view.curPage != chapter - 1)
        {
            var arrow = view.curPage < chapter - 1 ? view.btnRight : view.btnLeft;
            if (arrow == null || !rt.Pointer.Tap(arrow.Node))
            {
                Reason = "chapter " + chapter + " is not open";
                return Outcome.Refused;
            }
            return Outcome.Waiting;
        }
        if (view.btnStart == null || !rt.Pointer.Tap(view.btnStart.Node))
        {
            Reason = "chapter " + chapter + " is locked";
            return Outcome.Refused;
        }
        pressedStart = true;
        return Outcome.Waiting;
    }
}
