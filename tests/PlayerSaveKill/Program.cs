// Usage: PlayerSaveKill <folder> <streaming assets> [--check]
// Reads what a killed predecessor left, reports it as "start <outcome> <seq> <backup seq> <whole|broken>", then
// (without --check) saves the player record once per sequence number and prints "saved <seq>" once it is on disk,
// until it is killed. Every part of the record follows from the number, so a torn or mixed image shows as "broken".
// Usage: PlayerSaveKill chapter <folder> <assets> [--check | win,lose,...]: see ChapterResultChild.
// Usage: PlayerSaveKill results <folder> <assets> win,lose,... [--check | <most results>]: see ChapterResultChild.
// Usage: PlayerSaveKill decompose <folder> <assets> <n> [--check]: see DecomposeChild.
// Usage: PlayerSaveKill merge <folder> <assets> <data> [--check | buy,merge,...]: see MergeBoardChild.
// Usage: PlayerSaveKill offer <folder> <assets> <data> <clock> [--check | <seconds> | collect]: see MergeOfferChild.
// Usage: PlayerSaveKill sign <folder> <assets> [--check]: see SignGrantChild.
// Usage: PlayerSaveKill hold <chapter> <stage> <host options...>: see HeldHostChild.
using Engine;
using vx;

if (args.Length > 0 && args[0] == "chapter")
{
    ChapterResultChild.Run(args[1..]);
    return 0;
}
if (args.Length > 0 && args[0] == "results")
{
    ChapterResultChild.RunList(args[1..]);
    return 0;
}
if (args.Length > 0 && args[0] == "decompose")
{
    DecomposeChild.Run(args[1..]);
    return 0;
}
if (args.Length > 0 && args[0] == "merge")
{
    MergeBoardChild.Run(args[1..]);
    return 0;
}
if (args.Length > 0 && args[0] == "offer")
{
    MergeOfferChild.Run(args[1..]);
    return 0;
}
if (args.Length > 0 && args[0] == "hold") return HeldHostChild.Run(args[1..]);
if (args.Length > 0 && args[0] == "sign")
{
    SignGrantChild.Run(args[1..]);
    return 0;
}

var folder = args[0];
var rt = Runtime.Start();
rt.Paths.PersistentDataPath = folder;
rt.Paths.StreamingAssetsPath = args[1];
rt.Paths.DataPath = Path.Combine(folder, "no-data");
rt.Device.Reachability = InternetReachability.NotReachable;
ConfigMgr.Init();

GameServices.SetUp(rt);

var hub = DataMgr.Instance;
var path = hub.SavePath<PlayerData>();
var loaded = new SaveLoader(rt.WallClock).Load(path, DataMgr.Deserialize<PlayerData>);
bool whole = loaded.Value is null || IsWhole(loaded.Value);
int backupSeq = -1;
var backup = SaveFileNames.Backup(path);
if (File.Exists(backup))
{
    try
    {
        var previous = DataMgr.Deserialize<PlayerData>(File.ReadAllBytes(backup));
        backupSeq = previous.coins;
        whole &= IsWhole(previous);
    }
    catch (NrbfFormatException)
    {
        whole = false;
    }
}
Console.WriteLine($"start {loaded.Outcome} {loaded.Value?.coins ?? 0} {backupSeq} {(whole ? "whole" : "broken")}");
if (args.Contains("--check")) return 0;

var player = new PlayerData();
player.Check();
for (int seq = (loaded.Value?.coins ?? 0) + 1; ; seq++)
{
    Make(player, seq);
    hub.SaveData(player);
    if (!hub.WaitForSaves(TimeSpan.FromMinutes(5))) throw new TimeoutException("save did not finish");
    Console.WriteLine($"saved {seq}");
}

static void Make(PlayerData p, int seq)
{
    p.coins = seq;
    p.energy = -seq;
    p.diamond = seq * 0.5;
    p.mName = $"record {seq}";
    p.leaveTime = new DateTime(2024, 1, 1, 0, 0, 0, DateTimeKind.Local).AddSeconds(seq);
    p.battleCount.Clear();
    p.rankNpc.Clear();
    p.shopFieldsIds.Clear();
    int size = 20 + seq % 150; // images of varying length
    for (int i = 0; i < size; i++)
    {
        p.battleCount[i] = seq * i;
        p.shopFieldsIds.Add(seq - i);
        if (i % 10 == 0) p.rankNpc[i] = new List<int> { seq, i };
    }
    p.signTotalRewrardState.Clear();
    p.signTotalRewrardState[7] = seq ^ 0x5a5a;
}

static bool IsWhole(PlayerData p)
{
    var expected = new PlayerData();
    expected.Check();
    Make(expected, p.coins);
    return p.energy == expected.energy && p.diamond == expected.diamond && p.mName == expected.mName
        && p.leaveTime == expected.leaveTime
        && p.battleCount.Count == expected.battleCount.Count && p.battleCount.All(e => expected.battleCount[e.Key] == e.Value)
        && p.shopFieldsIds.SequenceEqual(expected.shopFieldsIds)
        && p.rankNpc.Count == expected.rankNpc.Count && p.rankNpc.All(e => e.Value.SequenceEqual(expected.rankNpc[e.Key]))
        && p.signTotalRewrardState.Count == 1 && p.signTotalRewrardState[7] == expected.signTotalRewrardState[7];
}
