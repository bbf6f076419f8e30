using BenchmarkDotNet.Attributes;
using Engine;
using vx;

namespace Game.Bench;

/// <summary>
/// The busiest battle frame our content makes: the largest wave around the hero (as <see cref="BattleFrameBench"/>),
/// a skill of every type with behaviour of its own live at once, and the battle pet of the highest pet level.
/// Time and bytes allocated per frame.
/// </summary>
[MemoryDiagnoser]
public class SkillsPetFrameBench
{
    private readonly BattleFrameBench battle = new();

    [GlobalSetup]
    public void Setup()
    {
        battle.Setup();
        var rt = Runtime.Current;
        var scene = FightScene.Instance!;
        var hero = scene.hero!;
        // The wave stays on the field while every skill strikes it.
        foreach (var e in scene.listEnemy) e.Hp = e.MaxHp = long.MaxValue / 4;
        // Every skill row of a hero type, but the auto attack (it changes the battle's speed) and the temporary
        // weapon (it needs a weapon from a tool).
        int granted = 0;
        foreach (var row in ConfigMgr.GetConfigs<SkillCfg>()!)
        {
            if (row.SkillType is 28 or 30 or > 200) continue;
            if (SkillMgr.Instance.AddSkill(row.Id, null) != null) granted++;
        }
        int top = 0;
        foreach (var level in ConfigMgr.GetConfigs<PetLevelCfg>()!) top = Math.Max(top, level.Id);
        hero.StartRoutine(hero.LoadPet(top));
        rt.RunUntil(() => hero.pet != null, 600);
        // Let the timed skills, traps, waves and the pet's shots all get going.
        for (int i = 0; i < 600; i++)
        {
            if (i % 30 == 0) SkillMgr.Instance.CheckPlayerAction(PlayerAction.Back, 0f);
            rt.Step();
        }
        Console.WriteLine($"// skills granted: {granted}, pet: {(hero.pet != null ? "level " + top : "none")}, enemies: {scene.listEnemy.Count}");
    }

    [Benchmark]
    public void Frame() => battle.Frame();

    [GlobalCleanup]
    public void Cleanup() => battle.Cleanup();
}
