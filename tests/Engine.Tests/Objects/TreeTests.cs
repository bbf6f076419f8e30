/*
 * Tests the node tree: how world transforms follow parents, how nodes and components are found,
 * and how a subtree is cloned. Most tests build a small tree and check it straight away, without
 * running a frame. The last one changes a chain of nodes step by step and compares the engine's
 * world values with ones recomputed recursively by the Fresh helpers, so that a stale cached value
 * shows up.
 */
using Engine;

public class TreeTests
{
    private readonly Runtime rt = Runtime.Start(1);

    /// <summary>
    /// Allows for the rounding that rotation and inverse transforms bring in; exact equality would
    /// be too strict here.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
    }

    [Fact]
    public void WorldPositionFollowsParentTransform()
    {
        // The child's (1, 0, 0) is scaled to (2, 0, 0), turned 90 degrees to (0, 2, 0), then moved
        // by 10 to (10, 2, 0).
        var p = new Node("p") { LocalPosition = new Vector3(10, 0, 0), LocalScale = new Vector3(2, 2, 1), LocalEulerAngles = new Vector3(0, 0, 90) };
        var c = new Node("c", p) { LocalPosition = new Vector3(1, 0, 0) };
        Near(new Vector3(10, 2, 0), c.Position);
        // Setting a world position runs the same steps backwards: (0, 4, 0) from the parent,
        // turned back to (4, 0, 0), halved to (2, 0, 0).
        c.Position = new Vector3(10, 4, 0);
        Near(new Vector3(2, 0, 0), c.LocalPosition);
        Assert.Equal(90f, c.EulerAngles.Z, 3);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ReparentKeepsOrMovesWorldPosition(bool keep)
    {
        var a = new Node("a") { LocalPosition = new Vector3(5, 5, 0) };
        var b = new Node("b") { LocalPosition = new Vector3(-3, 1, 0), LocalScale = new Vector3(2, 2, 2) };
        var c = new Node("c", a) { LocalPosition = new Vector3(1, 1, 0) };
        // This is (6, 6, 0). Keeping it under b needs the local position (4.5, 2.5, 0); otherwise
        // (1, 1, 0) stays and the world position moves to (-1, 3, 0).
        var world = c.Position;
        c.SetParent(b, keep);
        Assert.Same(b, c.Parent);
        if (keep) Near(world, c.Position);
        else Near(new Vector3(1, 1, 0), c.LocalPosition);
        Assert.Empty(a.Children);
    }

    [Theory]
    [InlineData(0, 0, 90)]
    [InlineData(0, 180, 0)]
    [InlineData(30, 45, 60)]
    [InlineData(0, 0, 270)]
    public void EulerAnglesRoundTrip(float x, float y, float z)
    {
        var n = new Node("n") { LocalEulerAngles = new Vector3(x, y, z) };
        var back = Transforms.FromEuler(n.LocalEulerAngles);
        // A quaternion and its negative are the same rotation, so only the size of the dot product
        // counts.
        Assert.True(MathF.Abs(Quaternion.Dot(back, n.LocalRotation)) > 0.9999f);
        // The angles come back as they were set: 270 stays 270 and is not turned into -90.
        Assert.Equal(new Vector3(x, y, z), n.LocalEulerAngles);
    }

    [Fact]
    public void FindsChildrenByNameAndPathIncludingInactive()
    {
        var root = new Node("root");
        var a = new Node("a", root);
        var b = new Node("b", a);
        a.SetActive(false);
        Assert.Same(a, root.FindChild("a"));
        // The path starts below the node it is called on, whereas PathFromRoot includes the root's
        // own name.
        Assert.Same(b, root.Find("a/b"));
        Assert.Null(root.Find("a/x"));
        Assert.Same(b, root.FindDeep("b"));
        Assert.Equal("root/a/b", b.PathFromRoot);
    }

    [Theory]
    [InlineData("root/a/b", true)]
    [InlineData("root/a/bb", false)]
    [InlineData("root/ab", false)]
    [InlineData("x/root/a/b", false)]
    [InlineData("oot/a/b", false)]
    [InlineData("root/a\\b", false)]
    [InlineData("a/b", false)]
    [InlineData("", false)]
    public void TellsItsPathFromTheRootWithoutBuildingIt(string path, bool expected)
    {
        var b = new Node("b", new Node("a", new Node("root")));
        Assert.Equal(expected, b.HasPathFromRoot(path));
        Assert.Equal(expected, b.PathFromRoot == path);
        // Checked for matching and non-matching paths alike, since an early mismatch and a full
        // walk take different ways through the comparison.
        Assert.Equal(0, SteadyAllocation.Bytes(() => b.HasPathFromRoot(path)));
    }

    /// <summary>
    /// Covers the kinds of field a clone must handle: a plain value, a node, a component and a list
    /// of nodes.
    /// </summary>
    private sealed class Marker : Component { public int Id; public Node? Link; public Marker? Peer; public List<Node> Links = new(); }

    [Fact]
    public void ComponentsInChildrenInHierarchyOrder()
    {
        var root = new Node("root");
        var a = new Node("a", root); var a1 = new Node("a1", a); var b = new Node("b", root);
        // Components are added in the reverse of the expected order, so 1, 2, 3 can only come from
        // walking the tree: a, then a1 below it, then b.
        b.AddComponent<Marker>().Id = 3;
        a1.AddComponent<Marker>().Id = 2;
        a.AddComponent<Marker>().Id = 1;
        a.SetActive(false);
        Assert.Equal(new[] { 1, 2, 3 }, root.GetComponentsInChildren<Marker>(includeInactive: true).Select(m => m.Id));
        // Switching a off hides a1 too, which leaves just the marker on b.
        Assert.Equal(new[] { 3 }, root.GetComponentsInChildren<Marker>().Select(m => m.Id));
        Assert.Equal(3, root.GetComponentInChildren<Marker>()!.Id);
        Assert.Equal(1, root.GetComponentInChildren<Marker>(true)!.Id);
    }

    [Fact]
    public void CloneCopiesTreeAndPointsInnerReferencesAtCopies()
    {
        var src = new Node("src") { LocalPosition = new Vector3(1, 2, 3) };
        var child = new Node("child", src);
        var outside = new Node("outside");
        var m = src.AddComponent<Marker>();
        var cm = child.AddComponent<Marker>();
        // One link points inside the cloned tree and one outside. The first must lead to the
        // copy's child, the second must stay as it is.
        m.Id = 7; m.Link = child; m.Peer = cm; m.Links.Add(child); m.Links.Add(outside);
        var copy = src.Clone(null, "copy");
        var mc = copy.GetComponent<Marker>()!;
        Assert.Equal("copy", copy.Name);
        Assert.Equal(new Vector3(1, 2, 3), copy.LocalPosition);
        Assert.Equal(7, mc.Id);
        Assert.Same(copy.FindChild("child"), mc.Link);
        Assert.Same(copy.FindChild("child")!.GetComponent<Marker>(), mc.Peer);
        Assert.Same(copy.FindChild("child"), mc.Links[0]);
        Assert.Same(outside, mc.Links[1]);
        // With a shared list, adding a link to the copy would change the source as well.
        Assert.NotSame(m.Links, mc.Links);
    }

    // World values computed from scratch, the way the transform defines them.
    private static Matrix4x4 Fresh(Node n) => n.Parent == null ? n.LocalMatrix : n.LocalMatrix * Fresh(n.Parent);
    /// <summary>
    /// The factors are in the opposite order to the matrix product: a quaternion product applies
    /// its right factor first, a matrix product its left. Both apply the local part before the
    /// parent's.
    /// </summary>
    private static Quaternion FreshRotation(Node n) => n.Parent == null ? n.LocalRotation : FreshRotation(n.Parent) * n.LocalRotation;
    /// <summary>
    /// Multiplied axis by axis with no regard to rotation, so this need not equal the scale
    /// contained in the world matrix.
    /// </summary>
    private static Vector3 FreshScale(Node n) => n.Parent == null ? n.LocalScale : n.LocalScale * FreshScale(n.Parent);

    [Fact]
    public void WorldValuesFollowEveryChangeUpTheChain()
    {
        var a = new Node("a");
        var b = new Node("b", a) { LocalPosition = new Vector3(1, 2, 0) };
        var c = new Node("c", b) { LocalPosition = new Vector3(0.5f, 0, 0) };
        var d = new Node("d") { LocalPosition = new Vector3(-4, 0, 0), LocalScale = new Vector3(3, 3, 3) };
        // The changes build on each other. The node c goes under d before d is turned, so the turn
        // must reach it, and it leaves for a later, still ahead of b's destruction.
        var changes = new Action[]
        {
            () => a.LocalPosition = new Vector3(7, 0, 0),
            () => a.LocalEulerAngles = new Vector3(0, 0, 30),
            () => a.LocalScale = new Vector3(2, 1, 1),
            () => b.Position = new Vector3(3, 3, 0),
            () => b.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f),
            () => c.SetParent(d, keepWorldPosition: false),
            () => d.LocalEulerAngles = new Vector3(10, 20, 30),
            () => c.SetParent(a),
            () => b.Destroy(),
        };
        foreach (var change in changes)
        {
            // Read everything first, so every value is cached before the change.
            foreach (var n in new[] { a, b, c, d }) { _ = n.Position; _ = n.Rotation; _ = n.LossyScale; }
            change();
            // Lets the deferred destroy of b take effect; from then on the loop below skips it.
            rt.RunFrames(1);
            foreach (var n in new[] { a, b, c, d })
            {
                if (n.IsGone) continue;
                // Compared exactly, so the engine must multiply in the same order as the helpers,
                // not merely come close.
                Assert.Equal(Fresh(n), n.WorldMatrix);
                Assert.Equal(n.Parent == null ? n.LocalPosition : Vector3.Transform(n.LocalPosition, Fresh(n.Parent)), n.Position);
                Assert.Equal(FreshRotation(n), n.Rotation);
                Assert.Equal(FreshScale(n), n.LossyScale);
            }
        }
    }
}
