using System.Buffers;
using System.Text.Json;

namespace Engine;

/// <summary>
/// The small JSON files the game keeps beside its saves (the commit marker, the purchase ledger, the store's sandbox
/// state), written and read by hand: the platform's serializer sets itself up on first use, which costs start-up
/// time, while the document reader is loaded for the settings anyway. Files read as the serializer reads them
/// (names matched exactly, unknown members skipped, a member of the wrong kind an error) and written as it writes
/// them, so files of either kind stay readable.
/// </summary>
public static class SmallJson
{
    /// <summary>The bytes <paramref name="body"/> writes, compact, with the platform's default escaping.</summary>
    public static byte[] Write(Action<Utf8JsonWriter> body)
    {
        var buffer = new ArrayBufferWriter<byte>(256);
        using (var writer = new Utf8JsonWriter(buffer))
            body(writer);
        return buffer.WrittenSpan.ToArray();
    }

    /// <summary>Writes a list of strings as the named member (a null list as null).</summary>
    public static void WriteStrings(Utf8JsonWriter writer, string name, IEnumerable<string?>? items)
    {
        if (items == null)
        {
            writer.WriteNull(name);
            return;
        }
        writer.WriteStartArray(name);
        foreach (var item in items) writer.WriteStringValue(item);
        writer.WriteEndArray();
    }

    /// <summary>
    /// Parses <paramref name="data"/>, whose root must be of <paramref name="kind"/>; null when the root is the
    /// literal null. Throws <see cref="JsonException"/> for anything else.
    /// </summary>
    public static JsonDocument? Parse(byte[] data, JsonValueKind kind)
    {
        var doc = JsonDocument.Parse(data);
        var root = doc.RootElement.ValueKind;
        if (root == kind) return doc;
        doc.Dispose();
        if (root == JsonValueKind.Null) return null;
        throw new JsonException($"expected {Describe(kind)}, found {Describe(root)}");
    }

    /// <summary>A string or null; anything else is an error.</summary>
    public static string? String(JsonElement value, string where) => value.ValueKind switch
    {
        JsonValueKind.String => value.GetString(),
        JsonValueKind.Null => null,
        _ => throw new JsonException($"{where}: expected a string, found {Describe(value.ValueKind)}"),
    };

    /// <summary>The named member as a string; null when absent or null.</summary>
    public static string? StringMember(JsonElement obj, string name) =>
        obj.TryGetProperty(name, out var value) ? String(value, name) : null;

    /// <summary>The named member as a list of strings; null when it is null, <paramref name="absent"/> when it is not there.</summary>
    public static List<string?>? Strings(JsonElement obj, string name, List<string?>? absent)
    {
        if (!obj.TryGetProperty(name, out var value)) return absent;
        if (value.ValueKind == JsonValueKind.Null) return null;
        if (value.ValueKind != JsonValueKind.Array) throw new JsonException($"{name}: expected an array, found {Describe(value.ValueKind)}");
        var list = new List<string?>(value.GetArrayLength());
        foreach (var item in value.EnumerateArray()) list.Add(String(item, name));
        return list;
    }

    /// <summary>The named member as a whole number of 64 bits; <paramref name="absent"/> when it is not there.</summary>
    public static long Int64Member(JsonElement obj, string name, long absent)
    {
        if (!obj.TryGetProperty(name, out var value)) return absent;
        if (value.ValueKind == JsonValueKind.Number && value.TryGetInt64(out long n)) return n;
        throw new JsonException($"{name}: expected a whole number, found {Describe(value.ValueKind)}");
    }

    /// <summary>The elements of an array, each an object (or null, which is skipped by passing null on).</summary>
    public static IEnumerable<JsonElement?> Objects(JsonElement array, string where)
    {
        if (array.ValueKind != JsonValueKind.Array) throw new JsonException($"{where}: expected an array, found {Describe(array.ValueKind)}");
        foreach (var item in array.EnumerateArray())
        {
            if (item.ValueKind == JsonValueKind.Null) yield return null;
            else if (item.ValueKind == JsonValueKind.Object) yield return item;
            else throw new JsonException($"{where}: expected an object, found {Describe(item.ValueKind)}");
        }
    }

    private static string Describe(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.String => "a string",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "a boolean",
        JsonValueKind.Null => "null",
        _ => "nothing",
    };
}
