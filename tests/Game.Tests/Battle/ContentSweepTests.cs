using System.Text.Json;
using Engine;
using Game.Tests.Config;
using vx;

namespace Game.Tests.Battle;

/// <summary>
/// Every shipped row that gives the hero something (skill books, blacksmith tools, chapter buffs, pet levels), granted
/// alone at the start of a real battle, changes what the battle measures against the same battle without it; every
/// enemy row walks up, attacks, hurts the hero and can be killed. A row without a measurable effect fails, named by
/// its table, id and field.
/// </summary>
public sealed class ContentSweepTests
{
    /// <summary>What a stretch of battle gave: the measures a grant may change.</summary>
    private sealed record Measures(long Dealt, int Kills, long KillFrames, long Taken, long Healed, int MaxHp, int FrozenFrames,
        int FlyingFrames, int ShotFrames, int Deaths, float GoldBonus, int Weapon)
    {
        public string Diff(Measures other) => string.Join(", ", new[]
        {
            Dealt != other.Dealt ? "damage dealt" : null, Kills != other.Kills ? "kills" : null,
            KillFrames != other.KillFrames ? "speed of the kills" : null,
            Taken != other.Taken ? "damage taken" : null, Healed != other.Healed ? "healing" : null,
            MaxHp != other.MaxHp ? "maximum HP" : null, FrozenFrames != other.FrozenFrames ? "freezes" : null,
            FlyingFrames != other.FlyingFrames ? "knock-ups" : null, ShotFrames != other.ShotFrames ? "projectiles" : null, Deaths != other.Deaths ? "deaths" : null,
            GoldBonus != other.GoldBonus ? "gold" : null, Weapon != other.Weapon ? "weapon" : null,
        }.Where(s => s != null));
    }

    /// <summary>
    /// How the stretch starts: as it is; the hero nearly dead (what works at low health or at death); with a sure dodge
    /// on his gear; with a long fight against four chiefs (what comes only after seconds of waiting); with the same
    /// fight and a hero who stands and takes their blows (a rare roll on each of many hurts).
    /// </summary>
    public enum Start { Normal, LowHp, Dodging, LongFight, Standing }

    private const double Seconds = 12;
    private const int BattleSeed = 7;
    private static readonly Dictionary<Start, Measures> baselines = new();
    private static readonly object gate = new();

