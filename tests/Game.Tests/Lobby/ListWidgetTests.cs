/*
 * Checks a scroll list that keeps row objects only for rows near the view, and a label that counts
 * down to an end time. The list tests build a small scroll view by hand in Fixture, set it up
 * through Init, scroll it, and compare the rows holding objects with the logged add and remove
 * callbacks. The countdown test works on a bare node and lets game time pass between readings.
 */
using System.Numerics;
using Engine;
using Game.Tests.Harness;
using vx;

namespace Game.Tests.Lobby;

/// <summary>The virtualised list and the countdown text.</summary>
public sealed class ListWidgetTests
{
    /// <summary>
    /// Also the step between rows: row i sits at -100 * i, and 50 rows make a content 5000 high.
    /// </summary>
    private const float RowHeight = 100f;

    private sealed class Fixture
    {
        public readonly ExpandCircularScrollView List;
        public readonly ScrollView View;
        public readonly UiRect Content;
        /// <summary>
        /// Callbacks in the order they came, with the object each was given, so a test can follow
        /// one object from row to row.
        /// </summary>
        public readonly List<(string what, int row, Node go)> Calls = new();

        public Fixture(GameHarness game)
        {
            // A view 400 high over a content pinned to its top, with a row template 100 high.
            var viewNode = new Node("List", game.Main.root!.Node);
            viewNode.AddComponent<UiRect>().Size = new Vector2(600, 400);
            View = viewNode.AddComponent<ScrollView>();
            var contentNode = new Node("Content", viewNode);
            Content = contentNode.AddComponent<UiRect>();
            // Pinned at the top, the content's anchored Y equals the distance scrolled down, which
            // the tests read directly.
            Content.AnchorMin = Content.AnchorMax = Content.Pivot = new Vector2(0.5f, 1f);
            // The height starts at 0; setting up the list makes it the row count times the row
            // height.
            Content.Size = new Vector2(600, 0);
            View.Content = contentNode;
            var row = new Node("Row", contentNode);
            var rect = row.AddComponent<UiRect>();
            rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(0.5f, 1f);
            rect.Size = new Vector2(600, RowHeight);
            List = viewNode.AddComponent<ExpandCircularScrollView>();
            // The template must be set before Init, and as a child of the content it counts in
            // ChildCount.
            List.item = row;
        }

        public void Init(int num, int initPos) => List.InitData(num, (go, i) => Calls.Add(("add", i, go)), (go, i) => Calls.Add(("remove", i, go)), initPos);

        /// <summary>
        /// The index in items is the row number; a row outside the band keeps its entry but has a
        /// null go.
        /// </summary>
        public int[] RowsWithObjects() => List.items.Select((c, i) => (c, i)).Where(p => p.c.go != null).Select(p => p.i).ToArray();

        /// <summary>Scrolls so that the content's top has moved up by <paramref name="y"/>.</summary>
        public void ScrollTo(float y) => View.VerticalPosition = 1f - y / View.ScrollRange.Y;
    }

