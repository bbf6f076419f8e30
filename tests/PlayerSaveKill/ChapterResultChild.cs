using Engine;
using vx;

/// <summary>
/// The "chapter" mode of the kill child: boots the game's data hub on a data folder (the real start-up, with its
/// repair of an open battle), prints what it found as "start &lt;summary&gt;", then (without --check) plays the
/// battle results it is given ("win" or "lose", in order) through the chapter module, each followed by
/// "saved &lt;summary&gt;" once its saves are on disk, and waits to be killed.
/// A summary is "&lt;wins&gt; &lt;battles&gt; &lt;coins&gt; &lt;chips&gt; &lt;maxChapter&gt; &lt;chapter&gt; &lt;battleState&gt;".
/// The "results" mode plays a whole list of results from where the profile stands (result n is the list's n-th,
/// n the battles counted so far), its draws seeded by n, so any run reaches the same state after n results as
/// an unkilled one; it is killed at any moment, in the middle of a result's saves too. Given a number, it plays at
/// most that many results and then waits, so a child that outruns its killer never runs out of results.
/// </summary>
internal static class ChapterResultChild
{
    // Usage: SaveKill chapter <folder> <assets> [--check | win,lose,...]
    public static void Run(string[] args)
    {
        var hub = Boot(args);
        if (args[2] == "--check") return;

        var chapters = hub.GetDataModule<ChapterDM>();
        foreach (var outcome in args[2].Split(','))
        {
            Settle(hub, chapters, outcome == "win");
            Console.WriteLine("saved " + Summary(hub));
        }
        // Killed here, right after the last result.
        new ManualResetEventSlim(false).Wait();
    }

    // Usage: SaveKill results <folder> <assets> win,lose,... [--check | <most results>]
    public static void RunList(string[] args)
    {
        var hub = Boot(args);
        if (args.Contains("--check")) return;

        var chapters = hub.GetDataModule<ChapterDM>();
        var outcomes = args[2].Split(',');
        int most = args.Length > 3 ? int.Parse(args[3], System.Globalization.CultureInfo.InvariantCulture) : int.MaxValue;
        for (int n = Battles(hub), played = 0; n < outcomes.Length && played < most; n = Battles(hub), played++)
        {
            Runtime.Current.Random.Reseed(1000 + n);
            Settle(hub, chapters, outcomes[n] == "win");
            Console.WriteLine("saved " + Summary(hub));
        }
        if (Battles(hub) == outcomes.Length) Console.WriteLine("done");
        new ManualResetEventSlim(false).Wait();
    }

    private static DataMgr Boot(string[] args)
    {
        var hub = ChildHub.Boot(args[0], args[1]);
        Flush(hub);
        Console.WriteLine("start " + Summary(hub));
        return hub;
    }

    /// <summary>One battle of the current chapter entered and settled, won at its last stage or lost before it; its saves on disk.</summary>
    private static void Settle(DataMgr hub, ChapterDM chapters, bool win)
    {
        hub.chapter = hub.playerData.chapter;
        hub.stage = 1;
        chapters.BattleEnter(true);
        hub.stage = win ? hub.chapterCfg!.TotalStage : Math.Max(1, hub.chapterCfg!.TotalStage - 1);
        if (chapters.BattleResult(win) == null) throw new InvalidOperationException("the result was not settled");
        Flush(hub);
    }

    private static int Battles(DataMgr hub) => hub.playerData.battleCount.Values.Sum();

    private static void Flush(DataMgr hub)
    {
        if (!hub.WaitForSaves(TimeSpan.FromMinutes(5))) throw new TimeoutException("saves did not finish");
    }

    private static string Summary(DataMgr hub)
    {
        var p = hub.playerData;
        int chips = 0;
        foreach (var stack in hub.equipData.allChipItems.Values) chips += Math.Max(0, stack.count);
        return $"{p.battleSuccessCount.Values.Sum()} {p.battleCount.Values.Sum()} {p.coins} {chips} {p.maxChapter} {p.chapter} {p.battleState}";
    }
}
