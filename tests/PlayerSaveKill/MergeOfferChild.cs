using System.Globalization;
using Engine;
using vx;

/// <summary>
/// The "offer" mode of the kill child: the merge board's offer of the time away, left open while the board earns
/// live, across kills. The wall clock goes along with the frames from the instant given, so the seconds the board
/// earns live pass on the calendar too. A new player has a board of 3 coins a second (a level-2 and a level-1 pet),
/// no coins, and left it <see cref="Away"/> seconds before the first start.
/// It prints "start &lt;pet coins&gt;" for what it found, opens the board and prints "offer &lt;coins on offer, 0 for
/// none&gt; &lt;clock when the board opened&gt;"; then (without --check) it keeps the offer open for the given seconds, or
/// taps its Collect button ("collect"), prints "saved &lt;pet coins&gt; &lt;clock&gt;" once the saves are on disk, and waits
/// to be killed. Clocks are UTC instants in the round-trip format.
/// </summary>
internal static class MergeOfferChild
{
    public const int Away = 1000;

    // Usage: PlayerSaveKill offer <folder> <assets> <data> <clock> [--check | <seconds> | collect]
    public static void Run(string[] args)
    {
        var rt = Runtime.Start(1);
        var clock = new FrameClock(rt.Time, DateTime.Parse(args[3], CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind));
        rt.WallClock = clock;
        var hub = MergeBoardChild.Boot(rt, args[..3], () => new PlayerData
        {
            enterGame = 1,
            unlockPetFunc = 5,
            maxPetLevel = 2,
            petGrid = new() { [1] = 2, [2] = 1 },
            petLeaveTime = clock.UtcNow.AddSeconds(-Away),
        });
        Console.WriteLine("start " + Coins(hub));

        var opened = clock.UtcNow;
        Utils.OpenUIAndShow<MergeWindow>(MergeWindow.Path);
        rt.RunSeconds(1);
        var offer = GlobalWindowManager.Find(rt)?.OpenWindows.OfType<PetOfflineWindow>().LastOrDefault();
        Console.WriteLine($"offer {(offer?.num ?? 0).ToString("R", CultureInfo.InvariantCulture)} {Text(opened)}");
        if (args[4] == "--check") return;

        if (args[4] == "collect")
        {
            // Collect shows after its delay.
            rt.RunSeconds(2);
            if (offer?.btnCollect == null || !rt.Pointer.Tap(offer.btnCollect.Node)) throw new InvalidOperationException("no offer to collect");
            rt.RunFrames(1);
        }
        else rt.RunSeconds(double.Parse(args[4], CultureInfo.InvariantCulture));
        MergeBoardChild.Flush(hub);
        Console.WriteLine($"saved {Coins(hub)} {Text(clock.UtcNow)}");
        // Killed here.
        new ManualResetEventSlim(false).Wait();
    }

    private static string Coins(DataMgr hub) => hub.petCoins.ToString("R", CultureInfo.InvariantCulture);

    private static string Text(DateTime utc) => utc.ToString("o", CultureInfo.InvariantCulture);

    /// <summary>A wall clock at a start instant plus the frames' real time; local time is UTC.</summary>
    private sealed class FrameClock(GameClock time, DateTime startUtc) : IWallClock
    {
        public DateTime UtcNow => DateTime.SpecifyKind(startUtc, DateTimeKind.Utc).AddSeconds(time.RealTimeSinceStartup);

        public DateTime Now => DateTime.SpecifyKind(UtcNow, DateTimeKind.Local);
    }
}
