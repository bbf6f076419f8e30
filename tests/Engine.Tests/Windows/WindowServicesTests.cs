/*
 * Covers how a window comes into being from a resource path and how the shared manager is found. A
 * template registered under a path builds a node tree, and the locator places a new instance under
 * the global manager and returns its window component, or null with a log line when a part is
 * missing. The manager lookup is tested across destruction, duplicates and a new engine. Services
 * are looked up by the type they were registered under.
 */
using Engine;

namespace Engine.Tests.Windows;

public sealed class WindowServicesTests : WindowTestBase
{
    /// <summary>
    /// A window class that no registered template carries, used to ask for the wrong type.
    /// </summary>
    private sealed class OtherWindow : Window { }

    /// <summary>
    /// Names the node after the last part of the path, so "UI/Tips" gives "Tips"; without a slash,
    /// LastIndexOf returns -1 and the whole path is the name. The window is left uncreated, because
    /// that step belongs to whoever loads it.
    /// </summary>
    private void RegisterTemplate(string path) =>
        Rt.Resources.Register(path, parent =>
        {
            var n = new Node(path[(path.LastIndexOf('/') + 1)..], parent);
            n.AddComponent<TracedWindow>();
            new Node("txtTitle", n).AddComponent<Label>().Text = "Tips_Title";
            return n;
        });

    [Fact]
    public void TheManagerIsFoundWhileItLives()
    {
        Assert.Null(GlobalWindowManager.Find());
        var manager = MakeManager();
        Assert.Same(manager, GlobalWindowManager.Find());
        Assert.Same(manager, GlobalWindowManager.Find(Rt));

        manager.Node.Destroy();
        // The lookup must stop finding the manager as soon as its destruction is requested, not
        // first when the step below removes the node.
        Assert.Null(GlobalWindowManager.Find());
        Rt.Step();
        Assert.Null(GlobalWindowManager.Find());
    }

    [Fact]
    public void ASecondGlobalManagerRemovesItself()
    {
        var first = MakeManager();
        var second = MakeManager();
        Rt.Step();
        Assert.True(second.Node.IsGone);
        Assert.Same(first, GlobalWindowManager.Find());
        Assert.True(LogSink.Contains(LogLevel.Warning, "second global window manager"));
    }

    [Fact]
    public void TheManagerOfAnEarlierEngineIsNotFound()
    {
        MakeManager();
        // The base class has started an engine that now holds a manager; starting another makes
        // the lookup without arguments search the new, empty one.
        Runtime.Start(4);
        Assert.Null(GlobalWindowManager.Find());
    }

    [Fact]
    public void TheLocatorMakesANewInstanceUnderTheManagerForEachLoad()
    {
        var manager = MakeManager();
        RegisterTemplate("UI/Tips");
        var locator = new ResourceViewLocator(Rt);

        var a = locator.LoadWindow<TracedWindow>("UI/Tips");
        // The ending ".prefab" is not part of the registered path, so this must lead to the same
        // template as the plain path.
        var b = locator.LoadWindow<TracedWindow>("UI/Tips.prefab");

        Assert.NotNull(a);
        Assert.NotNull(b);
        Assert.NotSame(a, b);
        Assert.Same(manager.Node, a!.Node.Parent);
        Assert.Same(manager.Node, b!.Node.Parent);
        Assert.False(a.IsCreated);   // the caller runs the create step
        a.Create();
        Assert.Same(manager, a.Manager);
        Assert.Equal("Tips_Title", a.Node.Find("txtTitle")!.GetComponent<Label>()!.Text);
    }

    /// <summary>
    /// One row for each thing that can be missing: the resource, the manager, and a window
    /// component on the template's root.
    /// </summary>
    public static TheoryData<string, bool, LogLevel, string> Failures => new()
    {
        // path, with a manager, logged level, logged text
        { "UI/Nothing", true, LogLevel.Warning, "Resource not found: UI/Nothing" },
        { "UI/Tips", false, LogLevel.Error, "Not found the GlobalWindowManager." },
        { "UI/Plain", true, LogLevel.Error, "has no window of type TracedWindow" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void AWindowThatCannotBeMadeGivesNothingAndALogLine(string path, bool withManager, LogLevel level, string text)
    {
        if (withManager) MakeManager();
        RegisterTemplate("UI/Tips");
        // This template builds a bare node, so loading gets as far as making the instance and
        // fails when it looks for the window.
        Rt.Resources.Register("UI/Plain", parent => new Node("Plain", parent));
        var locator = new ResourceViewLocator(Rt);

        Assert.Null(locator.LoadWindow<TracedWindow>(path));
        Assert.True(LogSink.Contains(level, text), string.Join("\n", LogSink.Entries));
    }

    [Fact]
    public void ATemplateOfAnotherWindowClassIsRefusedAndItsInstanceDestroyed()
    {
        var manager = MakeManager();
        RegisterTemplate("UI/Tips");
        var locator = new ResourceViewLocator(Rt);

        Assert.Null(locator.LoadWindow<OtherWindow>("UI/Tips"));
        // Destruction takes effect at the end of a frame, so the refused instance leaves the
        // manager's children after this step.
        Rt.Step();
        Assert.Empty(manager.Node.Children);
    }

    [Fact]
    public void ServicesResolveByTypeAndMissingOnesAreNull()
    {
        Assert.Null(Rt.Services.Resolve<IViewLocator>());
        var locator = new ResourceViewLocator(Rt);
        Rt.Services.Register<IViewLocator>(locator);
        Assert.Same(locator, Rt.Services.Resolve<IViewLocator>());
        // The object is of this class, but it was registered under the interface, and the lookup
        // goes by the registered type alone.
        Assert.Null(Rt.Services.Resolve<ResourceViewLocator>());

        var other = new ResourceViewLocator(Rt);
        // A second registration under the same type replaces the first and is not refused.
        Rt.Services.Register<IViewLocator>(other);
        Assert.Same(other, Rt.Services.Resolve<IViewLocator>());
    }

    private sealed class SoundManager : GlobalWindowManager
    {
        public readonly List<object?> Played = new();
        public override void PlaySound(object? clip) => Played.Add(clip);
    }

    [Fact]
    public void TheGameCanGiveTheManagerItsOwnSound()
    {
        // Added directly, since MakeManager would make the base class. The last check shows that
        // the lookup accepts a derived manager too.
        var manager = new Node("Windows").AddComponent<SoundManager>();
        var w = MakeWindow(manager, "Tips");
        w.Manager!.PlaySound("click");
        Assert.Equal(new object?[] { "click" }, manager.Played);
        Assert.Same(manager, GlobalWindowManager.Find());
    }
}