    /// <param name="petLevel">The pet the hero brings: none unless a level is given.</param>
    private static Measures Run(Start start, Action? grant, int petLevel = 0)
    {
        // A wave that holds the hero busy for the whole stretch: two goblin chiefs between two goblins on the right, a goblin on the left.
        using var w = new BattleWorld(7, d =>
        {
            // Enemies at their rows' full strength.
            d.Table("Stage", "StageCfg", BattleWorld.Stages(BattleWorld.FixtureWave).Select(r => { r["AtkRate"] = 100; r["HpRate"] = 100; return r; }).ToArray());
            d.Table("Group", "GroupCfg", start switch
            {
                Start.LongFight or Start.Standing => BattleWorld.Group(1, 1, 40f, 13, 13, 13, 13),
                _ => BattleWorld.Group(1, 1, 40f, 1, 13, 13, 1, -1),
            });
        });
        w.Hub.playerData.maxPetLevel = petLevel;
        // The game draws from the same source while it starts (an id for the chip stack of every equipment row, for
        // one), so the battle's draws would move whenever a table grows: the battle starts from its own seed.
        w.Rt.Random.Reseed(BattleSeed);
        w.Begin().PressStart();
        var scene = w.Scene;
        var hero = scene.hero!;
        if (petLevel > 0) Assert.True(w.H.RunUntil(() => hero.pet != null, 120), $"PetLevel {petLevel}: no pet came");
        if (start == Start.LowHp) hero.Hp = Math.Max(1, hero.MaxHp / 20);
        // Health for every blow of the stretch, so that each hurt is one more roll and none is cut off by a death.
        if (start == Start.Standing) hero.Hp = 1_000_000;
        if (start == Start.Dodging) WearDodgeShoes(w.Hub.equipData);
        grant?.Invoke();
        var hud = w.H.Window<PlayWindow>()!;
        long dealt = 0, taken = 0, healed = 0, killFrames = 0;
        int frozen = 0, flying = 0, shots = 0, deaths = 0, kills0 = scene.killEnemyNum;
        var lastHp = new Dictionary<Enemy, long>();
        long heroHp = hero.Hp;
        bool wasDead = false, jumped = false;
        int frames = (int)((start switch { Start.LongFight => 16, Start.Standing => 60, _ => Seconds }) / w.Rt.Time.FixedStep);
        for (int f = 0; f < frames; f++)
        {
            // Once in every two seconds, as soon as the hero stands, a tap away from the enemies he faces: a jump back.
            if (f % 120 == 0) jumped = false;
            // The standing hero gets no taps at all: he takes the blows.
            if (start == Start.Standing) { }
            else if (!jumped && f % 120 >= 60 && ReferenceEquals(hero.StateMachine.currentState, IdleState.Instance) && hud.btnLeft!.Node.ActiveInHierarchy
                && hero.forwardRight && !scene.listEnemy.Exists(e => e.IsAlive() && e.PosX < hero.PosX))
            {
                jumped = true;
                w.Rt.Pointer.Press(hud.btnLeft.Node);
                w.Rt.Pointer.Release();
            }
            else w.Player.Act();
            int killsBefore = scene.killEnemyNum;
            w.Rt.Step();
            killFrames += (long)(scene.killEnemyNum - killsBefore) * f;
            foreach (var e in scene.listEnemy)
            {
                if (!e.IsAlive()) continue;
                long before = lastHp.TryGetValue(e, out var seen) ? seen : e.MaxHp;
                if (e.Hp < before) dealt += before - e.Hp;
                lastHp[e] = e.Hp;
                if (e.skill_freezed || e.skill_prop_freezed) frozen++;
                if (ReferenceEquals(e.StateMachine.currentState, FlyState.Instance)) flying++;
            }
            foreach (var e in lastHp.Keys.Where(e => !scene.listEnemy.Contains(e)).ToList())
            {
                dealt += Math.Max(0, lastHp[e]);
                lastHp.Remove(e);
            }
            // The pet's projectiles are objects of the battle of their own.
            if (f % 10 == 0)
                shots += scene.Node.GetComponentsInChildren<Skill_201_Bullet>().Count + scene.Node.GetComponentsInChildren<Skill_202_Bullet>().Count
                    + scene.Node.GetComponentsInChildren<Skill_203_Bullet>().Count;
            if (hero.Hp < heroHp) taken += heroHp - hero.Hp;
            else healed += hero.Hp - heroHp;
            heroHp = hero.Hp;
            if (hero.IsDead && !wasDead) deaths++;
            wasDead = hero.IsDead;
        }
        return new Measures(dealt, scene.killEnemyNum - kills0, killFrames, taken, healed, hero.MaxHp, frozen, flying, shots, deaths,
            SkillMgr.Instance.GetSkillAddGold(1000), hero.curWeapon);
    }

    /// <summary>The shipped shoes with a dodge value, worn.</summary>
    private static void WearDodgeShoes(EquipData equip)
    {
        // A dodge value of 1000 is a sure dodge.
        var shoes = new EquipItem { uid = 990001, configId = 601, level = 1, basicProperty = 1000, isEquiped = true };
        equip.allEquipItems![shoes.uid] = shoes;
        equip.Check();
    }

    private static Measures Baseline(Start start)
    {
        lock (gate)
        {
            if (!baselines.TryGetValue(start, out var m)) baselines[start] = m = Run(start, null);
            return m;
        }
    }

    private static JsonElement.ArrayEnumerator Rows(string table) =>
        JsonDocument.Parse(File.ReadAllText(Path.Combine(Repo.Tables, table + ".json"))).RootElement.GetProperty("Items").EnumerateArray();

    private static int SkillType(int skillId) =>
        Rows("Skill").Where(r => r.GetProperty("Id").GetInt32() == skillId).Select(r => r.GetProperty("SkillType").GetInt32()).FirstOrDefault();

    /// <summary>What a skill of a type needs to show: health to lose or die of, or a dodge value to roll with.</summary>
    private static Start StartFor(int type) => type switch
    {
        20 or 21 or 27 => Start.LowHp,
        31 => Start.Dodging,
        12 => Start.LongFight,
        36 => Start.Standing,
        _ => Start.Normal,
    };

