using Engine;

public class ChildListTests
{
    private readonly Runtime rt = Runtime.Start(1);

    /// <summary>
    /// Children leave a parent of many from the front, the back and the middle, by moving elsewhere, by being
    /// destroyed, or by moving within it; what stays keeps its order, by index, by walk and by sibling index.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 1, 2 }, new int[0])]
    [InlineData(new[] { 9, 8, 7 }, new int[0])]
    [InlineData(new[] { 4, 0, 9, 5 }, new[] { 2 })]
    [InlineData(new int[0], new[] { 0, 9, 3 })]
    public void ChildrenKeepTheirOrderWhateverLeaves(int[] moved, int[] destroyed)
    {
        var parent = new Node("parent");
        var elsewhere = new Node("elsewhere");
        var kids = Enumerable.Range(0, 10).Select(i => new Node("k" + i, parent)).ToArray();
        foreach (var i in moved) kids[i].SetParent(elsewhere);
        foreach (var i in destroyed) kids[i].Destroy();
        rt.Step();
        var left = kids.Where((_, i) => !moved.Contains(i) && !destroyed.Contains(i)).ToList();

        Assert.Equal(left.Count, parent.ChildCount);
        Assert.Equal(left, Enumerable.Range(0, parent.ChildCount).Select(parent.GetChild));
        Assert.Equal(left, parent.Children.ToList());
        Assert.Equal(Enumerable.Range(0, left.Count), left.Select(n => n.GetSiblingIndex()));
        Assert.Equal(moved.Select(i => kids[i]), elsewhere.Children.ToList());

        // Back again at the end, and one moved to the front: the rest keep their order around them.
        var back = new Node("back", parent);
        left.Add(back);
        back.SetAsFirstSibling();
        Assert.Equal(left.Take(left.Count - 1).Prepend(back), parent.Children.ToList());
    }

    [Fact]
    public void WalkingTheChildrenAllocatesNothing()
    {
        var parent = new Node("parent");
        for (int i = 0; i < 50; i++) new Node("k" + i, parent);
        parent.GetChild(10).SetParent(null);
        int count = 0;
        long allocated = SteadyAllocation.Bytes(() => { foreach (var c in parent.Children) count++; });
        Assert.Equal(0, allocated);
        Assert.True(count > 0);
    }

    private sealed class Host : Component { }

    /// <summary>A call made again on its own finished handle fires as a new one would; a handle still held is not taken.</summary>
    [Fact]
    public void ACallMadeAgainOnItsFinishedHandleFiresLikeANewOne()
    {
        rt.Time.FixedStep = 0.1f;
        var owner = new Node("owner").AddComponent<Host>();
        int fired = 0;
        var first = rt.Scheduler.DelayAgain(null, 0.15f, () => fired++, owner: owner);
        // Still running: a second call gets a handle of its own.
        var second = rt.Scheduler.DelayAgain(first, 0.15f, () => fired += 10, owner: owner);
        Assert.NotSame(first, second);
        rt.RunFrames(3);
        Assert.Equal(11, fired);
        Assert.False(first.IsAlive);

        var again = rt.Scheduler.DelayAgain(first, 0.15f, () => fired += 100, owner: owner);
        Assert.Same(first, again);
        Assert.True(again.IsAlive);
        rt.Step();
        Assert.Equal(11, fired);
        rt.RunFrames(2);
        Assert.Equal(111, fired);

        // Killed, then let go at the next frame: used again, and a kill of the new call still holds.
        var killed = rt.Scheduler.DelayAgain(again, 0.15f, () => fired += 1000, owner: owner);
        killed.Kill();
        rt.Step();
        var reused = rt.Scheduler.DelayAgain(killed, 0.15f, () => fired += 1000, owner: owner);
        Assert.Same(killed, reused);
        reused.Kill();
        rt.RunFrames(3);
        Assert.Equal(111, fired);
    }
}
