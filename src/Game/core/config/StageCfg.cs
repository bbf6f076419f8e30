/*
 * Reads one stage row by slot number, with Verify checking the same slots and kinds beforehand.
 */
using Google.FlatBuffers;

/// <summary>One stage of a chapter: id = chapter × 100 + stage number (the tower run uses chapter 999). File "Configs/Stage.bin".</summary>
public sealed class StageCfg : ConfigRow
{
    /// <summary>
    /// Needs an int: ids of chapter 999 start from 99900, above the 32767 a short can hold.
    /// </summary>
    public int Id => Int(0);
    public int Wavegold => Int(1);
    /// <summary>
    /// Wave and WaveLength share slot 2; j runs from 0 to WaveLength - 1.
    /// </summary>
    public FTwoInt Wave(int j) => TableAt<FTwoInt>(2, j);
    public int WaveLength => Length(2);
    public int AtkRate => Int(3);
    public int HpRate => Int(4);
    public float BeatNum => Float(5);
    public FLang? GetWarningInfo(FLang? obj = null) => Sub<FLang>(6);
    public int DropId => Int(7);

    public static bool Verify(Verifier v, uint pos) => v.VerifyTableStart(pos)
        && v.IntField(pos, 0)
        && v.IntField(pos, 1)
        && v.TableVector(pos, 2, FTwoInt.Verify)
        && v.IntField(pos, 3)
        && v.IntField(pos, 4)
        && v.FloatField(pos, 5)
        && v.TableField(pos, 6, FLang.Verify)
        && v.IntField(pos, 7)
        && v.VerifyTableEnd(pos);
}
