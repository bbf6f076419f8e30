/*
 * Checks how the pointer turns presses, moves and releases into events, and which node gets them.
 * Recorder components write "node:event" entries to one list, so a test can compare the order
 * across several nodes. A release gives a tap when no drag began and the pointer is still over the
 * pressed node. The last test covers timing instead: the pressed and released flags belong to the
 * frame that follows the input.
 */
using Engine;

namespace Engine.Tests.UI;

public sealed class PointerTests : UiTestBase
{
    /// <summary>Writes down every pointer event it gets.</summary>
    private sealed class Recorder : Component, IPressReceiver, IReleaseReceiver, IEnterReceiver, IExitReceiver,
        ITapReceiver, IDragStartReceiver, IDragReceiver, IDragEndReceiver
    {
        /// <summary>
        /// Static, so that recorders on different nodes share one ordered list. The test class sets
        /// it for a test and clears it afterwards; Events, in contrast, belongs to one recorder.
        /// </summary>
        public static List<string>? Trace;
        public readonly List<PointerEvent> Events = new();
        /// <summary>
        /// Trace may be null outside a test, in which case the event is kept in Events alone.
        /// </summary>
        private void Note(string what, PointerEvent e) { Events.Add(e); Trace?.Add($"{Node.Name}:{what}"); }
        public void Pressed(PointerEvent e) => Note("down", e);
        public void Released(PointerEvent e) => Note("up", e);
        public void PointerEntered(PointerEvent e) => Note("enter", e);
        public void PointerLeft(PointerEvent e) => Note("exit", e);
        public void Tapped(PointerEvent e) => Note("tap", e);
        public void DragStarted(PointerEvent e) => Note("drag-start", e);
        public void Dragged(PointerEvent e) => Note("drag", e);
        public void DragEnded(PointerEvent e) => Note("drag-end", e);
    }

    /// <summary>Receives presses only, like a press-and-hold button.</summary>
    private sealed class PressOnly : Component, IPressReceiver
    {
        public int Presses;
        public void Pressed(PointerEvent e) => Presses++;
    }

    private readonly List<string> trace = new();

    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so the recorders get a fresh,
    /// empty list.
    /// </summary>
    public PointerTests() => Recorder.Trace = trace;

    public override void Dispose()
    {
        // Cleared before the base class cleans up, so events raised during that no longer reach
        // this test's list.
        Recorder.Trace = null;
        base.Dispose();
    }

    [Fact]
    public void APressAndReleaseInPlaceIsATap()
    {
        var cell = Make<Recorder>("cell");

        Rt.Pointer.Press(new Vector2(5, 5), cell.Node);
        Rt.Pointer.Release();

        Assert.Equal(new[] { "cell:enter", "cell:down", "cell:up", "cell:tap" }, trace);
    }

    /// <summary>
    /// The distance equal to the threshold already starts a drag: 10 does for a threshold of 10,
    /// 9.9 does not.
    /// </summary>
    public static TheoryData<int, float, bool> Drags => new()
    {
        // threshold, distance moved, drag begins
        { 10, 9.9f, false },
        { 10, 10f, true },
        { 3, 3f, true },
        { 30, 20f, false },
    };

    [Theory]
    [MemberData(nameof(Drags))]
    public void ADragBeginsAtTheThresholdAndThenNoTapFollows(int threshold, float distance, bool drags)
    {
        Rt.Pointer.DragThreshold = threshold;
        var cell = Make<Recorder>("cell");

        Rt.Pointer.Press(Vector2.Zero, cell.Node);
        Rt.Pointer.Move(new Vector2(distance, 0));
        Rt.Pointer.Release();

        // A single move past the threshold gives both drag-start and drag. The release is told
        // before the end of the drag, and no tap follows.
        var expected = drags
            ? new[] { "cell:enter", "cell:down", "cell:drag-start", "cell:drag", "cell:up", "cell:drag-end" }
            : new[] { "cell:enter", "cell:down", "cell:up", "cell:tap" };
        Assert.Equal(expected, trace);
    }

