using Engine;
using Game.Tests.Config;
using Game.Tests.Harness;
using Play;
using vx;

namespace Game.Tests.Battle;

/// <summary>
/// A battle of chapter 1 in the headless game, on the shipped content except for the waves: every stage of the
/// first three chapters plays wave table 901 (stage 5 warns of a boss), whose one wave is group 1, two goblins in
/// a formation on the right, unless a test gives its own stage, wave and group rows.
/// </summary>
internal sealed class BattleWorld : IDisposable
{
    public const int FixtureWave = 901;

    /// <param name="tables">Writes the tables a test gives instead of the standard ones (each replaces its whole table).</param>
    public BattleWorld(int seed = 1, Action<DataScope>? tables = null)
    {
        H = new GameHarness(seed);
        H.Data.Table("Stage", "StageCfg", Stages(FixtureWave).ToArray());
        H.Data.Table("Wave", "WaveCfg", Wave(FixtureWave, 1.0f, new[] { 1 }));
        H.Data.Table("Group", "GroupCfg", Group(1, 1, 40f, 1, 1));
        tables?.Invoke(H.Data);
        H.Start();
        // The right-button guide opens a window of its own; these tests are about the battle around it.
        DataMgr.Instance.playerData.newUserState[2] = 1;
        Player = new SimplePlayer(H.Rt);
    }

    public GameHarness H { get; }
    public SimplePlayer Player { get; }
    public Runtime Rt => H.Rt;
    public FightScene Scene => H.Battle ?? throw new InvalidOperationException("no battle scene");
    public DataMgr Hub => DataMgr.Instance;

    /// <summary>Every stage of chapters 1 to 3 on one wave table, stage 5 with a boss warning.</summary>
    public static IEnumerable<Dictionary<string, object>> Stages(int waveId, int gold = 60)
    {
        for (int c = 1; c <= 3; c++)
            for (int s = 1; s <= 10; s++)
            {
                var row = TestBuffers.Row(("Id", c * 100 + s), ("Wavegold", gold), ("Wave", new[] { TestBuffers.Row(("Val1", waveId), ("Val2", 100)) }));
                if (s == 5) row["WarningInfo"] = TestBuffers.Row(("Id", 23000));
                yield return row;
            }
    }

    public static Dictionary<string, object> Wave(int id, float interval, params int[][] waves) =>
        TestBuffers.Row(("Id", (short)id), ("Interval", interval),
            ("Group", waves.Select(w => TestBuffers.Row(("Val", w))).ToArray()));

    public static Dictionary<string, object> Group(int id, short type, float interval, params short[] enemies) =>
        TestBuffers.Row(("Id", id), ("Type", type), ("Interval", interval), ("Enemy", enemies));

    public static Dictionary<string, object> Group(int id, short type, float interval, params int[] enemies) =>
        Group(id, type, interval, enemies.Select(e => (short)e).ToArray());

    /// <summary>Starts chapter 1 as the start button does and runs until the battle is planned and its HUD is up.</summary>
    public BattleWorld Begin(int chapter = 1)
    {
        Assert.True(H.StartBattle(chapter));
        Assert.True(H.RunUntil(() => Scene.stageWavesID.Count > 0, 60));
        return this;
    }

    /// <summary>Presses the HUD's start button and runs until the first stage's enemies are out.</summary>
    public BattleWorld PressStart()
    {
        // Its start button shows after a second.
        var start = H.Window<PlayWindow>()!.btnStart!;
        Assert.True(H.RunUntil(() => start.Node.ActiveInHierarchy, 120));
        Assert.True(Rt.Pointer.Tap(start.Node));
        // The chapter buffs offered before the first stage are passed over with the first one.
        Assert.True(H.RunUntil(() =>
        {
            if (H.Window<BuffWindow>() is { Visibility: WindowVisibility.Shown } buffs) Rt.Pointer.Tap(buffs.bookItems[0].Node);
            return Scene.waveCfg != null;
        }, 600));
        return this;
    }

    public bool Play(Func<bool> done, double maxSeconds = 300) => H.PlayUntil(Player, done, maxSeconds);

    public void Dispose() => H.Dispose();
}
