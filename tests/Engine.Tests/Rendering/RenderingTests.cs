/*
 * Tests the orthographic camera and its screen conversions, the smoothing function, and the
 * materials, renderers and particle effects. Camera tests set up cameras through Cam and check
 * points by converting them there and back, or against sizes worked out by hand. Smoothing is
 * tested without a runtime, as its only state is the velocity passed by reference. The last class
 * steps a runtime only where particle time has to advance.
 */
using Engine;

public class CameraTests
{
    private readonly Runtime rt = Runtime.Start(9);

    private Camera Cam(Vector3 position, float size, float rotZ = 0f)
    {
        var c = new Node("cam").AddComponent<Camera>();
        c.Node.Position = position;
        c.Node.LocalEulerAngles = new Vector3(0, 0, rotZ);
        c.OrthographicSize = size;
        return c;
    }

    /// <summary>
    /// Each row holds camera position, orthographic size, turn about Z in degrees, and world point.
    /// The depths of the points differ and the last camera is turned, so Z and rotation are tested
    /// too.
    /// </summary>
    public static TheoryData<Vector3, float, float, Vector3> Points => new()
    {
        { new Vector3(0, 0, -10), 5f, 0f, new Vector3(1.5f, -2f, 0f) },
        { new Vector3(12, 20.8f, -10), 20.8f, 0f, new Vector3(30f, 5f, 3f) },
        { new Vector3(-4, 1, -10), 9.6f, 30f, new Vector3(-7f, 8f, 1f) },
    };

    [Theory]
    [MemberData(nameof(Points))]
    public void WorldAndScreenRoundTrip(Vector3 camPos, float size, float rotZ, Vector3 world)
    {
        var cam = Cam(camPos, size, rotZ);
        // The screen point keeps the distance from the camera in Z; without it the way back could
        // not restore the world Z.
        var screen = cam.WorldToScreen(world);
        var back = cam.ScreenToWorld(screen);
        Assert.Equal(world.X, back.X, 3);
        Assert.Equal(world.Y, back.Y, 3);
        Assert.Equal(world.Z, back.Z, 3);
    }

    [Fact]
    public void TheScreenSpansTheOrthographicSize()
    {
        rt.Device.ScreenWidth = 1080;
        rt.Device.ScreenHeight = 1920;
        var cam = Cam(new Vector3(3, 2, -10), 16f);
        // The camera's own X and Y land in the middle of the screen, 1080 / 2 and 1920 / 2, and
        // the Z of 10 is the distance from -10 to 0.
        Assert.Equal(new Vector3(540, 960, 10), cam.WorldToScreen(new Vector3(3, 2, 0)));
        // The size is half the visible height: 18 is 16 above the camera, which is the top edge at
        // 1920.
        Assert.Equal(1920f, cam.WorldToScreen(new Vector3(3, 18, 0)).Y, 3);
        // Half the visible width, as the battle measures it from the viewport's edges.
        float half = (cam.ViewportToWorld(new Vector3(1, 0.5f, 1)).X - cam.ViewportToWorld(new Vector3(0, 0.5f, 1)).X) * 0.5f;
        // The width follows from the aspect ratio: 16 * 1080 / 1920 = 9.
        Assert.Equal(16f * 1080f / 1920f, half, 4);
        // Viewport Z is also a distance from the camera, so 1 leads from -10 to -9.
        Assert.Equal(new Vector3(3, 2, -9), cam.ViewportToWorld(new Vector3(0.5f, 0.5f, 1)));
    }

    [Fact]
    public void AWorldPointLandsOnARectThroughTheUiCamera()
    {
        var world = Cam(new Vector3(10, 5, -10), 12f);
        var ui = Cam(new Vector3(0, 0, -100), 960f);
        var canvas = new Node("canvas");
        var rect = new Node("bars", canvas);
        // The rect inherits this scale, so its local (-30, 40) lies at (-60, 80) in the world.
        canvas.LocalScale = new Vector3(2, 2, 1);
        rect.LocalPosition = new Vector3(-30, 40, 0);

        var anchor = new Vector3(13, 9, 0);
        var screen = world.WorldToScreen(anchor);
        Assert.True(ScreenPoints.ToRectLocal(rect, new Vector2(screen.X, screen.Y), ui, out var local));
        // The same screen point, found from the rect side: local -> world -> screen.
        var backWorld = Vector3.Transform(new Vector3(local, 0), rect.WorldMatrix);
        var backScreen = ui.WorldToScreen(backWorld);
        Assert.Equal(screen.X, backScreen.X, 2);
        Assert.Equal(screen.Y, backScreen.Y, 2);

        // Without a camera the screen point is taken as a world point: (100 + 60) / 2 = 80 and
        // (200 - 80) / 2 = 60.
        Assert.True(ScreenPoints.ToRectLocal(rect, new Vector2(100, 200), null, out var overlay));
        Assert.Equal(new Vector2((100 - (-60)) / 2f, (200 - 80) / 2f), overlay);
    }

