/*
 * Reads one model row: effects and sounds as text, the size as a nested pair, and the attack
 * effects as a list of strings. Verify checks these by kind, with FTwoShort.Verify for the pair
 * and StringVector for the list.
 */
using Google.FlatBuffers;

/// <summary>An enemy model: template, size, effects and sounds; also the base of its attack rows (id × 100 + k). File "Configs/EnemyModel.bin".</summary>
public sealed class EnemyModelCfg : ConfigRow
{
    public short Id => Short(0);
    public string? Model => String(1);
    /// <summary>
    /// Nullable, unlike the number fields: test for null before reading Val1 or Val2.
    /// </summary>
    public FTwoShort? Size => Sub<FTwoShort>(2);
    public string? FxAttack(int j) => StringAt(3, j);
    public int FxAttackLength => Length(3);
    public string? Audio1 => String(4);
    public short AudioDelay => Short(5);
    public string? FxHurt => String(6);
    public string? EffDied => String(7);
    public string? Audio2 => String(8);
    public short AtkNum => Short(9);

    public static bool Verify(Verifier v, uint pos) => v.VerifyTableStart(pos)
        && v.ShortField(pos, 0)
        && v.StringField(pos, 1)
        && v.TableField(pos, 2, FTwoShort.Verify)
        && v.StringVector(pos, 3)
        && v.StringField(pos, 4)
        && v.ShortField(pos, 5)
        && v.StringField(pos, 6)
        && v.StringField(pos, 7)
        && v.StringField(pos, 8)
        && v.ShortField(pos, 9)
        && v.VerifyTableEnd(pos);
}
