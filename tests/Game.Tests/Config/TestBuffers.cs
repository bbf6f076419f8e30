using System.Globalization;
using System.Reflection;
using System.Text;
using Google.FlatBuffers;
using vx;

namespace Game.Tests.Config;

/// <summary>
/// Builds table buffers with the FlatBuffers builder straight from <see cref="RowLayouts"/> (slot numbers of the
/// design), and reads rows back through the views by their accessor names, so that a view reading the wrong slot,
/// width or sub-table type gives a different value. Values are plain objects: short, int, float, string, a
/// dictionary for a sub-table, an array for a vector.
/// </summary>
internal static class TestBuffers
{
    public static Dictionary<string, object> Row(params (string Field, object Value)[] fields) => fields.ToDictionary(f => f.Field, f => f.Value);

    /// <summary>A table file: a root whose slot 0 is the vector of the given rows.</summary>
    public static byte[] Table(string rowType, IEnumerable<Dictionary<string, object>> rows)
    {
        var b = new FlatBufferBuilder(256);
        var offsets = rows.Select(r => WriteTable(b, rowType, r)).ToArray();
        int vector = OffsetVector(b, offsets);
        b.StartTable(1);
        b.AddOffset(0, vector, 0);
        b.Finish(b.EndTable());
        return b.SizedByteArray();
    }

    /// <summary>A buffer whose root is the given table itself (for viewing one row or sub-table directly).</summary>
    public static ByteBuffer Single(string type, Dictionary<string, object> values, out int position)
    {
        var b = new FlatBufferBuilder(256);
        b.Finish(WriteTable(b, type, values));
        var bb = new ByteBuffer(b.SizedByteArray());
        position = bb.GetInt(0);
        return bb;
    }

    public static int WriteTable(FlatBufferBuilder b, string type, Dictionary<string, object> values)
    {
        var fields = RowLayouts.Fields(type);
        var offsets = new Dictionary<int, int>();
        for (int slot = 0; slot < fields.Count; slot++)
        {
            var (name, kind) = fields[slot];
            if (!values.TryGetValue(name, out var value) || IsScalar(kind)) continue;
            offsets[slot] = kind switch
            {
                "string" => b.CreateString((string)value).Value,
                "[short]" => ScalarVector(b, 2, ((short[])value).Reverse(), v => b.AddShort(v)),
                "[int]" => ScalarVector(b, 4, ((int[])value).Reverse(), v => b.AddInt(v)),
                "[float]" => ScalarVector(b, 4, ((float[])value).Reverse(), v => b.AddFloat(v)),
                "[string]" => OffsetVector(b, ((string[])value).Select(s => b.CreateString(s).Value).ToArray()),
                _ when kind.StartsWith('[') => OffsetVector(b, ((Dictionary<string, object>[])value).Select(v => WriteTable(b, kind[1..^1], v)).ToArray()),
                _ => WriteTable(b, kind, (Dictionary<string, object>)value),
            };
        }
        b.StartTable(fields.Count);
        for (int slot = 0; slot < fields.Count; slot++)
        {
            var (name, kind) = fields[slot];
            if (offsets.TryGetValue(slot, out int offset)) { b.AddOffset(slot, offset, 0); continue; }
            if (!values.TryGetValue(name, out var value)) continue;
            switch (kind)
            {
                case "short": b.AddShort(slot, (short)value, 0); break;
                case "int": b.AddInt(slot, (int)value, 0); break;
                case "float": b.AddFloat(slot, (float)value, 0); break;
            }
        }
        return b.EndTable();
    }

    /// <summary>Every field of a type filled with a value no other field has, of the field's own width.</summary>
    public static Dictionary<string, object> Sample(string type, int seed)
    {
        var fields = RowLayouts.Fields(type);
        var values = new Dictionary<string, object>();
        for (int slot = 0; slot < fields.Count; slot++)
        {
            var (name, kind) = fields[slot];
            int n = seed * 100 + slot + 1;
            values[name] = kind switch
            {
                // Both bytes differ from slot to slot; odd slots are negative so sign handling shows.
                "short" => (short)((slot % 2 == 1 ? -1 : 1) * (0x0101 * (slot + 1) + seed)),
                // Beyond 16 bits, so a 16-bit read of it gives something else.
                "int" => 0x10000 * (slot + 1) + 0x123 + seed,
                "float" => n + 0.25f,
                "string" => $"{type}.{name}#{seed}",
                "[short]" => new[] { (short)(n * 3), (short)(-n), (short)(n + 7) },
                "[int]" => new[] { 0x10000 * n + 1, -0x20000 * n, 0x30000 + n },
                "[float]" => new[] { n + 0.5f, -n - 0.75f },
                "[string]" => new[] { $"{name}[0]#{seed}", $"{name}[1]#{seed}" },
                _ when kind.StartsWith('[') => new[] { Sample(kind[1..^1], n), Sample(kind[1..^1], n + 50) },
                _ => Sample(kind, n),
            };
        }
        return values;
    }

