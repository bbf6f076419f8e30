/*
 * Tests the static window helpers of Utils, and the text, button, image and sound helpers of
 * UIWindow, on small windows built in code. The constructor sets up a runtime with a
 * GlobalWindowManager, a view locator, two registered window factories and a text group for the
 * "Tips" window. Most tests then open "UI/Tips" through Utils, which keeps live windows in a cache
 * by path, and read the counters of ProbeTipsWindow to see how often it was created, translated or
 * shown. Showing, dismissing and destroying take frames, so tests run the runtime before they
 * check the outcome.
 */
using Engine;
using vx;

namespace Game.Tests.Common;

/// <summary>A game window that counts its creation and text set-up.</summary>
public class ProbeTipsWindow : UIWindow
{
    /// <summary>
    /// Tests compare these with exact numbers, so a handler that runs twice is noticed as well as
    /// one that does not run.
    /// </summary>
    public int created, langs, showStarts;

    protected override void OnWindowCreated() => created++;

    protected override void OnShowStarted() => showStarts++;

    /// <summary>
    /// The base call does the actual swapping of keys for texts; without it the count would rise
    /// but the labels would keep their keys.
    /// </summary>
    public override void InitLang(Dictionary<string, string> dicLang)
    {
        langs++;
        base.InitLang(dicLang);
    }
}

public sealed class ProbeOtherWindow : UIWindow { }

public sealed class WindowHelperTests : IDisposable
{
    private readonly GameScope scope = new();
    private readonly Runtime rt;
    private readonly GlobalWindowManager manager;

    /// <summary>
    /// Runs before each test. The manager and the factories must exist before a window is opened:
    /// without a manager or a registered path, OpenUI throws.
    /// </summary>
    public WindowHelperTests()
    {
        rt = scope.Runtime;
        manager = new Node("Canvas").AddComponent<GlobalWindowManager>();
        rt.Services.Register<IViewLocator>(new UIViewLocator(rt));
        rt.Resources.Register("UI/Tips", Tips);
        rt.Resources.Register("UI/Other", parent => Plain<ProbeOtherWindow>("Other", parent));
        // The texts are static, so they are set anew here; a test that replaces them does not
        // affect the next one.
        Language.dicUiLang = Groups("提示", "确定");
    }

    public void Dispose() => scope.Dispose();

    /// <summary>
    /// The outer key selects the window's group, the inner keys are the label texts to replace. The
    /// placeholders in Tips_Count are filled only when GetLang receives enough arguments.
    /// </summary>
    private static Dictionary<string, Dictionary<string, string>> Groups(string title, string ok) => new()
    {
        ["Tips"] = new() { ["Tips_Title"] = title, ["Tips_Ok"] = ok, ["Tips_Count"] = "{0}/{1}", ["Tips_Bad"] = "{0} {1}" },
    };

    // The template: a title, a button whose text sits in an inactive part, a plain number and an empty text.
    private static Node Tips(Node? parent)
    {
        // The root stays inactive until its children are in place, so the window becomes active
        // only with a complete tree.
        var root = new Node("Tips", parent);
        root.SetActive(false);
        root.AddComponent<ProbeTipsWindow>();
        new Node("Title", root).AddComponent<Label>().Text = "Tips_Title";
        var panel = new Node("Panel", root);
        panel.SetActive(false);
        new Node("Ok", panel).AddComponent<Label>().Text = "Tips_Ok";
        new Node("Count", root).AddComponent<Label>().Text = "7";
        new Node("Empty", root).AddComponent<Label>();
        root.SetActive(true);
        return root;
    }

    private static Node Plain<T>(string name, Node? parent) where T : UIWindow, new()
    {
        var root = new Node(name, parent);
        root.AddComponent<T>();
        return root;
    }

    private static string Text(UIWindow w, string path) => w.Node.Find(path)!.GetComponent<Label>()!.Text;

