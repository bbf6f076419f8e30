/*
 * Walks two object graphs in step from the root and fails on the first difference, naming the path
 * to it, such as root.rankNpc[101][2]. Same starts the walk; Compare settles leaf values itself
 * and calls itself for map values, list items and the stored fields of other objects.
 * RecordFiller.StoredFields decides which fields count and in what order. Visited objects are not
 * remembered, so the graphs must have no cycles.
 */
using System.Collections;
using System.Runtime.CompilerServices;

namespace Game.Tests.Data;

/// <summary>
/// Compares two record graphs stored field by stored field, by name: the game's records with each other or with
/// look-alikes of them. Both sides must list the same stored fields in the same order; dates must agree in their
/// raw bits (ticks and kind), floats bit for bit.
/// </summary>
public static class RecordAssert
{
    public static void Same(object? expected, object? actual) => Compare(expected, actual, "root");

    private static void Compare(object? e, object? a, string path)
    {
        // A null matches just another null: a missing list against an empty one fails here.
        if (e is null || a is null)
        {
            Assert.True(e is null && a is null, $"{path}: expected {Show(e)}, got {Show(a)}");
            return;
        }
        // The order of the cases matters: DateTime, float and double are value types too, and the
        // general case would compare them with Equals, which ignores a date's Kind and takes 0.0
        // and -0.0 as equal.
        switch (e)
        {
            case DateTime d:
                Assert.IsType<DateTime>(a);
                Assert.True(Unsafe.BitCast<DateTime, ulong>(d) == Unsafe.BitCast<DateTime, ulong>((DateTime)a),
                    $"{path}: expected {d:o} ({d.Kind}), got {(DateTime)a:o} ({((DateTime)a).Kind})");
                return;
            case float f:
                Assert.True(a is float g && BitConverter.SingleToInt32Bits(f) == BitConverter.SingleToInt32Bits(g), $"{path}: {f} vs {Show(a)}");
                return;
            case double x:
                Assert.True(a is double y && BitConverter.DoubleToInt64Bits(x) == BitConverter.DoubleToInt64Bits(y), $"{path}: {x} vs {Show(a)}");
                return;
            case string or ValueType:
                Assert.True(e.GetType() == a.GetType() && Equals(e, a), $"{path}: expected {Show(e)}, got {Show(a)}");
                return;
            case IDictionary map:
                var other = Assert.IsAssignableFrom<IDictionary>(a);
                Assert.True(map.Count == other.Count, $"{path}: {map.Count} entries expected, got {other.Count}");
                var keys = new List<object>();
                foreach (DictionaryEntry entry in map) keys.Add(entry.Key);
                var otherKeys = new List<object>();
                foreach (DictionaryEntry entry in other) otherKeys.Add(entry.Key);
                // Keys are matched in enumeration order, so maps with equal entries in another
                // order fail.
                Assert.True(keys.SequenceEqual(otherKeys), $"{path}: the keys differ or come in another order");
                foreach (var key in keys) Compare(map[key], other[key], $"{path}[{key}]");
                return;
            case IList list:
                var items = Assert.IsAssignableFrom<IList>(a);
                Assert.True(list.Count == items.Count, $"{path}: {list.Count} items expected, got {items.Count}");
                for (int i = 0; i < list.Count; i++) Compare(list[i], items[i], $"{path}[{i}]");
                return;
        }

        var expectedFields = RecordFiller.StoredFields(e.GetType());
        var actualFields = RecordFiller.StoredFields(a.GetType());
        // Full names are compared, not Type objects, so a look-alike of the same name from another
        // assembly passes. With the field names equal too, index i means the same field on both
        // sides.
        Assert.True(e.GetType().FullName == a.GetType().FullName, $"{path}: a {e.GetType().FullName} against a {a.GetType().FullName}");
        Assert.Equal(expectedFields.Select(f => f.Name), actualFields.Select(f => f.Name));
        for (int i = 0; i < expectedFields.Length; i++)
            Compare(expectedFields[i].GetValue(e), actualFields[i].GetValue(a), $"{path}.{expectedFields[i].Name}");
    }

    private static string Show(object? value) => value is null ? "null" : $"{value} ({value.GetType().Name})";
}
