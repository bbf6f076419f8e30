/*
 * Holds a second, hand-written description of the FlatBuffers tables, as plain strings that test
 * code can look up by row type name. All maps a table name to one line of fields, SubTables names
 * the entries that are nested inside others, and Fields splits a line into name and type pairs.
 * The position of a pair in the list is its slot number, so order matters as much as spelling.
 * Everything is static and set up once, with no calls needed beforehand.
 */
namespace Game.Tests.Config;

/// <summary>
/// The field layout of every row type and shared sub-table, field by field in slot order, written out from the
/// design tables (not from the row views): each entry is "Field:type" with the slot given by its position.
/// </summary>
internal static class RowLayouts
{
    /// <summary>
    /// A type is a scalar (short, int, float), string, the name of a sub-table, or one of these in
    /// brackets for a vector: Size:FTwoShort is one nested table, AtkCheck:[FTwoShort] a list of
    /// them. Slots count from 0, so in StageCfg the field Wave is slot 2 and its vtable entry lies
    /// at byte 4 + 2 * 2 = 8. Inserting a field in the middle shifts the later ones. The same name
    /// can have different types: Id is int in StageCfg but short in ChapterCfg. A key written twice
    /// would silently keep the later line.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, string> All = new Dictionary<string, string>
    {
        ["FArrInt"] = "Val:[int]",
        ["FArrShort"] = "Val:[short]",
        ["FLang"] = "Id:int Param:[string]",
        ["FTwoInt"] = "Val1:int Val2:int",
        ["FTwoShort"] = "Val1:short Val2:short",
        ["FWave"] = "Groups:[FTwoShort] AtkRate:short HpRate:short",
        ["BookCfg"] = "Id:short SkillId:short Name:FLang Res:string Desc:FLang ShortDesc:FLang Icon:short",
        ["BookPackCfg"] = "Id:short PackId:short BookId:short DoubleBookId:short MaxNum:short Queue:short",
        ["BulletCfg"] = "Id:short Speed:short BeginDelay:float DamageDelay:float WarningTime:float Range:short Position:short MoveTime:float MoveSpeed:short Diseffect:string",
        ["ChapterCfg"] = "Id:short Bg:short Bgm:string TotalStage:short InitChat:FLang BookPackGroup:string BookStage:string SmithStage:string SmithFunc:string SpecialBook:string StoryStage:string StoryLine:string BuffId:string FirstDrop:string RepeatDrop:string LoopDrop:string Name:FLang PreEquipid:[short] PreBookid:[short] FinishCoin:int RoundCoin:int OpenDialogue:short FinishDialogue:short FirstGoldRate:int RepeatGoldRate:int FirstGoldReward:string RepeatGoldReward:string",
        ["DialogueCfg"] = "Id:short GroupId:short Order:short Image:short Content:FLang",
        ["DropPackCfg"] = "Id:short ChipId:[short] Weight:[short] Num:[short] IdMustDrop:[short] NumMustDrop:[short] CId:[short] CWeight:[short] CNum:[short] CIdMustDrop:[short] CNumMustDrop:[short]",
        ["EnemyAttackCfg"] = "Id:short Frame:short AtkCheck:[FTwoShort] AtkMove:short MoveBegin:short MoveTime:short Repulse:short",
        ["EnemyCfg"] = "Id:short AlartLong:int Type:short Hp:int Speed:short Attack:short AtkRange:short MoveRange:short Interval:float Model:short Skill:string Param:string Posx:string",
        ["EnemyModelCfg"] = "Id:short Model:string Size:FTwoShort FxAttack:[string] Audio1:string AudioDelay:short FxHurt:string EffDied:string Audio2:string AtkNum:short",
        ["EquipmentCfg"] = "Id:short Name:FLang ChipName:FLang Icon:short Weapon:short Type:short Quality:short InitShow:short MaxLevel:short PropType:short PropBaseValue:int PropExtraValue:int PropValueRate:float PassiveEffect:short ChipId:short ChipDesc:FLang ChipUnlockChapter:short ChipCombinNum:short UpChipBaseNum:short UpChipExtraNum:short UpGoldBase:short UpGoldExtra:short PropSkill:[short] FreeChance:[short] FreeCooldown:short EleId:[short] TierSkill:string TierId:int",
        ["FuncCfg"] = "Id:short Desc:FLang LimitTimes:short ViewAdsDouble:short ChangeWapon:short SkillId:short Name:FLang Icon:short ShortDesc:FLang",
        ["GroupCfg"] = "Id:int Type:short Enemy:[short] Interval:float",
        ["HeroLevelCfg"] = "Id:short NeedExp:short",
        ["LanguageCfg"] = "Id:int En:string Cn:string Fr:string Ge:string It:string Sp:string",
        ["MiscCfg"] = "Id:short Key:string Para1:string",
        ["MissionCfg"] = "Id:short UnlockChapter:short WorkTime:int MaxTimes:short Cooldown:int RewardGold:int RewardContribution:short AdRate:short AdExtra:short DropIp:[short] Name:FLang Desc:FLang Icon:int Cuttime:int Adtimes:int",
        ["PassiveSkillCfg"] = "Id:short Name:string Desc:string UnlockContribution:int UnlockChapter:short MaxLevel:short GoldBase:int GoldExtra:int AtkBase:int AtkExtra:int HpBase:int HpExtra:int FuncPara:string",
        ["PetCfg"] = "Id:short Type:short Level:short Model:string",
        ["PetLevelCfg"] = "Id:short Modelid:FTwoShort PetName:FLang Gold:string GoldAdd:[float] Atk:int Def:int Hp:int ButtonIcon:short FreePetLevel:short MaxBuyPetLevel:short UnlockLevel:short GoldIncome:string UnlockSkillId:[short] UpgradeChance:short",
        ["PointCfg"] = "Id:int NameKey:int Type:int PointAndroid:string PointIos:string Reward:string Time:int Price:string",
        ["RankCfg"] = "Id:int Name:FLang Type:int Icon:string Npclevel:int Playreward:string Settlementreward1:string Settlementreward2:string",
        ["RankNPCCfg"] = "Id:int Type:int Day1:string Day2:string Day3:string Day4:string Day5:string Day6:string Day7:string Name:FLang",
        ["SevenDaysCfg"] = "Id:int RewardID1:string RewardID2:string",
        ["ShopCfg"] = "Id:int Type:int Itemtype:short Number:int Costprice:int ItemID:int Costtype:short Pool:int",
        ["SkillCfg"] = "Id:short SkillType:short PropType:[short] BookId:short Para:string ElePara:float Prompt:string Unlock:short Desc:FLang",
        ["SkinCfg"] = "Id:short Icon:short BigIcon:short Quality:short Skill:short SkillName:FLang Name:FLang Desc:FLang",
        ["SpinCfg"] = "Id:short ChapterId:short Icon:short QualityKEY:short TypeKEY:short NameKEY:short IteminfoKEY:short RewardType:int RewardId:string RewardNum:int Droprate:int Isvideo:int",
        ["StageCfg"] = "Id:int Wavegold:int Wave:[FTwoInt] AtkRate:int HpRate:int BeatNum:float WarningInfo:FLang DropId:int",
        ["StoryCfg"] = "Id:short StoryType:short Title:FLang Content:FLang RewardType:short RewardId:string RewardType1:short RewardId1:string AdEffect:short Choice1:FLang Choice1Next:string Choice2:FLang Choice2Next:string Shadow:short EndPara:string",
        ["TalentCfg"] = "Id:short UnlockChapter:short OpenCost:string BaseCost:int ExtraCost:int MaxLevel:short BaseHp:int ExtraHp:int BaseAtk:int ExtraAtk:int Name:FLang Icon:int",
        ["WaveCfg"] = "Id:short Group:[FArrInt] Interval:float",
        ["WeaponCfg"] = "Id:short Type:short Show:short Quality:short Icon:string Skill:short SkillName:FLang Name:string Name1:FLang Desc:FLang",
    };

    /// <summary>
    /// Each name here is also a key of All, so Fields works on sub-tables too. A field type, once
    /// its brackets are removed, is a nested table exactly when it appears in this list; a new
    /// sub-table needs an entry in both places.
    /// </summary>
    public static readonly string[] SubTables = { "FLang", "FTwoShort", "FTwoInt", "FArrInt", "FArrShort", "FWave" };

    /// <summary>
    /// Splits at single spaces, then at the first colon: "Id:int Wave:[FTwoInt]" gives ("Id",
    /// "int") and ("Wave", "[FTwoInt]"), with the brackets kept for the caller to interpret. A
    /// doubled space would produce an empty piece without a colon, and the slice would throw, so
    /// entries need exactly one space between fields. An unknown table name throws
    /// KeyNotFoundException. Each call builds a new list.
    /// </summary>
    public static IReadOnlyList<(string Name, string Type)> Fields(string table) =>
        All[table].Split(' ').Select(f => (f[..f.IndexOf(':')], f[(f.IndexOf(':') + 1)..])).ToList();
}
