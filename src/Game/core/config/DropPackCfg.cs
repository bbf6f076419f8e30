/*
 * Reads a drop pack as an id and ten short lists, each list through an element reader and a length
 * on the same slot. Slots 1 to 5 hold one set and slots 6 to 10 repeat its order for the C set, so
 * a list and its counterpart lie five slots apart: Weight is 2, CWeight is 7.
 */
using Google.FlatBuffers;

/// <summary>A drop pack: one weighted draw and a fixed part, for equipment chips and for currencies. File "Configs/DropPack.bin".</summary>
public sealed class DropPackCfg : ConfigRow
{
    public short Id => Short(0);
    /// <summary>
    /// Bound j by this list's own length; Verify checks the lists one by one and does not compare
    /// their lengths.
    /// </summary>
    public short ChipId(int j) => ShortAt(1, j);
    public int ChipIdLength => Length(1);
    public short Weight(int j) => ShortAt(2, j);
    public int WeightLength => Length(2);
    public short Num(int j) => ShortAt(3, j);
    public int NumLength => Length(3);
    public short IdMustDrop(int j) => ShortAt(4, j);
    public int IdMustDropLength => Length(4);
    public short NumMustDrop(int j) => ShortAt(5, j);
    public int NumMustDropLength => Length(5);
    public short CId(int j) => ShortAt(6, j);
    public int CIdLength => Length(6);
    public short CWeight(int j) => ShortAt(7, j);
    public int CWeightLength => Length(7);
    public short CNum(int j) => ShortAt(8, j);
    public int CNumLength => Length(8);
    public short CIdMustDrop(int j) => ShortAt(9, j);
    public int CIdMustDropLength => Length(9);
    public short CNumMustDrop(int j) => ShortAt(10, j);
    public int CNumMustDropLength => Length(10);

    public static bool Verify(Verifier v, uint pos) => v.VerifyTableStart(pos)
        && v.ShortField(pos, 0)
        && v.ShortVector(pos, 1)
        && v.ShortVector(pos, 2)
        && v.ShortVector(pos, 3)
        && v.ShortVector(pos, 4)
        && v.ShortVector(pos, 5)
        && v.ShortVector(pos, 6)
        && v.ShortVector(pos, 7)
        && v.ShortVector(pos, 8)
        && v.ShortVector(pos, 9)
        && v.ShortVector(pos, 10)
        && v.VerifyTableEnd(pos);
}