    [Fact]
    public void TheCanvasProjectionKeepsItsVersionUntilACameraOrTheCanvasMoves()
    {
        var world = Cam(new Vector3(10, 5, -10), 12f, 10f);
        var ui = Cam(new Vector3(0, 0, -100), 960f);
        var canvas = new Node("canvas");
        canvas.LocalScale = new Vector3(2, 2, 1);
        var projection = new CanvasProjection();
        var point = new Vector3(13, 9, 0);
        // The long way round, from world to screen to the UI camera's world to canvas space,
        // recomputed on each call from the current state as the reference for ToCanvas.
        Vector3 StepByStep()
        {
            var screen = world.WorldToScreen(point);
            canvas.TryGetWorldInverse(out var toCanvas);
            return Vector3.Transform(ui.ScreenToWorld(new Vector3(screen.X, screen.Y, 0f)), toCanvas);
        }

        int first = projection.Update(world, ui, canvas);
        // Not 0, so a caller whose stored version starts at 0 sees the first update as a change.
        Assert.NotEqual(0, first);
        Assert.Equal(StepByStep(), projection.ToCanvas(point));
        Assert.Equal(first, projection.Update(world, ui, canvas));

        world.OrthographicSize = 10f;
        int zoomed = projection.Update(world, ui, canvas);
        Assert.NotEqual(first, zoomed);
        Assert.Equal(StepByStep(), projection.ToCanvas(point));
        world.Node.LocalPosition += Vector3.UnitX;
        Assert.NotEqual(zoomed, projection.Update(world, ui, canvas));
        // Nothing has moved since the update above, so this reads the current version as the
        // baseline for the next change.
        int moved = projection.Update(world, ui, canvas);
        canvas.LocalPosition = new Vector3(5, 0, 0);
        Assert.NotEqual(moved, projection.Update(world, ui, canvas));
        Assert.Equal(StepByStep(), projection.ToCanvas(point));
        int shifted = projection.Update(world, ui, canvas);
        // No node moves here, yet the version must change, because the screen size enters the
        // projection too.
        rt.Device.ScreenWidth += 100;
        Assert.NotEqual(shifted, projection.Update(world, ui, canvas));
        Assert.Equal(StepByStep(), projection.ToCanvas(point));

        // Without a UI camera the point is the screen point about the screen's centre.
        projection.Update(world, null, canvas);
        var screen = world.WorldToScreen(point);
        // Canvas scale and position play no part in this case; the middle of the screen becomes
        // (0, 0).
        Assert.Equal(new Vector3(screen.X - world.PixelWidth * 0.5f, screen.Y - world.PixelHeight * 0.5f, 0f), projection.ToCanvas(point));
    }

    [Fact]
    public void TheSizeTweensFromItsCurrentValueAndEndsExactly()
    {
        var cam = Cam(Vector3.Zero, 12.8f);
        cam.OrthographicSize = 4.8f; // the close-up before the fight starts
        var tween = rt.Tweens.SizeTo(cam, 12.8f, 0.4f);
        rt.RunFrames(12);
        Assert.InRange(cam.OrthographicSize, 4.8f, 12.8f);
        rt.RunSeconds(0.3);
        // Compared without tolerance: the tween must finish on the target itself, not on the last
        // interpolated value.
        Assert.Equal(12.8f, cam.OrthographicSize);
        Assert.True(tween.IsComplete);
    }

    [Fact]
    public void AZeroScaleRectHasNoLocalPoint()
    {
        // A zero scale gives a matrix without an inverse, so the call reports false instead of
        // returning a point.
        var rect = new Node("r") { LocalScale = Vector3.Zero };
        Assert.False(ScreenPoints.ToRectLocal(rect, Vector2.One, null, out _));
    }
}

public class SmoothingTests
{
    [Theory]
    [InlineData(0.4f, 1f / 60f)]
    [InlineData(0.4f, 1f / 30f)]
    [InlineData(0.1f, 0.5f)]
    public void ConvergesWithoutOvershootFromRest(float smoothTime, float dt)
    {
        // The target lies towards negative X and positive Y, so overshoot would show as X below
        // -1.5 or Y above 7.
        var pos = new Vector3(0, 5, 0);
        var target = new Vector3(-1.5f, 7, 0);
        var v = Vector3.Zero;
        float lastGap = float.MaxValue;
        // Runs for ten smooth times. In the last case a step is five times the smooth time, so
        // only two calls are made and both must stay stable.
        for (float t = 0; t < smoothTime * 10; t += dt)
        {
            pos = Smoothing.Follow(pos, target, ref v, smoothTime, dt);
            float gap = Vector3.Distance(pos, target);
            // The gap may not grow between steps, apart from a small allowance for rounding.
            Assert.True(gap <= lastGap + 1e-6f);
            Assert.True(pos.X >= target.X - 1e-5f && pos.Y <= target.Y + 1e-5f);
            lastGap = gap;
        }
        Assert.True(lastGap < 0.01f);
    }

