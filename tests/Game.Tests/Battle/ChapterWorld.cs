using Engine;
using Game.Tests.Config;
using Game.Tests.Data;
using vx;

namespace Game.Tests.Battle;

/// <summary>
/// A small chapter world for the chapter module: chapter 1 of 20 stages with every kind of interlude, chapter 2
/// (the last) of 5 stages, the tower chapter 999 of 30 stages, book packs in buckets, tools and buffs, and drop
/// packs whose only content is a must-drop, so a reward list shows which packs were rolled. Tests change the rows
/// before <see cref="Boot"/>; the shipped tables serve the rest (equipment, skills, texts).
/// </summary>
internal sealed class ChapterWorld : IDisposable
{
    /// <summary>Must-drop chip of each fixture pack: first win 11, repeat 12, loop 13, tower 91.</summary>
    public const int FirstChip = 1101, RepeatChip = 1201, LoopChip = 1301, TowerChip = 1501;

    public readonly DataScope Scope = new();

    public readonly Dictionary<short, Dictionary<string, object>> Chapters = new()
    {
        [1] = TestBuffers.Row(("Id", (short)1), ("TotalStage", (short)20), ("BookPackGroup", "1;2;3"), ("BookStage", "1;3;5;8;9"),
            ("StoryStage", "3;6"), ("StoryLine", "7"), ("SmithStage", "4;8"), ("SmithFunc", "11;12;99"), ("SpecialBook", "90,5;91,9"),
            ("BuffId", "10002,0;10005,3;10001,5"), ("FirstDrop", "11"), ("RepeatDrop", "12"), ("LoopDrop", "13"),
            ("FinishCoin", 500), ("RoundCoin", 100), ("FirstGoldRate", 30), ("RepeatGoldRate", 0),
            ("FirstGoldReward", "11,0,50;5,1101,5"), ("RepeatGoldReward", "2,0,300")),
        [2] = TestBuffers.Row(("Id", (short)2), ("TotalStage", (short)5), ("BookPackGroup", "1"), ("BookStage", "2"),
            ("FirstDrop", "11"), ("RepeatDrop", "12"), ("LoopDrop", "13"), ("FinishCoin", 800), ("RoundCoin", 150)),
        [999] = TestBuffers.Row(("Id", (short)999), ("TotalStage", (short)30), ("BookPackGroup", "1"), ("BookStage", "1;4"),
            ("SmithStage", "2"), ("SmithFunc", "11"), ("StoryStage", "3"), ("StoryLine", "7"), ("RoundCoin", 50)),
    };

    /// <summary>Group 1: a, b (queue 5) and c, d, e (queue 1); groups 2 and 3 one pack each; the special packs 90 and 91.</summary>
    public readonly List<Dictionary<string, object>> Packs = new()
    {
        Pack(1, 1, 5), Pack(2, 1, 5), Pack(3, 1, 1), Pack(4, 1, 1), Pack(5, 1, 1),
        Pack(6, 2, 1), Pack(7, 3, 1), Pack(90, 90, 1), Pack(91, 91, 1, maxNum: 0),
    };

    public readonly List<Dictionary<string, object>> Tools = new()
    {
        Tool(11), Tool(12), Tool(10001), Tool(10002), Tool(10005),
    };

    public readonly List<Dictionary<string, object>> Drops = new()
    {
        Drop(11, FirstChip), Drop(12, RepeatChip), Drop(13, LoopChip), Drop(91, TowerChip),
    };

    public readonly List<Dictionary<string, object>> Ranks = new()
    {
        TestBuffers.Row(("Id", 1), ("Npclevel", 20), ("Playreward", "2,200;7,10")),
    };

    public DataMgr Hub = null!;
    public ChapterDM Dm = null!;
    public PlayerData Player => Hub.playerData;

    public static Dictionary<string, object> Pack(int id, int group, int queue, int maxNum = 1) =>
        TestBuffers.Row(("Id", (short)id), ("PackId", (short)group), ("BookId", (short)1001), ("MaxNum", (short)maxNum), ("Queue", (short)queue));

    public static Dictionary<string, object> Tool(int id) => TestBuffers.Row(("Id", (short)id), ("LimitTimes", (short)1));

    public static Dictionary<string, object> Drop(int id, int chip) =>
        TestBuffers.Row(("Id", (short)id), ("IdMustDrop", new[] { (short)chip }), ("NumMustDrop", new short[] { 1 }));

    /// <summary>Writes the tables, boots the hub and creates the module; the player is in chapter <paramref name="chapter"/>.</summary>
    public ChapterWorld Boot(int chapter = 1)
    {
        Scope.Table("Chapter", "ChapterCfg", Chapters.Values.ToArray());
        var stages = new List<Dictionary<string, object>>();
        foreach (var (id, row) in Chapters)
            for (int s = 1; s <= (short)row["TotalStage"]; s++)
                stages.Add(TestBuffers.Row(("Id", id * 100 + s), ("AtkRate", 100), ("HpRate", 100), ("DropId", id == 999 && s != 29 ? 91 : 0)));
        Scope.Table("Stage", "StageCfg", stages.ToArray());
        Scope.Table("BookPack", "BookPackCfg", Packs.ToArray());
        Scope.Table("Func", "FuncCfg", Tools.ToArray());
        Scope.Table("DropPack", "DropPackCfg", Drops.ToArray());
        Scope.Table("Rank", "RankCfg", Ranks.ToArray());
        Hub = Scope.Boot();
        Hub.chapter = chapter;
        Hub.stage = 1;
        Dm = Hub.GetDataModule<ChapterDM>();
        return this;
    }

    /// <summary>A battle of the current chapter opened as new and played up to <paramref name="stage"/>.</summary>
    public void PlayTo(int stage)
    {
        Dm.BattleEnter(true);
        Hub.stage = stage;
    }

    /// <summary>The player record as its file holds it now.</summary>
    public PlayerData Saved()
    {
        Scope.Settle();
        return Scope.Saved<PlayerData>();
    }

    public void Dispose() => Scope.Dispose();
}
