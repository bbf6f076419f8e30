using Google.FlatBuffers;

namespace vx;

/// <summary>One table of the list: its row type, its file name, the width of its <c>Id</c> and how to read it.</summary>
public sealed class ConfigMapItem
{
    internal ConfigMapItem(Type rowType, string fileName, bool wideId, Func<ConfigRow> create, VerifyTableAction verify)
    {
        RowType = rowType;
        FileName = fileName;
        WideId = wideId;
        Create = create;
        Verify = verify;
    }

    public Type RowType { get; }

    /// <summary>The {0} of "Configs/{0}.bin".</summary>
    public string FileName { get; }

    /// <summary>True for a 32-bit <c>Id</c>, false for a 16-bit one.</summary>
    public bool WideId { get; }

    /// <summary>The relative path of the table file.</summary>
    public string RelativePath => "Configs/" + FileName + ".bin";

    internal Func<ConfigRow> Create { get; }

    internal VerifyTableAction Verify { get; }
}

/// <summary>The 31 tables, row type to file name, in load order.</summary>
public static class ConfigMap
{
    public static readonly IReadOnlyList<ConfigMapItem> Items = new[]
    {
        Item<BookCfg>("Book", false, BookCfg.Verify),
        Item<BookPackCfg>("BookPack", false, BookPackCfg.Verify),
        Item<BulletCfg>("Bullet", false, BulletCfg.Verify),
        Item<ChapterCfg>("Chapter", false, ChapterCfg.Verify),
        Item<DialogueCfg>("Dialogue", false, DialogueCfg.Verify),
        Item<DropPackCfg>("DropPack", false, DropPackCfg.Verify),
        Item<EnemyCfg>("Enemy", false, EnemyCfg.Verify),
        Item<EnemyAttackCfg>("EnemyAttack", false, EnemyAttackCfg.Verify),
        Item<EnemyModelCfg>("EnemyModel", false, EnemyModelCfg.Verify),
        Item<EquipmentCfg>("Equipment", false, EquipmentCfg.Verify),
        Item<FuncCfg>("Func", false, FuncCfg.Verify),
        Item<GroupCfg>("Group", true, GroupCfg.Verify),
        Item<HeroLevelCfg>("HeroLevel", false, HeroLevelCfg.Verify),
        Item<LanguageCfg>("Language", true, LanguageCfg.Verify),
        Item<MiscCfg>("Misc", false, MiscCfg.Verify),
        Item<MissionCfg>("Mission", false, MissionCfg.Verify),
        Item<PassiveSkillCfg>("PassiveSkill", false, PassiveSkillCfg.Verify),
        Item<PetLevelCfg>("PetLevel", false, PetLevelCfg.Verify),
        Item<PointCfg>("Point", true, PointCfg.Verify),
        Item<RankCfg>("Rank", true, RankCfg.Verify),
        Item<RankNPCCfg>("RankNPC", true, RankNPCCfg.Verify),
        Item<SevenDaysCfg>("SevenDays", true, SevenDaysCfg.Verify),
        Item<ShopCfg>("Shop", true, ShopCfg.Verify),
        Item<SkillCfg>("Skill", false, SkillCfg.Verify),
        Item<SkinCfg>("Skin", false, SkinCfg.Verify),
        Item<SpinCfg>("Spin", false, SpinCfg.Verify),
        Item<StageCfg>("Stage", true, StageCfg.Verify),
        Item<StoryCfg>("Story", false, StoryCfg.Verify),
        Item<TalentCfg>("Talent", false, TalentCfg.Verify),
        Item<WaveCfg>("Wave", false, WaveCfg.Verify),
        Item<WeaponCfg>("Weapon", false, WeaponCfg.Verify),
    };

    /// <summary>The entry of a row type; nothing for a type without a table (such as <c>PetCfg</c>).</summary>
    public static ConfigMapItem? Find(Type rowType)
    {
        foreach (var item in Items)
            if (item.RowType == rowType) return item;
        return null;
    }

    private static ConfigMapItem Item<T>(string fileName, bool wideId, VerifyTableAction verify) where T : ConfigRow, new()
        => new(typeof(T), fileName, wideId, () => new T(), verify);
}