    /// <summary>What a view with every field absent must give.</summary>
    public static Dictionary<string, object?> Absent(string type) => RowLayouts.Fields(type).ToDictionary(
        f => f.Name,
        f => f.Type switch
        {
            "short" => (object?)(short)0,
            "int" => 0,
            "float" => 0f,
            _ when f.Type.StartsWith('[') => Array.Empty<object?>(),
            _ => null,
        });

    /// <summary>Reads every field of the layout through the view's accessors, checking each accessor's form and type.</summary>
    public static Dictionary<string, object?> Read(object view, string type)
    {
        var t = view.GetType();
        var result = new Dictionary<string, object?>();
        foreach (var (name, kind) in RowLayouts.Fields(type))
        {
            if (kind.StartsWith('['))
            {
                string element = kind[1..^1];
                var length = t.GetProperty(name + "Length") ?? throw new Xunit.Sdk.XunitException($"{type} has no accessor {name}Length");
                Assert.Equal(typeof(int), length.PropertyType);
                var at = t.GetMethod(name, new[] { typeof(int) }) ?? throw new Xunit.Sdk.XunitException($"{type} has no accessor {name}(int)");
                Assert.True(ElementTypeMatches(at.ReturnType, element), $"{type}.{name}(j) gives {at.ReturnType.Name}, the design says {element}");
                int n = (int)length.GetValue(view)!;
                var items = new object?[n];
                for (int j = 0; j < n; j++)
                {
                    var item = at.Invoke(view, new object[] { j });
                    items[j] = IsScalar(element) || element == "string" ? item : Read(item!, element);
                }
                result[name] = items;
            }
            else if (kind == "FLang")
            {
                var get = t.GetMethod("Get" + name, new[] { typeof(FLang?) }) ?? throw new Xunit.Sdk.XunitException($"{type} has no accessor Get{name}(FLang?)");
                Assert.Equal(typeof(FLang?), get.ReturnType);
                var text = get.Invoke(view, new object?[] { null });
                result[name] = text == null ? null : Read(text, "FLang");
            }
            else
            {
                var p = t.GetProperty(name) ?? throw new Xunit.Sdk.XunitException($"{type} has no accessor {name}");
                Assert.True(PropertyTypeMatches(p.PropertyType, kind), $"{type}.{name} is {p.PropertyType.Name}, the design says {kind}");
                var value = p.GetValue(view);
                result[name] = IsScalar(kind) || kind == "string" || value == null ? value : Read(value, kind);
            }
        }
        return result;
    }

    /// <summary>A text form of a value tree in which every difference shows, for equality and readable failures.</summary>
    public static string Text(object? value)
    {
        var sb = new StringBuilder();
        Write(sb, value);
        return sb.ToString();
    }

    private static void Write(StringBuilder sb, object? value)
    {
        switch (value)
        {
            case null: sb.Append("null"); break;
            case string s: sb.Append('"').Append(s).Append('"'); break;
            case float f: sb.Append(f.ToString("R", CultureInfo.InvariantCulture)).Append('f'); break;
            case short s: sb.Append(s).Append('s'); break;
            case IDictionary<string, object?> d:
                sb.Append('{');
                foreach (var (k, v) in d.OrderBy(e => e.Key, StringComparer.Ordinal)) { sb.Append(k).Append('='); Write(sb, v); sb.Append(' '); }
                sb.Append('}');
                break;
            case System.Collections.IEnumerable list:
                sb.Append('[');
                foreach (var item in list) { Write(sb, item); sb.Append(','); }
                sb.Append(']');
                break;
            default: sb.Append(Convert.ToString(value, CultureInfo.InvariantCulture)); break;
        }
    }

    private static bool IsScalar(string kind) => kind is "short" or "int" or "float";

    private static bool PropertyTypeMatches(Type type, string kind) => kind switch
    {
        "short" => type == typeof(short),
        "int" => type == typeof(int),
        "float" => type == typeof(float),
        "string" => type == typeof(string),
        _ => Nullable.GetUnderlyingType(type)?.Name == kind,
    };

    private static bool ElementTypeMatches(Type type, string element) =>
        PropertyTypeMatches(type, element) || (Nullable.GetUnderlyingType(type) ?? type).Name == element;

    private static int ScalarVector<T>(FlatBufferBuilder b, int size, IEnumerable<T> reversed, Action<T> add)
    {
        var items = reversed.ToArray();
        b.StartVector(size, items.Length, size);
        foreach (var v in items) add(v);
        return b.EndVector().Value;
    }

    private static int OffsetVector(FlatBufferBuilder b, int[] offsets)
    {
        b.StartVector(4, offsets.Length, 4);
        for (int i = offsets.Length - 1; i >= 0; i--) b.AddOffset(offsets[i]);
        return b.EndVector().Value;
    }

    /// <summary>The row type of a name ("StageCfg") in the game assembly.</summary>
    public static Type RowType(string name) => typeof(ConfigRow).Assembly.GetType(name) ?? throw new Xunit.Sdk.XunitException($"no type {name}");
}
