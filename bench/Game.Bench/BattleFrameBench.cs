using BenchmarkDotNet.Attributes;
using Engine;
using vx;

namespace Game.Bench;

/// <summary>
/// One frame of a battle with our content's largest wave on the field: the whole game booted headless, a chapter
/// started as the start button starts it, the largest wave of every wave table spawned around an invincible hero
/// and left to fight. Time and bytes allocated per frame, so that every later change sees what it costs.
/// </summary>
[MemoryDiagnoser]
public class BattleFrameBench
{
    private Runtime rt = null!;

    [GlobalSetup]
    public void Setup()
    {
        rt = Runtime.Start(1);
        rt.Paths.PersistentDataPath = Path.Combine(Path.GetTempPath(), "battle-bench-" + Environment.ProcessId);
        rt.Paths.EnsureWritable();
        rt.Time.FixedStep = 1f / 60f;
        rt.Device.Reachability = InternetReachability.NotReachable;
        GameBoot.Install(rt);
        HostBridge.Current = new HostActivityBridge(new DesktopHostActivity(rt));
        GameBoot.Start(rt);
        rt.RunFrames(3);
        DataMgr.Instance.playerData.newUserState[2] = 1;
        if (!BattleLauncher.StartBattle(rt, 1)) throw new InvalidOperationException("the battle did not start");
        PlayWindow? Hud() => GlobalWindowManager.Find(rt)?.OpenWindows.OfType<PlayWindow>().LastOrDefault();
        rt.RunUntil(() => Hud()?.btnStart?.Node.ActiveInHierarchy == true, 600);
        var scene = FightScene.Instance!;
        rt.Pointer.Tap(Hud()!.btnStart!.Node);
        rt.RunUntil(() => scene.waveCfg != null, 600);

        var (wave, index, count) = LargestWave();
        Console.WriteLine($"// largest wave: table {wave.Id}, wave {index + 1}, {count} enemies");
        foreach (var e in scene.SnapshotEnemies()) { scene.listEnemy.Remove(e); e.Node.Destroy(); }
        scene.hero!.skill_InvincibleTime = true;
        scene.hero.Hp = long.MaxValue / 4;
        scene.waveCfg = wave;
        scene.waveIndex = index;
        scene.StartRoutine(scene.RefreshWave());
        rt.RunUntil(() => !scene.isLoadingWaveEnemy && scene.listEnemy.Count >= count, 6000);
        // Let every enemy reach the hero and settle into its attacks.
        rt.RunFrames(600);
        Console.WriteLine($"// enemies on the field: {scene.listEnemy.Count}");
    }

    private static (WaveCfg wave, int index, int count) LargestWave()
    {
        WaveCfg? best = null;
        int bestIndex = 0, bestCount = -1;
        foreach (var wave in ConfigMgr.GetConfigs<WaveCfg>()!)
            for (int w = 0; w < wave.GroupLength; w++)
            {
                int n = 0;
                var entries = wave.Group(w);
                for (int i = 0; i < entries.ValLength; i++)
                {
                    if (entries.Val(i) == 0 || ConfigMgr.GetConfigById<GroupCfg>(Math.Abs(entries.Val(i)), true) is not { } g) continue;
                    for (int j = 0; j < g.EnemyLength; j++) if (g.Enemy(j) != 0) n++;
                }
                if (n > bestCount) { best = wave; bestIndex = w; bestCount = n; }
            }
        return (best!, bestIndex, bestCount);
    }

    [Benchmark]
    public void Frame() => rt.Step();

    [GlobalCleanup]
    public void Cleanup() => HostBridge.Current = null;
}
