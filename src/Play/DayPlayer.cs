using Engine;
using vx;

namespace Play;

/// <summary>
/// One day's play: in the lobby it answers the windows that open over the main window (the guide's steps where they
/// point, a reward by its collect button), plays a round of the lobby, then starts the next chapter's battle; the
/// battle is played by the simple player; after it, back to the lobby, until the day has won its share of the run's
/// chapters. A battle that a tap in the lobby starts (the tutorial's last step, on the start button, which a player
/// follows whatever the run's chapters) is played and told too, and the day's round comes after it.
/// </summary>
internal sealed class DayPlayer
{
    /// <summary>Frames the lobby stays clear of windows before the next battle starts, as a player looks before tapping.</summary>
    private const int SettleFrames = 30;

    private readonly PlayHost host;
    private readonly Runtime rt;
    /// <summary>The run's chapters won once this day has played its share.</summary>
    private readonly int winsWanted;
    private readonly SimplePlayer player;
    private readonly BattleReport battle;
    private readonly GlobalWindowManager? windows;
    private int frame, clearFrames;
    private bool waitingForEnergy;
    private readonly WindowAnswer answer;
    private readonly LobbyRound round;
    private bool roundDone, towerTried;
    // The day's time is over: no battle of its own is started; the one under way is played out, then the round.
    private bool overtime;
    private int battlesEnded;

    public DayPlayer(PlayHost host, Runtime rt, Journey journey, int day)
    {
        this.host = host;
        this.rt = rt;
        Journey = journey;
        journey.Day = day;
        winsWanted = journey.WinsWantedBy(day);
        player = new SimplePlayer(rt, host.Style);
        player.Chose += (window, button) => host.Report("choice", ("window", window), ("button", button));
        player.Refused += (window, button) => host.Report("warning", ("message", $"the tap on {button} of {window} was refused"));
        // One answer for the day: whoever taps a window, what a battle that tap started is told from it.
        answer = new WindowAnswer(rt, host);
        battle = new BattleReport(host, rt, player, journey, answer);
        windows = GlobalWindowManager.Find(rt);
        round = new LobbyRound(host, rt, answer);
    }

    public Journey Journey { get; }

    /// <summary>The day has played what it should (a run in the lobby alone: its round).</summary>
    public bool Done { get; private set; }

    /// <summary>
    /// The day has been in the lobby (a battle of it has ended, or its round has begun), and no round has been played
    /// to its end. A day over before it reaches the lobby (spent in a battle that started by itself or was resumed, or
    /// shorter than the lobby's first look around) has had no lobby to play one in.
    /// </summary>
    public bool RoundOwed => round.Played == 0 && (battlesEnded > 0 || round.Begun > 0);

    /// <summary>
    /// The day's time is over with its round still owed (a new player's first day, whose tutorial leads from the first
    /// battle into a second): the battle under way, or one the tutorial starts, is played out, then the round, and the
    /// day ends.
    /// </summary>
    public void Overtime() => overtime = true;

