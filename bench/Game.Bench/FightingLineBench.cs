using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Play;
using vx;

namespace Game.Bench;

/// <summary>
/// One battle frame with the hero fighting, by the number of enemies on the line: the game booted and a chapter
/// started as <see cref="BattleFrameBench"/> does, then <see cref="Enemies"/> enemies made from every shipped enemy
/// row in turn, on both sides of the hero, too tough to die so the count holds. Every skill with behaviour of its own
/// and the top pet are live (as <see cref="SkillsPetFrameBench"/>), and the host's simple player presses the attack
/// buttons toward the nearest enemy as a finger would. The cost of a frame should grow linearly with the line, and a
/// steady frame should allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class FightingLineBench
{
    [Params(5, 100, 500, 2000)]
    public int Enemies { get; set; }

    private readonly BattleFrameBench battle = new();
    private Runtime rt = null!;
    private SimplePlayer player = null!;

    [GlobalSetup]
    public void Setup()
    {
        battle.Setup();
        rt = Runtime.Current;
        var scene = FightScene.Instance!;
        var hero = scene.hero!;
        foreach (var e in scene.SnapshotEnemies()) { scene.ForgetEnemy(e); e.Node.Destroy(); }
        // No more waves: the line is the benchmark's own.
        scene.waveCfg = null;
        rt.Step();

        var rows = ConfigMgr.GetConfigs<EnemyCfg>()!.ToList();
        var parent = scene.transEnemies ?? scene.Node;
        var heroPos = hero.TransSelf.LocalPosition;
        // Heals stop at the most hit points; these keep him standing whenever his invincibility lapses.
        hero.basicHP = 1 << 29;
        hero.Hp = hero.MaxHp;
        for (int i = 0; i < Enemies; i++)
        {
            var row = rows[i % rows.Count];
            float side = i % 2 == 0 ? 1f : -1f;
            var e = scene.CreateEnemy(row, parent, new Vector3(heroPos.X + side * (3f + (i / 2) * 0.4f), heroPos.Y, heroPos.Z));
            e.Hp = e.MaxHp = long.MaxValue / 4;
        }

        foreach (var row in ConfigMgr.GetConfigs<SkillCfg>()!)
        {
            // Not the auto attack (it changes the battle's speed), the temporary weapon (it needs a tool's weapon) nor
            // the one-hit kill (the line must hold).
            if (row.SkillType is 18 or 28 or 30 or > 200) continue;
            SkillMgr.Instance.AddSkill(row.Id, null);
        }
        int top = 0;
        foreach (var level in ConfigMgr.GetConfigs<PetLevelCfg>()!) top = Math.Max(top, level.Id);
        hero.StartRoutine(hero.LoadPet(top));
        rt.RunUntil(() => hero.pet != null, 600);

        player = new SimplePlayer(rt);
        // Let the line close up on the hero and the fight settle: every attack, hit and effect has run once, and the
        // pools of texts and effects hold as many as the fight has out at once. A longer line takes longer: its far
        // ends walk in for minutes, each ranged enemy making its volley's skill and strikes at its first attack.
        int settle = 3600 + 3 * Enemies;
        for (int i = 0; i < settle; i++) Frame();
        Console.WriteLine($"// enemies asked: {Enemies}, on the line: {scene.listEnemy.Count}, hero attacks so far: {player.Attacks}");
        // A rough look against the targets (at most 2 us a frame per enemy, under 20 us at the smallest, no bytes),
        // so the output says by how much a size misses them; the table below is the measure.
        const int Frames = 300;
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        var watch = System.Diagnostics.Stopwatch.StartNew();
        for (int i = 0; i < Frames; i++) Frame();
        double us = watch.Elapsed.TotalMilliseconds * 1000.0 / Frames;
        bytes = (GC.GetAllocatedBytesForCurrentThread() - bytes) / Frames;
        double target = Math.Max(Enemies == 5 ? 20.0 : 0.0, 2.0 * Enemies);
        Console.WriteLine($"// rough: {us:F0} us a frame ({us / Enemies:F1} us an enemy), target {target:F0} us: "
            + (us <= target ? "met" : $"missed by {us / target:F1} times") + $"; {bytes} B a frame, target 0");
        if (us > target || bytes > 0)
            Console.WriteLine("// why: the two nearest enemies are hit more than ten times a second, and each hit's number waits up to a "
                + "second and then shows for 3.5 s, so the line keeps hundreds of texts out (each an object of its own, placed again "
                + "whenever its anchor or a camera moves) and every pass of the frame over all objects and components grows with "
                + "them; then the enemies' state machines and animators. What still allocates: the pools of texts and "
                + "effects, which still grow now and then when more are out at once than ever before, and the ranged enemies of a "
                + "long line still walking in to their first volley.");
    }

    [Benchmark]
    public void Frame()
    {
        player.Act();
        rt.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => battle.Cleanup();
}
