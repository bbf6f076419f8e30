/*
 * Checks the layout of the UI: canvas scale, anchored rectangles, image fill and size, and scroll
 * views. Tests set the screen size or properties and read the computed result at once, without
 * running a frame. Fill and scroll positions are held within 0 to 1, and a scroll view reports a
 * position only when the clamped value has changed.
 */
using Engine;

namespace Engine.Tests.UI;

public sealed class LayoutTests : UiTestBase
{
    /// <summary>
    /// The two side ratios are width / 1080 and height / 1920, and the match picks between them.
    /// For 2160 by 960 they are 2 and 0.5: halfway on a log scale gives 1, where a plain average
    /// would give 1.25. For 540 by 960 both are 0.5, so the match makes no difference.
    /// </summary>
    [Theory]
    [InlineData(1080, 2340, 0f, 1f)]
    [InlineData(1080, 2340, 1f, 2340f / 1920f)]
    [InlineData(2160, 1920, 0f, 2f)]
    [InlineData(2160, 960, 0.5f, 1f)]   // twice as wide, half as tall: the blend is taken on a log scale
    [InlineData(540, 960, 0.3f, 0.5f)]
    public void CanvasScalesByTheMatchedSide(int width, int height, float match, float expected)
    {
        Rt.Device.ScreenWidth = width;
        Rt.Device.ScreenHeight = height;
        var canvas = Make<Canvas>("Canvas");
        canvas.ReferenceResolution = new Vector2(1080, 1920);
        canvas.MatchHeight = match;

        Assert.Equal(expected, canvas.ScaleFactor, 5);
        // The canvas size is in scaled units: screen width divided by the factor.
        Assert.Equal(width / expected, canvas.Size.X, 2);
    }

    [Fact]
    public void StretchedRectsFollowTheirParent()
    {
        Rt.Device.ScreenWidth = 1080;
        Rt.Device.ScreenHeight = 1920;
        var canvas = Make<Canvas>("Canvas");
        var page = Make<UiRect>("page", canvas.Node);
        page.AnchorMin = Vector2.Zero;
        page.AnchorMax = Vector2.One;
        page.OffsetMin = Vector2.Zero;
        page.OffsetMax = Vector2.Zero;
        var bar = Make<UiRect>("bar", page.Node);
        bar.AnchorMin = new Vector2(0, 1);
        bar.AnchorMax = new Vector2(1, 1);
        bar.Pivot = new Vector2(0.5f, 1);
        // Size is added to the span of the anchors. Across, that span is the page's 1080, so -40
        // gives 1040; upwards both anchors are at 1, so the span is 0 and the height is 100.
        bar.Size = new Vector2(-40, 100);

        Assert.Equal(new Vector2(1080, 1920), page.ActualSize);
        Assert.Equal(new Vector2(1040, 100), bar.ActualSize);

        // Lowering the top edge keeps the bottom edge where it was.
        var bottom = bar.OffsetMin;
        bar.OffsetMax = bar.OffsetMax - new Vector2(0, 44);
        Assert.Equal(bottom, bar.OffsetMin);
        // 100 - 44. Moving one edge has to change size and position together, or the pivot at the
        // top would shift the bottom edge.
        Assert.Equal(56f, bar.Height, 4);
    }

    /// <summary>
    /// NaN needs a case of its own: it fails every ordered comparison, so a plain clamp would let
    /// it through.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(-1f, 0f)]
    [InlineData(7f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void ImageFillStaysInZeroToOne(float set, float expected)
    {
        var img = Make<Image>("img");
        img.Fill = set;
        Assert.Equal(expected, img.Fill);
    }

    [Fact]
    public void SizeToSpriteGivesTheSpriteSize()
    {
        var img = Make<Image>("img");
        var rect = img.Node.AddComponent<UiRect>();
        img.SizeToSprite();
        Assert.Equal(new Vector2(100, 100), rect.Size);   // no sprite: unchanged

        img.Sprite = new Sprite("icon", new Vector2(64, 32));
        img.SizeToSprite();
        Assert.Equal(new Vector2(64, 32), rect.ActualSize);
    }

    /// <summary>
    /// Checks the clamp through the property for both axes and then through the one for each axis.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f)]
    [InlineData(-0.2f, 1.5f, 0f, 1f)]
    [InlineData(2f, -2f, 1f, 0f)]
    public void ScrollPositionIsClampedToZeroToOne(float x, float y, float ex, float ey)
    {
        var view = Make<ScrollView>("view");
        view.NormalizedPosition = new Vector2(x, y);
        Assert.Equal(new Vector2(ex, ey), view.NormalizedPosition);
        view.HorizontalPosition = x;
        view.VerticalPosition = y;
        Assert.Equal(new Vector2(ex, ey), view.NormalizedPosition);
    }

    [Fact]
    public void ScrollTellsOnlyChanges()
    {
        var view = Make<ScrollView>("view");
        var seen = new List<Vector2>();
        view.ValueChanged.Add(seen.Add);

        view.HorizontalPosition = 0.25f;
        view.HorizontalPosition = 0.25f;
        view.HorizontalPosition = 3f;
        view.HorizontalPosition = 9f;     // still 1: no news
        view.SetPositionSilently(Vector2.Zero);

        // y is 1 because the vertical position starts there and is not touched. 3 is clamped to 1
        // and reported once, and the silent reset to zero adds no entry.
        Assert.Equal(new[] { new Vector2(0.25f, 1), new Vector2(1, 1) }, seen);
    }

    [Fact]
    public void DraggingScrollsByTheDistanceOverTheHiddenPartAndStopsAtTheEnds()
    {
        Rt.Pointer.DragThreshold = 5;
        var view = Make<ScrollView>("view");
        // With vertical scrolling off, the drag is measured along x alone.
        view.Vertical = false;
        view.HorizontalPosition = 0f;
        view.Node.AddComponent<UiRect>().Size = new Vector2(200, 100);
        var content = Make<UiRect>("content", view.Node);
        content.Size = new Vector2(1000, 100);     // 800 units do not fit
        view.Content = content.Node;
        var card = new Node("card", content.Node);

        // The press lands on a card inside the content, so the drag has to find its way up to the
        // view.
        Rt.Pointer.Press(new Vector2(500, 50), card);
        Rt.Pointer.Move(new Vector2(300, 50));     // to the left: shows more of the right
        Assert.True(view.IsDragging);
        // 200 units of movement over 800 hidden ones is 0.25. The whole distance counts; the
        // threshold of 5 is not taken off.
        Assert.Equal(0.25f, view.HorizontalPosition, 5);
        // Far more than the hidden part, so the position must stop at 1.
        Rt.Pointer.Move(new Vector2(-5000, 50));
        Assert.Equal(1f, view.HorizontalPosition);
        Rt.Pointer.Release();
        Assert.False(view.IsDragging);
    }
}
