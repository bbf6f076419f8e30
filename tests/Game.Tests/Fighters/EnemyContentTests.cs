/*
 * Holds the enemy tables against the code and the model templates that use them. The first class
 * gives each test its own rig, because several swap in tables with a chosen fault, and follows an
 * enemy from its spawn to its death while watching the error log. The second loads the tables as
 * they are and walks the links between them: model to attack rows and animations, chapter to
 * stage, wave, group and enemy, and effect names to resources.
 */
using Engine;
using Game.Tests.Common;
using Game.Tests.Config;
using vx;

namespace Game.Tests.Fighters;

/// <summary>The shipped enemy content, and rows that are not right: each is an error naming the row, and the wave goes on.</summary>
public sealed class EnemyContentTests
{
    /// <summary>
    /// A sound row apart from what the caller passes in. It has no Param, which the test of the
    /// missing parameter relies on.
    /// </summary>
    private static Dictionary<string, object> EnemyRow(short id, short type, short model) => TestBuffers.Row(
        ("Id", id), ("Type", type), ("Hp", 100), ("Attack", (short)5), ("Speed", (short)100), ("AtkRange", (short)50),
        ("MoveRange", (short)60), ("Interval", 1f), ("Model", model));

    public static TheoryData<int> ShippedEnemies()
    {
        // xUnit reads member data without a test instance, so there is no rig to ask and the ids
        // come straight from the table's JSON.
        var data = new TheoryData<int>();
        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(Repo.Tables, "Enemy.json")));
        foreach (var row in doc.RootElement.GetProperty("Items").EnumerateArray()) data.Add(row.GetProperty("Id").GetInt32());
        return data;
    }

    [Theory]
    [MemberData(nameof(ShippedEnemies))]
    public void EveryShippedEnemyComesOnFightsAndDiesWithoutAnError(int id)
    {
        using var rig = new EnemyRig();
        var e = rig.Spawn(id, 6f);
        Assert.IsType(Utils.EnemyTypeDic[EnemyRig.Row(id).Type], e);
        rig.Seconds(8f);
        // The vanishing kinds take damage only while they show.
        Assert.True(e.IsDead || rig.Until(e.IsCanDamaged, 900));
        // An enemy may already have died in its own fight; the others are killed here, so that
        // each id goes through a death.
        if (!e.IsDead) e.OnHurt(e.Hp, true);
        rig.Seconds(2f);
        Assert.Contains(e, rig.Deaths);
        Assert.Empty(rig.Scene.listEnemy);
        Assert.Empty(rig.Logs.Messages(LogLevel.Error));
    }

    /// <summary>
    /// Rows of a model are found at model × 100 plus an index, so model 1 needs attack row 101 and
    /// death rows 111 and 112. Kind 13 is one past the last.
    /// </summary>
    public static TheoryData<string, string> BadRows => new()
    {
        { "model", "Enemy 50: its model 99 is not in the EnemyModel table" },
        { "template", "Enemy 50: no model template \"Actor/Nowhere\" (model 1)" },
        { "attack", "Enemy 50: its model 1 has no attack row 101 in the EnemyAttack table" },
        { "death", "Enemy 50: its model 1 has no death row 112 in the EnemyAttack table" },
        { "kind", "Enemy 50: kind 13 is not one of 1..12" },
    };

    [Theory]
    [MemberData(nameof(BadRows))]
    public void ABadEnemyRowIsAnErrorNamingTheRowAndTheEnemyStillLeavesItsWave(string fault, string error)
    {
        using var rig = new EnemyRig(t =>
        {
            t.Table("Enemy", "EnemyCfg", EnemyRow(50, fault == "kind" ? (short)13 : (short)1, fault == "model" ? (short)99 : (short)1));
            if (fault == "template")
                t.Table("EnemyModel", "EnemyModelCfg", TestBuffers.Row(("Id", (short)1), ("Model", "Nowhere"), ("Size", TestBuffers.Row(("Val1", (short)100), ("Val2", (short)200)))));
            // Both death rows stay in, so the missing attack row is the single fault.
            if (fault == "attack")
                t.Table("EnemyAttack", "EnemyAttackCfg", TestBuffers.Row(("Id", (short)111), ("Frame", (short)10)), TestBuffers.Row(("Id", (short)112), ("Frame", (short)10)));
            if (fault == "death")
                t.Table("EnemyAttack", "EnemyAttackCfg", TestBuffers.Row(("Id", (short)101), ("Frame", (short)10)), TestBuffers.Row(("Id", (short)111), ("Frame", (short)10)));
        });
        rig.ExpectError(error);
        var e = rig.Spawn(50, 6f);
        // The error is there right after the spawn, before any frame has run, and one fault must
        // not bring follow-on errors.
        Assert.Equal(new[] { error }, rig.Logs.Messages(LogLevel.Error));
        Assert.NotNull(e.contentError);

        rig.Frames(2);
        // The enemy is reported as a death, so a wave that counts its deaths can still end.
        Assert.Equal(new[] { e }, rig.Deaths);
        Assert.Empty(rig.Scene.listEnemy);
        Assert.True(e.Node.IsGone);
    }

    /// <summary>
    /// German uses the comma as decimal sign and the point to group digits, so parsing by the
    /// device language could turn 1.5 into 15. Spawns and reads both stay inside the culture scope.
    /// </summary>
    [Fact]
    public void KindParametersReadTheSameWhateverTheDeviceLanguage()
    {
        using var rig = new EnemyRig();
        GameScope.InCulture("de-DE", () =>
        {
            var bomber = rig.Spawn<Enemy12>(12, 6f);
            Assert.Equal(new[] { 2f, 200f, 3f, 200f }, bomber.mPara);
            var blinker = rig.Spawn<Enemy3>(3, 6f);
            Assert.Equal(new[] { 3f, 1f, 2f, 1f }, blinker.mPara);
            Assert.Equal(new[] { 300f, -300f }, blinker.mPosx);
        });
    }

    [Fact]
    public void AMissingParameterIsAnErrorNamingTheRowAndReadsZero()
    {
        using var rig = new EnemyRig(t => t.Table("Enemy", "EnemyCfg", EnemyRow(9, 9, 9)));
        rig.ExpectError("Enemy 9: kind 9 reads Param entry 0");
        var e = rig.Spawn<Enemy9>(9, 6f);
        // The second read must give 0 again without a second message, or an enemy that reads the
        // entry over and over would flood the log.
        Assert.Equal(0f, e.Para(0));
        Assert.Equal(0f, e.Para(0));
        Assert.Single(rig.Logs.Messages(LogLevel.Error), m => m == "Enemy 9: kind 9 reads Param entry 0, which the row does not have");
    }
}

