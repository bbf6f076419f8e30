/*
 * Checks the window templates in the build output's Data/UI folder against the classes, texts and
 * runtime they depend on. One test loads them into a UiTemplateLibrary and asks it for problems;
 * another parses the raw JSON and looks up the key of each label in both language files. The last
 * registers templates and sprites with a live runtime, opens the main window by its path and lets
 * frames run. xUnit creates and disposes the class once per test, so each test gets its own
 * GameScope.
 */
using System.Text.Json;
using System.Text.RegularExpressions;
using Engine;
using vx;

namespace Game.Tests.Common;

/// <summary>The shipped window templates of content/ui, as the build copies them.</summary>
public sealed class UiContentTests : IDisposable
{
    private static readonly string Folder = Path.Combine(GameScope.Output, "Data", "UI");
    private readonly GameScope scope = new();

    public void Dispose() => scope.Dispose();

    [Fact]
    public void EveryTemplateBuildsWithKnownClassesAndBindsEveryDeclaredField()
    {
        // The game's classes must be loaded for the check to find them by name.
        Assert.NotNull(typeof(MainWindow).Assembly);
        var library = UiTemplateLibrary.Load(Folder);

        var problems = library.Check();
        // All problems are joined into the failure message, so one run shows every broken template
        // rather than just the first.
        Assert.True(problems.Count == 0, string.Join(Environment.NewLine, problems));
        Assert.Contains(GameMain.MainWindowPath, library.TemplatePaths);
    }

    [Fact]
    public void EveryTextKeyOfATemplateHasATextInBothLanguages()
    {
        // Decides which label texts count as keys: letters or digits, an underscore, then at least
        // one more letter, digit or underscore. "Tips_Title" is a key, while "7" and any text with
        // a space are shown as written and need no translation.
        var key = new Regex("^[A-Za-z0-9]+_[A-Za-z0-9_]+$");
        var shipped = Path.Combine(GameScope.Output, "StreamingAssets");
        foreach (var lang in new[] { "en1.json", "cn1.json" })
        {
            var texts = JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(Path.Combine(shipped, lang)))!;
            foreach (var file in Directory.GetFiles(Folder, "*.json", SearchOption.AllDirectories))
            {
                // Cutting five characters drops ".json", so Abc.json gives Abc and each of its
                // keys must start with "Abc_".
                string window = Path.GetRelativePath(Folder, file)[..^5].Replace('\\', '/');
                foreach (var text in LabelTexts(file).Where(t => key.IsMatch(t)))
                {
                    Assert.True(texts.ContainsKey(text), $"{lang} has no text for the key {text} of {window}");
                    Assert.StartsWith(window + "_", text);
                }
            }
        }
    }

    private static IEnumerable<string> LabelTexts(string file)
    {
        // JsonDocument throws on comments and trailing commas by default; these options let
        // templates contain both.
        using var doc = JsonDocument.Parse(File.ReadAllText(file), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        var found = new List<string>();
        // Recurses into every property value and array item, so labels are found at any depth. A
        // label without a Text field adds nothing.
        void Walk(JsonElement e)
        {
            if (e.ValueKind == JsonValueKind.Object)
            {
                if (e.TryGetProperty("type", out var t) && t.GetString() == "Label" &&
                    e.TryGetProperty("fields", out var f) && f.TryGetProperty("Text", out var text))
                    found.Add(text.GetString()!);
                foreach (var p in e.EnumerateObject()) Walk(p.Value);
            }
            else if (e.ValueKind == JsonValueKind.Array)
            {
                foreach (var item in e.EnumerateArray()) Walk(item);
            }
        }
        Walk(doc.RootElement);
        return found;
    }

    [Fact]
    public void TheMainWindowOpensByPathWithItsTextsInTheCurrentLanguage()
    {
        scope.ShipContent();
        ConfigMgr.Init();
        // The lobby's header reads the player's records.
        DataMgr.Instance.Init();
        // Past the first launch, so the chapter page waits in the lobby instead of starting chapter 1.
        DataMgr.Instance.playerData.enterGame = 2;
        Assert.True(ConfigMgr.ChangeLanguage(Language.English));
        var rt = scope.Runtime;
        // Templates and sprites have to be registered before the window is opened, because
        // OpenUIAndShow finds it by path only.
        UiTemplateLibrary.Load(Folder).RegisterAll(rt.Resources);
        // The chapter page's side buttons and cards show pictures, as in the booted game.
        SpriteList.RegisterAll(Path.Combine(AppContext.BaseDirectory, "Data", "Sprites", SpriteList.FileName), rt.Resources);
        new Node("Canvas").AddComponent<GlobalWindowManager>();
        rt.Services.Register<IViewLocator>(new UIViewLocator(rt));

        var main = Utils.OpenUIAndShow<MainWindow>(GameMain.MainWindowPath);
        main.ChangePage(MainWindow.PageType.Fight, true);
        // The frames give the opening time to finish; the visibility, page and error log are
        // checked only afterwards.
        rt.RunFrames(30);

        Assert.Equal(WindowVisibility.Shown, main.Visibility);
        Assert.Equal(MainWindow.PageType.Fight, main.curPage?.type);
        Assert.Equal("Line Hero", main.Node.Find("Title")!.GetComponent<Label>()!.Text);
        Assert.Empty(scope.Logs.Messages(LogLevel.Error));
    }
}
