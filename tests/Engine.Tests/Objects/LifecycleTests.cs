/*
 * Tests when component hooks run, and in what order, as nodes are made, switched, destroyed and
 * stepped through frames. Traced writes each hook as a line of tag, hook and frame number into a
 * static log, which the test constructor replaces and Dispose clears. A test builds nodes with
 * Make, drives the runtime, and compares the collected lines with the expected ones. Later tests
 * cover adding components by class name, singletons and hook overloads.
 */
using Engine;

[assembly: ContentClassNamespace("Engine.Tests.ContentClasses")]

/// <summary>
/// Also serves as a name that must not resolve: it is a class but no Component.
/// </summary>
public sealed class TraceLog
{
    public readonly List<string> Lines = new();
    public void Add(string s) => Lines.Add(s);
}

public class Traced : Component
{
    /// <summary>
    /// Static because components are created by the engine and cannot be handed a log. While it is
    /// null, hooks write nothing.
    /// </summary>
    public static TraceLog? Trace;
    /// <summary>
    /// Still empty while AddComponent runs on an active node, so the first two lines there read
    /// ":create@0" and ":enable@0".
    /// </summary>
    public string Tag = "";
    /// <summary>
    /// With tag "a" in the first stepped frame, OnUpdate gives "a:update@1"; before any step the
    /// frame number is 0.
    /// </summary>
    private void T(string hook) => Trace?.Add($"{Tag}:{hook}@{Runtime.Time.FrameCount}");
    protected internal override void OnCreate() => T("create");
    protected internal override void OnEnable() => T("enable");
    protected internal override void OnStart() => T("start");
    protected internal override void OnUpdate() => T("update");
    protected internal override void OnLateUpdate() => T("late");
    protected internal override void OnDisable() => T("disable");
    protected internal override void OnDestroy() => T("destroy");
    protected internal override void OnAppPause(bool paused) => T($"pause({paused})");
    protected internal override void OnAppFocus(bool focused) => T($"focus({focused})");
    protected internal override void OnAppQuit() => T("quit");
}

public class LifecycleTests : IDisposable
{
    private readonly Runtime rt = Runtime.Start(1);
    private readonly TraceLog trace = new();

    public LifecycleTests() => Traced.Trace = trace;
    public void Dispose() => Traced.Trace = null;

    private Traced Make(string tag, Node? parent = null, bool active = true)
    {
        var n = new Node(tag, parent);
        // Switched off before the component is added, so that create and enable are held back
        // rather than run inside AddComponent.
        if (!active) n.SetActive(false);
        var c = n.AddComponent<Traced>();
        c.Tag = tag;
        return c;
    }

    [Fact]
    public void AKeptComponentUsedAgainTakesItsTurnAfterThoseMadeBeforeIt()
    {
        var kept = Make("kept");
        var later = Make("later");
        rt.Step();
        kept.Node.SetActive(false);
        rt.Step();
        // Called while the node is still off. Kept was made first, yet once switched on in frame 3
        // it must update after later.
        rt.TakeTurnAsNew(kept);
        kept.Node.SetActive(true);
        trace.Lines.Clear();
        rt.Step();
        // A destroy elsewhere compacts the lists: the emptied turn is dropped and the new one kept.
        new Node("gone").Destroy();
        rt.Step();
        Assert.Equal(new[] { "later:update@3", "kept:update@3", "later:late@3", "kept:late@3",
            "later:update@4", "kept:update@4", "later:late@4", "kept:late@4" }, trace.Lines);
    }

    [Fact]
    public void HooksRunInOrderAcrossFrames()
    {
        var node = new Node("a");
        var c = node.AddComponent<Traced>(); // created and enabled at once, tag set after: shows as ":"
        c.Tag = "a";
        rt.Step();
        // Switching takes effect at once, between frames, so both lines carry frame 1. Start does
        // not run a second time.
        node.SetActive(false);
        node.SetActive(true);
        rt.Step();
        // The node still gets its full update and late update in frame 3; disable and destroy
        // follow at the end of that frame.
        node.Destroy();
        Assert.False(node.IsGone); // deferred to the end of the frame
        rt.Step();
        Assert.True(node.IsGone);
        Assert.Equal(new[]
        {
            ":create@0", ":enable@0",
            "a:start@1", "a:update@1", "a:late@1",
            "a:disable@1", "a:enable@1",
            "a:update@2", "a:late@2",
            "a:update@3", "a:late@3", "a:disable@3", "a:destroy@3",
        }, trace.Lines);
    }

