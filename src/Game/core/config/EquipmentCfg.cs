/*
 * Maps one equipment row to the contiguous slots 0 to 27. Most slots are 16-bit numbers; the
 * exceptions are text references in 1, 2 and 15, ints in 10, 11 and 27, a float in 12, short lists
 * in 22, 23 and 25, and a string in 26. The readers and Verify repeat this layout separately, so a
 * new field needs an entry in both.
 */
using Google.FlatBuffers;

/// <summary>One piece of equipment and its chips. File "Configs/Equipment.bin".</summary>
public sealed class EquipmentCfg : ConfigRow
{
    public short Id => Short(0);
    /// <summary>
    /// A text reference, not the text: the result carries a Language id and format arguments, and
    /// can be null.
    /// </summary>
    public FLang? GetName(FLang? obj = null) => Sub<FLang>(1);
    public FLang? GetChipName(FLang? obj = null) => Sub<FLang>(2);
    public short Icon => Short(3);
    public short Weapon => Short(4);
    public short Type => Short(5);
    public short Quality => Short(6);
    public short InitShow => Short(7);
    public short MaxLevel => Short(8);
    public short PropType => Short(9);
    public int PropBaseValue => Int(10);
    public int PropExtraValue => Int(11);
    public float PropValueRate => Float(12);
    public short PassiveEffect => Short(13);
    public short ChipId => Short(14);
    public FLang? GetChipDesc(FLang? obj = null) => Sub<FLang>(15);
    public short ChipUnlockChapter => Short(16);
    public short ChipCombinNum => Short(17);
    public short UpChipBaseNum => Short(18);
    public short UpChipExtraNum => Short(19);
    public short UpGoldBase => Short(20);
    public short UpGoldExtra => Short(21);
    public short PropSkill(int j) => ShortAt(22, j);
    public int PropSkillLength => Length(22);
    public short FreeChance(int j) => ShortAt(23, j);
    public int FreeChanceLength => Length(23);
    public short FreeCooldown => Short(24);
    public short EleId(int j) => ShortAt(25, j);
    public int EleIdLength => Length(25);
    public string? TierSkill => String(26);
    /// <summary>
    /// A FlatBuffers vtable entry lies at 4 + 2 × slot, so slot 27 is entry 58; renumbering slots
    /// would point the readers at the wrong data.
    /// </summary>
    public int TierId => Int(27);

    /// <summary>
    /// The chain stops at the first failed check. VerifyTableStart comes first because the field
    /// checks look up offsets in the vtable it validates.
    /// </summary>
    public static bool Verify(Verifier v, uint pos) => v.VerifyTableStart(pos)
        && v.ShortField(pos, 0)
        && v.TableField(pos, 1, FLang.Verify)
        && v.TableField(pos, 2, FLang.Verify)
        && v.ShortField(pos, 3)
        && v.ShortField(pos, 4)
        && v.ShortField(pos, 5)
        && v.ShortField(pos, 6)
        && v.ShortField(pos, 7)
        && v.ShortField(pos, 8)
        && v.ShortField(pos, 9)
        && v.IntField(pos, 10)
        && v.IntField(pos, 11)
        && v.FloatField(pos, 12)
        && v.ShortField(pos, 13)
        && v.ShortField(pos, 14)
        && v.TableField(pos, 15, FLang.Verify)
        && v.ShortField(pos, 16)
        && v.ShortField(pos, 17)
        && v.ShortField(pos, 18)
        && v.ShortField(pos, 19)
        && v.ShortField(pos, 20)
        && v.ShortField(pos, 21)
        && v.ShortVector(pos, 22)
        && v.ShortVector(pos, 23)
        && v.ShortField(pos, 24)
        && v.ShortVector(pos, 25)
        && v.StringField(pos, 26)
        && v.IntField(pos, 27)
        && v.VerifyTableEnd(pos);
}
