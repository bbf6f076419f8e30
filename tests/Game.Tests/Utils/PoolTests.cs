/*
 * Covers node reuse: ObjectCache pools, the CircleList ring that holds their spare nodes, and the
 * FxMgr effects that return to those pools, along with FxSpeed. The first node put under a key
 * becomes the template, later ones are stored in the ring, and Get copies the template once the
 * ring is empty. ObjectCache is static, so the constructor points it at a cache node of the
 * current test's scope, and Dispose ends that scope. Tests drive time by running frames of 0.1 s,
 * and check destruction after a frame has run.
 */
using Engine;
using vx;

namespace Game.Tests.Common;

public sealed class PoolTests : IDisposable
{
    private readonly GameScope scope = new();
    private readonly Runtime rt;
    private readonly Node cache;

    public PoolTests()
    {
        rt = scope.Runtime;
        // Delays below convert to frames through this step: 1 s is 10 frames, 0.3 s is 3.
        rt.Time.FixedStep = 0.1f;
        cache = new Node("Cache");
        // An inactive parent keeps the nodes parked under it inactive in the hierarchy.
        cache.SetActive(false);
        ObjectCache.transParent = cache;
        // The factory is registered under the same path that effects use as their pool key. No
        // other effect path is known, so asking for another one fails.
        rt.Resources.Register("Effect/Spark", parent =>
        {
            var n = new Node("Effect_Spark", parent);
            n.AddComponent<ParticleEffect>();
            return n;
        });
    }

    public void Dispose() => scope.Dispose();

    private static Node Item(string name) => new(name);

    [Fact]
    public void TheFirstPutMakesTheTemplateOfNewCopies()
    {
        var template = Item("hpItem");
        ObjectCache.Put("hpItem", template);
        Assert.True(ObjectCache.Exist("hpItem"));
        Assert.Same(cache, template.Parent);

        // The ring is still empty, so Get must clone. The template itself stays under the cache
        // node and is not handed out.
        var copy = ObjectCache.Get("hpItem")!;
        Assert.NotSame(template, copy);
        Assert.Equal("hpItem", copy.Name);
        Assert.Same(cache, template.Parent);
        Assert.Null(ObjectCache.Get("nothing"));
    }

    [Fact]
    public void TheRingKeepsThreeAndHandsThemOutOldestFirst()
    {
        // The first put is the template and takes no place in the ring, so three more nodes fit
        // after it.
        ObjectCache.Put("fx", Item("template"));
        var stored = new[] { Item("a"), Item("b"), Item("c") };
        foreach (var n in stored) ObjectCache.Put("fx", n);
        var fourth = Item("d");
        // The ring is full, so this node is destroyed and no older one is pushed out.
        ObjectCache.Put("fx", fourth);
        rt.RunFrames(1);
        Assert.True(fourth.IsGone);
        Assert.All(stored, n => Assert.Same(cache, n.Parent));

        // The first three calls empty the ring in the order of the puts. The fourth finds nothing
        // stored and copies the template, whose name the copy carries.
        Assert.Equal(new[] { "a", "b", "c", "template" }, Enumerable.Range(0, 4).Select(_ => ObjectCache.Get("fx")!.Name));
    }

    [Fact]
    public void AnObjectPutBackTwiceIsHandedOutOnce()
    {
        var template = Item("template");
        ObjectCache.Put("fx", template);
        var a = Item("a");
        ObjectCache.Put("fx", a);
        // Storing a node twice would hand the same node to two users. The second put of a stored
        // node, and a put of the template itself, must leave the count at 1.
        ObjectCache.Put("fx", a);
        ObjectCache.Put("fx", template);
        Assert.Equal(1, ObjectCache.dic["fx"].Count);

        Assert.Same(a, ObjectCache.Get("fx"));
        var next = ObjectCache.Get("fx")!;
        Assert.NotSame(a, next);
        Assert.NotSame(template, next);
    }

