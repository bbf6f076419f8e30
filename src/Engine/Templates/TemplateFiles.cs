using System.Text.Json;

namespace Engine;

/// <summary>
/// The one reading step of every template folder: each ".json" file of the folder and its subfolders, in ordinal
/// order of its path relative to the folder ("/" between folders), parsed (a byte order mark allowed, comments and
/// trailing commas too). A file that is not JSON is a problem naming the file and its line; reading goes on.
/// </summary>
internal static class TemplateFiles
{
    public const string Extension = ".json";

    private static readonly JsonDocumentOptions JsonOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <exception cref="TemplateContentException">The folder does not exist.</exception>
    public static List<(string Rel, JsonElement Root)> Read(string folder, string what, List<ContentProblem> problems)
    {
        var read = new List<(string, JsonElement)>();
        foreach (var (full, rel) in List(folder, what))
        {
            if (ReadOne(full, rel, problems) is { } root) read.Add((rel, root));
        }
        return read;
    }

    /// <summary>The files of a folder without reading them: full path and path relative to the folder, in ordinal order.</summary>
    /// <exception cref="TemplateContentException">The folder does not exist.</exception>
    public static List<(string Full, string Rel)> List(string folder, string what)
    {
        if (!Directory.Exists(folder)) throw new TemplateContentException(folder, "", $"the {what} folder does not exist");
        // Plain arrays of strings: generic code over them is compiled ahead of time, unlike a query over tuples.
        var full = Directory.GetFiles(folder, "*" + Extension, SearchOption.AllDirectories);
        var rel = new string[full.Length];
        for (int i = 0; i < full.Length; i++) rel[i] = Path.GetRelativePath(folder, full[i]).Replace(Path.DirectorySeparatorChar, '/');
        Array.Sort(rel, full, StringComparer.Ordinal);
        var files = new List<(string, string)>(full.Length);
        for (int i = 0; i < full.Length; i++) files.Add((full[i], rel[i]));
        return files;
    }

    /// <summary>One file parsed; nothing, with a problem naming the file and its line, when it is not JSON.</summary>
    public static JsonElement? ReadOne(string full, string rel, List<ContentProblem> problems)
    {
        try
        {
            var bytes = File.ReadAllBytes(full);
            int bom = bytes.AsSpan().StartsWith("\uFEFF"u8) ? 3 : 0;
            using var doc = JsonDocument.Parse(bytes.AsMemory(bom), JsonOptions);
            return doc.RootElement.Clone();
        }
        catch (JsonException e)
        {
            problems.Add(new ContentProblem(rel, $"line {(e.LineNumber ?? 0) + 1}", "not valid JSON: " + e.Message.Split(" LineNumber")[0].TrimEnd('.', ' ')));
            return null;
        }
    }
}
