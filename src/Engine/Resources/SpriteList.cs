using System.Text.Json;

namespace Engine;

/// <summary>
/// The sprites a build ships, as a list of resource paths grouped by size ("Data/Sprites/sprites.json"):
/// <c>{"groups": [{"width": 120, "height": 120, "paths": ["UI/Equip/1", ...]}]}</c>. Nothing is drawn here, so a
/// sprite is its name and size.
/// </summary>
public static class SpriteList
{
    public const string FileName = "sprites.json";

    /// <summary>Biggest list file read; a larger one is refused rather than read whole.</summary>
    public const int MaxFileBytes = 1 << 20;

    public static string DefaultFile(AppPaths paths) => Path.Combine(paths.DataPath, "Sprites", FileName);

    /// <summary>Registers every sprite of the list; returns how many.</summary>
    /// <exception cref="TemplateContentException">A list that is too large, not JSON, or a group without a size or paths.</exception>
    public static int RegisterAll(string file, ResourceRegistry resources)
    {
        string name = Path.GetFileName(file);
        byte[] bytes;
        try { bytes = SafeFile.ReadBounded(file, MaxFileBytes); }
        catch (FileTooLargeException) { throw new TemplateContentException(name, "", $"larger than {MaxFileBytes} bytes"); }
        JsonDocument doc;
        try { doc = JsonDocument.Parse(bytes); }
        catch (JsonException e) { throw new TemplateContentException(name, "", "not valid JSON: " + e.Message); }

        var problems = new List<ContentProblem>();
        int count = 0;
        using (doc)
        {
            if (!doc.RootElement.TryGetProperty("groups", out var groups) || groups.ValueKind != JsonValueKind.Array)
                throw new TemplateContentException(name, "groups", "missing or not a list");
            int g = 0;
            foreach (var group in groups.EnumerateArray())
            {
                string where = $"groups[{g++}]";
                if (!TryNumber(group, "width", out float w) || !TryNumber(group, "height", out float h))
                {
                    problems.Add(new ContentProblem(name, where, "needs a positive width and height"));
                    continue;
                }
                if (!group.TryGetProperty("paths", out var paths) || paths.ValueKind != JsonValueKind.Array)
                {
                    problems.Add(new ContentProblem(name, where + ".paths", "missing or not a list"));
                    continue;
                }
                foreach (var p in paths.EnumerateArray())
                {
                    if (p.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(p.GetString()))
                    {
                        problems.Add(new ContentProblem(name, where + ".paths", "a path that is not a text"));
                        continue;
                    }
                    resources.RegisterSprite(p.GetString()!, w, h);
                    count++;
                }
            }
        }
        if (problems.Count > 0) throw new TemplateContentException(problems);
        return count;
    }

    private static bool TryNumber(JsonElement e, string key, out float value)
    {
        value = 0;
        return e.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.Number && (value = v.GetSingle()) > 0;
    }
}