    [Fact]
    public void RemovePoolDestroysStoredObjectsAndTheTemplate()
    {
        var template = Item("hpItem");
        var stored = Item("bar");
        ObjectCache.Put("hpItem", template);
        ObjectCache.Put("hpItem", stored);
        // A null put is tolerated and does not disturb the removal that follows.
        ObjectCache.Put("hpItem", null);
        ObjectCache.RemovePool("hpItem");
        rt.RunFrames(1);
        Assert.True(template.IsGone);
        Assert.True(stored.IsGone);
        Assert.False(ObjectCache.Exist("hpItem"));

        // After removal the key starts afresh: the next put is a first put again and supplies a
        // new template.
        var fresh = Item("hpItem2");
        ObjectCache.Put("hpItem", fresh);
        Assert.Equal("hpItem2", ObjectCache.Get("hpItem")!.Name);
        Assert.NotSame(fresh, ObjectCache.Get("hpItem"));

        ObjectCache.ClearAll();
        rt.RunFrames(1);
        Assert.Empty(ObjectCache.dic);
        Assert.True(fresh.IsGone);
    }

    [Fact]
    public void APoolWhoseTemplateWasDestroyedGivesStoredObjectsThenNothing()
    {
        var template = Item("t");
        ObjectCache.Put("fx", template);
        ObjectCache.Put("fx", Item("a"));
        // With its template gone the pool can no longer make copies, but nodes already in the ring
        // remain usable. Once they run out, Get returns null.
        template.Destroy();
        rt.RunFrames(1);
        Assert.Equal("a", ObjectCache.Get("fx")!.Name);
        Assert.Null(ObjectCache.Get("fx"));
    }

    [Fact]
    public void TheRingCountsAcrossItsEnd()
    {
        // The indexes are set by hand to a state that wraps past the last slot. The expected count
        // equals (1 - 2 + 4) % 4 = 3, and a ring of 4 slots is full with 3 nodes.
        var ring = new CircleList(4, null) { startIndex = 1, endIndex = 2 };
        Assert.Equal(3, ring.Count);
        Assert.True(ring.IsFull);

        ring = new CircleList(4, null);
        var nodes = new[] { Item("a"), Item("b"), Item("c") };
        foreach (var n in nodes) Assert.True(ring.Push(n));
        // A full ring refuses the push and overwrites nothing; the caller has to deal with the
        // node.
        Assert.False(ring.Push(Item("d")));
        // Get looks without removing and counts from the oldest node; an index past the last one
        // gives null.
        Assert.Equal("b", ring.Get(1)!.Name);
        Assert.Null(ring.Get(3));
        // Removal destroys the node and closes the gap, so "c" moves from index 2 to index 1.
        ring.RemoveAt(1);
        rt.RunFrames(1);
        Assert.True(nodes[1].IsGone);
        Assert.Equal(new[] { "a", "c" }, new[] { ring.Get(0)!.Name, ring.Get(1)!.Name });
        Assert.Equal("a", ring.Pop()!.Name);
        Assert.Equal("c", ring.Pop()!.Name);
        Assert.True(ring.IsEmpty);
        Assert.Null(ring.Pop());
    }

    [Fact]
    public void ATimedEffectRunsItsCallbackAndGoesBackToItsPool()
    {
        var parent = new Node("Enemy") { LocalPosition = new Vector3(5, 0, 0) };
        var seen = new List<Node>();
        var fx = FxMgr.Play("Effect/Spark", parent, useCache: true, delayTime: 1f, callback: seen.Add);
        Assert.Same(parent, fx.Parent);
        // The effect sits at its parent's origin, wherever the parent is.
        Assert.Equal(Vector3.Zero, fx.LocalPosition);

        // One second is 10 frames: nothing may happen after 9, and the tenth runs the callback and
        // returns the node. As the first node put under this key it becomes the template, so the
        // pool then exists.
        rt.RunFrames(9);
        Assert.Empty(seen);
        rt.RunFrames(1);
        Assert.Equal(new[] { fx }, seen);
        Assert.Same(cache, fx.Parent);
        Assert.True(ObjectCache.Exist("Effect/Spark"));
    }

    [Fact]
    public void ATimedEffectDestroyedEarlierIsNeitherCalledBackNorPooled()
    {
        var seen = new List<Node>();
        var fx = FxMgr.Play("Effect/Spark", null, true, 1f, seen.Add);
        rt.RunFrames(2);
        // Destroyed after 0.2 s of its 1 s. The 20 further frames pass the due time, and the empty
        // scheduler shows that no timer stays behind.
        fx.Destroy();
        rt.RunFrames(20);
        Assert.Empty(seen);
        Assert.False(ObjectCache.Exist("Effect/Spark"));
        Assert.Equal(0, rt.Scheduler.Count);
    }