    [Fact]
    public void OnlyTheRowsInTheBandHaveObjectsAndScrolledOutOnesAreReusedFirstInFirstOut()
    {
        using var game = new GameHarness().Start();
        var list = new Fixture(game);
        list.Init(50, 0);

        Assert.Equal(5000f, list.Content.Size.Y);
        // Six row objects plus the template.
        Assert.Equal(7, list.Content.Node.ChildCount);
        // Four rows fill the 400 high view; rows 4 and 5, starting at 400 and 500, have objects
        // ahead of being scrolled in.
        Assert.Equal(new[] { 0, 1, 2, 3, 4, 5 }, list.RowsWithObjects());
        Assert.Equal(Enumerable.Range(0, 6), list.Calls.Select(c => c.row));
        var first = list.Calls.Select(c => c.go).ToList();
        Assert.Equal(-200f, list.List.items[2].go!.GetComponent<UiRect>()!.AnchoredPosition.Y);

        list.Calls.Clear();
        // The scroll range is 5000 - 400 = 4600, so this sets the position to 1 - 1050 / 4600,
        // about 0.772. The view then covers 1050 to 1450: row 9, ending at 1000, has no object,
        // while row 15, starting at 1500, has one.
        list.ScrollTo(1050f);
        Assert.Equal(1050f, list.Content.AnchoredPosition.Y, 1);
        Assert.Equal(new[] { 10, 11, 12, 13, 14, 15 }, list.RowsWithObjects());
        Assert.Equal(Enumerable.Range(0, 6).Select(i => ("remove", i)), list.Calls.Where(c => c.what == "remove").Select(c => (c.what, c.row)));
        // Row 10 takes the object row 0 gave back, row 11 that of row 1, and so on; nothing new is made.
        Assert.Equal(first, list.Calls.Where(c => c.what == "add").Select(c => c.go));
        Assert.Equal(7, list.Content.Node.ChildCount);

        // Back to the top: row 0 gets an object again and a fresh add.
        list.Calls.Clear();
        list.ScrollTo(0f);
        Assert.Equal(new[] { 0, 1, 2, 3, 4, 5 }, list.RowsWithObjects());
        Assert.Contains(("add", 0), list.Calls.Select(c => (c.what, c.row)));
        Assert.Equal(7, list.Content.Node.ChildCount);
    }

    [Theory]
    [InlineData(0, 0f)]
    [InlineData(3, 0f)]
    [InlineData(4, 0f)]
    [InlineData(5, 100f)]
    [InlineData(9, 500f)]
    public void AnInitialPositionFrom4OnOpensTheListAtRowInitPosMinus4(int initPos, float contentY)
    {
        using var game = new GameHarness().Start();
        var list = new Fixture(game);
        list.Init(50, initPos);
        Assert.Equal(contentY, list.Content.AnchoredPosition.Y);
        // The row at the top of the view must have its object at once, without a scroll: for
        // initPos 9 the content is at 500, so row 5.
        Assert.Contains((int)(contentY / RowHeight), list.RowsWithObjects());
    }

    [Fact]
    public void ASecondSetUpKeepsTheFirst()
    {
        using var game = new GameHarness().Start();
        var list = new Fixture(game);
        list.Init(3, 0);
        // The second call changes nothing: the count, the entries and the objects stay those of
        // the three rows.
        list.Init(50, 0);
        Assert.Equal(3, list.List.num);
        Assert.Equal(3, list.List.items.Length);
        Assert.Equal(new[] { 0, 1, 2 }, list.RowsWithObjects());
    }

    [Fact]
    public void TheCountdownShowsMinutesAndSecondsEverySecondAndKeepsItsLastTextPastTheEnd()
    {
        using var game = new GameHarness().Start();
        var node = new Node("Counter", game.Main.root!.Node);
        var counter = node.AddComponent<TimeCounter>();
        counter.content = node.AddComponent<Label>();
        game.RunFrames(5);
        Assert.Equal("", counter.content.Text);

        var now = DataMgr.Instance.GetNowNetTime();
        // Hours are dropped, so 1:05:30.5 reads 05:30, and the text is set at once, without a
        // frame. The extra half second keeps the reading clear of a change of second.
        counter.SetEndTime(now + new TimeSpan(1, 5, 30) + TimeSpan.FromSeconds(0.5));
        Assert.Equal("05:30", counter.content.Text);
        game.RunSeconds(1.01);
        Assert.Equal("05:29", counter.content.Text);

        counter.SetEndTime(DataMgr.Instance.GetNowNetTime() + TimeSpan.FromSeconds(1.5));
        Assert.Equal("00:01", counter.content.Text);
        // About 1.6 s past the end: the text stays at zero and does not turn negative or empty.
        game.RunSeconds(3.1);
        Assert.Equal("00:00", counter.content.Text);
    }
}