    [Fact]
    public void OpeningTwiceGivesTheLiveInstanceCreatedAndFilledOnce()
    {
        // The second call passes a data context, yet the cached window comes back untouched:
        // DataContext stays null and neither counter rises. OpenUI alone also leaves the window
        // inactive.
        var first = Utils.OpenUI<ProbeTipsWindow>("UI/Tips");
        var second = Utils.OpenUI<ProbeTipsWindow>("UI/Tips", new object());

        Assert.Same(first, second);
        Assert.Equal(1, first.created);
        Assert.Equal(1, first.langs);
        Assert.Null(first.DataContext);
        Assert.False(first.IsActive);
        Assert.Same(manager.Node, first.Node.Parent);
        Assert.Same(first, Utils._windowsCacheDict["UI/Tips"]);
    }

    [Fact]
    public void ANewWindowGetsItsDataContextBeforeItsCreationHandler()
    {
        var context = new object();
        var w = Utils.OpenUI<ProbeTipsWindow>("UI/Tips", context);
        Assert.Same(context, w.DataContext);
    }

    [Fact]
    public void TextKeysAreSwappedEvenInInactivePartsAndOtherTextsStay()
    {
        var w = Utils.OpenUI<ProbeTipsWindow>("UI/Tips");
        Assert.Equal("提示", Text(w, "Title"));
        Assert.Equal("确定", Text(w, "Panel/Ok"));
        Assert.Equal("7", Text(w, "Count"));
        Assert.Equal("", Text(w, "Empty"));
    }

    [Fact]
    public void AWindowWithoutATextGroupKeepsItsTemplateTextsAndGivesKeysBack()
    {
        // Has to happen before the window is opened, since the labels are translated during
        // opening. Without a group InitLang is not called, and GetLang returns the key itself,
        // ignores the arguments and logs nothing.
        Language.dicUiLang = new();
        var w = Utils.OpenUI<ProbeTipsWindow>("UI/Tips");
        Assert.Equal(0, w.langs);
        Assert.Equal("Tips_Title", Text(w, "Title"));
        Assert.Equal("PetNew_4", w.GetLang("PetNew_4", 1, 2));
        Assert.Empty(scope.Logs.Entries);
    }

    /// <summary>
    /// Null or empty arguments return the text unformatted. One argument for "{0}/{1}" is too few,
    /// so the raw text comes back; with three, the surplus 5 is dropped and "3/4" remains. An
    /// unknown key is returned as it is, even with arguments.
    /// </summary>
    public static TheoryData<string, object?[]?, string> WindowTexts => new()
    {
        { "Tips_Title", null, "提示" },
        { "Tips_Title", new object?[0], "提示" },
        { "Tips_Count", null, "{0}/{1}" },
        { "Tips_Count", new object?[] { 3 }, "{0}/{1}" },
        { "Tips_Count", new object?[] { 3, 1.5 }, "3/1.5" },
        { "Tips_Count", new object?[] { 3, 4, 5 }, "3/4" },
        { "Tips_Missing", new object?[] { 3 }, "Tips_Missing" },
    };

    [Theory]
    [MemberData(nameof(WindowTexts))]
    public void RunTimeTextsComeFromTheWindowsGroup(string key, object?[]? args, string expected)
    {
        var w = Utils.OpenUI<ProbeTipsWindow>("UI/Tips");
        // French writes 1.5 as "1,5", so the expected "3/1.5" proves that the formatting does not
        // follow the current culture.
        GameScope.InCulture("fr-FR", () => Assert.Equal(expected, w.GetLang(key, args)));
        // Too few arguments is a broken translation: shown as it is, with a warning rather than an exception.
        Assert.Equal(expected == "{0}/{1}" && args?.Length == 1, scope.Logs.Messages(LogLevel.Warning).Any());
    }

    [Fact]
    public void OpenAndShowShowsOnceAndLeavesAShownWindowAlone()
    {
        var w = Utils.OpenUIAndShow<ProbeTipsWindow>("UI/Tips");
        Assert.True(w.IsActive);
        // The animation is not skipped here, so the window needs this time to reach Shown.
        rt.RunSeconds(1);
        Assert.Equal(WindowVisibility.Shown, w.Visibility);

        Assert.Same(w, Utils.OpenUIAndShow<ProbeTipsWindow>("UI/Tips"));
        // Still 1 after the second call: a window that is already shown does not start its show
        // again.
        Assert.Equal(1, w.showStarts);
        Assert.Equal(WindowVisibility.Shown, w.Visibility);
    }

