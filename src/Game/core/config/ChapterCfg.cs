/*
 * Exposes one chapter row by slot: plain numbers, texts, two lists of shorts and two language
 * references. Verify must follow the accessors slot by slot, from 0 to 26. Nothing is parsed here,
 * so fields such as BookStage or FirstDrop reach the caller as raw text, or null when absent.
 */
using Google.FlatBuffers;

/// <summary>A chapter: its stages, interludes, rewards and texts (999 is the tower chapter). File "Configs/Chapter.bin".</summary>
public sealed class ChapterCfg : ConfigRow
{
    public short Id => Short(0);
    public short Bg => Short(1);
    public string? Bgm => String(2);
    public short TotalStage => Short(3);
    public FLang? GetInitChat(FLang? obj = null) => Sub<FLang>(4);
    public string? BookPackGroup => String(5);
    public string? BookStage => String(6);
    public string? SmithStage => String(7);
    public string? SmithFunc => String(8);
    public string? SpecialBook => String(9);
    public string? StoryStage => String(10);
    public string? StoryLine => String(11);
    public string? BuffId => String(12);
    public string? FirstDrop => String(13);
    public string? RepeatDrop => String(14);
    public string? LoopDrop => String(15);
    public FLang? GetName(FLang? obj = null) => Sub<FLang>(16);
    /// <summary>
    /// The index runs from 0 to PreEquipidLength - 1; both members read slot 17, so they must move
    /// together.
    /// </summary>
    public short PreEquipid(int j) => ShortAt(17, j);
    public int PreEquipidLength => Length(17);
    /// <summary>
    /// Slot 18 follows the same pattern, with its own length: the two lists need not be equally
    /// long.
    /// </summary>
    public short PreBookid(int j) => ShortAt(18, j);
    public int PreBookidLength => Length(18);
    public int FinishCoin => Int(19);
    public int RoundCoin => Int(20);
    public short OpenDialogue => Short(21);
    public short FinishDialogue => Short(22);
    public int FirstGoldRate => Int(23);
    public int RepeatGoldRate => Int(24);
    public string? FirstGoldReward => String(25);
    public string? RepeatGoldReward => String(26);

    /// <summary>
    /// Slots 17 and 18 are lists and need ShortVector, where a ShortField check would treat them as
    /// single values. The checks run in slot order and end at the first failure, so VerifyTableEnd
    /// is reached only when all 27 slots pass.
    /// </summary>
    public static bool Verify(Verifier v, uint pos) => v.VerifyTableStart(pos)
        && v.ShortField(pos, 0)
        && v.ShortField(pos, 1)
        && v.StringField(pos, 2)
        && v.ShortField(pos, 3)
        && v.TableField(pos, 4, FLang.Verify)
        && v.StringField(pos, 5)
        && v.StringField(pos, 6)
        && v.StringField(pos, 7)
        && v.StringField(pos, 8)
        && v.StringField(pos, 9)
        && v.StringField(pos, 10)
        && v.StringField(pos, 11)
        && v.StringField(pos, 12)
        && v.StringField(pos, 13)
        && v.StringField(pos, 14)
        && v.StringField(pos, 15)
        && v.TableField(pos, 16, FLang.Verify)
        && v.ShortVector(pos, 17)
        && v.ShortVector(pos, 18)
        && v.IntField(pos, 19)
        && v.IntField(pos, 20)
        && v.ShortField(pos, 21)
        && v.ShortField(pos, 22)
        && v.IntField(pos, 23)
        && v.IntField(pos, 24)
        && v.StringField(pos, 25)
        && v.StringField(pos, 26)
        && v.VerifyTableEnd(pos);
}
