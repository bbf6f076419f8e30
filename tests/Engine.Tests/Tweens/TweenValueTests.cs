/*
 * Checks the values that tweens write: exact end values, turn modes, pace along a path, axes left
 * alone, late reading of the start, and typed text with markup tags. Tests run a tween for a known
 * number of frames and read the node, or the variable its setter fills. Linear easing is used
 * wherever a value in between is checked, so that it is simply the elapsed share of the duration.
 * The typing tests share Letters, which strips tags so that visible letters can be counted.
 */
using System.Text.RegularExpressions;
using Engine;

namespace Engine.Tests.Tweens;

public class TweenValueTests : TweenTestBase
{
    public enum Kind { Move, MoveX, LocalMove, LocalMoveX, Path, Scale, Rotate, FloatValue, Typing }

    /// <summary>
    /// An eased value may miss its target by rounding, or a last frame may carry it too far, so the
    /// end value has to be set as given. 0.37 s at 1/60 s ends on frame 23, at about 0.383 s.
    /// </summary>
    [Theory]
    [InlineData(Kind.Move, Ease.InOutQuart)]
    [InlineData(Kind.MoveX, Ease.OutQuad)]
    [InlineData(Kind.LocalMove, Ease.InQuart)]
    [InlineData(Kind.LocalMoveX, Ease.Default)]
    [InlineData(Kind.Path, Ease.InQuad)]
    [InlineData(Kind.Scale, Ease.OutQuart)]
    [InlineData(Kind.Rotate, Ease.InOutQuad)]
    [InlineData(Kind.FloatValue, Ease.InOutQuart)]
    [InlineData(Kind.Typing, Ease.Linear)]
    public void EveryKindEndsExactlyAtItsEndValue(Kind kind, Ease ease)
    {
        Rt.Time.FixedStep = 1f / 60f; // an odd step against an odd duration: the last frame overshoots
        // The parent's offset makes world and local positions differ: the node starts at world
        // (1.8, -1.3, 0.1). Mixing up the two spaces would fail the checks below.
        var parent = new Node("parent") { LocalPosition = new Vector3(1.5f, -2f, 0f) };
        var node = new Node("n", parent) { LocalPosition = new Vector3(0.3f, 0.7f, 0.1f) };
        float value = 0f; string text = "";
        const string line = "go <b>now</b>";
        var end = new Vector3(3.3f, -1.7f, 0.25f);
        Tween t = kind switch
        {
            Kind.Move => Tweens.MoveTo(node, end, 0.37f),
            Kind.MoveX => Tweens.MoveXTo(node, end.X, 0.37f),
            Kind.LocalMove => Tweens.LocalMoveTo(node, end, 0.37f),
            Kind.LocalMoveX => Tweens.LocalMoveXTo(node, end.X, 0.37f),
            Kind.Path => Tweens.PathTo(node, new[] { Vector3.Zero, end }, 0.37f),
            Kind.Scale => Tweens.ScaleTo(node, end, 0.37f),
            Kind.Rotate => Tweens.RotateTo(node, new Vector3(0f, 0f, 123.5f), 0.37f),
            Kind.FloatValue => Tweens.Float(-2f, 7.3f, 0.37f, v => value = v),
            _ => Tweens.TypeText(line, 0.37f, s => text = s),
        };
        t.WithEase(ease);
        Assert.Equal(FramesFor(0.37f, 1f / 60f), RunToEnd(t));
        switch (kind)
        {
            // World positions pass through the parent's offset, where float sums may round, so
            // they are compared with a tolerance. Local values are compared exactly.
            case Kind.Move: case Kind.Path: AssertClose(end, node.Position); break;
            // The world y must still be -2 + 0.7 = -1.3.
            case Kind.MoveX: Assert.Equal(end.X, node.Position.X, 5); Assert.Equal(-1.3f, node.Position.Y, 5); break;
            case Kind.LocalMove: Assert.Equal(end, node.LocalPosition); break;
            case Kind.LocalMoveX: Assert.Equal(new Vector3(end.X, 0.7f, 0.1f), node.LocalPosition); break;
            case Kind.Scale: Assert.Equal(end, node.LocalScale); break;
            case Kind.Rotate: Assert.Equal(123.5f, node.EulerAngles.Z, 3); break;
            case Kind.FloatValue: Assert.Equal(7.3f, value); break;
            default: Assert.Equal(line, text); break;
        }
    }