    [Fact]
    public void InactiveObjectsWaitForActivation()
    {
        var parent = new Node("p");
        parent.SetActive(false);
        // Under an inactive parent even create waits. By the time it runs the tag is set, hence
        // "c:create@1" rather than ":create".
        Make("c", parent);
        rt.Step();
        Assert.Empty(trace.Lines);
        parent.SetActive(true);
        rt.Step();
        Assert.Equal(new[] { "c:create@1", "c:enable@1", "c:start@2", "c:update@2", "c:late@2" }, trace.Lines);
    }

    [Fact]
    public void ChildSwitchedOffStaysDormantWhenParentActivates()
    {
        var parent = new Node("p");
        parent.SetActive(false);
        // The child's own switch is off as well, so turning the parent on is not enough to create
        // its component.
        var child = Make("c", parent, active: false);
        parent.SetActive(true);
        Assert.Empty(trace.Lines);
        Assert.False(child.Node.ActiveInHierarchy);
        Assert.True(parent.ActiveInHierarchy);
    }

    [Fact]
    public void DisabledComponentSkipsUpdateButKeepsObjectActive()
    {
        var c = Make("a");
        // Disable is reported at once, in frame 0, before the component ever started. Frames 1 and
        // 2 pass it by, so start comes in frame 3. The filter drops the two lines written before
        // the tag was set.
        c.Enabled = false;
        rt.RunFrames(2);
        Assert.Equal(new[] { "a:disable@0" }, trace.Lines.Where(l => !l.StartsWith(":")));
        c.Enabled = true;
        rt.Step();
        Assert.Contains("a:start@3", trace.Lines);
    }

    [Fact]
    public void DestroyRunsDisableThenDestroyForTheWholeTree()
    {
        var root = Make("r");
        var child = Make("k", root.Node);
        rt.Step();
        trace.Lines.Clear();
        root.Node.Destroy();
        rt.Step();
        // Every disable in the tree comes before the first destroy, parent ahead of child in both
        // rounds.
        Assert.Equal(new[] { "r:update@2", "k:update@2", "r:late@2", "k:late@2", "r:disable@2", "k:disable@2", "r:destroy@2", "k:destroy@2" }, trace.Lines);
        Assert.True(child.Node.IsGone);
        Assert.False(child.IsAlive());
        // IsAlive can be called on a null reference and answers false, so callers need no null
        // check of their own.
        Assert.False(((Node?)null).IsAlive());
        Assert.Empty(rt.Scenes.ActiveScene.Roots);
    }

    [Fact]
    public void DestroyedAmongManyLeaveTheFramesAndTheListAtOnce()
    {
        // Destroys here are far fewer than the components: the lists are swept only now and then.
        var all = Enumerable.Range(0, 40).Select(i => Make("c" + i)).ToList();
        rt.Step();
        // Destroys c0, c5, c10 and so on up to c25, one per round. After the third round three
        // tags are gone and 37 components remain.
        for (int i = 0; i < 6; i++)
        {
            all[i * 5].Node.Destroy();
            // This frame carries out the deferred destroy; the trace is then cleared so that the
            // next frame shows only the survivors.
            rt.Step();
            trace.Lines.Clear();
            rt.Step();
            var gone = all.Where((_, k) => k % 5 == 0 && k <= i * 5).Select(c => c.Tag).ToHashSet();
            var updated = trace.Lines.Where(l => l.Contains(":update@")).Select(l => l[..l.IndexOf(':')]).ToList();
            Assert.Equal(all.Select(c => c.Tag).Where(t => !gone.Contains(t)), updated);
            // Holds whether or not the list has been swept yet: a destroyed component must not
            // show up in the meantime.
            Assert.DoesNotContain(rt.AllComponents, c => c.IsDestroyed);
            Assert.Equal(40 - gone.Count, rt.AllComponents.OfType<Traced>().Count());
        }
    }

    [Fact]
    public void AppNoticesReachActiveComponents()
    {
        Make("a");
        Make("b", active: false);
        rt.Pause(true);
        rt.Focus(false);
        rt.Quit();
        // The notices arrive without a step, hence frame 0. Lines of b are let through the filter
        // so that any notice to the inactive node would fail the test.
        Assert.Equal(new[] { "a:pause(True)@0", "a:focus(False)@0", "a:quit@0" }, trace.Lines.Where(l => l.StartsWith("a:") || l.StartsWith("b:")));
    }

