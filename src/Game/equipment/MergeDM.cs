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

    // Asked by the main window's pet button and the chapter page's reminder.
    /// <summary>The chapter page has shown the pet-return reminder since the app started.</summary>
    public bool tempPetBack;

    // A module asked for before the hub had its record (a battle scene loaded without the lobby) reads it now.
    private PlayerData Record => playerData ?? dMgr.playerData;

    /// <summary>The merge board is usable: a pet has been had.</summary>
    public bool IsUnlockMerge() => Record.maxPetLevel > 0;

    /// <summary>The pet feature is unlocked: the pet button shows.</summary>
    public bool IsUnlcokPet() => Record.unlockPetFunc > 0;

    /// <summary>The pet-return reminder is due: the feature is open, the pet is still low and the reminder was seldom shown.</summary>
    public bool IsPetBack()
    {
        if (Record.unlockPetFunc <= 0) return false;
        var limits = Tuning.IntList(Tuning.Pet_7.Key);
        return limits.Count >= 2 && Record.maxPetLevel < limits[0] && Record.petBackTimes < limits[1];
    }
}