    private static void AssertClose(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-5f, $"expected {expected}, got {actual}");
    }

    /// <summary>
    /// The node reads angles back within one turn. 720 at frame 6 of 8 is 540, read as 180; -1740
    /// at frame 1 is -217.5, read as 142.5, and at the end it reads 60, since -1740 + 5 * 360 = 60.
    /// </summary>
    [Theory]
    // from 0 over 1 s, linear, eight frames: (mode, target z, frame, z as the node reads it back)
    [InlineData(TurnMode.FullTurns, 720f, 1, 90f)]
    [InlineData(TurnMode.FullTurns, 720f, 3, 270f)]
    [InlineData(TurnMode.FullTurns, 720f, 6, 180f)]
    [InlineData(TurnMode.FullTurns, -1740f, 1, 142.5f)] // a wheel: slot 1 with five full turns backwards
    [InlineData(TurnMode.FullTurns, -1740f, 8, 60f)]
    [InlineData(TurnMode.Shortest, 720f, 3, 0f)]       // normalised: no turn at all
    [InlineData(TurnMode.Shortest, 270f, 4, 315f)]     // the short way is -90
    [InlineData(TurnMode.Shortest, 90f, 4, 45f)]
    public void RotationFollowsItsTurnMode(TurnMode mode, float targetZ, int frame, float readZ)
    {
        var node = new Node("wheel");
        Tweens.RotateTo(node, new Vector3(0f, 0f, targetZ), 1f, mode).WithEase(Ease.Linear);
        Rt.RunFrames(frame);
        Assert.Equal(readZ, node.EulerAngles.Z, 2);
    }

    /// <summary>
    /// Reading the angle at the end cannot tell two turns from none, so the turns are counted on
    /// the way.
    /// </summary>
    [Fact]
    public void FullTurnsSpinAsManyTimesAsWritten()
    {
        var node = new Node("wheel");
        Tweens.RotateTo(node, new Vector3(0f, 0f, 720f), 1f, TurnMode.FullTurns).WithEase(Ease.Linear);
        int wraps = 0; float last = 0f;
        for (int i = 0; i < 64; i++)
        {
            // 64 small steps turn the wheel 11.25 degrees each, far below the 180 that the wrap
            // test looks for.
            Rt.Step(1f / 64f);
            float z = node.EulerAngles.Z;
            // Forward motion lowers the reading only when it passes 360, as from 348.75 to 0. This
            // happens at steps 32 and 64.
            if (z < last - 180f) wraps++;
            last = z;
        }
        Assert.Equal(2, wraps);
    }

    [Theory]
    // points (0,0,0) -> (4,0,0) -> (4,4,0) at 8 linear frames of 1 s: the pace is even along the path
    [InlineData(2, 2f, 0f)]
    [InlineData(4, 4f, 0f)]
    [InlineData(6, 4f, 2f)]
    [InlineData(8, 4f, 4f)]
    public void PathKeepsAnEvenPaceAlongItsSegments(int frame, float x, float y)
    {
        var node = new Node("trap");
        // The path starts at the node's own position, so only the later points are given. 8 units
        // in 8 frames is one unit a frame: frame 6 is 4 along x and 2 up y.
        Tweens.PathTo(node, new[] { new Vector3(4f, 0f, 0f), new Vector3(4f, 4f, 0f) }, 1f).WithEase(Ease.Linear);
        Rt.RunFrames(frame);
        AssertClose(new Vector3(x, y, 0f), node.Position);
    }

    [Fact]
    public void MoveXLeavesOtherAxesToWhoeverMovesThem()
    {
        var node = new Node("n");
        Tweens.MoveXTo(node, 8f, 1f).WithEase(Ease.Linear);
        Rt.Step();
        // Another writer changes y between two frames. The tween must write x alone, or the next
        // step would put y back to 0.
        node.Position = node.Position with { Y = 3f };
        Rt.Step();
        Assert.Equal(new Vector3(2f, 3f, 0f), node.Position);
    }

    [Fact]
    public void GetterStartIsReadWhenTheTweenBegins()
    {
        float size = 5f;
        Tweens.Float(() => size, 9f, 0.5f, v => size = v).WithEase(Ease.Linear).WithDelay(0.25f);
        Rt.Step();
        size = 1f; // changed during the delay: the tween starts from here
        Rt.RunFrames(2);
        // The delay ends on frame 2, so frame 3 is a quarter of the way: 1 + 8 * 0.25 = 3. A start
        // read at creation would give 6.
        Assert.Equal(3f, size);
    }

    // ------------------------------------------------------------------ typing

    private static readonly Regex Tag = new("<\\/?[A-Za-z][^<>]*>");

    /// <summary>
    /// A tag needs a letter right after "&lt;" or "&lt;/", so the signs in "a &lt; b &gt; c" count
    /// as letters to be typed.
    /// </summary>
    private static string Letters(string s) => Tag.Replace(s, "");

    [Theory]
    [InlineData("ab<color=#ff0000>cd</color>e<b>f</b>")]
    [InlineData("<b>bold</b> and <color=#00ff00><b>both</b></color>")]
    [InlineData("a < b > c")]
    [InlineData("你好<color=#ffcc00>世界</color>!")]
    [InlineData("plain words")]
    [InlineData("")]
    public void TypingNeverShowsHalfATag(string line)
    {
        var seen = new List<string>();
        var t = Tweens.TypeText(line, 1f, seen.Add).WithEase(Ease.Linear);
        // With 60 frames for fewer letters than that, many frames reveal nothing new. The setter
        // must stay silent on those, as the strict comparison below demands.
        Rt.Time.FixedStep = 1f / 60f;
        RunToEnd(t);
        Assert.Equal(line, seen[^1]);
        // -1 lets a first text without letters pass as a change, which the empty line needs too.
        int lastLetters = -1;
        foreach (var s in seen)
        {
            Assert.StartsWith(s, line, StringComparison.Ordinal);
            // every tag of the line lies wholly inside or wholly outside what shows
            foreach (Match m in Tag.Matches(line))
                Assert.False(m.Index < s.Length && m.Index + m.Length > s.Length, $"half a tag in \"{s}\"");
            int letters = Letters(s).Length;
            Assert.True(letters > lastLetters, "each change shows more letters");
            lastLetters = letters;
        }
        Assert.Equal(Letters(line).Length, lastLetters);
    }

    /// <summary>
    /// Four letters over eight frames is half a letter a frame, rounded down: frame 7 gives 3.5 and
    /// shows 3. A tag right after the last letter shown comes along with it, as at frames 4 and 8.
    /// </summary>
    [Theory]
    [InlineData(1, "")]
    [InlineData(2, "a")]
    [InlineData(4, "ab<color=#ff0000>")]
    [InlineData(6, "ab<color=#ff0000>c")]
    [InlineData(7, "ab<color=#ff0000>c")]
    [InlineData(8, "ab<color=#ff0000>cd</color>")]
    public void TypingRevealsLettersInOrderWithTheirTags(int frame, string expected)
    {
        string shown = "-";
        Tweens.TypeText("ab<color=#ff0000>cd</color>", 1f, s => shown = s).WithEase(Ease.Linear);
        Rt.RunFrames(frame);
        Assert.Equal(expected, shown);
    }

    [Fact]
    public void CompletingATypingShowsTheWholeLineAtOnce()
    {
        string shown = "";
        var t = Tweens.TypeText("<b>Hello</b> there", 3f, s => shown = s);
        // 0.25 s of 3 s, so most of the line is still hidden. Complete then has to call the setter
        // itself, as no frame follows.
        Rt.RunFrames(2);
        Assert.NotEqual("<b>Hello</b> there", shown);
        t.Complete();
        Assert.Equal("<b>Hello</b> there", shown);
        Assert.False(t.IsPlaying);
    }
}
