/// <summary>The handler type of a skill (<c>SkillCfg.SkillType</c>); its number also names the skill's class.</summary>
public enum SkillType
{
    ST_1 = 1, ST_2, ST_3, ST_4, ST_5, ST_6, ST_7, ST_8, ST_9, ST_10,
    ST_11, ST_12, ST_13, ST_14, ST_15, ST_16, ST_17, ST_18, ST_19, ST_20,
    ST_21, ST_22, ST_23, ST_24, ST_25, ST_26, ST_27, ST_28, ST_29, ST_30,
    ST_31, ST_32, ST_33, ST_34, ST_35, ST_36, ST_37,

    /// <summary>Element skills: fire, thunder, ice, poison.</summary>
    ST_100 = 100, ST_101, ST_102, ST_103,

    /// <summary>Battle-pet skills, read by the pet from the skill table.</summary>
    ST_201 = 201, ST_202, ST_203, ST_204,
}
