namespace Engine;

/// <summary>Which member list a shape is written with: the same shape is a map with or without pairs, say.</summary>
internal enum NrbfMetadataKind
{
    /// <summary>A record class of the game's library, with its stored fields.</summary>
    Class,
    /// <summary>List&lt;T&gt;: _items, _size, _version.</summary>
    List,
    /// <summary>Dictionary&lt;K, V&gt; with a table: Version, Comparer, HashSize, KeyValuePairs.</summary>
    Map,
    /// <summary>Dictionary&lt;K, V&gt; that never had a table: Version, Comparer, HashSize.</summary>
    EmptyMap,
    /// <summary>KeyValuePair&lt;K, V&gt;: key, value.</summary>
    Pair,
    /// <summary>The default key comparer: no members.</summary>
    Comparer,
    /// <summary>Not a class: the element type of a typed array (binary type and its extra information).</summary>
    ElementType,
}
