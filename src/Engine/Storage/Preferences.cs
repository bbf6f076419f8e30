using System.Globalization;
using System.Text.Json;

namespace Engine;

/// <summary>
/// A small key/value store of ints, floats and strings kept in one JSON file. Every change is written at once
/// (temporary file, flush, replace), so a crash never loses a value that was set. A file that cannot be read or parsed
/// is logged, set aside beside the original and the store starts empty. Main thread only.
/// </summary>
public sealed class Preferences
{
    private enum Kind { Int, Float, String }

    private readonly record struct Entry(Kind Kind, int Int, float Float, string? Text);

    /// <summary>A few hundred small values; a bigger file is not ours and is refused unread.</summary>
    public const int MaxBytes = 1024 * 1024;

    private readonly Dictionary<string, Entry> entries = new(StringComparer.Ordinal);
    private readonly IWallClock clock;
    private bool dirty;

    /// <summary>Opens the store kept in <paramref name="filePath"/>, reading what is there; <paramref name="clock"/> stamps the name of a damaged file set aside.</summary>
    public Preferences(string filePath, IWallClock? clock = null)
    {
        FilePath = filePath;
        this.clock = clock ?? new SystemWallClock();
        Load();
    }

    public string FilePath { get; }

    /// <summary>True while a change has not reached the file (a write failed); <see cref="Save"/> tries again.</summary>
    public bool HasUnsavedChanges => dirty;

    public int Count => entries.Count;

    public bool HasKey(string key) => entries.ContainsKey(Check(key));

    public int GetInt(string key, int defaultValue = 0) =>
        entries.TryGetValue(Check(key), out var e) && e.Kind == Kind.Int ? e.Int : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        entries.TryGetValue(Check(key), out var e) && e.Kind == Kind.Float ? e.Float : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        entries.TryGetValue(Check(key), out var e) && e.Kind == Kind.String ? e.Text! : defaultValue;

    public void SetInt(string key, int value) => Set(key, new Entry(Kind.Int, value, 0f, null));

    public void SetFloat(string key, float value) => Set(key, new Entry(Kind.Float, 0, value, null));

    public void SetString(string key, string value) =>
        Set(key, new Entry(Kind.String, 0, 0f, value ?? throw new ArgumentNullException(nameof(value))));

    public void DeleteKey(string key)
    {
        if (!entries.Remove(Check(key))) return;
        dirty = true;
        Save();
    }

    /// <summary>Writes the store when a change has not been written yet.</summary>
    public void Save()
    {
        if (!dirty) return;
        try
        {
            Write();
            dirty = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Preferences could not be written to '{FilePath}': {e.Message}");
        }
    }

    private void Set(string key, Entry entry)
    {
        // A key holds one value of one type: setting it again with another type replaces it.
        if (entries.TryGetValue(Check(key), out var old) && old == entry) return;
        entries[key] = entry;
        dirty = true;
        Save();
    }

    private static string Check(string key) => key ?? throw new ArgumentNullException(nameof(key));

    // ---------------------------------------------------------------- file

    private void Load()
    {
        if (SafeFile.NotAFile(FilePath) is { } what)
        {
            // Never read through, and it would fail every write: out of the way, as a damaged file is.
            SetAside($"it is {what}, not a file");
            return;
        }
        if (!File.Exists(FilePath)) return;
        byte[] bytes;
        try { bytes = SafeFile.ReadBounded(FilePath, MaxBytes); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Too big or unreadable: left in place it would be refused again on every start, and every write after.
            SetAside(e.Message);
            return;
        }
        try
        {
            Parse(bytes);
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or OverflowException)
        {
            entries.Clear();
            SetAside(e.Message);
        }
    }

    private void SetAside(string reason)
    {
        // Stamped like the save files, so a second damaged file never overwrites the first one set aside.
        var aside = SafeFile.SetAside(FilePath, clock.UtcNow, out var error);
        if (aside != null) Log.Warning($"Preferences file '{FilePath}' is damaged ({reason}); set aside as '{aside}', starting empty.");
        else Log.Warning($"Preferences file '{FilePath}' is damaged ({reason}) and could not be set aside ({error}); starting empty.");
    }

    private void Parse(byte[] bytes)
    {
        var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Disallow });
        Expect(ref reader, JsonTokenType.StartObject);
        while (Next(ref reader) != JsonTokenType.EndObject)
        {
            string section = reader.GetString()!;
            Kind kind = section switch
            {
                "ints" => Kind.Int,
                "floats" => Kind.Float,
                "strings" => Kind.String,
                _ => throw new FormatException($"unknown section \"{section}\""),
            };
            Expect(ref reader, JsonTokenType.StartObject);
            while (Next(ref reader) != JsonTokenType.EndObject)
            {
                string key = reader.GetString()!;
                Next(ref reader);
                entries[key] = kind switch
                {
                    Kind.Int => new Entry(Kind.Int, reader.GetInt32(), 0f, null),
                    Kind.Float => new Entry(Kind.Float, 0, ReadFloat(ref reader), null),
                    _ => new Entry(Kind.String, 0, 0f, reader.GetString() ?? throw new FormatException($"\"{key}\" is not a text")),
                };
            }
        }
        if (reader.Read()) throw new FormatException("data after the end of the document");
    }

    // Non-finite floats have no JSON number form; they are kept as texts.
    private static float ReadFloat(ref Utf8JsonReader reader) => reader.TokenType == JsonTokenType.String
        ? float.Parse(reader.GetString()!, NumberStyles.Float, CultureInfo.InvariantCulture)
        : reader.GetSingle();

    private static JsonTokenType Next(ref Utf8JsonReader reader)
    {
        if (!reader.Read()) throw new FormatException("the document ends too early");
        return reader.TokenType;
    }

    private static void Expect(ref Utf8JsonReader reader, JsonTokenType type)
    {
        if (Next(ref reader) != type) throw new FormatException($"expected {type}, found {reader.TokenType}");
    }

    private void Write()
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(FilePath));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var image = new MemoryStream();
        using (var json = new Utf8JsonWriter(image, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            WriteSection(json, "ints", Kind.Int);
            WriteSection(json, "floats", Kind.Float);
            WriteSection(json, "strings", Kind.String);
            json.WriteEndObject();
        }
        if (SafeFile.ClearWay(FilePath, clock.UtcNow) is { } aside) Log.Warning($"Preferences file '{FilePath}' was not a file; set aside as '{aside}'.");
        SafeFile.WriteAtomic(FilePath, image.GetBuffer().AsSpan(0, (int)image.Length));
    }

    private void WriteSection(Utf8JsonWriter json, string name, Kind kind)
    {
        json.WriteStartObject(name);
        foreach (var key in entries.Keys.Order(StringComparer.Ordinal))
        {
            var e = entries[key];
            if (e.Kind != kind) continue;
            switch (kind)
            {
                case Kind.Int: json.WriteNumber(key, e.Int); break;
                case Kind.Float:
                    if (float.IsFinite(e.Float)) json.WriteNumber(key, e.Float);
                    else json.WriteString(key, e.Float.ToString(CultureInfo.InvariantCulture));
                    break;
                default: json.WriteString(key, e.Text); break;
            }
        }
        json.WriteEndObject();
    }
}
