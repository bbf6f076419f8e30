/*
 * Drives ConfigMgr.ChangeLanguage over small language files written into a GameScope and checks
 * the three static stores it fills: table texts, window texts and custom texts. The constructor
 * writes a valid set for both languages, and single tests then replace or delete one file before
 * switching. A switch either succeeds and replaces the texts, or returns false, logs the reason
 * and leaves the previous stores in place. The failure tests therefore load Chinese first, so that
 * there is something to preserve.
 */
using Engine;
using Game.Tests.Common;
using vx;

namespace Game.Tests.Lang;

public sealed class LanguageSwitchTests : IDisposable
{
    private readonly GameScope scope = new();

    public LanguageSwitchTests()
    {
        // Each tuple is id, English text, Chinese text. The ids are deliberately out of order, so
        // lookups cannot rely on sorted rows.
        scope.WriteAsset("Configs/Language.bin", GameScope.LanguageTable((3, "Three", "三"), (1, "One", "一"), (20006, "Coins", "金币")));
        scope.WriteAsset("cn1.json", """{ "Main_Title": "主界面", "Main_Start": "开始", "Setting_Title": "设置" }""");
        scope.WriteAsset("en1.json", """{ "Main_Title": "Main", "Main_Start": "Start", "Setting_Title": "Settings" }""");
        // The second pair of files feeds the custom texts, where a key such as "Lv" needs no
        // underscore; in the first pair the part before it names the window.
        scope.WriteAsset("cn2.json", """{ "Player_Name": "勇者", "Lv": "等级{0}" }""");
        scope.WriteAsset("en2.json", """{ "Player_Name": "Hero", "Lv": "Lv.{0}" }""");
    }

    public void Dispose() => scope.Dispose();

    /// <summary>
    /// Returns references to the live dictionaries, not copies. That allows identity checks, but a
    /// switch that refilled a dictionary in place would change what was captured here as well.
    /// </summary>
    private static (Dictionary<int, string>, Dictionary<string, Dictionary<string, string>>, Dictionary<string, string>) Stores() =>
        (Language.dicCfgLang!, Language.dicUiLang!, Language.dicCustomLang!);

    private static void AssertSameTexts(
        (Dictionary<int, string> cfg, Dictionary<string, Dictionary<string, string>> ui, Dictionary<string, string> custom) expected)
    {
        // Entries are sorted by key first, since the order in which a load inserted them is not
        // part of what must match.
        Assert.Equal(expected.cfg.OrderBy(p => p.Key), Language.dicCfgLang!.OrderBy(p => p.Key));
        Assert.Equal(expected.ui.Keys.Order(), Language.dicUiLang!.Keys.Order());
        foreach (var (window, group) in expected.ui) Assert.Equal(group, Language.dicUiLang[window]);
        Assert.Equal(expected.custom.OrderBy(p => p.Key), Language.dicCustomLang!.OrderBy(p => p.Key));
    }

    [Fact]
    public void ChineseThenEnglishThenChineseLeavesExactlyTheChineseTexts()
    {
        // The round trip catches texts left over from the language in between: English entries
        // surviving the second Chinese load would break the final comparison.
        Assert.True(ConfigMgr.ChangeLanguage(Language.Chinese));
        var chinese = Stores();
        Assert.Equal("三", Language.GetLangugeCon(3));
        Assert.Equal("勇者", Language.GetCustomLang("Player_Name"));

        Assert.True(ConfigMgr.ChangeLanguage(Language.English));
        Assert.Equal("Three", Language.GetLangugeCon(3));
        Assert.Equal("Settings", Language.dicUiLang!["Setting"]["Setting_Title"]);

        Assert.True(ConfigMgr.ChangeLanguage(Language.Chinese));
        AssertSameTexts(chinese);
        // Each switch makes new groups: a window keeps the group it was given.
        Assert.NotSame(chinese.Item2["Main"], Language.dicUiLang!["Main"]);
        Assert.Empty(scope.Logs.Messages(LogLevel.Error));
    }

    /// <summary>
    /// 6 is the Chinese value. 11 and 0 are not refused: the switch still returns true and loads
    /// the English texts.
    /// </summary>
    [Theory]
    [InlineData(6, "一", "设置")]
    [InlineData(10, "One", "Settings")]
    [InlineData(11, "One", "Settings")]
    [InlineData(0, "One", "Settings")]
    public void EveryValueButChineseSelectsTheEnglishTexts(int language, string tableText, string windowText)
    {
        Assert.True(ConfigMgr.ChangeLanguage(language));
        Assert.Equal(tableText, Language.GetLangugeCon(1));
        Assert.Equal(windowText, Language.dicUiLang!["Setting"]["Setting_Title"]);
    }