    public void Frame()
    {
        if (Done) return;
        if (battle.Active)
        {
            battle.Frame();
            if (!battle.Over) return;
            battle.Finish();
            battlesEnded++;
            // A battle's end the player cannot leave holds the lobby too: the day ends there.
            if (battle.Stuck)
            {
                Done = true;
                return;
            }
            // A tower run that cannot be started now will not start later today either; its battle line says why.
            if (!battle.NotStarted || battle.Tower) return;
            // The start button offered the energy window: it is closed, and the run waits for the refill.
            if (battle.Reason.StartsWith("energy", StringComparison.Ordinal))
            {
                waitingForEnergy = true;
                host.ReportLobby("wait for energy", ("offered", "energy window"));
            }
            else
            {
                string reason = $"chapter {battle.Chapter} cannot be started";
                host.ReportLobby("stop", ("reason", reason));
                Done = true;
                Journey.Stop(reason);
            }
            return;
        }
        // A battle the lobby starts by itself (a new player's first) or that a tap started (the guide's step on the start
        // button, in the round or before it), or one to resume through the prompt: the battle's own start answers it.
        // The round it cut short comes again after it. A day in the lobby alone resumes its battle too, never giving it up.
        if (LobbyPlayer.InBattle(rt) || ((Journey.LobbyOnly || !Journey.ChaptersDone) && windows?.OpenWindows.Any(w => w is ConfirmWindow && w.Exists) == true))
        {
            round.Stop();
            roundDone = false;
            clearFrames = 0;
            battle.Begin(Journey.NextChapter);
            return;
        }
        if (round.Running)
        {
            round.Frame();
            return;
        }
        if (++frame % SimplePlayer.PressEvery != 0) return;
        if (AnswerTopWindow())
        {
            clearFrames = 0;
            return;
        }
        clearFrames += SimplePlayer.PressEvery;
        if (clearFrames < SettleFrames) return;
        if (overtime || Journey.LobbyOnly || Journey.ChaptersDone || Journey.ChaptersWon >= winsWanted)
        {
            // Every day has its round of the lobby, after the day's last battle or on a day without one (--chapter 0
            // has only the round, and the battles the tutorial starts).
            if (!roundDone)
            {
                roundDone = true;
                clearFrames = 0;
                round.Begin();
                return;
            }
            // Once the activity page opens, one tower run a day after the chapters.
            if (!overtime && !Journey.LobbyOnly && !towerTried && DataMgr.Instance.IsUnlockActivity() && DataMgr.Instance.playerData.startTowerTimes < Utils.TowerTimes)
            {
                towerTried = true;
                clearFrames = 0;
                battle.BeginTower();
                return;
            }
            Done = true;
            return;
        }
        // Short of energy: the start button is tapped once, as a player would, and offers the energy window.
        if (DataMgr.Instance.energy < BattleLauncher.EnergyCost)
        {
            if (waitingForEnergy) return;
            clearFrames = 0;
            battle.Begin(Journey.NextChapter);
            return;
        }
        // Between two battles a round of the lobby; a new player's first start goes straight into the first battle.
        if (!roundDone && (Journey.Battles > 0 || DataMgr.Instance.playerData.maxChapter > 1))
        {
            roundDone = true;
            clearFrames = 0;
            round.Begin();
            return;
        }
        roundDone = false;
        waitingForEnergy = false;
        clearFrames = 0;
        battle.Begin(Journey.NextChapter);
    }

    /// <summary>Answers the window on top of the main window, as a player does; a window it cannot leave is named once.</summary>
    private bool AnswerTopWindow()
    {
        var open = windows?.OpenWindows;
        if (open == null) return false;
        if (answer.Choose(open, null) is not { } top)
        {
            if (answer.LeftOpen is { } stays && answer.FirstNaming(stays))
                host.Report("warning", ("message", $"the window {stays.Node.Name} stays open over the lobby: none of its buttons closes it"));
            return false;
        }
        if (!top.Interactable || top.Visibility != WindowVisibility.Shown) return false;
        if (answer.Pick(top) is not { } b) return answer.Waiting;
        return answer.Tap(top, b);
    }

    /// <summary>
    /// A battle cut off by the day's time limit still gets its result line; the journey learns what held the day back
    /// if it won less than its share.
    /// </summary>
    public void Finish()
    {
        battle.Finish();
        if (battle.Stuck) Journey.DayEnded(winsWanted, Journey.HeldBy.StuckEnd);
        else if (Journey.Stopped) Journey.DayEnded(winsWanted, Journey.HeldBy.NotStarted, $"chapter {battle.Chapter} could not be started ({battle.Reason})");
        else if (Journey.NextChapter == 0) Journey.DayEnded(winsWanted, Journey.HeldBy.NoMoreContent);
        // Waiting since the start button offered the energy window, whether or not the refill came in the day's last moments.
        else if (waitingForEnergy) Journey.DayEnded(winsWanted, Journey.HeldBy.Energy);
        else Journey.DayEnded(winsWanted, Journey.HeldBy.Time);
    }
}
