using System.Numerics;

namespace vx;

/// <summary>One skill of the battle pet, read from its skill row: its enemy band, cooldown, delay and attack.</summary>
public sealed class PetSkill
{
    public SkillCfg skillCfg = null!;
    public float timeCD;
    public float timeLast;
    public float timeDelay;
    public Vector2 range;
    public int atkIndex;
    public int needEnemies;
    public string atkFx = "";
    public float[] splitParams = Array.Empty<float>();

    public int SkillType => skillCfg.SkillType;

    /// <summary>
    /// The pet skill of a row of type 201 to 204, its first use counted from <paramref name="start"/>; none for
    /// another type.
    /// </summary>
    /// <exception cref="FormatException">A parameter is not a number, or an integer parameter is not an integer.</exception>
    /// <exception cref="IndexOutOfRangeException">Fewer parameters than the type reads.</exception>
    public static PetSkill? Create(SkillCfg row, float start)
    {
        int type = row.SkillType;
        if (type is < 201 or > 204) return null;
        // An array, not the list: a row too short for its type fails with IndexOutOfRangeException.
        var p = ListText.Floats(row.Para).ToArray();
        var s = new PetSkill { skillCfg = row, splitParams = p };
        switch (type)
        {
            case 201:
            case 202:
            case 203:
                s.range = new Vector2(p[0], p[1]) * 0.01f;
                s.needEnemies = Whole(p[2], row.Id);
                s.timeCD = p[3];
                s.timeDelay = p[4];
                s.atkIndex = type == 203 ? 2 : 1;
                s.atkFx = type switch
                {
                    201 => "Effect/Effect_Long_Atk_HuoQiu_A_01",
                    202 => "Effect/Effect_Dragon_Skill_Ice_Shoot_A_01",
                    _ => "Effect/Effect_Long_Atk_LongXi_A_01",
                };
                // What each type reads further on: fireball p9, ice shot p8, breath p7.
                _ = p[type switch { 201 => 9, 202 => 8, _ => 7 }];
                s.timeLast = start + s.timeCD / 2f;
                break;
            default:
                s.range = new Vector2(p[0] * 0.01f, 0f);
                s.timeCD = p[4];
                s.timeDelay = p[3];
                s.atkIndex = 3;
                s.atkFx = "Effect/Effect_Dragon_Skill_Wind_Shoot_A_01";
                s.timeLast = start;
                break;
        }
        return s;
    }

    private static int Whole(float value, int id)
    {
        if (value != MathF.Floor(value)) throw new FormatException($"Pet skill {id}: the enemy count {value} is not a whole number.");
        return (int)value;
    }
}
