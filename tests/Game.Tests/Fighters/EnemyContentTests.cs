using Engine;
using Game.Tests.Common;
using Game.Tests.Config;
using vx;

namespace Game.Tests.Fighters;

/// <summary>The shipped enemy content, and rows that are not right: each is an error naming the row, and the wave goes on.</summary>
public sealed class EnemyContentTests
{
    private static Dictionary<string, object> EnemyRow(short id, short type, short model) => TestBuffers.Row(
        ("Id", id), ("Type", type), ("Hp", 100), ("Attack", (short)5), ("Speed", (short)100), ("AtkRange", (short)50),
        ("MoveRange", (short)60), ("Interval", 1f), ("Model", model));

    public static TheoryData<int> ShippedEnemies()
    {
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
        if (!e.IsDead) e.OnHurt(e.Hp, true);
        rig.Seconds(2f);
        Assert.Contains(e, rig.Deaths);
        Assert.Empty(rig.Scene.listEnemy);
        Assert.Empty(rig.Logs.Messages(LogLevel.Error));
    }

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
            if (fault == "attack")
                t.Table("EnemyAttack", "EnemyAttackCfg", TestBuffers.Row(("Id", (short)111), ("Frame", (short)10)), TestBuffers.Row(("Id", (short)112), ("Frame", (short)10)));
            if (fault == "death")
                t.Table("EnemyAttack", "EnemyAttackCfg", TestBuffers.Row(("Id", (short)101), ("Frame", (short)10)), TestBuffers.Row(("Id", (short)111), ("Frame", (short)10)));
        });
        var e = rig.Spawn(50, 6f);
        Assert.True(rig.Logs.Contains(LogLevel.Error, error), string.Join("\n", rig.Logs.Messages(LogLevel.Error)));
        Assert.False(e.IsCanDamaged() && e.contentError == null);

        rig.Frames(2);
        Assert.Equal(new[] { e }, rig.Deaths);
        Assert.Empty(rig.Scene.listEnemy);
        Assert.True(e.Node.IsGone);
    }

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
        var e = rig.Spawn<Enemy9>(9, 6f);
        Assert.Equal(0f, e.Para(0));
        Assert.Equal(0f, e.Para(0));
        Assert.Single(rig.Logs.Messages(LogLevel.Error), m => m == "Enemy 9: kind 9 reads Param entry 0, which the row does not have");
    }
}
