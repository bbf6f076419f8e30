/*
 * Turns a parsed JSON document into FlatBuffers bytes in one depth-first pass driven by the
 * schema. Write creates a writer for the one document, WriteRoot walks the rows, and WriteTable
 * and WriteVector call each other for nested data. FlatBuffers cannot start an object while
 * another is open, so children are finished first and their parents keep only integer offsets to
 * them. A bad value is recorded in the shared error list and replaced by 0 so that the walk can go
 * on to find further problems; the buffer is then discarded.
 */
using System.Text.Json;
using Google.FlatBuffers;

namespace ContentBuild;

/// <summary>
/// Writes one table file from its JSON document with the FlatBuffers builder, field by field as the schema says:
/// the root object's "Items" is the vector of rows in slot 0. Every value is checked against its field's type and
/// width; problems are collected, not thrown.
/// </summary>
public sealed class TableWriter
{
    private readonly Schema schema;
    private readonly string table;
    private readonly List<ContentError> errors;
    private FlatBufferBuilder builder = new(1024);
    /// <summary>
    /// Label of the row being written, which Error puts in each report; it is empty while the
    /// document itself is checked.
    /// </summary>
    private string row = "";

    private TableWriter(Schema schema, string table, List<ContentError> errors)
    {
        this.schema = schema;
        this.table = table;
        this.errors = errors;
    }

    /// <summary>The bytes of the table file; nothing when the document had errors (they are added to <paramref name="errors"/>).</summary>
    public static byte[]? Write(Schema schema, string fileName, JsonElement document, List<ContentError> errors)
    {
        // The caller's list may already hold errors, so only growth beyond this count makes the
        // document fail.
        int before = errors.Count;
        var writer = new TableWriter(schema, fileName, errors);
        int root = writer.WriteRoot(document);
        // This must come before Finish: after an error the buffer may hold placeholder zeros
        // instead of real offsets.
        if (errors.Count > before) return null;
        writer.builder.Finish(root);
        return writer.builder.SizedByteArray();
    }

    // The root holds only the row list, in slot 0.
    private int WriteRoot(JsonElement document)
    {
        var rootType = schema.Find(Schema.RootName(table));
        var items = rootType?.Find("Items");
        // A missing Items field is caught here too, because a null slot compares as different from
        // 0.
        if (rootType == null || items?.Slot != 0 || items.Kind != FieldKind.TableVector)
        {
            Error("", $"the schema has no table {Schema.RootName(table)} with the row list Items in slot 0");
            return 0;
        }
        if (document.ValueKind != JsonValueKind.Object || !document.TryGetProperty("Items", out var list) || list.ValueKind != JsonValueKind.Array)
        {
            Error("", "the document must be an object whose \"Items\" is the list of rows");
            return 0;
        }
        foreach (var property in document.EnumerateObject())
            if (property.Name != "Items") Error(property.Name, $"{rootType.Name} has no field \"{property.Name}\"");

        var rowType = schema.Find(items.TableType!)!;
        var rows = new List<int>();
        int index = 0;
        foreach (var item in list.EnumerateArray())
        {
            // The label is set before the row is checked, so that a row that is not an object is
            // still reported under its position.
            row = RowName(item, index++);
            rows.Add(Expect(item, JsonValueKind.Object, "", "an object") ? WriteTable(rowType, item, "") : 0);
        }
        row = "";
        // The vector has to be complete before the root table is opened. An empty list still gives
        // a vector, of length 0, with a non-zero offset, so the field is stored.
        int vector = OffsetVector(rows.ToArray());
        builder.StartTable(rootType.Fields.Count);
        builder.AddOffset(0, vector, 0);
        return builder.EndTable();
    }

