using System.Text.Json;
using vx;

namespace ContentBuild;

/// <summary>What a compilation gives: the table files by file name, or the reasons the content was refused.</summary>
public sealed class ContentResult
{
    public Dictionary<string, byte[]> Files { get; } = new(StringComparer.Ordinal);

    /// <summary>The sound and music files by their path under the streaming assets ("Sound/HeroDie.wav").</summary>
    public SortedDictionary<string, byte[]> Sounds { get; } = new(StringComparer.Ordinal);

    public List<ContentError> Errors { get; } = new();

    public bool Ok => Errors.Count == 0;
}

/// <summary>
/// Turns content/tables/*.json into the table files: every table of <see cref="ConfigMap"/> is written with the
/// schema, read back through the game's own loader, and then checked as a whole (ids, references between tables,
/// list texts, tuning values).
/// </summary>
public static class ContentCompiler
{
    private static readonly JsonDocumentOptions JsonOptions = new() { AllowTrailingCommas = false, CommentHandling = JsonCommentHandling.Disallow };

    public static ContentResult Compile(string tablesFolder, string schemaText)
    {
        var result = new ContentResult();
        var schema = Schema.Parse(schemaText);

        foreach (var item in ConfigMap.Items)
        {
            string path = Path.Combine(tablesFolder, item.FileName + ".json");
            if (!File.Exists(path))
            {
                result.Errors.Add(new ContentError(item.FileName, "", "", "the table file is missing"));
                continue;
            }
            JsonDocument document;
            try { document = JsonDocument.Parse(File.ReadAllBytes(path), JsonOptions); }
            catch (JsonException e)
            {
                result.Errors.Add(new ContentError(item.FileName, "", "", $"not valid JSON: {e.Message}"));
                continue;
            }
            using (document)
            {
                var bytes = TableWriter.Write(schema, item.FileName, document.RootElement, result.Errors);
                if (bytes != null && NoDuplicateIds(item.FileName, document.RootElement, result.Errors))
                    result.Files.Add(item.FileName, bytes);
            }
        }
        if (!result.Ok)
        {
            result.Files.Clear();
            return result;
        }

        var tables = new Dictionary<Type, ConfigTable>();
        foreach (var item in ConfigMap.Items)
            tables.Add(item.RowType, ConfigFactory.CreateCfgByType(item.RowType, result.Files[item.FileName]));
        var content = new LoadedContent(tables);
        result.Errors.AddRange(ContentChecks.Run(content));
        if (!result.Ok)
        {
            result.Files.Clear();
            return result;
        }
        AddSounds(content, result);
        return result;
    }

    /// <summary>A made sound for every sound and music name of the code and the content.</summary>
    private static void AddSounds(LoadedContent content, ContentResult result)
    {
        var sounds = SoundNames.CodeSounds();
        sounds.UnionWith(SoundNames.ModelSounds(content.Rows<EnemyModelCfg>()));
        foreach (var name in sounds) result.Sounds[SoundNames.SoundFile(name)] = SoundSynth.Wav(name);
        foreach (var name in SoundNames.Music(content.Rows<ChapterCfg>())) result.Sounds[SoundNames.MusicFile(name)] = SoundSynth.Ogg(name);
    }

    private static bool NoDuplicateIds(string table, JsonElement root, List<ContentError> errors)
    {
        var first = new Dictionary<long, int>();
        bool ok = true;
        int index = 0;
        foreach (var item in root.GetProperty("Items").EnumerateArray())
        {
            index++;
            long id = item.TryGetProperty("Id", out var value) && value.TryGetInt64(out long v) ? v : 0;
            if (first.TryGetValue(id, out int earlier))
            {
                errors.Add(new ContentError(table, $"#{index}", "Id", $"duplicate id {id}: row #{earlier} has it too"));
                ok = false;
            }
            else first.Add(id, index);
        }
        return ok;
    }
}
