/*
 * Maps one skill row to slots 0 to 8: shorts, a short list, two strings, a float and a text
 * reference. Para reaches the caller as unparsed text, and Verify checks it only as a string.
 */
using Google.FlatBuffers;

/// <summary>A skill: the handler type that runs it and its parameters. File "Configs/Skill.bin".</summary>
public sealed class SkillCfg : ConfigRow
{
    public short Id => Short(0);
    public short SkillType => Short(1);
    public short PropType(int j) => ShortAt(2, j);
    public int PropTypeLength => Length(2);
    public short BookId => Short(3);
    public string? Para => String(4);
    public float ElePara => Float(5);
    public string? Prompt => String(6);
    public short Unlock => Short(7);
    /// <summary>
    /// Unlike Prompt, which is a string in the row, this refers to a Language text and may be null.
    /// </summary>
    public FLang? GetDesc(FLang? obj = null) => Sub<FLang>(8);

    public static bool Verify(Verifier v, uint pos) => v.VerifyTableStart(pos)
        && v.ShortField(pos, 0)
        && v.ShortField(pos, 1)
        && v.ShortVector(pos, 2)
        && v.ShortField(pos, 3)
        && v.StringField(pos, 4)
        && v.FloatField(pos, 5)
        && v.StringField(pos, 6)
        && v.ShortField(pos, 7)
        && v.TableField(pos, 8, FLang.Verify)
        && v.VerifyTableEnd(pos);
}