    public static TheoryData<string, int, string> Grants()
    {
        var data = new TheoryData<string, int, string>();
        foreach (var r in Rows("Book")) data.Add("Book", r.GetProperty("Id").GetInt32(), "SkillId");
        // Blacksmith tools and chapter buffs are both tool rows.
        foreach (var r in Rows("Func")) data.Add("Func", r.GetProperty("Id").GetInt32(), r.TryGetProperty("ChangeWapon", out _) ? "ChangeWapon" : "SkillId");
        return data;
    }


    /// <summary>
    /// Rows this fight cannot show, and where they are shown: the waves behind the hero reach 15 units, and here the
    /// hero's lunges leave whoever comes from behind farther away than that until the fight is over.
    /// </summary>
    private static readonly Dictionary<(string, int), string> ShownElsewhere = new()
    {
        [("Book", 1010)] = "WaveBattleTests.AShippedWaveStrikesTheEnemiesInItsPath",
        [("Book", 1011)] = "WaveBattleTests.AShippedWaveStrikesTheEnemiesInItsPath",
    };

    [Theory]
    [MemberData(nameof(Grants))]
    public void EveryGrantChangesTheBattle(string table, int id, string field)
    {
        if (ShownElsewhere.ContainsKey((table, id))) return;
        var row = Rows(table).First(r => r.GetProperty("Id").GetInt32() == id);
        int type = row.TryGetProperty("SkillId", out var skill) ? SkillType(skill.GetInt32()) : 0;
        var start = StartFor(type);
        var baseline = Baseline(start);
        var with = Run(start, () => DataMgr.Instance.SendReward(table == "Book" ? (int)RewardType.Book : (int)RewardType.Tool, id, 1));
        Assert.True(with.Diff(baseline).Length > 0, $"{table} {id} ({field}): no measurable effect in battle ({with})");
    }

    public static TheoryData<int> EnemyRows()
    {
        var data = new TheoryData<int>();
        foreach (var r in Rows("Enemy")) data.Add(r.GetProperty("Id").GetInt32());
        return data;
    }

    [Theory]
    [MemberData(nameof(EnemyRows))]
    public void EveryEnemyWalksUpHurtsTheHeroAndCanBeKilled(int id)
    {
        using var w = new BattleWorld(7, d =>
        {
            d.Table("Stage", "StageCfg", BattleWorld.Stages(BattleWorld.FixtureWave).Select(r => { r["AtkRate"] = 100; r["HpRate"] = 100; return r; }).ToArray());
            d.Table("Group", "GroupCfg", BattleWorld.Group(1, 1, 40f, id));
        });
        w.Begin().PressStart();
        var scene = w.Scene;
        var hero = scene.hero!;
        Assert.True(w.H.RunUntil(() => scene.listEnemy.Count == 1, 120), $"Enemy {id}: never came out");
        var enemy = scene.listEnemy[0];
        float x0 = Math.Abs(enemy.PosX - hero.PosX);
        int kind = Rows("Enemy").First(r => r.GetProperty("Id").GetInt32() == id).GetProperty("Type").GetInt32();
        // The hero stands still and lets it come. Two kinds do otherwise by their nature: the vanishing shooter (3)
        // shows beside the hero instead of walking up, and the runner (7) stands until struck and never attacks.
        long hp = hero.Hp;
        if (kind != 7)
        {
            Assert.True(w.H.RunUntil(() => hero.Hp < hp || hero.IsDead, 60 * 40), $"Enemy {id} (Attack): never hurt the hero");
            if (kind != 3) Assert.True(Math.Abs(enemy.PosX - hero.PosX) < x0, $"Enemy {id} (Speed): never came nearer");
        }
        hero.Hp = hero.MaxHp;
        Assert.True(w.Play(() => scene.killEnemyNum >= 1, 90), $"Enemy {id} (Hp): could not be killed");
    }

    public static TheoryData<int> PetLevels()
    {
        var data = new TheoryData<int>();
        foreach (var r in Rows("PetLevel")) data.Add(r.GetProperty("Id").GetInt32());
        return data;
    }

    [Theory]
    [MemberData(nameof(PetLevels))]
    public void EveryPetLevelChangesTheBattle(int level)
    {
        var with = Run(Start.Normal, null, level);
        Assert.True(with.Diff(Baseline(Start.Normal)).Length > 0, $"PetLevel {level} (Modelid, UnlockSkillId): no measurable effect in battle ({with})");
    }
}
