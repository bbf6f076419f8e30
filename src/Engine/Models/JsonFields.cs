/*
 * Reads typed values out of JSON objects and adds what is wrong to a problem list handed in by the
 * caller, instead of throwing, so one pass can report many mistakes. The readers look a key up
 * through TryGet, check its kind and return null when the value is absent or bad. Null alone
 * therefore does not tell a caller which it was; ModelLibrary compares Count before and after
 * reading a template to find out.
 */
using System.Text.Json;

namespace Engine;

/// <summary>Reads authored JSON objects field by field, noting each problem with the file and the field's path.</summary>
internal sealed class JsonFields(string file, List<ContentProblem> problems)
{
    public string File { get; } = file;

    /// <summary>
    /// Counts the whole shared list, which may already hold problems of other files, so only a
    /// change in it says something about the current read.
    /// </summary>
    public int Count => problems.Count;

    public void Problem(string field, string message) => problems.Add(new ContentProblem(File, field, message));

    /// <summary>
    /// The root has an empty path and adds no dot: "kind" stays "kind", while "children[0]" and
    /// "name" give "children[0].name".
    /// </summary>
    public static string Join(string path, string key) => path.Length == 0 ? key : path + "." + key;

    /// <summary>True when the element is an object; notes every key that is not among <paramref name="allowed"/>.</summary>
    public bool IsObject(JsonElement e, string path, params string[] allowed)
    {
        if (e.ValueKind != JsonValueKind.Object)
        {
            Problem(path, "must be an object");
            return false;
        }
        // Unknown keys are noted but the result is still true, so the caller goes on to read the
        // known ones.
        foreach (var p in e.EnumerateObject())
            if (Array.IndexOf(allowed, p.Name) < 0) Problem(Join(path, p.Name), "unknown field");
        return true;
    }

    /// <summary>
    /// An explicit null counts as absent, so a required field set to null is reported as "missing".
    /// The element must be an object, or TryGetProperty throws.
    /// </summary>
    public bool TryGet(JsonElement obj, string key, out JsonElement value) =>
        obj.TryGetProperty(key, out value) && value.ValueKind != JsonValueKind.Null;

    public string? String(JsonElement obj, string key, string path, bool required)
    {
        if (!TryGet(obj, key, out var v))
        {
            if (required) Problem(Join(path, key), "missing");
            return null;
        }
        if (v.ValueKind != JsonValueKind.String) { Problem(Join(path, key), "must be a text"); return null; }
        var s = v.GetString()!;
        // Only a required text must be non-empty; an optional one is returned even when empty.
        if (required && s.Length == 0) { Problem(Join(path, key), "must not be empty"); return null; }
        return s;
    }

    public float? Number(JsonElement obj, string key, string path, bool required)
    {
        if (!TryGet(obj, key, out var v))
        {
            if (required) Problem(Join(path, key), "missing");
            return null;
        }
        // 1e39 is valid JSON but too large for a float and reads as infinity, which the finite
        // check refuses.
        if (v.ValueKind != JsonValueKind.Number || !float.IsFinite(v.GetSingle())) { Problem(Join(path, key), "must be a number"); return null; }
        return v.GetSingle();
    }

    public int? Int(JsonElement obj, string key, string path, bool required)
    {
        if (!TryGet(obj, key, out var v))
        {
            if (required) Problem(Join(path, key), "missing");
            return null;
        }
        // Both 2.5 and 3000000000 fail here, the second for not fitting in 32 bits.
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out int i)) { Problem(Join(path, key), "must be a whole number"); return null; }
        return i;
    }

    /// <summary>
    /// Has no required form: absent gives null, and the caller supplies the default, as with
    /// "active" and "enabled".
    /// </summary>
    public bool? Bool(JsonElement obj, string key, string path)
    {
        if (!TryGet(obj, key, out var v)) return null;
        if (v.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) { Problem(Join(path, key), "must be true or false"); return null; }
        return v.GetBoolean();
    }

    /// <summary>An array of <paramref name="min"/> to <paramref name="max"/> numbers; the missing ones are <paramref name="fill"/>.</summary>
    public float[]? Numbers(JsonElement obj, string key, string path, int min, int max, float fill)
    {
        if (!TryGet(obj, key, out var v)) return null;
        string field = Join(path, key);
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() < min || v.GetArrayLength() > max)
        {
            Problem(field, min == max ? $"must be a list of {min} numbers" : $"must be a list of {min} to {max} numbers");
            return null;
        }
        var result = Enumerable.Repeat(fill, max).ToArray();
        int i = 0;
        foreach (var n in v.EnumerateArray())
        {
            // Gives up at the first bad element, so a list adds one problem at most.
            if (n.ValueKind != JsonValueKind.Number || !float.IsFinite(n.GetSingle())) { Problem($"{field}[{i}]", "must be a number"); return null; }
            result[i++] = n.GetSingle();
        }
        return result;
    }

    /// <summary>The elements of an array field with their paths; nothing (and a problem) when it is not an array.</summary>
    public IEnumerable<(JsonElement Item, string Path)> Items(JsonElement obj, string key, string path, bool required)
    {
        // As an iterator, this runs only while the caller enumerates: problems are noted then, and
        // would be noted again by a second enumeration.
        if (!TryGet(obj, key, out var v))
        {
            if (required) Problem(Join(path, key), "missing");
            yield break;
        }
        if (v.ValueKind != JsonValueKind.Array) { Problem(Join(path, key), "must be a list"); yield break; }
        int i = 0;
        // Elements are passed on whatever their kind, nulls included, so the caller has to check
        // each one.
        foreach (var item in v.EnumerateArray()) yield return (item, $"{Join(path, key)}[{i++}]");
    }
}
