using Engine;
using vx;

/// <summary>
/// The "decompose" mode of the kill child: boots the game's data hub on a data folder, makes <c>n</c> jewels from
/// chips when the folder holds no equipment yet, prints "start &lt;iron&gt; &lt;pieces&gt;", then (without --check)
/// decomposes the jewels one by one for their full refund, printing "saved &lt;iron&gt; &lt;pieces&gt;" once each
/// decompose is on disk, and waits to be killed.
/// </summary>
internal static class DecomposeChild
{
    private const int JewelRow = 401;

    // Usage: PlayerSaveKill decompose <folder> <assets> <n> [--check]
    public static void Run(string[] args)
    {
        var hub = ChildHub.Boot(args[0], args[1]);
        var equip = hub.equipData;
        if (!File.Exists(Path.Combine(args[0], "made")))
        {
            int n = int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture);
            var row = equip.allChipItems[JewelRow].CfgData!;
            equip.AddChip(row.ChipId, row.ChipCombinNum * n);
            for (int i = 0; i < n; i++) equip.MergeEquip(JewelRow);
            Flush(hub);
            File.WriteAllText(Path.Combine(args[0], "made"), "");
        }
        Flush(hub);
        Console.WriteLine("start " + Summary(hub));
        if (args.Contains("--check")) return;

        foreach (var piece in equip.allEquipItems.Values.ToList())
        {
            equip.Decompose(piece, isDouble: true);
            Flush(hub);
            Console.WriteLine("saved " + Summary(hub));
        }
        new ManualResetEventSlim(false).Wait();
    }

    private static void Flush(DataMgr hub)
    {
        if (!hub.WaitForSaves(TimeSpan.FromMinutes(5))) throw new TimeoutException("saves did not finish");
    }

    private static string Summary(DataMgr hub) => $"{hub.iron} {hub.equipData.allEquipItems.Count}";
}
