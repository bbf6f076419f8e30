using System.Collections.Concurrent;

namespace Engine;

/// <summary>
/// The type names the writer puts in the stream. Record classes live in the game's library; everything else is
/// named as the platform's core library, the way the platform's own serializer names it, so other readers
/// resolve the collections to their own.
/// </summary>
internal sealed class NrbfTypeNames
{
    public const string CoreLibrary = "mscorlib, Version=4.0.0.0, Culture=neutral, PublicKeyToken=b77a5c561934e089";

    private readonly ConcurrentDictionary<NrbfShape, string> names = new();

    public NrbfTypeNames(string library) => Library = library;

    public string Library { get; }

    /// <summary>True when the type is named with the game's library: record classes and arrays of them.</summary>
    public static bool InGameLibrary(NrbfShape shape) => shape.Kind switch
    {
        NrbfShapeKind.Class => true,
        NrbfShapeKind.Array => InGameLibrary(shape.Element!),
        _ => false,
    };

    public string FullName(NrbfShape shape) => names.GetOrAdd(shape, Compose);

    private string Compose(NrbfShape shape) => shape.Kind switch
    {
        NrbfShapeKind.Primitive or NrbfShapeKind.String or NrbfShapeKind.Object or NrbfShapeKind.Class => shape.Type.FullName!,
        NrbfShapeKind.List => $"{NrbfShape.ListName}[[{Qualified(shape.Element!)}]]",
        NrbfShapeKind.Dictionary => $"{NrbfShape.DictionaryName}[[{Qualified(shape.Key!)}],[{Qualified(shape.Element!)}]]",
        NrbfShapeKind.Pair => $"{NrbfShape.PairName}[[{Qualified(shape.Key!)}],[{Qualified(shape.Element!)}]]",
        NrbfShapeKind.Comparer => $"{NrbfShape.ComparerName}[[{Qualified(shape.Key!)}]]",
        NrbfShapeKind.Array => FullName(shape.Element!) + "[]",
        _ => throw new InvalidOperationException(shape.ToString()),
    };

    private string Qualified(NrbfShape shape) => FullName(shape) + ", " + (InGameLibrary(shape) ? Library : CoreLibrary);
}
