using Engine;
using vx;

namespace Play;

/// <summary>
/// One day's play: in the lobby it answers the windows that open over the main window by their first button, then
/// starts the next chapter's battle; the battle is played by the simple player; after it, back to the lobby, until
/// the day has won its share of the run's chapters.
/// </summary>
internal sealed class DayPlayer
{
    /// <summary>Frames the lobby stays clear of windows before the next battle starts, as a player looks before tapping.</summary>
    private const int SettleFrames = 30;

    private readonly PlayHost host;
    private readonly Runtime rt;
    private readonly int day;
    private readonly SimplePlayer player;
    private readonly BattleReport battle;
    private readonly GlobalWindowManager? windows;
    private int frame, clearFrames;
    private bool waitingForEnergy;
    private Window? lastAnswered;

    public DayPlayer(PlayHost host, Runtime rt, Journey journey, int day)
    {
        this.host = host;
        this.rt = rt;
        this.day = day;
        Journey = journey;
        journey.Day = day;
        player = new SimplePlayer(rt);
        player.Chose += (window, button) => host.Report("choice", ("window", window), ("button", button));
        battle = new BattleReport(host, rt, player, journey);
        windows = GlobalWindowManager.Find(rt);
    }

    public Journey Journey { get; }

    /// <summary>The day has played what it should (or the run stays in the lobby and has nothing to do).</summary>
    public bool Done { get; private set; }

    public void Frame()
    {
        if (Done) return;
        if (battle.Active)
        {
            battle.Frame();
            if (!battle.Over) return;
            battle.Finish();
            // A chapter that cannot be started now will not start later today either.
            if (battle.NotStarted)
            {
                host.Report("lobby", ("action", "stop"), ("reason", $"chapter {battle.Chapter} cannot be started"));
                Done = true;
                Journey.Stop();
            }
            return;
        }
        // --chapter 0: the lobby alone, for the whole time.
        if (Journey.NextChapter == 0 && Journey.ChaptersWon == 0) return;
        if (++frame % SimplePlayer.PressEvery != 0) return;
        if (AnswerTopWindow())
        {
            clearFrames = 0;
            return;
        }
        clearFrames += SimplePlayer.PressEvery;
        if (clearFrames < SettleFrames) return;
        if (Journey.ChaptersDone || Journey.ChaptersWon >= Journey.WinsWantedBy(day))
        {
            Done = true;
            return;
        }
        if (DataMgr.Instance.energy < BattleLauncher.EnergyCost)
        {
            if (!waitingForEnergy) host.Report("lobby", ("action", "wait for energy"), ("energy", DataMgr.Instance.energy));
            waitingForEnergy = true;
            return;
        }
        waitingForEnergy = false;
        clearFrames = 0;
        battle.Begin(Journey.NextChapter);
    }

    /// <summary>Taps the first button of the window on top of the main window, as a player answers it.</summary>
    private bool AnswerTopWindow()
    {
        var open = windows?.OpenWindows;
        if (open == null || open.Count == 0) return false;
        var top = open[^1];
        if (top is MainWindow || !top.Exists || top.IsDismissing || !top.Interactable || top.Visibility != WindowVisibility.Shown) return false;
        foreach (var b in top.Node.GetComponentsInChildren<Button>())
        {
            if (!b.Node.ActiveInHierarchy) continue;
            if (!rt.Pointer.Tap(b.Node)) continue;
            // A window whose button only works after its show: one line for it, however often it is tapped.
            if (top != lastAnswered)
            {
                lastAnswered = top;
                host.Report("lobby", ("action", "answer"), ("window", top.Node.Name), ("button", b.Node.Name));
            }
            return true;
        }
        return false;
    }

    /// <summary>A battle cut off by the day's time limit still gets its result line.</summary>
    public void Finish() => battle.Finish();
}