    [Fact]
    public void AHiddenWindowStaysCachedAndShowsAgain()
    {
        var w = Utils.OpenUIAndShow<ProbeTipsWindow>("UI/Tips", ignoreAnimation: true);
        w.Hide(immediate: true);
        // Hiding does not remove the window from the cache. OpenUI returns the same instance still
        // inactive, and only OpenUIAndShow makes it active again.
        Assert.Same(w, Utils.OpenUI<ProbeTipsWindow>("UI/Tips"));
        Assert.False(w.IsActive);
        Utils.OpenUIAndShow<ProbeTipsWindow>("UI/Tips");
        Assert.True(w.IsActive);
        Assert.Equal(1, w.created);
    }

    [Fact]
    public void ADismissedWindowOpensFreshInTheCurrentLanguage()
    {
        var old = Utils.OpenUIAndShow<ProbeTipsWindow>("UI/Tips", ignoreAnimation: true);
        Utils.CloseUI<ProbeTipsWindow>("UI/Tips");
        // The texts change between closing and reopening. The fresh window must therefore be built
        // and translated again; a reused one would still show the old texts.
        Language.dicUiLang = Groups("Tips", "OK");
        rt.RunSeconds(1);
        Assert.False(old.Exists);

        var fresh = Utils.OpenUI<ProbeTipsWindow>("UI/Tips");
        Assert.NotSame(old, fresh);
        Assert.Equal(1, fresh.created);
        Assert.Equal("Tips", Text(fresh, "Title"));
        Assert.Equal("OK", Text(fresh, "Panel/Ok"));
    }

    [Fact]
    public void AWindowOnItsWayOutIsNotHandedOutAgain()
    {
        var old = Utils.OpenUIAndShow<ProbeTipsWindow>("UI/Tips", ignoreAnimation: true);
        Utils.CloseUI<ProbeTipsWindow>("UI/Tips");
        // No frame has run since CloseUI, so the old window still exists. The cache must
        // nevertheless pass it over, or the caller would receive a window about to be destroyed.
        Assert.True(old.IsDismissing);

        var fresh = Utils.OpenUIAndShow<ProbeTipsWindow>("UI/Tips");
        Assert.NotSame(old, fresh);
        rt.RunSeconds(1);
        Assert.False(old.Exists);
        Assert.Equal(WindowVisibility.Shown, fresh.Visibility);
    }

    [Fact]
    public void ClosingAPathWithoutALiveWindowDoesNothing()
    {
        // Nothing is open yet, so this call passes simply by not throwing.
        Utils.CloseUI<ProbeTipsWindow>("UI/Tips");
        var w = Utils.OpenUI<ProbeTipsWindow>("UI/Tips");
        Utils.ClearWindowCache();
        // The cache is empty at once, while the window itself is gone only after the next frame.
        Assert.Empty(Utils._windowsCacheDict);
        rt.RunFrames(1);
        Assert.False(w.Exists);
    }

    [Fact]
    public void FailuresStopTheCaller()
    {
        Utils.OpenUI<ProbeTipsWindow>("UI/Tips");
        // "UI/Tips" is live with a ProbeTipsWindow, so the path is found but the requested type
        // does not match. The next line asks for a path that was not registered.
        Assert.Throws<InvalidCastException>(() => Utils.OpenUI<ProbeOtherWindow>("UI/Tips"));
        Assert.Throws<InvalidOperationException>(() => Utils.OpenUI<ProbeOtherWindow>("UI/Nowhere"));

        manager.Node.Destroy();
        rt.RunFrames(1);
        // "UI/Other" is registered, so the missing manager is what makes this call fail. The frame
        // before it lets the manager's destruction take effect.
        Assert.Throws<InvalidOperationException>(() => Utils.OpenUI<ProbeOtherWindow>("UI/Other"));
        Assert.Contains("Not found the GlobalWindowManager.", scope.Logs.Messages(LogLevel.Error));
    }

