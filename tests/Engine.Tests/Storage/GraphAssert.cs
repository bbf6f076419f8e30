/*
 * Walks two graphs in step from the root and fails the running test at the first difference,
 * naming the path to it, such as root.items[3].uid. Compare settles nulls and runtime types first,
 * then plain values, then objects met before, and only then descends into maps, lists or fields.
 * The dictionary of pairs made in Same is passed through the whole walk and ties each visited
 * object to its counterpart.
 */
using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Engine.Tests.Storage;

/// <summary>
/// Compares two object graphs field by field. Dates must agree in their raw bits (ticks and kind), floats bit for
/// bit, and sharing must be the same: an object met twice in one graph is the same object twice in the other.
/// </summary>
public static class GraphAssert
{
    public static void Same(object? expected, object? actual, bool skipNonSerialized = true)
    {
        // Keyed by identity, since two objects that are equal but distinct must stay two entries.
        var pairs = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        Compare(expected, actual, "root", pairs, skipNonSerialized);
    }

    private static void Compare(object? e, object? a, string path, Dictionary<object, object> pairs, bool skip)
    {
        if (e is null || a is null)
        {
            Assert.True(e is null && a is null, $"{path}: expected {Show(e)}, got {Show(a)}");
            return;
        }
        // The types must match exactly, which is what makes the casts of the actual value below
        // succeed.
        Assert.True(e.GetType() == a.GetType(), $"{path}: expected a {e.GetType()}, got a {a.GetType()}");
        var type = e.GetType();
        switch (e)
        {
            // DateTime's own equality looks at ticks alone and would let a changed kind pass.
            case DateTime d:
                Assert.True(Unsafe.BitCast<DateTime, ulong>(d) == Unsafe.BitCast<DateTime, ulong>((DateTime)a),
                    $"{path}: expected {d:o} ({d.Kind}), got {(DateTime)a:o} ({((DateTime)a).Kind})");
                return;
            // With == a NaN would differ from itself and -0.0 would equal 0.0.
            case float f:
                Assert.True(BitConverter.SingleToInt32Bits(f) == BitConverter.SingleToInt32Bits((float)a), $"{path}: {f} vs {a}");
                return;
            case double x:
                Assert.True(BitConverter.DoubleToInt64Bits(x) == BitConverter.DoubleToInt64Bits((double)a), $"{path}: {x} vs {a}");
                return;
            case string or ValueType:
                Assert.True(Equals(e, a), $"{path}: expected {Show(e)}, got {Show(a)}");
                return;
        }

        if (pairs.TryGetValue(e, out var seen))
        {
            Assert.True(ReferenceEquals(seen, a), $"{path}: a shared object became two objects");
            return;
        }
        // Recorded before descending, so a cycle ends at the lookup above instead of recursing
        // without end.
        pairs[e] = a;

        switch (e)
        {
            // Entries are matched by key, so their order does not matter; equal counts with every
            // expected key found leave no room for extra keys.
            case IDictionary map:
                var other = (IDictionary)a;
                Assert.True(map.Count == other.Count, $"{path}: {map.Count} entries expected, got {other.Count}");
                foreach (DictionaryEntry entry in map)
                {
                    Assert.True(other.Contains(entry.Key), $"{path}: key {entry.Key} missing");
                    Compare(entry.Value, other[entry.Key], $"{path}[{entry.Key}]", pairs, skip);
                }
                return;
            // Takes in arrays as well as lists, and compares items without looking at a list's
            // spare capacity.
            case IList list:
                var items = (IList)a;
                Assert.True(list.Count == items.Count, $"{path}: {list.Count} items expected, got {items.Count}");
                for (int i = 0; i < list.Count; i++) Compare(list[i], items[i], $"{path}[{i}]", pairs, skip);
                return;
        }

        foreach (var field in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
        {
#pragma warning disable SYSLIB0050 // the marker the stored form honours
            if (skip && field.IsNotSerialized) continue;
#pragma warning restore SYSLIB0050
            Compare(field.GetValue(e), field.GetValue(a), $"{path}.{field.Name}", pairs, skip);
        }
    }

    private static string Show(object? value) => value is null ? "null" : $"{value} ({value.GetType().Name})";
}