    /// <summary>
    /// Zero means no time limit: the effect stays until someone else ends it, and the callback of
    /// this form, which belongs to the timer, is not run.
    /// </summary>
    [Fact]
    public void ADelayOfZeroSchedulesNothing()
    {
        var seen = new List<Node>();
        var fx = FxMgr.Play("Effect/Spark", null, true, 0f, seen.Add);
        Assert.Equal(0, rt.Scheduler.Count);
        rt.RunFrames(50);
        Assert.Empty(seen);
        Assert.True(fx.IsAlive());
        Assert.False(ObjectCache.Exist("Effect/Spark"));
    }

    [Fact]
    public void AnUncachedTimedEffectIsDestroyed()
    {
        var fx = FxMgr.Play("Effect/Spark", null, useCache: false, delayTime: 0.5f);
        // The delay is over after 5 frames; the sixth leaves room for the destruction to take
        // effect.
        rt.RunFrames(6);
        Assert.True(fx.IsGone);
    }

    [Fact]
    public void ThePlacedFormActivatesAPooledCopyAndCallsBackAtOnce()
    {
        var first = FxMgr.Play("Effect/Spark", null);
        ObjectCache.Put("Effect/Spark", first);          // the template
        var stored = FxMgr.Play("Effect/Spark", null);    // a copy
        // The node is stored inactive so that the test can tell that Play switches it on again.
        stored.SetActive(false);
        ObjectCache.Put("Effect/Spark", stored);

        var parent = new Node("Hero");
        var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        Node? called = null;
        var fx = FxMgr.Play("Effect/Spark", parent, new Vector3(1, 2, 0), rotation, true, 0.3f, n => called = n);
        Assert.Same(stored, fx);
        Assert.True(fx.ActiveSelf);
        // In this form the callback runs during the call, before a frame has passed, and not at
        // the end of the effect.
        Assert.Same(fx, called);
        Assert.Equal(new Vector3(1, 2, 0), fx.LocalPosition);
        // The dot product of two equal unit rotations is 1; the margin allows for float rounding.
        Assert.True(Quaternion.Dot(rotation, fx.LocalRotation) > 0.9999f);

        rt.RunFrames(3);
        Assert.Same(cache, fx.Parent);
    }

    [Fact]
    public void ADelayedEffectShowsLateAndGoesBackAfterBothTimes()
    {
        // The last argument is the time before showing, 0.3 s, and the lifetime of 0.5 s is added
        // to it. The node appears after 3 frames, is still out after 7, and is back in the pool
        // after 8.
        var fx = FxMgr.PlayDelay("Effect/Spark", new Node("P"), true, 0.5f, null, 0.3f);
        Assert.False(fx.ActiveSelf);
        rt.RunFrames(3);
        Assert.True(fx.ActiveSelf);
        rt.RunFrames(4);
        Assert.NotSame(cache, fx.Parent);
        rt.RunFrames(1);
        Assert.Same(cache, fx.Parent);
    }

    [Fact]
    public void AMissingEffectStopsTheCaller() =>
        Assert.Throws<InvalidOperationException>(() => FxMgr.Play("Effect/None", null));

    [Fact]
    public void FxSpeedSetsTheSpeedOfActiveParticleSystems()
    {
        var root = new Node("Fx");
        // The tree is built inactive so that Speed is set before the component first becomes
        // active.
        root.SetActive(false);
        var own = root.AddComponent<ParticleEffect>();
        var child = new Node("Child", root).AddComponent<ParticleEffect>();
        var hiddenNode = new Node("Hidden", root);
        hiddenNode.SetActive(false);
        var hidden = hiddenNode.AddComponent<ParticleEffect>();
        root.AddComponent<FxSpeed>().Speed = 2.5f;
        root.SetActive(true);
        rt.RunFrames(1);

        Assert.Equal(2.5f, own.SimulationSpeed);
        Assert.Equal(2.5f, child.SimulationSpeed);
        // A particle system on an inactive node is skipped and keeps its default speed of 1.
        Assert.Equal(1f, hidden.SimulationSpeed);
    }
}
