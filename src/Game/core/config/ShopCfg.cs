/*
 * Maps one shop row to slots 0 to 7, all of them numbers. Itemtype and Costtype, slots 2 and 6,
 * are shorts and the rest ints, and Verify must match those widths.
 */
using Google.FlatBuffers;

/// <summary>A good of the mystery shop. File "Configs/Shop.bin".</summary>
public sealed class ShopCfg : ConfigRow
{
    public int Id => Int(0);
    public int Type => Int(1);
    public short Itemtype => Short(2);
    public int Number => Int(3);
    public int Costprice => Int(4);
    public int ItemID => Int(5);
    public short Costtype => Short(6);
    public int Pool => Int(7);

    public static bool Verify(Verifier v, uint pos) => v.VerifyTableStart(pos)
        && v.IntField(pos, 0)
        && v.IntField(pos, 1)
        && v.ShortField(pos, 2)
        && v.IntField(pos, 3)
        && v.IntField(pos, 4)
        && v.IntField(pos, 5)
        && v.ShortField(pos, 6)
        && v.IntField(pos, 7)
        && v.VerifyTableEnd(pos);
}