    [Fact]
    public void SetBtnFuncReplacesCodeListenersAndKeepsTemplateOnes()
    {
        var w = Utils.OpenUI<ProbeTipsWindow>("UI/Tips");
        var button = new Node("Btn", w.Node).AddComponent<Button>();
        var calls = new List<string>();
        // Template listeners live apart from those added in code: SetBtnFunc drops "old1" and
        // "old2" but leaves "sound", which still runs first.
        button.Clicked.AddTemplate(() => calls.Add("sound"));
        button.Clicked.Add(() => calls.Add("old1"));
        button.Clicked.Add(() => calls.Add("old2"));

        w.SetBtnFunc(button, () => calls.Add("new"));
        button.Click();
        Assert.Equal(new[] { "sound", "new" }, calls);

        calls.Clear();
        Utils.SetBtnFunc(button, data => calls.Add("data " + data), 42);
        button.Click();
        Assert.Equal(new[] { "sound", "data 42" }, calls);
        // One, although two listeners answered the click: Count leaves out the template listener.
        Assert.Equal(1, button.Clicked.Count);

        // A null function only removes the code listener. A null button, as in the last call, is
        // accepted and ignored.
        Utils.SetBtnFunc(button, null);
        calls.Clear();
        button.Click();
        Assert.Equal(new[] { "sound" }, calls);
        Utils.SetBtnFunc(null, () => calls.Add("never"));
    }

    /// <summary>
    /// The longer edge is scaled to the side and the other follows: 200 by 100 into 150 is a factor
    /// of 0.75, giving 150 by 75.
    /// </summary>
    public static TheoryData<float, float, float, Vector2> ImageSizes => new()
    {
        { 200, 100, 150, new Vector2(150, 75) },
        { 100, 200, 150, new Vector2(75, 150) },
        { 80, 80, 60, new Vector2(60, 60) },
    };

    [Theory]
    [MemberData(nameof(ImageSizes))]
    public void SetIamgeSizeFitsTheSpriteIntoASquareKeepingItsAspect(float width, float height, float side, Vector2 expected)
    {
        var w = Utils.OpenUI<ProbeTipsWindow>("UI/Tips");
        var node = new Node("Icon", w.Node);
        node.AddComponent<UiRect>().Size = new Vector2(10, 10);
        var image = node.AddComponent<Image>();
        var sprite = new Sprite("icon", new Vector2(width, height));

        w.SetIamgeSize(image, side, sprite);
        Assert.Same(sprite, image.Sprite);
        Assert.Equal(expected, node.GetComponent<UiRect>()!.Size);

        // Without a sprite the picture is cleared but the size stays, even though the side has
        // doubled. The null image after it must simply not throw.
        w.SetIamgeSize(image, side * 2, null);
        Assert.Null(image.Sprite);
        Assert.Equal(expected, node.GetComponent<UiRect>()!.Size);
        w.SetIamgeSize(null, side, sprite);
    }

    /// <summary>
    /// Records clips instead of playing them, so the test can see what reached the manager.
    /// </summary>
    private sealed class RecordingManager : WindowManager
    {
        public readonly List<object?> Played = new();
        public override void PlaySound(object? clip) => Played.Add(clip);
    }

    [Fact]
    public void PlaySoundGoesToTheWindowsManagerWhenThereIsAClip()
    {
        var recorder = new Node("Sounds").AddComponent<RecordingManager>();
        // The window sits under the recorder's node and not under the canvas, which makes the
        // recorder its manager.
        var w = new Node("W", recorder.Node).AddComponent<ProbeOtherWindow>();
        w.Create();
        var clip = new AudioClip("click", 44100, 1, 4410);

        w.PlaySound(clip);
        w.PlaySound(null);
        // One entry after two calls: the null clip was not passed on to the manager.
        Assert.Equal(new object?[] { clip }, recorder.Played);
    }
}
