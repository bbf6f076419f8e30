/*
 * Checks the hero's model files against the tables and timings that depend on them: a model for
 * each skin, drawn slots for each weapon, and animation lengths equal to the state durations. Each
 * test starts a BattleRig on the class's DataScope and reads the loaded hero through animHandle,
 * animator and ChangeWeapon. The last two tests load a missing and a broken model, where the error
 * must be logged and the battle must go on without one.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine;
using Game.Tests.Config;
using Game.Tests.Data;
using vx;

namespace Game.Tests.Fighters;

public sealed class HeroModelTests : IDisposable
{
    private readonly DataScope scope = new();

    public void Dispose() => scope.Dispose();

    /// <summary>
    /// The models are read from beside the test assembly, so they must be copied to the build
    /// output.
    /// </summary>
    private static string ModelsFolder => Path.Combine(AppContext.BaseDirectory, "Data", "Models");

    /// <summary>
    /// xUnit reads this before it has a test instance, so it is static and parses the table file
    /// itself instead of using the scope. Each Id becomes one case, and a new row in the table is
    /// covered without a change here.
    /// </summary>
    public static IEnumerable<object[]> SkinRows() =>
        JsonDocument.Parse(File.ReadAllText(Path.Combine(Repo.Tables, "Skin.json"))).RootElement.GetProperty("Items")
            .EnumerateArray().Select(r => new object[] { r.GetProperty("Id").GetInt32() });

    [Theory]
    [MemberData(nameof(SkinRows))]
    public void EverySkinHasAHeroModelWithEveryWeaponLook(int skin)
    {
        using var rig = new BattleRig(scope, skin: skin);
        Assert.True(rig.Loaded);
        var model = rig.Model;
        Assert.NotNull(model.FindDeep("HpNode"));
        Assert.NotNull(model.FindDeep("PromptNode"));
        Assert.NotNull(model.GetComponent<AudioSource>());
        Assert.NotNull(rig.Hero.animHandle!.Skeleton.FindBone("bone"));
        // The table and the model are joined by name alone, so WeaponCfg.Name has to equal a
        // WeaponName in the model exactly.
        var sets = rig.Hero.ChangeWeapon!.WeaponInfosArray.Select(w => w.WeaponName).ToHashSet();
        foreach (var row in ConfigMgr.GetConfigs<WeaponCfg>()!)
        {
            string name = row.Name!;
            Assert.Contains(name, sets);
            // The same hero goes through all the weapons in turn, so a slot left over from the
            // previous one would show up among the others below.
            rig.Hero.DoChangeWeapon(row.Id);
            // Exactly the slots of that look (and those of no look) are drawn.
            var drawn = rig.Hero.animHandle.Skeleton.DrawOrder.Select(s => s.Name).ToList();
            var mine = rig.Hero.ChangeWeapon.WeaponInfosArray.Single(w => w.WeaponName == name).Attachments.Select(a => a.slot).ToHashSet();
            // A slot may belong to several looks. Those the current look uses are taken out, or a
            // shared slot would be required both to be drawn and not to be.
            var others = rig.Hero.ChangeWeapon.WeaponInfosArray.SelectMany(w => w.Attachments).Select(a => a.slot).Where(s => !mine.Contains(s));
            Assert.All(mine, s => Assert.Contains(s, drawn));
            Assert.All(others, s => Assert.DoesNotContain(s, drawn));
        }
    }

    [Fact]
    public void TheAttackAnimationsFitTheAttackTable()
    {
        using var rig = new BattleRig(scope);
        var handle = rig.Hero.animHandle!;
        // Key 0 holds timings that are not attack steps, such as the hurt at [0][9] checked below,
        // so it has no Attack states to look up.
        foreach (var (type, steps) in Utils.HeroCfgs.Where(t => t.Key > 0))
        {
            foreach (var (step, cfg) in steps)
            {
                // The state's name is built from the table's keys: type 1, step 1 is Attack_1_1. A
                // step added to the table needs a state of that name in the model.
                var entry = handle.GetStateReference(Animator.HashOf($"Attack_{type}_{step}"));
                Assert.NotNull(entry?.animation);
                Assert.NotNull(entry!.transition);
                // Played at the battle's animation speed, the animation ends with the attack state.
                Assert.Equal(cfg.actionDuration, entry.animation!.Length / Utils.AnimSpeed, 3);
            }
        }
        Assert.Equal(Utils.HeroCfgs[0][9].actionDuration, handle.GetStateReference(Animator.HashOf("Hurt"))!.animation!.Length / Utils.AnimSpeed, 3);
        Assert.Equal(Utils.TimeJump, handle.GetStateReference(Animator.HashOf("Jump"))!.animation!.Length / Utils.AnimSpeed, 3);
        // The death lasts past the moment the hero vanishes, so its pose never settles back to idle first.
        Assert.True(handle.GetStateReference(Animator.HashOf("Die"))!.animation!.Length / Utils.AnimSpeed > rig.Hero.DeadDuration);
    }

    [Fact]
    public void AnAttackPlaysOnceHoldsItsLastPoseAndRecoversWhenTheHeroHasIdledLongEnough()
    {
        using var rig = new BattleRig(scope);
        var hero = rig.Hero;
        var handle = hero.animHandle!;
        rig.Spawn(1.7f);
        rig.Rt.RunFrames(2);
        Assert.Equal("Idle", hero.animator!.CurrentStateName);
        rig.Tap(true);
        rig.Rt.RunFrames(1);
        Assert.Equal("Attack_1_1", hero.animator.CurrentStateName);
        Assert.Equal("fist_attack1", handle.Player.State.Current(0)!.Animation.Name);
        rig.UntilIdle();
        rig.Rt.RunFrames(1);
        // The hero's state is idle again, but the animator waits in Hold and the attack's last
        // pose stays on track 0. The "end" trigger must already be used up here.
        Assert.Equal("Hold", hero.animator.CurrentStateName);
        Assert.False(hero.animator.IsTriggerSet("end"));
        Assert.Equal("Attack_1_1", handle.LastState?.stateName);
        Assert.Equal("fist_attack1", handle.Player.State.Current(0)!.Animation.Name);
        // The extra 0.02 s is a little more than one runtime frame, which carries the clock safely
        // past the hold.
        rig.Rt.RunSeconds(5 * Utils.FrameTime + 0.02);   // the step's end pose is held 5 frames
        Assert.Equal("fist_attack1_end", handle.Player.State.Current(0)!.Animation.Name);
        Assert.Equal(0f, handle.AtkEndLockTime);
        rig.Rt.RunSeconds(0.2);
        Assert.Equal("idle", handle.Player.State.Current(0)!.Animation.Name);
        Assert.Null(handle.LastState);
        Assert.Equal(Utils.AnimSpeed, handle.Player.TimeScale);
    }

    [Fact]
    public void AMissingModelIsNamedAndTheBattleGoesOn()
    {
        // No model exists for skin 99. The attack, the hit and the death that follow take the hero
        // through its main states without one.
        using var rig = new BattleRig(scope, skin: 99);
        rig.ExpectError("Actor/Hero99");
        Assert.False(rig.Loaded);
        rig.Spawn(1.7f);
        rig.Tap(true);
        rig.UntilIdle();
        rig.Hero.OnHurt(rig.Hero.Hp);
        rig.Rt.RunSeconds(1.5);
        Assert.Contains(scope.Logs.Messages(LogLevel.Error), m => m.Contains("hero model Actor/Hero99 not found"));
    }

    [Fact]
    public void AnAnimationTheSkeletonLacksIsNamedByFileAndField()
    {
        // The three files are copied to a temporary folder so that the change below does not touch
        // the models other tests load.
        var folder = Path.Combine(scope.Paths.TemporaryCachePath, "BrokenModels");
        foreach (var rel in new[] { "Skeletons/Hero1.json", "Animators/Hero.json", "Actor/Hero1.json" })
        {
            Directory.CreateDirectory(Path.Combine(folder, Path.GetDirectoryName(rel)!));
            File.Copy(Path.Combine(ModelsFolder, rel), Path.Combine(folder, rel));
        }
        var model = JsonNode.Parse(File.ReadAllText(Path.Combine(folder, "Actor/Hero1.json")))!;
        // These indexes must agree with the path expected in the log message, so reordering
        // components or states in Hero1.json means changing both.
        model["components"]![2]!["fields"]!["statesAndAnimations"]![3]!["animation"] = "hurt_big";
        File.WriteAllText(Path.Combine(folder, "Actor/Hero1.json"), model.ToJsonString());

        // The broken copy is registered before the rig starts, so that it is the one the hero
        // loads.
        using var rig = new BattleRig(scope, beforeStart: rt => ModelLibrary.Load(folder).RegisterAll(rt.Resources));
        rig.ExpectError("has no animation 'hurt_big'");
        Assert.False(rig.Loaded);
        Assert.Contains(scope.Logs.Messages(LogLevel.Error),
            m => m.Contains("Actor/Hero1.json") && m.Contains("statesAndAnimations[3].animation") && m.Contains("'hurt_big'"));
        rig.Hero.OnHurt(10);
        // 30 frames are well past the 11 a reel takes, so the hero must be idle again even without
        // animations.
        rig.Rt.RunFrames(30);
        Assert.Same(IdleState.Instance, rig.State);
    }
}