/// <summary>The enemy model templates against the enemy tables.</summary>
public sealed class EnemyModelContentTests : IDisposable
{
    private readonly EnemyRig rig = new();

    public void Dispose() => rig.Dispose();

    public static TheoryData<int> ModelRows()
    {
        var data = new TheoryData<int>();
        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(Repo.Tables, "EnemyModel.json")));
        foreach (var row in doc.RootElement.GetProperty("Items").EnumerateArray()) data.Add(row.GetProperty("Id").GetInt32());
        return data;
    }

    // An animation of n frames at the battle's time scale lasts n × FrameTime, so its length is n × FrameTime × AnimSpeed.
    private static float Length(int frames) => frames * Utils.FrameTime * Utils.AnimSpeed;

    [Theory]
    [MemberData(nameof(ModelRows))]
    public void EveryModelRowHasATemplateWhoseAnimationsLastAsLongAsItsRows(int id)
    {
        var row = ConfigMgr.GetConfigById<EnemyModelCfg>(id)!;
        var obj = rig.Rt.Resources.Instantiate("Actor/" + row.Model)!;
        Assert.NotNull(obj.GetComponent<AudioSource>());
        var model = obj.FindChild("model")!;
        Assert.NotNull(model.GetComponent<Animator>());
        Assert.NotNull(model.GetComponent<AudioSource>());
        Assert.NotNull(model.FindChild("HpNode"));
        Assert.True(model.GetComponent<Renderer>()!.Material!.HasFloat("_FillPhase"));
        var handle = model.GetComponent<AnimationHandle>()!;
        var data = model.GetComponent<SkeletonPlayer>()!.Data!;

        // Single throws when the state is missing or listed twice. The entry must also hold the
        // very animation object of the skeleton's data, not an equal copy.
        void Check(string state, int frames)
        {
            var entry = handle.statesAndAnimations.Single(s => s.stateName == state);
            Assert.Equal(Length(frames), entry.animation!.Length, 3);
            Assert.Same(data.FindAnimation(state), entry.animation);
        }
        // Attack rows run from id × 100 + 1 without gaps: for model 1, rows 101 and 102 are
        // checked and the missing 103 ends the loop. Stopping at 9 keeps clear of the death rows
        // from + 11.
        for (int k = 1; k <= 9; k++)
        {
            var attack = ConfigMgr.GetConfigById<EnemyAttackCfg>(id * 100 + k, true);
            if (attack == null) break;
            Check("Attack" + k, attack.Frame);
        }
        Check("Die1", ConfigMgr.GetConfigById<EnemyAttackCfg>(id * 100 + 11)!.Frame);
        Check("Die2", ConfigMgr.GetConfigById<EnemyAttackCfg>(id * 100 + 12)!.Frame);
        // The hurt row is optional; without it the animation must last 10 frames.
        Check("Hurt", ConfigMgr.GetConfigById<EnemyAttackCfg>(id * 100 + 16, true)?.Frame ?? 10);
    }

    [Fact]
    public void TheFirstThreeChaptersBringEveryKindOfEnemy()
    {
        // Sorted, so that the set can be compared in order with 1 to 12; a kind outside that range
        // fails the test too.
        var kinds = new SortedSet<int>();
        for (int chapter = 1; chapter <= 3; chapter++)
        {
            var ch = ConfigMgr.GetConfigById<ChapterCfg>(chapter)!;
            for (int stage = 1; stage <= ch.TotalStage; stage++)
            {
                // Stage ids are chapter × 100 + stage, so stage 3 of chapter 2 is 203.
                var st = ConfigMgr.GetConfigById<StageCfg>(chapter * 100 + stage)!;
                for (int w = 0; w < st.WaveLength; w++)
                {
                    var wave = ConfigMgr.GetConfigById<WaveCfg>(st.Wave(w).Val1)!;
                    for (int g = 0; g < wave.GroupLength; g++)
                        for (int k = 0; k < wave.Group(g).ValLength; k++)
                        {
                            // Entries may be negative; the sign is dropped to get the id, and 0
                            // marks an empty slot. The enemies of a group follow the same rule.
                            int groupId = Math.Abs(wave.Group(g).Val(k));
                            if (groupId == 0) continue;
                            var group = ConfigMgr.GetConfigById<GroupCfg>(groupId)!;
                            for (int e = 0; e < group.EnemyLength; e++)
                                if (group.Enemy(e) != 0) kinds.Add(ConfigMgr.GetConfigById<EnemyCfg>(Math.Abs(group.Enemy(e)))!.Type);
                        }
                }
            }
        }
        Assert.Equal(Enumerable.Range(1, 12), kinds);
    }

    [Fact]
    public void EveryEffectTheEnemiesNameIsThere()
    {
        var names = new List<string>
        {
            Enemy.WarnBarEffect, Enemy.DeathEffect, Enemy.FreezeEffect, Enemy.FreezeEndEffect, Enemy.GoldEffect, Enemy.FireHitEffect,
            Enemy.FireBlastEffect, EnemyBlink.VanishEffect, EnemyBlink.ShowEffect, EnemyBlink.BossShowEffect, Enemy12.Clock2s,
            Enemy12.Clock3s, Enemy12.BoomEffect, Enemy12.BombEffect, WaringFunc.WarnEffect, Skill_En2.MarkEffect, Utils.GetPropHitEffect(4),
        };
        foreach (var m in ConfigMgr.GetConfigs<EnemyModelCfg>()!)
        {
            for (int j = 0; j < m.FxAttackLength; j++) names.Add("Effect/" + m.FxAttack(j));
            // These two may be left empty and are then skipped, while attack effects are checked
            // as they stand. Table names lack the folder, so it is put in front.
            foreach (var n in new[] { m.FxHurt, m.EffDied }) if (!string.IsNullOrEmpty(n)) names.Add("Effect/" + n);
        }
        foreach (var b in ConfigMgr.GetConfigs<BulletCfg>()!) names.Add("Effect/" + b.Diseffect);
        // The name doubles as the failure message, so a failed run shows which effect is missing.
        Assert.All(names.Distinct(), n => Assert.True(rig.Rt.Resources.Exists(n), n));
        // The warning bars are scaled by their first child, whose children are the marks of the full warning.
        foreach (var bar in new[] { Enemy.WarnBarEffect, WaringFunc.WarnEffect })
            Assert.True(rig.Rt.Resources.Instantiate(bar)!.GetChild(0).ChildCount > 0);
    }
}
