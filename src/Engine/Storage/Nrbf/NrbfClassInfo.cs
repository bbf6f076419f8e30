using System.Reflection.Metadata;

namespace Engine;

/// <summary>
/// A class's metadata as read: name, members and their types. Records written with ClassWithId share the one of an
/// earlier record, and the reader keeps the ones of its own classes between streams, since one writer gives a class
/// the same bytes every time. What the reader learns about it (its parsed name, how its members map onto a shape) is
/// kept here, so it is worked out once per class rather than once per object; each answer is published whole, as one
/// info may be read by several threads at once.
/// </summary>
internal sealed class NrbfClassInfo
{
    private sealed record Match(NrbfShape Shape, bool Matched);

    private sealed record FieldMapping(NrbfShape Shape, int[] Map);

    private sealed record ParsedName(TypeName? Name);

    private Match? match;
    private FieldMapping? fieldMap;
    private ParsedName? parsed;

    public NrbfClassInfo(string name, string[] members, NrbfBinaryType[] types, NrbfPrimitive[] codes)
    {
        Name = name;
        Members = members;
        Types = types;
        Codes = codes;
        KeyIndex = Array.IndexOf(members, "key");
        ValueIndex = Array.IndexOf(members, "value");
        IsPair = members.Length == 2 && KeyIndex >= 0 && ValueIndex >= 0;
    }

    public string Name { get; }

    public string[] Members { get; }

    public NrbfBinaryType[] Types { get; }

    /// <summary>For primitive members, their code; for primitive array members, the element's.</summary>
    public NrbfPrimitive[] Codes { get; }

    public int KeyIndex { get; }

    public int ValueIndex { get; }

    /// <summary>Exactly a key and a value: the record a map entry is. Runs of them in an array are kept as their bytes' places only.</summary>
    public bool IsPair { get; }

    /// <summary>The parsed name, or null when it does not parse; parsed on first use.</summary>
    public TypeName? Parsed(Func<string, TypeName?> parse)
    {
        var known = Volatile.Read(ref parsed);
        if (known is null)
        {
            known = new ParsedName(parse(Name));
            Volatile.Write(ref parsed, known);
        }
        return known.Name;
    }

    /// <summary>The answer for <paramref name="shape"/> if it was the last shape this class was matched against.</summary>
    public bool? MatchedWith(NrbfShape shape) => Volatile.Read(ref match) is { } m && m.Shape == shape ? m.Matched : null;

    public void RememberMatch(NrbfShape shape, bool matched) => Volatile.Write(ref match, new Match(shape, matched));

    /// <summary>For <paramref name="shape"/>, if it was the last one mapped: the member index of each stored field, -1 when missing.</summary>
    public int[]? FieldMapFor(NrbfShape shape) => Volatile.Read(ref fieldMap) is { } m && m.Shape == shape ? m.Map : null;

    public void RememberFieldMap(NrbfShape shape, int[] map) => Volatile.Write(ref fieldMap, new FieldMapping(shape, map));

    public int IndexOf(string member) => Array.IndexOf(Members, member);
}
