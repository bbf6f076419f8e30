/*
 * Reads one weapon row by slot number, with Verify checking the same ten slots and kinds before
 * the row is read.
 */
using Google.FlatBuffers;

/// <summary>A weapon look. File "Configs/Weapon.bin".</summary>
public sealed class WeaponCfg : ConfigRow
{
    public short Id => Short(0);
    public short Type => Short(1);
    public short Show => Short(2);
    public short Quality => Short(3);
    public string? Icon => String(4);
    public short Skill => Short(5);
    public FLang? GetSkillName(FLang? obj = null) => Sub<FLang>(6);
    /// <summary>
    /// Name is plain text in slot 7, while GetName1 reads an FLang sub-table in slot 8; their
    /// checks, StringField and TableField, are not interchangeable.
    /// </summary>
    public string? Name => String(7);
    public FLang? GetName1(FLang? obj = null) => Sub<FLang>(8);
    public FLang? GetDesc(FLang? obj = null) => Sub<FLang>(9);

    public static bool Verify(Verifier v, uint pos) => v.VerifyTableStart(pos)
        && v.ShortField(pos, 0)
        && v.ShortField(pos, 1)
        && v.ShortField(pos, 2)
        && v.ShortField(pos, 3)
        && v.StringField(pos, 4)
        && v.ShortField(pos, 5)
        && v.TableField(pos, 6, FLang.Verify)
        && v.StringField(pos, 7)
        && v.TableField(pos, 8, FLang.Verify)
        && v.TableField(pos, 9, FLang.Verify)
        && v.VerifyTableEnd(pos);
}