    [Fact]
    public void ThrowingHookIsLoggedAndOthersGoOn()
    {
        var sink = new MemoryLogSink();
        // Log is static, so the sink is removed in the finally block even if an assertion throws.
        Log.AddSink(sink);
        try
        {
            // Made before a, so its exception comes earlier in the same frame and would keep a
            // from updating if it were not caught per component.
            new Node("bad").AddComponent<Thrower>();
            Make("a");
            rt.Step();
            Assert.Contains("a:update@1", trace.Lines);
            Assert.True(sink.Contains(LogLevel.Error, "boom"));
        }
        finally { Log.RemoveSink(sink); }
    }

    private sealed class Thrower : Component
    {
        protected internal override void OnUpdate() => throw new InvalidOperationException("boom");
    }

    [Theory]
    [InlineData("Traced", typeof(Traced))]                                                 // no namespace
    [InlineData("DeclaredPart", typeof(Engine.Tests.ContentClasses.DeclaredPart))]         // a declared namespace
    [InlineData("Engine.Tests.ContentClasses.DeclaredPart", typeof(Engine.Tests.ContentClasses.DeclaredPart))]
    [InlineData("UndeclaredPart", typeof(Engine.Tests.Elsewhere.UndeclaredPart))]          // found by listing the types
    [InlineData("NestedPart", typeof(Engine.Tests.ContentClasses.Holder.NestedPart))]
    [InlineData("Image", typeof(Image))]                                                   // the engine's own
    public void ComponentAddedByClassName(string name, Type expected)
    {
        var n = new Node("n");
        Assert.IsType(expected, n.AddComponent(name));
    }

    [Theory]
    [InlineData("NoSuchComponentClass")]
    [InlineData("TraceLog")]      // a class, but no component
    [InlineData("AbstractPart")]  // a component, but abstract
    public void NoComponentForANameThatIsNone(string name) => Assert.Null(new Node("n").AddComponent(name));

    public sealed class Single : Component
    {
        public static Single? Instance;
        /// <summary>
        /// The first instance takes the static field. A later one finds it taken, and its node is
        /// gone after the next step.
        /// </summary>
        protected internal override void OnCreate() => ClaimSingleton(ref Instance, this);
    }

    [Fact]
    public void SingletonDestroysALaterCopy()
    {
        // The field outlives a runtime, so it is cleared before the test, against leftovers, and
        // again after it.
        Single.Instance = null;
        var first = new Node("one").AddComponent<Single>();
        var second = new Node("two").AddComponent<Single>();
        rt.Step();
        Assert.Same(first, Single.Instance);
        Assert.True(second.Node.IsGone);
        Assert.False(first.Node.IsGone);
        Single.Instance = null;
    }

    private sealed class WithOverload : Component
    {
        public int Frames;
        public float Stepped;
        protected internal override void OnUpdate() => OnUpdate(0.5f);
        /// <summary>
        /// Shares its name with the hook, so a search for the hook by name alone would meet two
        /// methods.
        /// </summary>
        public void OnUpdate(float dt) { Frames++; Stepped += dt; }
    }

    [Fact]
    public void AComponentWithAnOverloadOfTheHookStillGetsItsFrames()
    {
        var c = new Node("n").AddComponent<WithOverload>();
        rt.Step();
        rt.Step();
        Assert.Equal(2, c.Frames);
    }
}

namespace Engine.Tests.ContentClasses
{
    /// <summary>
    /// Found by its short name because the assembly attribute declares this namespace.
    /// </summary>
    public sealed class DeclaredPart : Component { }

    public abstract class AbstractPart : Component { }

    public static class Holder
    {
        /// <summary>
        /// Its runtime name contains "Holder+NestedPart", so putting the declared namespace before
        /// the short name does not reach it.
        /// </summary>
        public sealed class NestedPart : Component { }
    }
}

namespace Engine.Tests.Elsewhere
{
    /// <summary>
    /// This namespace is not declared, so the short name has to be matched against the listed
    /// types.
    /// </summary>
    public sealed class UndeclaredPart : Component { }
}
