using System.Reflection.Metadata;

namespace Engine;

/// <summary>
/// A class's metadata as read: name, members and their types. Records written with ClassWithId share the one of an
/// earlier record. What the reader learns about it (its parsed name, how its members map onto a shape) is kept here,
/// so it is worked out once per class per stream rather than once per object.
/// </summary>
internal sealed class NrbfClassInfo
{
    public NrbfClassInfo(string name, string[] members, NrbfBinaryType[] types, NrbfPrimitive[] codes)
    {
        Name = name;
        Members = members;
        Types = types;
        Codes = codes;
        KeyIndex = Array.IndexOf(members, "key");
        ValueIndex = Array.IndexOf(members, "value");
    }

    public string Name { get; }

    public string[] Members { get; }

    public NrbfBinaryType[] Types { get; }

    /// <summary>For primitive members, their code; for primitive array members, the element's.</summary>
    public NrbfPrimitive[] Codes { get; }

    public int KeyIndex { get; }

    public int ValueIndex { get; }

    /// <summary>The parsed name, or null when it does not parse; set on first use.</summary>
    public TypeName? Parsed { get; set; }

    public bool ParseTried { get; set; }

    /// <summary>The last shape this class was matched against, and the answer.</summary>
    public NrbfShape? MatchedShape { get; set; }

    public bool Matched { get; set; }

    /// <summary>For the shape in <see cref="FieldMapShape"/>: the member index of each stored field, -1 when missing.</summary>
    public int[]? FieldMap { get; set; }

    public NrbfShape? FieldMapShape { get; set; }

    public int IndexOf(string member) => Array.IndexOf(Members, member);
}
