using System.Globalization;
using System.Text.Json;

namespace Engine;

/// <summary>
/// Settings of the installation (server names, service keys, switches), read from JSON files of string values
/// (an array of strings for lists). Later files override earlier ones; code can override for tests.
/// Values are never logged: some are secrets.
/// </summary>
public sealed class AppSettings
{
    /// <summary>Settings are a page of names and values; a bigger file is refused unread.</summary>
    public const int MaxFileBytes = 256 * 1024;

    private readonly Dictionary<string, string[]> values = new(StringComparer.Ordinal);

    // What each value was in its file: a text, a list of texts only (Array), or anything else (Undefined: a number,
    // true or false, null, an object, a list holding any of them). A number or switch reads fine from any; a name or
    // path only from a text.
    private readonly Dictionary<string, JsonValueKind> kinds = new(StringComparer.Ordinal);

    // The settings already warned about: a setting read again (each time a service starts, each event) is said once.
    private readonly HashSet<string> said = new(StringComparer.Ordinal);

    /// <summary>
    /// Adds the settings of a JSON file; a missing file adds nothing, a malformed one or one larger than
    /// <see cref="MaxFileBytes"/> is logged and skipped. With <paramref name="setAsideDamaged"/> (a file of the
    /// player's data folder, not the installation's) such a file, or anything at its name that is not a plain
    /// file, is also moved aside under a name stamped with that clock's time, so it is reported once, not on every start.
    /// </summary>
    public void LoadFile(string path, IWallClock? setAsideDamaged = null)
    {
        if (setAsideDamaged != null && SafeFile.NotAFile(path) is { } what)
        {
            Skip(path, $"it is {what}, not a file", setAsideDamaged);
            return;
        }
        if (!File.Exists(path)) return;
        try
        {
            using var doc = JsonDocument.Parse(SafeFile.ReadBounded(path, MaxFileBytes));
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
                throw new JsonException("the root is not an object");
            var read = new Dictionary<string, (string[] Texts, JsonValueKind Kind)>(StringComparer.Ordinal);
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                read[p.Name] = p.Value.ValueKind switch
                {
                    JsonValueKind.Array => (ValueTexts(p.Value, out bool allText), allText ? JsonValueKind.Array : JsonValueKind.Undefined),
                    JsonValueKind.String => (new[] { ValueText(p.Value) }, JsonValueKind.String),
                    _ => (new[] { ValueText(p.Value) }, JsonValueKind.Undefined),
                };
            }
            foreach (var (k, v) in read)
            {
                values[k] = v.Texts;
                kinds[k] = v.Kind;
                lock (said) said.Remove(k);
            }
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            Skip(path, e.Message, setAsideDamaged);
        }
    }

    // A plain loop: the query's iterator over JSON elements is generic code the ahead-of-time images leave to the
    // JIT, compiled at every start.
    private static string[] ValueTexts(JsonElement array, out bool allText)
    {
        var texts = new string[array.GetArrayLength()];
        int i = 0;
        allText = true;
        foreach (var item in array.EnumerateArray())
        {
            texts[i++] = ValueText(item);
            allText &= item.ValueKind == JsonValueKind.String;
        }
        return texts;
    }

    private static void Skip(string path, string problem, IWallClock? setAside)
    {
        if (setAside == null)
        {
            Log.Error($"Settings file '{path}' could not be read and was skipped: {problem}");
            return;
        }
        var aside = SafeFile.SetAside(path, setAside.UtcNow, out var error);
        // Set aside, it is damage recovered from (the installation's settings apply): a warning, not an error of the run.
        if (aside != null) Log.Warning($"Settings file '{path}' could not be read and was skipped: {problem}; set aside as '{aside}'");
        else Log.Error($"Settings file '{path}' could not be read and was skipped: {problem}; it could not be set aside: {error}");
    }

    private static string ValueText(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.String => e.GetString() ?? "",
        JsonValueKind.True => "true",
        JsonValueKind.False => "false",
        JsonValueKind.Null => "",
        _ => e.GetRawText(),
    };

    public void Set(string key, string value)
    {
        values[key] = new[] { value };
        kinds[key] = JsonValueKind.String;
        lock (said) said.Remove(key);
    }

    public void SetList(string key, params string[] list)
    {
        values[key] = list.ToArray();
        kinds[key] = JsonValueKind.Array;
        lock (said) said.Remove(key);
    }

    public bool Has(string key) => values.ContainsKey(key);

    public string Get(string key, string fallback = "") => values.TryGetValue(key, out var v) && v.Length > 0 ? v[0] : fallback;

    public IReadOnlyList<string> GetList(string key, IReadOnlyList<string>? fallback = null) =>
        values.TryGetValue(key, out var v) ? v : fallback ?? Array.Empty<string>();

    /// <summary>
    /// A text setting (a name, key, address or path): <paramref name="fallback"/> when it is not set, and, with a
    /// warning naming it, when its value is not text, holds a control character, or fails <paramref name="usable"/>
    /// (<paramref name="what"/> says what it must be). Such a value would otherwise fail far from here, or end the run.
    /// </summary>
    public string GetText(string key, string fallback = "", Func<string, bool>? usable = null, string what = "a text")
    {
        if (!values.TryGetValue(key, out var v)) return fallback;
        if (kinds[key] == JsonValueKind.String && IsText(v[0]) && (usable == null || usable(v[0]))) return v[0];
        return UnusableText(key, what, fallback);
    }

    /// <summary>A list of texts, checked as <see cref="GetText"/> checks one: a list with any item unusable is replaced by <paramref name="fallback"/> as a whole.</summary>
    public IReadOnlyList<string> GetTextList(string key, IReadOnlyList<string> fallback, Func<string, bool>? usable = null, string what = "a list of texts")
    {
        if (!values.TryGetValue(key, out var v)) return fallback;
        if (kinds[key] != JsonValueKind.Array) return UnusableText(key, what, fallback);
        foreach (var item in v)
            if (!IsText(item) || (usable != null && !usable(item))) return UnusableText(key, what, fallback);
        return v;
    }

    // A worker thread may read a setting too.
    private bool Said(string key)
    {
        lock (said) return said.Add(key);
    }

    private static bool IsText(string text)
    {
        foreach (char c in text)
            if (char.IsControl(c)) return false;
        return true;
    }

    private T UnusableText<T>(string key, string what, T fallback)
    {
        if (!Said(key)) return fallback;
        string used = (object?)fallback switch
        {
            "" => "none is used",
            string s => $"\"{s}\" is used",
            IReadOnlyList<string> { Count: 0 } => "none is used",
            IReadOnlyList<string> list => $"its default ({string.Join(", ", list)}) is used",
            _ => "its default is used",
        };
        Log.Warning($"The setting \"{key}\" is not {what}; {used}");
        return fallback;
    }

    // A value given but unreadable is said, naming the setting (never its value, which may be a secret's), so that a
    // default used in its place never goes unnoticed.
    public int GetInt(string key, int fallback)
    {
        if (!values.ContainsKey(key)) return fallback;
        if (int.TryParse(Get(key), NumberStyles.Integer, CultureInfo.InvariantCulture, out var i)) return i;
        return Unreadable(key, "an integer", fallback);
    }

    public double GetDouble(string key, double fallback)
    {
        if (!values.ContainsKey(key)) return fallback;
        if (double.TryParse(Get(key), NumberStyles.Float, CultureInfo.InvariantCulture, out var d) && double.IsFinite(d)) return d;
        return Unreadable(key, "a number", fallback);
    }

    public bool GetBool(string key, bool fallback)
    {
        if (!values.ContainsKey(key)) return fallback;
        return Get(key) switch
        {
            "true" or "1" or "yes" => true,
            "false" or "0" or "no" => false,
            _ => Unreadable(key, "true or false", fallback),
        };
    }

    private T Unreadable<T>(string key, string what, T fallback)
    {
        if (!Said(key)) return fallback;
        Log.Warning(string.Create(CultureInfo.InvariantCulture, $"The setting \"{key}\" is not {what}; {Shown(fallback)} is used"));
        return fallback;
    }

    private static string Shown<T>(T value) => value is bool b ? (b ? "true" : "false") : Convert.ToString(value, CultureInfo.InvariantCulture) ?? "";
}
