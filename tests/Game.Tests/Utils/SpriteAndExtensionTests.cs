/*
 * Covers AsyncSpriteLoader, EngineWeakReference, StringBuilderCache, the ordinal string helpers
 * and the node and image extensions. The loader tests build an icon node with the Loader helper
 * and step the runtime frame by frame, because a load takes two frames to reach the image.
 * PathChanger changes the path in the middle of a frame, a moment the test body cannot reach
 * between frames. The constructor registers two sprites of different sizes, and any other path
 * counts as missing.
 */
using Engine;
using vx;

namespace Game.Tests.Common;

/// <summary>Sets a loader's path from inside a frame's update, after that frame's loads have finished.</summary>
public sealed class PathChanger : Component
{
    public AsyncSpriteLoader? loader;
    public string? next;

    protected override void OnUpdate()
    {
        if (next == null || loader == null) return;
        loader.SpritePath = next;
        // Cleared so that the change happens once and not on every frame.
        next = null;
    }
}

public sealed class SpriteAndExtensionTests : IDisposable
{
    private readonly GameScope scope = new();
    private readonly Runtime rt;

    public SpriteAndExtensionTests()
    {
        rt = scope.Runtime;
        rt.Resources.RegisterSprite("UI/Equip/1", 40, 20);
        rt.Resources.RegisterSprite("UI/Equip/2", 80, 60);
    }

    public void Dispose() => scope.Dispose();

    private (AsyncSpriteLoader loader, Image image, UiRect rect) Loader(string path)
    {
        var node = new Node("Icon");
        // The node stays inactive until all parts and the path are in place, so the load starts on
        // activation with the path already known.
        node.SetActive(false);
        var rect = node.AddComponent<UiRect>();
        var image = node.AddComponent<Image>();
        var loader = node.AddComponent<AsyncSpriteLoader>();
        // Writes the field and not the SpritePath property, whose setter would react to the
        // change.
        loader.spritePath = path;
        node.SetActive(true);
        return (loader, image, rect);
    }

    [Fact]
    public void TheLoaderHidesItsImageUntilTheSpriteArrivesThenSizesIt()
    {
        var (_, image, rect) = Loader("UI/Equip/1");
        // One frame is not enough: the image stays hidden until the second brings the sprite, and
        // the rectangle then takes the sprite's 40 by 20 size.
        rt.RunFrames(1);
        Assert.False(image.Enabled);
        rt.RunFrames(1);
        Assert.True(image.Enabled);
        Assert.Equal("1", image.Sprite!.Name);
        Assert.Equal(new Vector2(40, 20), rect.Size);
    }

    [Fact]
    public void AnEmptyPathLeavesTheImageAsItIs()
    {
        // With no path at activation there is nothing to wait for, so the image is not hidden.
        var (_, image, _) = Loader("");
        rt.RunFrames(3);
        Assert.True(image.Enabled);
        Assert.Null(image.Sprite);
    }

    [Fact]
    public void AMissingSpriteShowsAnEmptyImage()
    {
        var (_, image, _) = Loader("UI/Equip/none");
        // A failed load ends as well: the image is switched on again, without a sprite, and does
        // not stay hidden.
        rt.RunFrames(3);
        Assert.True(image.Enabled);
        Assert.Null(image.Sprite);
    }

    [Fact]
    public void PathChangesLoadAgainAndAnEmptyPathHidesTheImage()
    {
        var (loader, image, _) = Loader("UI/Equip/1");
        rt.RunFrames(3);
        // Setting the path already shown starts no new routine.
        loader.SpritePath = "UI/Equip/1";
        Assert.Equal(0, rt.Routines.Count);

        loader.SpritePath = "UI/Equip/2";
        // During a later load the old sprite stays visible; only the first load hides the image.
        Assert.True(image.Enabled);
        rt.RunFrames(2);
        Assert.Equal("2", image.Sprite!.Name);

        // Clearing the path later hides the image at once, unlike a path that was empty from the
        // start.
        loader.SpritePath = "";
        Assert.False(image.Enabled);
    }

    [Fact]
    public void AnOlderLoadFinishingAfterANewerRequestDoesNotOverwriteIt()
    {
        var (loader, image, _) = Loader("UI/Equip/1");
        rt.RunFrames(1);
        // On the next frame the first load completes; before its routine resumes, a newer path is asked for.
        var changer = loader.Node.AddComponent<PathChanger>();
        changer.loader = loader;
        changer.next = "UI/Equip/2";
        rt.RunFrames(1);
        // The first load has finished, but its path is no longer the wanted one, so its sprite is
        // dropped. The further frames check that it does not turn up late either.
        Assert.Null(image.Sprite);
        rt.RunFrames(1);
        Assert.Equal("2", image.Sprite!.Name);
        rt.RunFrames(2);
        Assert.Equal("2", image.Sprite!.Name);
    }

    [Fact]
    public void ALoaderDisabledBeforeItsLoadEndsKeepsItsImageHidden()
    {
        var (loader, image, _) = Loader("UI/Equip/1");
        rt.RunFrames(1);
        // Switching the node off abandons the load, and switching it on again does not restart it,
        // so the image remains hidden and empty.
        loader.Node.SetActive(false);
        rt.RunFrames(2);
        loader.Node.SetActive(true);
        rt.RunFrames(3);
        Assert.False(image.Enabled);
        Assert.Null(image.Sprite);
    }

