namespace vx;

/// <summary>
/// The pet merge board's data module: the battle pet's stats and skills from the highest pet level. The board's
/// own timers are completed with its window.
/// </summary>
public class MergeDM : DataModule
{
    public override void Init()
    {
        base.Init();
    }

    public override void Update()
    {
        base.Update();
    }

    public int GetCurPetAtk() => CurrentPet()?.Atk ?? 0;

    public int GetCurPetDef() => CurrentPet()?.Def ?? 0;

    public int GetCurPetHP() => CurrentPet()?.Hp ?? 0;

    /// <summary>
    /// The skills unlocked at pet level <paramref name="petLvl"/> (0: the highest level reached): with
    /// <paramref name="type"/> 2 the pet's own (skill type above 200), with 1 those given to the hero, else all.
    /// </summary>
    public List<int> GetUnlockPetSkillIDs(int type, int petLvl)
    {
        var ids = new List<int>();
        if (petLvl == 0) petLvl = playerData.maxPetLevel;
        if (petLvl <= 0) return ids;
        var row = ConfigMgr.GetConfigById<PetLevelCfg>(petLvl);
        if (row == null) return ids;
        for (int i = 0; i < row.UnlockSkillIdLength; i++)
        {
            int id = row.UnlockSkillId(i);
            if (type is 1 or 2)
            {
                var skill = ConfigMgr.GetConfigById<SkillCfg>(id);
                if (skill == null) continue;
                bool petOwn = skill.SkillType > 200;
                if (petOwn != (type == 2)) continue;
            }
            ids.Add(id);
        }
        return ids;
    }

    /// <summary>
    /// Gives the first pet when the board has just been unlocked. The highest level that can be bought is
    /// recomputed with the board's own rules, completed with its window.
    /// </summary>
    public void CheckUnlockPet()
    {
        if (playerData.maxPetLevel == 0 && playerData.unlockPetFunc > 0) playerData.maxPetLevel = 1;
    }

    // Locked board: no pet.
    private PetLevelCfg? CurrentPet() =>
        playerData.unlockPetFunc < 1 ? null : ConfigMgr.GetConfigById<PetLevelCfg>(playerData.maxPetLevel);
}