    [Fact]
    public void WindowTextsAreGroupedByThePartOfTheKeyBeforeItsFirstUnderscore()
    {
        ConfigMgr.ChangeLanguage(Language.English);
        // Both key comparisons depend on order and follow the order of en1.json. The group name is
        // cut from the key, but the entries keep their full key, so "Main_Title" is stored under
        // "Main" as "Main_Title".
        Assert.Equal(new[] { "Main", "Setting" }, Language.dicUiLang!.Keys);
        Assert.Equal(new[] { "Main_Title", "Main_Start" }, Language.dicUiLang["Main"].Keys);
        Assert.Single(Language.dicUiLang["Setting"]);
    }

    public static TheoryData<string, string, string> BadFiles => new()
    {
        { "en2.json", null!, "Text file \"en2.json\" was not found." },
        { "en1.json", """{ "Main_Title": "Main", "Title": "No window" }""", "Text file \"en1.json\": the key \"Title\" names no window (it has no \"_\")." },
        { "en2.json", """[ "Hero" ]""", "Text file \"en2.json\" must hold one object of texts." },
        { "en2.json", """{ "Player_Name": 5 }""", "Text file \"en2.json\": the value of \"Player_Name\" is not a text." },
        { "en2.json", """{ "Lv": "a", "Lv": "b" }""", "Text file \"en2.json\": the key \"Lv\" is there twice." },
        { "en1.json", "{ \"Main_Title\": \n \"Main\" ", "Text file \"en1.json\" is not valid JSON (line 2)." },
        { "Configs/Language.bin", null!, "Config file \"Configs/Language.bin\" was not found." },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void ABadFileLeavesTheCurrentLanguageWholeAndSaysWhy(string file, string? content, string reason)
    {
        // Chinese must load before the file is spoiled, because both languages read
        // Configs/Language.bin and the deleted table would stop this first switch too.
        Assert.True(ConfigMgr.ChangeLanguage(Language.Chinese));
        var chinese = Stores();
        var path = Path.Combine(scope.Runtime.Paths.StreamingAssetsPath, file);
        if (content == null) File.Delete(path);
        else scope.WriteAsset(file, content);

        Assert.False(ConfigMgr.ChangeLanguage(Language.English));

        // Identity, not equality, shows that nothing was swapped. If en2.json is bad, the table
        // and the window texts may already have been read, yet they must not be put in place.
        Assert.Same(chinese.Item1, Language.dicCfgLang);
        Assert.Same(chinese.Item2, Language.dicUiLang);
        Assert.Same(chinese.Item3, Language.dicCustomLang);
        // Other errors may be logged beside it, so only messages with this prefix are counted; 10
        // is the id of the refused language.
        var error = Assert.Single(scope.Logs.Messages(LogLevel.Error), m => m.StartsWith("[zt] Language 10", StringComparison.Ordinal));
        Assert.EndsWith(reason, error);
    }

    [Fact]
    public void ARowWithoutTheChosenColumnEndsTheSwitchAtThatRow()
    {
        // Row 2 lacks only its English text, so the same table loads in Chinese and fails in
        // English. Row 1 has both texts and must still read as Chinese afterwards, although it
        // comes before the failing row.
        scope.WriteAsset("Configs/Language.bin", GameScope.LanguageTable((1, "One", "一"), (2, null, "二")));
        Assert.True(ConfigMgr.ChangeLanguage(Language.Chinese));
        Assert.False(ConfigMgr.ChangeLanguage(Language.English));
        Assert.Contains(scope.Logs.Messages(LogLevel.Error), m => m.EndsWith("row 2 has no En text.", StringComparison.Ordinal));
        Assert.Equal("一", Language.GetLangugeCon(1));
    }

    [Fact]
    public void AFileWithAByteOrderMarkIsRead()
    {
        // EF BB BF is the UTF-8 byte order mark. It is written as raw bytes because .NET's JSON
        // reader rejects it at the start of UTF-8 data unless the loader skips it.
        scope.WriteAsset("en2.json", new byte[] { 0xEF, 0xBB, 0xBF }.Concat(System.Text.Encoding.UTF8.GetBytes("""{ "Player_Name": "Hero" }""")).ToArray());
        Assert.True(ConfigMgr.ChangeLanguage(Language.English));
        Assert.Equal("Hero", Language.GetCustomLang("Player_Name"));
    }
}
