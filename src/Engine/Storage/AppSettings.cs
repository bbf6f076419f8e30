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

    // Each value as its texts, with what it was in its file: a text, a list of texts only (Array), or anything else
    // (Undefined: a number, true or false, null, an object, a list holding any of them). A number or switch reads fine
    // from any; a name or path only from a text.
    private readonly Dictionary<string, (string[] Texts, JsonValueKind Kind)> values = new(StringComparer.Ordinal);

    // The settings already warned about (see Warn).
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
            foreach (var (k, v) in read) Put(k, v.Texts, v.Kind);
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

    public void Set(string key, string value) => Put(key, [value], JsonValueKind.String);

    public void SetList(string key, params string[] list) => Put(key, list.ToArray(), JsonValueKind.Array);

    // A value set again is checked, and said, again.
    private void Put(string key, string[] texts, JsonValueKind kind)
    {
        values[key] = (texts, kind);
        lock (said) said.Remove(key);
    }

    public bool Has(string key) => values.ContainsKey(key);

    public string Get(string key, string fallback = "") => values.TryGetValue(key, out var v) && v.Texts.Length > 0 ? v.Texts[0] : fallback;

    public IReadOnlyList<string> GetList(string key, IReadOnlyList<string>? fallback = null) =>
        values.TryGetValue(key, out var v) ? v.Texts : fallback ?? Array.Empty<string>();

    /// <summary>
    /// A text setting (a name, key, address or path): <paramref name="fallback"/> when it is not set, and, with a
    /// warning naming it, when its value is not text, holds a control character, or fails <paramref name="usable"/>
    /// (<paramref name="what"/> says what it must be). Such a value would otherwise fail far from here, or end the run.
    /// </summary>
    public string GetText(string key, string fallback = "", Func<string, bool>? usable = null, string what = "a text")
    {
        if (!values.TryGetValue(key, out var v)) return fallback;
        if (v.Kind == JsonValueKind.String && IsText(v.Texts[0]) && (usable == null || usable(v.Texts[0]))) return v.Texts[0];
        Warn(key, $"The setting \"{key}\" is not {what}; {(fallback.Length == 0 ? "none" : $"\"{fallback}\"")} is used");
        return fallback;
    }

    /// <summary>A list of texts, checked as <see cref="GetText"/> checks one: a list with any item unusable is replaced by <paramref name="fallback"/> as a whole.</summary>
    public IReadOnlyList<string> GetTextList(string key, IReadOnlyList<string> fallback, Func<string, bool>? usable = null, string what = "a list of texts")
    {
        if (!values.TryGetValue(key, out var v)) return fallback;
        if (v.Kind == JsonValueKind.Array && Array.TrueForAll(v.Texts, item => IsText(item) && (usable == null || usable(item)))) return v.Texts;
        Warn(key, $"The setting \"{key}\" is not {what}; {(fallback.Count == 0 ? "none is used" : $"its default ({string.Join(", ", fallback)}) is used")}");
        return fallback;
    }

    /// <summary>
    /// Logs a warning that the setting's value is not used, once however often the setting is read (each time a
    /// service starts, each event), until its value is set again. A worker thread may read a setting too.
    /// </summary>
    public void Warn(string key, string message)
    {
        lock (said)
            if (!said.Add(key)) return;
        Log.Warning(message);
    }

    private static bool IsText(string text)
    {
        foreach (char c in text)
            if (char.IsControl(c)) return false;
        return true;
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
        Warn(key, string.Create(CultureInfo.InvariantCulture, $"The setting \"{key}\" is not {what}; {Shown(fallback)} is used"));
        return fallback;
    }

    private static string Shown<T>(T value) => value is bool b ? (b ? "true" : "false") : Convert.ToString(value, CultureInfo.InvariantCulture) ?? "";
}
