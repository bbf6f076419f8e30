using vx;

namespace Game.Tests.Skills;

/// <summary>The skills' part of the run save, through the real save files, and the resume that grants them again.</summary>
public sealed class RunSaveTests : IDisposable
{
    private readonly SkillScope s = new SkillScope((14, 14, "0.1", 0), (1, 1, "0.1", 0), (50, 30, null, 0), (3, 3, "0.5", 0)).Battle();

    public void Dispose() => s.Dispose();

    /// <summary>Saves the running battle's skills, ends the process, starts a new one on the same files and resumes.</summary>
    private PlayerData SaveAndResume()
    {
        var hub = DataMgr.Instance;
        hub.playerData.battleState = 1;   // a battle in progress, as the battle marks it
        hub.playerData.maxHP = 1000;
        s.Mgr.SaveRunSkills(hub.playerData);
        hub.SaveData(hub.playerData);
        s.Data.Settle();
        s.Data.Restart();
        var record = s.Data.Boot().playerData;
        s.Battle();
        s.Mgr.RestoreRunSkills(record);
        return record;
    }

    [Fact]
    public void EverySkillComesBackWithItsUsesDuplicatesAndWeaponsIncluded()
    {
        var a = s.Grant(14, 3);
        s.Grant(14, 3);
        a.runTimes = 1;
        s.Grant(1);
        s.Grant(50, 5, 3);
        s.Mgr.ChangeWeapSkill();
        s.Mgr.ChangeWeapSkill();
        var weapons = SkillScope.Record<int>(ET.ChangeWeapID);

        SaveAndResume();

        var back = s.Mgr.GetAllSkill().Select(k => (k.id, k.totalTimes, k.runTimes)).ToArray();
        Assert.Equal(new[] { (14, 3, 1), (14, 3, 0), (1, 0, 0), (50, 5, 2) }, back);
        var weapon = s.Mgr.GetWeapSkill()!;
        Assert.Equal(3, weapon.changeWeapID);
        Assert.Same(s.Mgr, weapon.mMgr);
    }

    [Fact]
    public void SpentSkillsAreNotSaved()
    {
        s.Grant(3);
        s.Mgr.GetReducingdamage(100);
        s.Grant(14);
        SaveAndResume();
        Assert.Equal(new[] { 14 }, s.Mgr.GetAllSkill().Select(k => k.id));
    }

    [Fact]
    public void ARecordOfPlainIdsResumesAsBefore()
    {
        var record = DataMgr.Instance.playerData;
        record.skillIds.Clear();
        record.skillIds[14] = 4;
        record.skillIds[50] = 6;
        record.skillIds_left[50] = 1;
        record.skillWeapIds.Clear();
        record.skillWeapIds.Add(2);
        s.Mgr.RestoreRunSkills(record);
        var back = s.Mgr.GetAllSkill().Select(k => (k.id, k.totalTimes, k.runTimes)).ToArray();
        Assert.Equal(new[] { (14, 4, 0), (50, 6, 1) }, back);
        Assert.Equal(2, s.Mgr.GetWeapSkill()!.changeWeapID);
    }

    [Fact]
    public void ASaveEmptiesTheRecordsPreviousSkillsFirst()
    {
        var record = DataMgr.Instance.playerData;
        record.skillIds[99] = 1;
        record.skillWeapIds.Add(7);
        s.Grant(14);
        s.Mgr.SaveRunSkills(record);
        Assert.Equal(new[] { 14 }, record.skillIds.Keys);
        Assert.Empty(record.skillWeapIds);
    }
}
