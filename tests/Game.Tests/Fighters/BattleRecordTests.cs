/*
 * Checks what a battle writes to the player record and how a later battle resumes from it. Most
 * tests open a first BattleRig to get a record, dispose it, edit the record through DataMgr and
 * open a second rig with useRecord, whose constructor passes the flag to Hero.InitRecord. The
 * DataScope belongs to the test class, so the data and logs outlive each rig. Disposing a rig
 * fails the test if an error was logged that ExpectError did not announce.
 */
using Engine;
using Game.Tests.Data;
using vx;

namespace Game.Tests.Fighters;

public sealed class BattleRecordTests : IDisposable
{
    private readonly DataScope scope = new();

    public void Dispose() => scope.Dispose();

    /// <summary>
    /// Lists the skills in the manager's order, so comparisons also check order. The weapon is 0
    /// for a skill that is not a Skill_ChangeWeap.
    /// </summary>
    private static (int id, int total, int run, int weapon)[] Skills() => SkillMgr.Instance.GetAllSkill()
        .Select(s => (s.id, s.totalTimes, s.runTimes, (s as Skill_ChangeWeap)?.changeWeapID ?? 0)).ToArray();

    [Fact]
    public void ARunningBattleComesBackAfterThePauseAndAKilledProcess()
    {
        using (var first = new BattleRig(scope))
        {
            var mgr = SkillMgr.Instance;
            mgr.AddSkill(8, new object[] { 5 })!.runTimes = 2;        // a wave: it counts uses only on hits
            mgr.AddSkill(8, new object[] { 3 })!.runTimes = 1;        // a second copy of the same skill
            // The first argument becomes totalTimes and the second the weapon: { 4, 3 } with one
            // use reads back as (50, 4, 1, 3).
            mgr.AddSkill(50, new object[] { 4, 3 })!.runTimes = 1;    // two temporary weapons
            mgr.AddSkill(50, new object[] { 2, 4 });
            first.Hero.IncreaseMaxHp(40);
            first.Hero.OnHurt(120);
            first.Hero.ComboNum = 17;
            first.Hero.DoChangeWeapon(3);
            first.Hub.playerData.battleState = 1;  // the chapter marks the battle as running
            // The pause starts the save, and Settle has to run before the saved copy is read.
            first.Rt.Pause(true);
            scope.Settle();
            var saved = scope.Saved<PlayerData>();
            Assert.Equal(first.Hero.MaxHp, saved.maxHP);
        }

        scope.Restart();  // the process is killed after the save
        using var second = new BattleRig(scope, useRecord: true);
        var hero = second.Hero;
        Assert.Equal(hero.basicHP + 40, hero.MaxHp);
        Assert.Equal(hero.MaxHp - 120, hero.Hp);
        Assert.Equal(17, hero.ComboNum);
        Assert.Equal(3, hero.curWeapon);
        // Copies with the same id must come back separately, each with its own counts and weapon,
        // in the order they were added.
        Assert.Equal(new[] { (8, 5, 2, 0), (8, 3, 1, 0), (50, 4, 1, 3), (50, 2, 0, 4) }, Skills());
        Assert.Equal(hero.Hp, hero.HpItem!.curHp);
    }

    [Fact]
    public void ARecordFromBeforeCopiesWereKeptStillResumesOneSkillPerId()
    {
        using (var first = new BattleRig(scope)) { }
        var record = DataMgr.Instance.playerData;
        record.hp = 90;
        record.maxHP = 700;
        record.weapId = 0;
        record.skillIds[8] = 4;
        // The stored 1 comes back as runTimes 1, not as 4 - 1 = 3, so it counts uses made.
        record.skillIds_left[8] = 1;
        record.skillIds[50] = 2;
        // Two weapon ids but one entry for skill 50: a single copy comes back, with the first
        // weapon, 2. It has no skillIds_left value, so its runTimes is 0.
        record.skillWeapIds.AddRange(new[] { 2, 4 });
        record.skillIds[9999] = 1;   // a skill the game no longer knows is skipped
        using var second = new BattleRig(scope, useRecord: true);
        Assert.Equal(new[] { (8, 4, 1, 0), (50, 2, 0, 2) }, Skills());
        Assert.Equal(1, second.Hero.curWeapon);   // a saved weapon of 0 is weapon 1
        Assert.Equal(90, second.Hero.Hp);
        // The skipped skill 9999 logs an error. Announcing it this late is enough because the rig
        // compares errors only when it is disposed.
        second.ExpectError("no row");
    }

