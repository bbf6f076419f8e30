/*
 * Lets the row views' Verify methods name fields by slot number, turning each slot into a vtable
 * offset and passing it to the Verifier with the field's size. Fields are passed as not required,
 * so an absent one passes and only a present but malformed one fails.
 */
using Google.FlatBuffers;

/// <summary>Checks of one field of a table by slot number, for the per-table verifiers of the row views.</summary>
internal static class VerifyFields
{
    /// <summary>
    /// A vtable starts with two 2-byte sizes, then holds 2 bytes per slot: slot 0 is at 4, slot 5
    /// at 14.
    /// </summary>
    private static short Slot(int slot) => (short)(4 + 2 * slot);

    public static bool ShortField(this Verifier v, uint pos, int slot) => v.VerifyField(pos, Slot(slot), 2, 2, false);

    public static bool IntField(this Verifier v, uint pos, int slot) => v.VerifyField(pos, Slot(slot), 4, 4, false);

    public static bool FloatField(this Verifier v, uint pos, int slot) => v.VerifyField(pos, Slot(slot), 4, 4, false);

    public static bool StringField(this Verifier v, uint pos, int slot) => v.VerifyString(pos, Slot(slot), false);

    public static bool ShortVector(this Verifier v, uint pos, int slot) => v.VerifyVectorOfData(pos, Slot(slot), 2, false);

    public static bool IntVector(this Verifier v, uint pos, int slot) => v.VerifyVectorOfData(pos, Slot(slot), 4, false);

    public static bool FloatVector(this Verifier v, uint pos, int slot) => v.VerifyVectorOfData(pos, Slot(slot), 4, false);

    public static bool StringVector(this Verifier v, uint pos, int slot) => v.VerifyVectorOfStrings(pos, Slot(slot), false);

    public static bool TableField(this Verifier v, uint pos, int slot, VerifyTableAction table) => v.VerifyTable(pos, Slot(slot), table, false);

    /// <summary>
    /// The table check runs once per element, so an empty vector passes without calling it.
    /// </summary>
    public static bool TableVector(this Verifier v, uint pos, int slot, VerifyTableAction table) => v.VerifyVectorOfTables(pos, Slot(slot), table, false);
}
