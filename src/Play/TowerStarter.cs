using Engine;
using vx;

namespace Play;

/// <summary>
/// Starts a tower run as a player does: what is open over the lobby (a guide, a reward) is answered first, then the
/// activity tab, then the tower card's button.
/// </summary>
internal sealed class TowerStarter(Runtime rt, WindowAnswer answer)
{
    /// <summary>Frames given to the windows over the lobby before the run is given up.</summary>
    private const int AnswerFrames = 1200;

    private int frame, answering;
    private bool pressed;

    public string Reason { get; private set; } = "";

    public LobbyPlayer.Outcome Act()
    {
        if (FightScene.Instance is { } scene && scene.IsAlive() && scene.IsBattleScene && LobbyPlayer.InBattle(rt))
        {
            Reason = "tower";
            return LobbyPlayer.Outcome.Started;
        }
        if (++frame % SimplePlayer.PressEvery != 0) return LobbyPlayer.Outcome.Waiting;
        if (pressed)
        {
            // The run loads within a few frames of the tap, or the card refused it.
            if (frame < 120) return LobbyPlayer.Outcome.Waiting;
            Reason = "the tower did not start";
            return LobbyPlayer.Outcome.Refused;
        }
        var open = GlobalWindowManager.Find(rt)?.OpenWindows;
        var main = open?.OfType<MainWindow>().LastOrDefault();
        if (open == null || main == null) return LobbyPlayer.Outcome.Waiting;
        if (answer.Choose(open, null) is { } top)
        {
            answering += SimplePlayer.PressEvery;
            if (answering > AnswerFrames)
            {
                Reason = $"the window {top.Node.Name} stays open over the lobby";
                return LobbyPlayer.Outcome.Refused;
            }
            if (top.Interactable && top.Visibility == WindowVisibility.Shown && answer.Pick(top) is { } button) answer.Tap(top, button);
            frame = 0;
            return LobbyPlayer.Outcome.Waiting;
        }
        if (answer.LeftOpen is { } stays)
        {
            Reason = $"the window {stays.Node.Name} stays open over the lobby";
            return LobbyPlayer.Outcome.Refused;
        }
        if (main.curPage?.type != MainWindow.PageType.Shop)
        {
            if (main.tabShop == null || !main.tabShop.Node.ActiveInHierarchy || !rt.Pointer.Tap(main.tabShop.Node) || frame > 120)
            {
                Reason = "the activity page is not open";
                return LobbyPlayer.Outcome.Refused;
            }
            return LobbyPlayer.Outcome.Waiting;
        }
        var card = main.GetView<ActivityView>(MainWindow.PageType.Shop)?.acItem?.btn;
        if (card == null || !card.Node.ActiveInHierarchy || !rt.Pointer.Tap(card.Node))
        {
            Reason = "the tower card is not shown";
            return LobbyPlayer.Outcome.Refused;
        }
        pressed = true;
        frame = 0;
        return LobbyPlayer.Outcome.Waiting;
    }
}