    /// <summary>
    /// Writes one object and returns its offset. The path is the prefix for error locations: with
    /// "Drops[2]." a field Count is reported as "Drops[2].Count". A row starts with an empty
    /// prefix.
    /// </summary>
    private int WriteTable(SchemaTable type, JsonElement obj, string path)
    {
        // Strings, child tables and vectors are written during the property loop and only their
        // offsets wait here; scalars are stored inline, so they wait until the table is open.
        var offsets = new List<(SchemaField Field, int Offset)>();
        var scalars = new List<(SchemaField Field, JsonElement Value)>();
        var seen = new HashSet<string>(StringComparer.Ordinal);

        foreach (var property in obj.EnumerateObject())
        {
            string at = path + property.Name;
            var field = type.Find(property.Name);
            if (field == null) { Error(at, $"{type.Name} has no field \"{property.Name}\""); continue; }
            // The first occurrence is kept and the later one skipped, so that no slot is set
            // twice.
            if (!seen.Add(property.Name)) { Error(at, "the field is given twice"); continue; }
            var value = property.Value;
            switch (field.Kind)
            {
                case FieldKind.Short or FieldKind.Int or FieldKind.Float:
                    scalars.Add((field, value));
                    break;
                case FieldKind.String:
                    if (Expect(value, JsonValueKind.String, at, "a text"))
                        offsets.Add((field, builder.CreateString(value.GetString()).Value));
                    break;
                case FieldKind.Table:
                    if (Expect(value, JsonValueKind.Object, at, "an object"))
                        offsets.Add((field, WriteTable(schema.Find(field.TableType!)!, value, at + ".")));
                    break;
                // Kinds without a case above are taken as lists, so a new kind that is not a list
                // needs its own case here.
                default:
                    if (Expect(value, JsonValueKind.Array, at, "a list"))
                        offsets.Add((field, WriteVector(field, value, at)));
                    break;
            }
        }

        // The argument is the number of slots, so each field's Slot must be below the field count.
        // No string, vector or child table may be created until EndTable.
        builder.StartTable(type.Fields.Count);
        // Scalars are checked only now, so their errors are listed after those of the same
        // object's nested values.
        foreach (var (field, value) in scalars) AddScalar(field, value, path + field.Name);
        foreach (var (field, offset) in offsets) builder.AddOffset(field.Slot, offset, 0);
        return builder.EndTable();
    }

    /// <summary>
    /// Elements are converted or written before StartVector, for the same nesting reason as in
    /// WriteTable. Bad elements are reported as, for example, "Drops[2]" and hold 0, which keeps
    /// the other indices unchanged.
    /// </summary>
    private int WriteVector(SchemaField field, JsonElement array, string at)
    {
        var items = new List<JsonElement>(array.EnumerateArray());
        int n = items.Count;
        switch (field.Kind)
        {
            case FieldKind.ShortVector:
            {
                var values = new short[n];
                for (int i = 0; i < n; i++) values[i] = (short)Integer(items[i], short.MinValue, short.MaxValue, $"{at}[{i}]", "16-bit");
                builder.StartVector(2, n, 2);
                // The builder fills its buffer from the end towards the front, so elements are
                // added last to first to be read in their listed order.
                for (int i = n - 1; i >= 0; i--) builder.AddShort(values[i]);
                return builder.EndVector().Value;
            }
            case FieldKind.IntVector:
            {
                var values = new int[n];
                for (int i = 0; i < n; i++) values[i] = (int)Integer(items[i], int.MinValue, int.MaxValue, $"{at}[{i}]", "32-bit");
                builder.StartVector(4, n, 4);
                for (int i = n - 1; i >= 0; i--) builder.AddInt(values[i]);
                return builder.EndVector().Value;
            }
            case FieldKind.FloatVector:
            {
                var values = new float[n];
                for (int i = 0; i < n; i++) values[i] = Decimal(items[i], $"{at}[{i}]");
                builder.StartVector(4, n, 4);
                for (int i = n - 1; i >= 0; i--) builder.AddFloat(values[i]);
                return builder.EndVector().Value;
            }
            case FieldKind.StringVector:
            {
                var strings = new int[n];
                for (int i = 0; i < n; i++)
                    strings[i] = Expect(items[i], JsonValueKind.String, $"{at}[{i}]", "a text") ? builder.CreateString(items[i].GetString()).Value : 0;
                return OffsetVector(strings);
            }
            default:
            {
                var element = schema.Find(field.TableType!)!;
                var tables = new int[n];
                for (int i = 0; i < n; i++)
                    tables[i] = Expect(items[i], JsonValueKind.Object, $"{at}[{i}]", "an object") ? WriteTable(element, items[i], $"{at}[{i}].") : 0;
                return OffsetVector(tables);
            }
        }
    }

