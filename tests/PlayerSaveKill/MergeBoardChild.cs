using System.Numerics;
using Engine;
using vx;

/// <summary>
/// The "merge" mode of the kill child: boots the whole game on a data folder (the lobby with its windows), prints
/// what the saved board holds as "start &lt;summary&gt;", then (without --check) opens the merge board and plays the
/// given steps on it as a finger does ("buy": a tap on the buy button; "merge": a drag of a pet onto its twin), each
/// followed by "saved &lt;summary&gt;" once the saves asked for are on disk, and waits to be killed.
/// A summary is "&lt;pet coins&gt; &lt;highest level&gt; &lt;purchases&gt; &lt;cells&gt;", the cells as cell:level.
/// </summary>
internal static class MergeBoardChild
{
    // Usage: PlayerSaveKill merge <folder> <assets> <data> [--check | buy,merge,...]
    public static void Run(string[] args)
    {
        var rt = Runtime.Start(1);
        var hub = Boot(rt, args, () => new PlayerData { enterGame = 1 });
        Console.WriteLine("start " + Summary(hub));
        if (args[3] == "--check") return;

        var p = hub.playerData;
        if (p.unlockPetFunc == 0)
        {
            // A player whose board is open and past its tutorial, with coins for a few pets.
            p.unlockPetFunc = 5;
            p.maxPetLevel = 1;
            p.petCoins = 1000;
            hub.GetDataModule<MergeDM>().CheckMaxCanBuy();
        }
        p.petLeaveTime = rt.WallClock.Now;
        var board = Utils.OpenUIAndShow<MergeWindow>(MergeWindow.Path);
        rt.RunSeconds(0.5);
        foreach (var step in args[3].Split(','))
        {
            if (step == "buy") rt.Pointer.Tap(board.btnClone!.Node);
            else Merge(rt, board);
            rt.RunSeconds(1);
            // A new highest level is announced over the board; it is put away, as a player does.
            if (Utils._windowsCacheDict.TryGetValue(PetNewWindow.Path, out var announced) && announced.Exists) announced.Dismiss();
            rt.RunSeconds(0.5);
            Flush(hub);
            Console.WriteLine("saved " + Summary(hub));
        }
        // Killed here, right after the last step.
        new ManualResetEventSlim(false).Wait();
    }

    /// <summary>
    /// Boots the whole game on the folders of <paramref name="args"/> (data, assets, tables), its lobby started and its
    /// saves on disk. A folder without a record gets the record <paramref name="first"/> makes (once the tables are
    /// read): a player past the first launch, so the lobby waits on the chapter page instead of starting chapter 1.
    /// </summary>
    public static DataMgr Boot(Runtime rt, string[] args, Func<PlayerData> first)
    {
        rt.Paths.PersistentDataPath = args[0];
        rt.Paths.StreamingAssetsPath = args[1];
        rt.Paths.DataPath = args[2];
        rt.Device.Reachability = InternetReachability.NotReachable;
        rt.Registry.Set<IHostBridge>(new HostActivityBridge(new FakeHostActivity("GameMain")));
        using (rt.Use())
        {
            string record = Path.Combine(args[0], DataMgr.SaveFileName<PlayerData>());
            if (!File.Exists(record))
            {
                ConfigMgr.Init();
                File.WriteAllBytes(record, DataMgr.Serialize(first()));
            }
            GameBoot.Install(rt);
            GameBoot.Start(rt);
        }
        rt.RunFrames(3);
        var hub = DataMgr.Instance;
        Flush(hub);
        return hub;
    }

    // The first pet that has a twin is dragged onto it.
    private static void Merge(Runtime rt, MergeWindow board)
    {
        var cells = board.itemList;
        for (int i = 0; i < cells.Count; i++)
            for (int j = i + 1; j < cells.Count; j++)
            {
                if (cells[i].mLevel == 0 || cells[i].mLevel != cells[j].mLevel) continue;
                var from = cells[j].Node;
                var to = cells[i].Node;
                var start = new Vector2(from.Position.X + 540, from.Position.Y + 960);
                rt.Pointer.Press(start, from);
                rt.RunFrames(1);
                rt.Pointer.Move(start + new Vector2(30, 0), from);
                rt.Pointer.Move(new Vector2(to.Position.X + 540, to.Position.Y + 960), to);
                rt.RunFrames(1);
                rt.Pointer.Release();
                return;
            }
        throw new InvalidOperationException("no pair to merge");
    }

    public static void Flush(DataMgr hub)
    {
        if (!hub.WaitForSaves(TimeSpan.FromMinutes(5))) throw new TimeoutException("saves did not finish");
    }

    private static string Summary(DataMgr hub)
    {
        var p = hub.playerData;
        var cells = string.Join(",", p.petGrid.Where(e => e.Value > 0).OrderBy(e => e.Key).Select(e => $"{e.Key}:{e.Value}"));
        return $"{p.petCoins:R} {p.maxPetLevel} {p.petBuyTimes.Values.Sum()} {(cells.Length == 0 ? "-" : cells)}";
    }
}