    [Fact]
    public void AResumeWithStrongerEquipmentGivesNoNegativeBonus()
    {
        using (var first = new BattleRig(scope)) { }
        var record = DataMgr.Instance.playerData;
        record.hp = 50;
        // The bonus is the saved maximum less the basic HP, which would be negative here; it must
        // become 0 so that MaxHp equals basicHP.
        record.maxHP = 10;  // below today's basic HP
        record.weapId = 2;
        using var second = new BattleRig(scope, useRecord: true);
        Assert.Equal(0, second.Hero.skill_HPAddtition);
        Assert.Equal(second.Hero.basicHP, second.Hero.MaxHp);
        Assert.Equal(2, second.Hero.curWeapon);
    }

    [Fact]
    public void ARecordWithoutMaximumStartsANewBattle()
    {
        using (var first = new BattleRig(scope)) { }
        var record = DataMgr.Instance.playerData;
        // A maximum of 0 means there is no battle to resume: the leftover skill must vanish from
        // the manager and the record, and maxHP is written anew.
        record.maxHP = 0;
        record.skillIds[13] = 4;    // left over from an earlier battle
        using var second = new BattleRig(scope, useRecord: true);
        Assert.Equal(second.Hero.MaxHp, second.Hero.Hp);
        Assert.Empty(Skills());
        Assert.Empty(record.skillIds);
        Assert.Equal(second.Hero.MaxHp, record.maxHP);
    }

    [Fact]
    public void ADeadHeroSavesNothing()
    {
        using var rig = new BattleRig(scope);
        rig.Hero.OnHurt(rig.Hero.Hp);
        var record = DataMgr.Instance.playerData;
        // Read after the death, yet still the full HP from the start of the battle, so neither the
        // death nor the pause that follows may write to the record.
        long before = record.hp;
        rig.Rt.Pause(true);
        scope.Settle();
        Assert.Equal(rig.Hero.MaxHp, before);
        Assert.Equal(before, record.hp);
    }

    [Fact]
    public void ABadWeaponIdIsRefusedBeforeItIsSaved()
    {
        using var rig = new BattleRig(scope);
        rig.Hero.DoChangeWeapon(2);
        var record = DataMgr.Instance.playerData;
        rig.ExpectError("weapon 999 has no row in Configs/Weapon.bin");
        rig.Hero.DoChangeWeapon(999);
        Assert.Equal(2, record.weapId);
        Assert.Equal(2, rig.Hero.curWeapon);
        Assert.Equal(3f, rig.Hero.Size.X);
        rig.Spawn(2.5f);
        rig.Tap(true);
        Assert.Same(AttackState.Instance, rig.State);   // the battle goes on with the weapon it had
    }

    [Fact]
    public void ASavedWeaponWithoutARowFallsBackToTheWornWeapon()
    {
        using (var first = new BattleRig(scope)) { }
        var record = DataMgr.Instance.playerData;
        record.hp = 90;
        record.maxHP = 700;
        record.weapId = 999;
        using var second = new BattleRig(scope, useRecord: true);
        Assert.Equal(second.Hero.orginWeapID, second.Hero.curWeapon);
        // The fallback is written to the record as well, so the bad id does not survive. It is
        // logged as a warning, which the rig's error check on disposal ignores.
        Assert.Equal(second.Hero.orginWeapID, record.weapId);
        Assert.Contains(scope.Logs.Messages(LogLevel.Warning), m => m.Contains("saved weapon 999"));
    }
}