    /// <summary>
    /// Builds a vector of 4-byte references to strings or tables that are already finished, again
    /// adding the last one first.
    /// </summary>
    private int OffsetVector(int[] offsets)
    {
        builder.StartVector(4, offsets.Length, 4);
        for (int i = offsets.Length - 1; i >= 0; i--) builder.AddOffset(offsets[i]);
        return builder.EndVector().Value;
    }

    /// <summary>
    /// Must be called between StartTable and EndTable. The final 0 in each call is the default: a
    /// value equal to it is not stored, and a reader gets 0 for the absent field.
    /// </summary>
    private void AddScalar(SchemaField field, JsonElement value, string at)
    {
        switch (field.Kind)
        {
            case FieldKind.Short:
                builder.AddShort(field.Slot, (short)Integer(value, short.MinValue, short.MaxValue, at, "16-bit"), 0);
                break;
            case FieldKind.Int:
                builder.AddInt(field.Slot, (int)Integer(value, int.MinValue, int.MaxValue, at, "32-bit"), 0);
                break;
            default:
                builder.AddFloat(field.Slot, Decimal(value, at), 0);
                break;
        }
    }

    /// <summary>
    /// Returns a value within min..max, or 0 after reporting an error, so the callers' narrowing
    /// casts lose nothing. For a 16-bit field, 70000 is out of range and 1.5 is not an integer.
    /// </summary>
    private long Integer(JsonElement value, long min, long max, string at, string width)
    {
        // The kind is tested first because TryGetInt64 throws on an element that is not a number.
        if (value.ValueKind != JsonValueKind.Number || !value.TryGetInt64(out long v))
        {
            Error(at, $"{value.GetRawText()} is not an integer");
            return 0;
        }
        if (v < min || v > max)
        {
            Error(at, $"{v} is out of the {width} range {min}..{max}");
            return 0;
        }
        return v;
    }

    private float Decimal(JsonElement value, string at)
    {
        // Finiteness is tested after narrowing: 1e39 fits a double but becomes infinity as a
        // float, so it is refused.
        if (value.ValueKind != JsonValueKind.Number || !value.TryGetDouble(out double v) || !float.IsFinite((float)v))
        {
            Error(at, $"{value.GetRawText()} is not a decimal number");
            return 0;
        }
        return (float)v;
    }

    /// <summary>
    /// Returns false after recording the error, so callers need only skip the value or use 0. A
    /// JSON null fails here, as its kind matches none of those asked for.
    /// </summary>
    private bool Expect(JsonElement value, JsonValueKind kind, string at, string what)
    {
        if (value.ValueKind == kind) return true;
        Error(at, $"{value.GetRawText()} is not {what}");
        return false;
    }

    /// <summary>
    /// A numeric Id of 7 gives "Id 7"; otherwise the position counted from 1 is used, so index 0
    /// gives "#1".
    /// </summary>
    private static string RowName(JsonElement item, int index)
    {
        if (item.ValueKind == JsonValueKind.Object && item.TryGetProperty("Id", out var id) && id.ValueKind == JsonValueKind.Number)
            return $"Id {id.GetRawText()}";
        return $"#{index + 1}";
    }

    private void Error(string field, string message) => errors.Add(new ContentError(table, row, field, message));
}
