using System.Text.Json;
using Engine;

namespace vx;

public static partial class ConfigMgr
{
    /// <summary>The per-window and custom text files of each language.</summary>
    public const string ChineseWindowTexts = "cn1.json", ChineseCustomTexts = "cn2.json";
    public const string EnglishWindowTexts = "en1.json", EnglishCustomTexts = "en2.json";

    /// <summary>
    /// Fills the three text stores of <see cref="Language"/> for a language value: Chinese (6) reads the Chinese
    /// column and files, every other value the English ones. The new texts are built aside and swapped in only
    /// when all three are complete, so a missing or bad file (logged with the reason) leaves the current language
    /// whole. Gives whether the switch took place.
    /// </summary>
    public static bool ChangeLanguage(int language)
    {
        bool chinese = language == Language.Chinese;
        Dictionary<int, string> cfg;
        Dictionary<string, Dictionary<string, string>> ui;
        Dictionary<string, string> custom;
        try
        {
            cfg = ReadTableTexts(chinese);
            ui = GroupByWindow(chinese ? ChineseWindowTexts : EnglishWindowTexts);
            custom = ReadTextFile(chinese ? ChineseCustomTexts : EnglishCustomTexts);
        }
        catch (InvalidDataException e)
        {
            Log.Error($"[zt] Language {language} was not loaded, the texts stay as they were: {e.Message}");
            return false;
        }
        Language.dicCfgLang = cfg;
        Language.dicUiLang = ui;
        Language.dicCustomLang = custom;
        return true;
    }

    private static Dictionary<int, string> ReadTableTexts(bool chinese)
    {
        var table = ConfigFactory.CreateCfgByType(typeof(LanguageCfg), LoadConfigFile("Language"));
        var texts = new Dictionary<int, string>(table.Count);
        foreach (var row in table.RowsOf<LanguageCfg>())
        {
            var text = (chinese ? row.Cn : row.En)
                ?? throw new InvalidDataException($"Config file \"Configs/Language.bin\": row {row.Id} has no {(chinese ? "Cn" : "En")} text.");
            texts.Add(row.Id, text);
        }
        return texts;
    }

    /// <summary>Window texts grouped by the part of each key before its first "_".</summary>
    private static Dictionary<string, Dictionary<string, string>> GroupByWindow(string file)
    {
        var texts = ReadTextFile(file);
        var groups = new Dictionary<string, Dictionary<string, string>>(StringComparer.Ordinal);
        foreach (var (key, text) in texts)
        {
            int cut = key.IndexOf('_');
            if (cut < 0) throw new InvalidDataException($"Text file \"{file}\": the key \"{key}\" names no window (it has no \"_\").");
            string window = key[..cut];
            if (!groups.TryGetValue(window, out var group)) groups.Add(window, group = new Dictionary<string, string>(StringComparer.Ordinal));
            group.Add(key, text);
        }
        return groups;
    }

    /// <summary>One text file: a JSON object whose members are all texts, in file order.</summary>
    private static Dictionary<string, string> ReadTextFile(string file)
    {
        var content = FileUtils.LoadStringFromFile(file)
            ?? throw new InvalidDataException($"Text file \"{file}\" was not found.");
        if (content.Length > 0 && content[0] == '\uFEFF') content = content[1..];
        try
        {
            using var doc = JsonDocument.Parse(content);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
                throw new InvalidDataException($"Text file \"{file}\" must hold one object of texts.");
            var texts = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var member in doc.RootElement.EnumerateObject())
            {
                if (member.Value.ValueKind != JsonValueKind.String)
                    throw new InvalidDataException($"Text file \"{file}\": the value of \"{member.Name}\" is not a text.");
                if (!texts.TryAdd(member.Name, member.Value.GetString()!))
                    throw new InvalidDataException($"Text file \"{file}\": the key \"{member.Name}\" is there twice.");
            }
            return texts;
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"Text file \"{file}\" is not valid JSON (line {(e.LineNumber ?? 0) + 1}).", e);
        }
    }
}
