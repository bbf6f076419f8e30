/*
 * Reads one text row with one slot per language column, 1 to 6, after the id. Verify checks the
 * six as strings, so a new column needs a property and a check.
 */
using Google.FlatBuffers;

/// <summary>One text of the Language table, in each language column. File "Configs/Language.bin".</summary>
public sealed class LanguageCfg : ConfigRow
{
    /// <summary>
    /// 32-bit like FLang.Id, which refers to it.
    /// </summary>
    public int Id => Int(0);
    public string? En => String(1);
    public string? Cn => String(2);
    public string? Fr => String(3);
    public string? Ge => String(4);
    public string? It => String(5);
    public string? Sp => String(6);

    public static bool Verify(Verifier v, uint pos) => v.VerifyTableStart(pos)
        && v.IntField(pos, 0)
        && v.StringField(pos, 1)
        && v.StringField(pos, 2)
        && v.StringField(pos, 3)
        && v.StringField(pos, 4)
        && v.StringField(pos, 5)
        && v.StringField(pos, 6)
        && v.VerifyTableEnd(pos);
}