    [Fact]
    public void ADeltaOfZeroChangesNothingAndAZeroSmoothTimeSnaps()
    {
        // Starts away from zero, so the first check proves that the velocity is kept and the later
        // one that snapping clears it.
        var v = new Vector3(2, 0, 0);
        var pos = Smoothing.Follow(Vector3.Zero, Vector3.One, ref v, 0.4f, 0f);
        Assert.Equal(Vector3.Zero, pos);
        Assert.Equal(new Vector3(2, 0, 0), v);

        pos = Smoothing.Follow(Vector3.Zero, Vector3.One, ref v, 0f, 0.1f);
        Assert.Equal(Vector3.One, pos);
        Assert.Equal(Vector3.Zero, v);

        float fv = 0f;
        Assert.Equal(0f, Smoothing.Follow(0f, 1f, ref fv, 0.4f, 0f));
        Assert.True(Smoothing.Follow(0f, 1f, ref fv, 0.4f, 0.1f) is > 0f and < 1f);
        Assert.True(fv > 0f);
    }

    [Fact]
    public void TheCarriedVelocityKeepsTheMotionGoing()
    {
        // Two half steps land where one whole step does: the velocity carries the state between calls.
        var v1 = Vector3.Zero;
        var whole = Smoothing.Follow(Vector3.Zero, Vector3.UnitX, ref v1, 0.4f, 0.2f);
        var v2 = Vector3.Zero;
        var half = Smoothing.Follow(Vector3.Zero, Vector3.UnitX, ref v2, 0.4f, 0.1f);
        // Passes on the velocity left by the first half; starting from zero again would lose the
        // speed already gained and fall short of the whole step.
        half = Smoothing.Follow(half, Vector3.UnitX, ref v2, 0.4f, 0.1f);
        Assert.Equal(whole.X, half.X, 5);
        Assert.Equal(v1.X, v2.X, 4);
    }
}

public class RenderStandInTests
{
    private readonly Runtime rt = Runtime.Start(11);

    [Fact]
    public void ACopiedMaterialChangesAloneAsTheHitFlashNeeds()
    {
        var shared = new Material("enemy");
        shared.SetFloat("_FillPhase", 0f);
        shared.SetColor("_FillColor", new Rgba(1, 0, 0));
        // The copy takes over the name and the values set so far, but later changes stay on the
        // side where they are made.
        var flash = new Material(shared);
        flash.SetFloat("_FillPhase", 1f);
        Assert.Equal(0f, shared.GetFloat("_FillPhase"));
        Assert.Equal(1f, flash.GetFloat("_FillPhase"));
        Assert.Equal(new Rgba(1, 0, 0), flash.GetColor("_FillColor"));
        // A colour that was never set reads as white and an unset float as 0, so HasFloat is
        // needed to tell unset from a stored 0.
        Assert.Equal(Rgba.White, flash.GetColor("_Tint"));
        Assert.Equal("enemy", flash.Name);
        Assert.False(flash.HasFloat("_Other"));
        Assert.Equal(0f, flash.GetFloat("_Other"));

        var renderer = new Node("model").AddComponent<Renderer>();
        renderer.Material = shared;
        // The getter returns the assigned instance itself, which is what lets the shared material
        // be put back afterwards and recognised as the same object.
        var backup = renderer.Material;
        renderer.Material = flash;
        renderer.Material.SetFloat("_FillPhase", 0f);
        renderer.Material = backup;
        Assert.Same(shared, renderer.Material);
        renderer.SortingOrder = 7;
        renderer.Enabled = false;
        Assert.False(renderer.IsVisible);
        Assert.Equal(7, renderer.SortingOrder);
    }

    [Fact]
    public void ParticlesPlayStopAndRunAtTheirSimulationSpeed()
    {
        var root = new Node("fx");
        var a = new Node("a", root).AddComponent<ParticleEffect>();
        var b = new Node("b", root).AddComponent<ParticleEffect>();
        // AddComponent has already enabled the effect, so the root is switched off and on below to
        // enable it anew under this setting.
        b.PlayOnEnable = false;
        root.SetActive(false);
        root.SetActive(true);
        Assert.True(a.IsPlaying);
        Assert.False(b.IsPlaying);

        foreach (var p in root.GetComponentsInChildren<ParticleEffect>()) p.SimulationSpeed = 2f;
        rt.RunSeconds(0.5);
        // Half a second at double speed gives 1 second of effect time; b was not playing, so its
        // time stays at 0.
        Assert.Equal(1f, a.Time, 3);
        Assert.Equal(0f, b.Time);

        // Stopping freezes the time at 1, and a later Play starts over from 0 rather than
        // resuming.
        a.Stop();
        rt.RunFrames(10);
        Assert.Equal(1f, a.Time, 3);
        a.Play();
        Assert.Equal(0f, a.Time);
        root.SetActive(false);
        Assert.False(a.IsPlaying);
    }
}