    [Fact]
    public void DragEventsCarryDeltaAndWorldPositions()
    {
        Rt.Pointer.DragThreshold = 1;
        Rt.Pointer.ScreenToWorld = p => new Vector3(p.X / 100f, p.Y / 100f, 0f);
        var cell = Make<Recorder>("cell");

        Rt.Pointer.Press(new Vector2(100, 100), cell.Node);
        Rt.Pointer.Move(new Vector2(150, 120));
        Rt.Pointer.Move(new Vector2(160, 120));

        // Leaves out enter and down, which come before the drag. What remains is drag-start, then
        // one drag for each of the two moves, so index 1 is the first move and the last entry is
        // the second.
        var drags = cell.Events.Where(e => e.IsDragging).ToList();
        Assert.Equal(new Vector2(50, 20), drags[1].Delta);          // the one that started the drag
        Assert.Equal(new Vector2(10, 0), drags[^1].Delta);
        // 160 / 100 and 120 / 100, from the conversion set above.
        Assert.Equal(new Vector3(1.6f, 1.2f, 0f), drags[^1].WorldPosition);
        Assert.Equal(new Vector2(100, 100), drags[^1].PressPosition);
        Assert.Same(cell.Node, drags[^1].PressTarget);
    }

    [Fact]
    public void MovingBetweenCellsDuringADragTellsEnterAndExitAndTheReleaseGoesToThePressedOne()
    {
        Rt.Pointer.DragThreshold = 1;
        var board = new Node("board");
        var a = Make<Recorder>("a", board);
        var b = Make<Recorder>("b", board);

        Rt.Pointer.Press(Vector2.Zero, a.Node);
        Rt.Pointer.Move(new Vector2(20, 0), b.Node);
        Rt.Pointer.Move(new Vector2(40, 0), null);
        Rt.Pointer.Release();

        // Enter and exit follow what lies under the pointer, while drag and release stay with the
        // pressed node, even over nothing. Within one move, the changes of node come before the
        // drag events.
        Assert.Equal(new[]
        {
            "a:enter", "a:down",
            "a:exit", "b:enter", "a:drag-start", "a:drag",
            "b:exit", "a:drag",
            "a:up", "a:drag-end",
        }, trace);
    }

    /// <summary>
    /// The label receives nothing, so its parent is found. Both components there hear the press,
    /// though PressOnly takes no other event.
    /// </summary>
    [Fact]
    public void EventsGoToTheNearestObjectAboveThatReceivesThem()
    {
        var button = Make<Recorder>("button");
        var press = button.Node.AddComponent<PressOnly>();
        var label = new Node("label", button.Node);

        Rt.Pointer.Tap(label);

        Assert.Equal(1, press.Presses);
        Assert.Equal(new[] { "button:enter", "button:down", "button:up", "button:tap" }, trace);
    }

    [Fact]
    public void ReleaseAwayFromThePressedObjectIsNoTap()
    {
        // A threshold this high keeps the 5 unit move from being a drag, so the missing tap can
        // only be due to the other node under the pointer.
        Rt.Pointer.DragThreshold = 1000;
        var a = Make<Recorder>("a");
        var elsewhere = new Node("elsewhere");

        Rt.Pointer.Press(Vector2.Zero, a.Node);
        Rt.Pointer.Move(new Vector2(5, 0), elsewhere);
        Rt.Pointer.Release();

        Assert.Equal(new[] { "a:enter", "a:down", "a:exit", "a:up" }, trace);
    }

    [Fact]
    public void APressBetweenFramesCountsForTheNextFrame()
    {
        var down = new List<int>();
        Rt.RunFrames(2);
        // Two frames are over, so this press belongs to frame 3. The flag must not be raised
        // before that frame runs, or updates could miss it.
        Rt.Pointer.Press(Vector2.Zero, null);
        Assert.False(Rt.Pointer.WentDownThisFrame);
        var watcher = Make<Watcher>("w");
        watcher.Seen = down;
        Rt.RunFrames(3);
        Rt.Pointer.Release();
        Rt.RunFrames(1);

        // Frames 3 to 5 run with the button held, but only the first of them counts as going down.
        Assert.Equal(new[] { 3 }, down);
        Assert.True(Rt.Pointer.WentUpThisFrame);
    }

    /// <summary>
    /// Reads the flag during the frame's update, where game code would see it. The test replaces
    /// Seen with its own list.
    /// </summary>
    private sealed class Watcher : Component
    {
        public List<int> Seen = new();
        protected internal override void OnUpdate()
        {
            if (Runtime.Pointer.WentDownThisFrame) Seen.Add(Runtime.Time.FrameCount);
        }
    }
}