    [Fact]
    public void AWeakReferenceTellsALiveObjectFromADestroyedOne()
    {
        var node = new Node("Template");
        var weak = new EngineWeakReference<Node>(node);
        Assert.True(weak.IsAlive);
        Assert.True(weak.TryGetTarget(out var target));
        Assert.Same(node, target);

        node.Destroy();
        rt.RunFrames(1);
        Assert.False(weak.IsAlive);
        // The reference still returns the C# object after destruction. Callers have to use IsAlive
        // or TryGetTarget to learn whether the node can be used.
        Assert.Same(node, weak.Target);
        Assert.False(weak.TryGetTarget(out _));

        weak.Target = null;
        Assert.Null(weak.Target);
        // An object that is no engine object is reported as not alive.
        Assert.False(new EngineWeakReference<object>("not an engine object").IsAlive);
    }

    [Fact]
    public void TheBuilderCacheKeepsOneSmallBuilderPerThread()
    {
        var b256 = new System.Text.StringBuilder(256);
        StringBuilderCache.Release(b256);
        // The kept builder holds 256 characters, too few for 300, so a new one is made and the
        // kept one stays in the cache.
        var big = StringBuilderCache.Acquire(300);
        Assert.NotSame(b256, big);
        // Text added after the release checks that Acquire clears the builder before handing it
        // out.
        b256.Append("left over");
        var again = StringBuilderCache.Acquire(100);
        Assert.Same(b256, again);
        Assert.Equal(0, again.Length);
        // The single place is empty now, so another builder has to be made.
        Assert.NotSame(b256, StringBuilderCache.Acquire(100));

        var huge = new System.Text.StringBuilder(1024).Append("x");
        // The text is returned, but a builder with room for 1024 characters is too big to be kept.
        Assert.Equal("x", StringBuilderCache.GetStringAndRelease(huge));
        Assert.NotSame(huge, StringBuilderCache.Acquire(10));

        System.Text.StringBuilder? other = null;
        var worker = new Thread(() => other = StringBuilderCache.Acquire(100));
        // Released on this thread before the worker starts. The worker still gets a different
        // builder, because each thread has its own place.
        StringBuilderCache.Release(b256);
        worker.Start();
        worker.Join();
        Assert.NotSame(b256, other);
    }

    /// <summary>
    /// The comparison is by character code, so case matters. An empty text matches at both ends,
    /// and a text shorter than the one sought gives false without reading past its end.
    /// </summary>
    [Theory]
    [InlineData("Effect/Spark", "Effect/", true, false, false)]
    [InlineData("Effect/Spark", "", true, true, false)]
    [InlineData("Spark", "Spark", true, true, true)]
    [InlineData("ark", "Spark", false, false, false)]
    [InlineData("SPARK", "spark", false, false, false)]
    [InlineData("İi", "İi", true, true, true)]
    public void OrdinalComparisons(string a, string b, bool starts, bool ends, bool equal)
    {
        Assert.Equal(starts, StringUtils.CustomStartsWith(a, b));
        Assert.Equal(ends, StringUtils.CustomEndsWith(a, b));
        Assert.Equal(equal, StringUtils.CustomEqual(a, b));
    }

    [Fact]
    public void ExtensionsPlaceNormaliseAndNameObjects()
    {
        var a = new Node("A");
        var b = new Node("B", a) { LocalPosition = new Vector3(1, 2, 3), LocalScale = new Vector3(2, 2, 2) };
        var c = new Node("C", b);
        Assert.Equal("/A/B/C", c.GetNodePath());

        b.LocalNormalize();
        Assert.Equal((Vector3.Zero, Vector3.One, Quaternion.Identity), (b.LocalPosition, b.LocalScale, b.LocalRotation));

        var target = new Node("T") { LocalPosition = new Vector3(4, 5, 0), LocalScale = new Vector3(3, 3, 1) };
        var follower = new Node("F", a);
        // The parent is moved so that world and local positions differ. Uniform has to match the
        // target's world position: copying its local position would put the follower at (5, 5, 0).
        a.LocalPosition = new Vector3(1, 0, 0);
        follower.Uniform(target);
        Assert.Equal(new Vector3(4, 5, 0), follower.Position);
        Assert.Equal(new Vector3(3, 3, 1), follower.LocalScale);

        // The first call adds the missing component, and the second returns the same one.
        var image = c.GetComponentSafe<Image>();
        Assert.Same(image, c.GetComponentSafe<Image>());
        image.Color = new Rgba(1, 0.5f, 0, 0.8f);
        rt.Time.FixedStep = 0.1f;
        image.TweenColor(0.5f);
        // The fade starts at once from alpha 0 and ends at the colour the image had before, alpha
        // 0.8 included. It takes 5 frames of 0.1 s, and the sixth is spare.
        Assert.Equal(0f, image.Color.A);
        rt.RunFrames(6);
        Assert.Equal(new Rgba(1, 0.5f, 0, 0.8f), image.Color);
    }
}
