/*
 * Tries small interface components one at a time, and then the rating prompt, each in its own
 * booted game. A component test takes a bare node from Panel, adds the component with whatever it
 * works on, and drives it by pointer, by running time or by a direct Rebuild. The prompt is opened
 * through Utils like any other window and judged by the player record and the links opened.
 */
using System.Numerics;
using Engine;
using Game.Tests.Harness;
using vx;

namespace Game.Tests.Lobby;

/// <summary>The small layout components and the rating prompt.</summary>
public sealed class SmallWidgetTests
{
    private static GameHarness Boot() => new GameHarness().WithShippedTexts().Start();

    /// <summary>
    /// The node hangs under the main root and has no components yet. A test adds a UiRect itself
    /// where the component needs a size or anchors.
    /// </summary>
    private static Node Panel(GameHarness game, string name = "Panel") => new Node(name, game.Main.root!.Node);

    [Fact]
    public void APressAndHoldAreaTellsPressAndRelease()
    {
        using var game = Boot();
        var press = Panel(game).AddComponent<ImagePress>();
        var heard = new List<string>();
        press.OnPress = () => heard.Add("down");
        press.OnUp = () => heard.Add("up");
        game.Rt.Pointer.Press(press.Node);
        game.RunFrames(3);
        game.Rt.Pointer.Release();
        Assert.Equal(new[] { "down", "up" }, heard);

        // Unset actions are skipped.
        press.OnPress = press.OnUp = null;
        // With both actions null the press and release must not throw, and the tap reports false
        // because nothing took it.
        Assert.False(game.Rt.Pointer.Tap(press.Node));
    }

    [Fact]
    public void AnEmptyButtonDrawsNothingButItsButtonTakesTaps()
    {
        using var game = Boot();
        var node = Panel(game);
        // The mesh stays empty, so it is the rectangle that gives the tap an area to hit.
        node.AddComponent<UiRect>().Size = new Vector2(300, 200);
        var area = node.AddComponent<EmptyButton>();
        var button = node.AddComponent<Button>();
        int taps = 0;
        button.Clicked.Add(() => taps++);
        area.Rebuild();
        Assert.Equal(0, area.Mesh.Count);
        Assert.True(area.RaycastTarget);
        Assert.True(game.Rt.Pointer.Tap(node));
        Assert.Equal(1, taps);
    }

    [Fact]
    public void APressWatcherRunsOnce0Point2SecondsAfterTheLastPress()
    {
        using var game = Boot();
        var watcher = Panel(game).AddComponent<CheckInput>();
        int runs = 0;
        watcher.onDown = () => runs++;

        // The press is made at a point and not on the watcher's node, so the watcher has to notice
        // presses made elsewhere.
        game.Rt.Pointer.Press(Vector2.Zero, null);
        game.Rt.Pointer.Release();
        game.RunSeconds(0.1);
        game.Rt.Pointer.Press(Vector2.Zero, null);
        game.Rt.Pointer.Release();
        // Each press starts the 0.2 second wait again. This point is about 0.27 seconds after the
        // first press but only 0.17 after the second, so nothing has run; the next 0.06 seconds
        // bring it to 0.23 and the action runs once.
        game.RunSeconds(0.17);
        Assert.Equal(0, runs);
        game.RunSeconds(0.06);
        Assert.Equal(1, runs);
        game.RunSeconds(1);
        Assert.Equal(1, runs);

        // Stopped, the pending wait never ends.
        game.Rt.Pointer.Press(Vector2.Zero, null);
        game.Rt.Pointer.Release();
        // Two frames let the watcher notice the press, so that Stop has a pending wait to end.
        game.RunFrames(2);
        watcher.Stop();
        game.RunSeconds(0.5);
        Assert.Equal(1, runs);
    }

