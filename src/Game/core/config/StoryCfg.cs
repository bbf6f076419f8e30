/*
 * Reads one story event by slot number: its texts, two rewards and two choices. Verify checks the
 * same fifteen slots before a row is read, so a slot moved in one list must move in the other.
 */
using Google.FlatBuffers;

/// <summary>A story event between stages. File "Configs/Story.bin".</summary>
public sealed class StoryCfg : ConfigRow
{
    public short Id => Short(0);
    public short StoryType => Short(1);
    public FLang? GetTitle(FLang? obj = null) => Sub<FLang>(2);
    public FLang? GetContent(FLang? obj = null) => Sub<FLang>(3);
    /// <summary>
    /// Each reward is a number and a text in neighbouring slots: 4 with 5, then 6 with 7.
    /// </summary>
    public short RewardType => Short(4);
    public string? RewardId => String(5);
    public short RewardType1 => Short(6);
    public string? RewardId1 => String(7);
    public short AdEffect => Short(8);
    public FLang? GetChoice1(FLang? obj = null) => Sub<FLang>(9);
    /// <summary>
    /// Null when the row lacks the field, which Verify accepts, so a reader must handle a choice
    /// without a next value.
    /// </summary>
    public string? Choice1Next => String(10);
    public FLang? GetChoice2(FLang? obj = null) => Sub<FLang>(11);
    public string? Choice2Next => String(12);
    public short Shadow => Short(13);
    public string? EndPara => String(14);

    public static bool Verify(Verifier v, uint pos) => v.VerifyTableStart(pos)
        && v.ShortField(pos, 0)
        && v.ShortField(pos, 1)
        && v.TableField(pos, 2, FLang.Verify)
        && v.TableField(pos, 3, FLang.Verify)
        && v.ShortField(pos, 4)
        && v.StringField(pos, 5)
        && v.ShortField(pos, 6)
        && v.StringField(pos, 7)
        && v.ShortField(pos, 8)
        && v.TableField(pos, 9, FLang.Verify)
        && v.StringField(pos, 10)
        && v.TableField(pos, 11, FLang.Verify)
        && v.StringField(pos, 12)
        && v.ShortField(pos, 13)
        && v.StringField(pos, 14)
        && v.VerifyTableEnd(pos);
}
