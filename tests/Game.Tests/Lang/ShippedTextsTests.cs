/*
 * Checks the real language files instead of made-up ones: both languages must offer the same keys,
 * and each must load through ConfigMgr without a warning or an error. The constructor calls
 * ShipContent on the scope before each case, and the tests then work on the shipped files. The key
 * comparison parses the JSON directly, while the load test goes through ConfigMgr and Language as
 * the game does.
 */
using System.Text.Json;
using Engine;
using Game.Tests.Common;
using vx;

namespace Game.Tests.Lang;

/// <summary>The four language files of content/lang, as the build ships them.</summary>
public sealed class ShippedTextsTests : IDisposable
{
    private readonly GameScope scope = new();

    public ShippedTextsTests() => scope.ShipContent();

    public void Dispose() => scope.Dispose();

    /// <summary>
    /// Bypasses the game's loader, so a key that stands twice in a file goes unnoticed here: the
    /// last value wins. A value that is not a text makes the deserializer throw.
    /// </summary>
    private static Dictionary<string, string> Read(string file) =>
        JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(Path.Combine(GameScope.Output, "StreamingAssets", file)))!;

    /// <summary>
    /// The sorted key lists must be identical, so a key added to one language alone fails,
    /// whichever file lacks it.
    /// </summary>
    [Theory]
    [InlineData("cn1.json", "en1.json")]
    [InlineData("cn2.json", "en2.json")]
    public void BothLanguagesHaveTheSameKeys(string chinese, string english) =>
        Assert.Equal(Read(chinese).Keys.Order(), Read(english).Keys.Order());

    // The custom texts the start-up and the shared helpers ask for.
    public static readonly string[] CustomKeys =
    {
        "Player_Name",
        "Currency_Coin", "Currency_Contribution", "Currency_Energy", "Currency_Honor", "Currency_Iron",
        "Language_CN", "Language_EN", "Language_FR", "Language_DE", "Language_IT", "Language_ES",
        "Prop_Equip_Attack", "Prop_Equip_Defense", "Prop_Equip_HP", "Prop_Equip_Dodge",
        "Prop_Fire_1", "Prop_Fire_2", "Prop_Thunder_1", "Prop_Thunder_2", "Prop_Ice_1", "Prop_Ice_2", "Prop_Poison_1", "Prop_Poison_2",
    };

    [Theory]
    [InlineData(Language.Chinese)]
    [InlineData(Language.English)]
    public void TheShippedLanguageLoadsWithEveryKeyTheCodeAsksFor(int language)
    {
        ConfigMgr.Init();
        Assert.True(ConfigMgr.ChangeLanguage(language));
        // A missing key gives an empty text and a warning, so this loop finds both missing keys
        // and keys whose text was left empty.
        foreach (var key in CustomKeys) Assert.NotEqual("", Language.GetCustomLang(key));
        Assert.True(Language.dicUiLang!.ContainsKey("Main"));
        // Checked last, so that warnings from the lookups above count as well as those from
        // loading.
        Assert.Empty(scope.Logs.Messages(LogLevel.Warning));
        Assert.Empty(scope.Logs.Messages(LogLevel.Error));
    }
}