    /// <summary>
    /// Android is lowered by the stored notch height, an iPhone by its model even with a stored
    /// height of 0, and the desktop by neither, though its row has both an iPhone model and a
    /// height of 60. The ratio column is only checked in the rows with a fitter.
    /// </summary>
    [Theory]
    [InlineData(PlatformKind.Android, "Pixel 7", 0, false, 0f, 1f)]
    [InlineData(PlatformKind.Android, "Pixel 7", 60, false, 60f, 1f)]
    [InlineData(PlatformKind.IOS, "iPhone11,2", 0, false, 44f, 1f)]
    [InlineData(PlatformKind.IOS, "iPhone10,3", 0, true, 0f, 2.165333f)]
    [InlineData(PlatformKind.IOS, "iPhone9,1", 0, true, 0f, 1f)]
    [InlineData(PlatformKind.Desktop, "iPhone12,1", 60, false, 0f, 1f)]
    public void ThePanelTopMovesBelowANotchOnce(PlatformKind platform, string model, int notch, bool fitter, float lowered, float ratio)
    {
        using var game = Boot();
        game.Rt.Paths.Platform = platform;
        game.Rt.Device.Model = model;
        DataMgr.Instance.NotchHeight = notch;
        var node = Panel(game);
        // The node stays inactive until its anchors, size and fitter are in place, so the layout
        // component does not start on a half-built panel.
        node.SetActive(false);
        var rect = node.AddComponent<UiRect>();
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.Size = Vector2.Zero;
        var fit = fitter ? node.AddComponent<AspectRatioFitter>() : null;
        node.AddComponent<UIRectLayout>();
        node.SetActive(true);
        // Several frames run so that a move repeated each frame would show: 44 must stay 44 and
        // not grow to 132.
        game.RunFrames(3);

        // Moving the top edge down makes OffsetMax.Y negative, so a notch of 44 gives −44, while
        // the bottom edge stays at 0.
        Assert.Equal(-lowered, rect.OffsetMax.Y, 3);
        Assert.Equal(0f, rect.OffsetMin.Y, 3);
        if (fit != null) Assert.Equal(ratio, fit.AspectRatio, 5);
    }

    [Fact]
    public void AGradientColoursTheTopGoldenAndTheBottomWhite()
    {
        using var game = Boot();
        var node = Panel(game);
        node.AddComponent<UiRect>().Size = new Vector2(200, 40);
        var graphic = node.AddComponent<UiGraphic>();
        var gradient = node.AddComponent<GradientEffect>();
        // Black shows that the gradient replaces the colour: multiplied with black, golden and
        // white would both stay black.
        graphic.Color = Rgba.Black;
        graphic.Rebuild();

        var golden = Rgba.FromBytes(248, 217, 44, 255);
        for (int i = 0; i < graphic.Mesh.Count; i++)
        {
            var v = graphic.Mesh[i];
            Assert.Equal(v.Position.Y > 0 ? golden : Rgba.White, v.Color);
        }

        // Switched off, the graphic keeps its own colour.
        gradient.Enabled = false;
        graphic.Rebuild();
        for (int i = 0; i < graphic.Mesh.Count; i++) Assert.Equal(Rgba.Black, graphic.Mesh[i].Color);
    }

    /// <summary>
    /// Yes is tapped twice and then clicked once more while the window closes, and still only one
    /// link may be opened.
    /// </summary>
    [Fact]
    public void RatingYesOpensTheStorePageOnceAndNoJustCloses()
    {
        using var game = Boot();
        var prompt = Utils.OpenUIAndShow<PraiseWindow>(PraiseWindow.Path);
        Assert.True(game.RunUntilShown<PraiseWindow>());
        Assert.True(game.DoubleTap<PraiseWindow>("Panel/BtnYes"));
        prompt.btnYes!.Click();
        Assert.True(game.RunUntilClosed<PraiseWindow>());
        Assert.True(DataMgr.Instance.playerData.isGoodGuide);
        var link = Assert.Single(game.Rt.Links.Opened);
        Assert.StartsWith("market://details?id=", link);

        // The flag is cleared so that the second half can show that No leaves it unset. The list
        // of links still holds the one from the first half.
        DataMgr.Instance.playerData.isGoodGuide = false;
        Utils.OpenUIAndShow<PraiseWindow>(PraiseWindow.Path);
        Assert.True(game.RunUntilShown<PraiseWindow>());
        Assert.True(game.Tap<PraiseWindow>("Panel/BtnNo"));
        Assert.True(game.RunUntilClosed<PraiseWindow>());
        Assert.False(DataMgr.Instance.playerData.isGoodGuide);
        Assert.Single(game.Rt.Links.Opened);
    }
}
