namespace Engine;

/// <summary>
/// World points seen by a world camera as local points of a canvas seen by a UI camera: the point's screen point,
/// read back through the UI camera, in the canvas's space (without a UI camera or a canvas, the screen point about the
/// screen's centre). Bars and floating texts over actors are placed on one canvas in great numbers each frame and
/// mostly where they already are, so what the cameras and the canvas stand at is kept with a version: a placement
/// made from the same point at the same version is still right.
/// </summary>
public sealed class CanvasProjection
{
    private Camera? world;
    private Camera? ui;
    private Node? canvas;
    private CameraView worldView;
    private CameraView uiView;
    private Matrix4x4 toCanvas;

    /// <summary>Changes whenever <see cref="Update"/> finds the cameras or the canvas other than it last did; never 0.</summary>
    public int Version { get; private set; }

    /// <summary>Takes in the cameras and the canvas as they stand now; the version they stand at.</summary>
    public int Update(Camera worldCamera, Camera? uiCamera, Node? onto)
    {
        bool toUi = uiCamera != null && onto != null;
        var inverse = default(Matrix4x4);
        if (toUi) onto!.TryGetWorldInverse(out inverse);
        if (Version != 0 && ReferenceEquals(worldCamera, world) && ReferenceEquals(uiCamera, ui) && ReferenceEquals(onto, canvas)
            && worldCamera.StandsAs(worldView) && (!toUi || (uiCamera!.StandsAs(uiView) && inverse.Equals(toCanvas))))
            return Version;
        world = worldCamera;
        ui = uiCamera;
        canvas = onto;
        worldView = worldCamera.View;
        uiView = toUi ? uiCamera!.View : default;
        toCanvas = inverse;
        Version = Version == int.MaxValue ? 1 : Version + 1;
        return Version;
    }

    /// <summary>A world point as a local point of the canvas, through the cameras as the last <see cref="Update"/> found them.</summary>
    public Vector3 ToCanvas(Vector3 point)
    {
        var screen = worldView.WorldToScreen(point);
        if (ui == null || canvas == null)
            return new Vector3(screen.X - worldView.PixelWidth * 0.5f, screen.Y - worldView.PixelHeight * 0.5f, 0f);
        var onUi = uiView.ScreenToWorld(new Vector3(screen.X, screen.Y, 0f));
        return Vector3.Transform(onUi, toCanvas);
    }
}

/// <summary>
/// Where one world point was last placed on a canvas: the projection's version and the point. A placement from the
/// same point at the same version is still right; a new one (or one told to <see cref="Forget"/>) is placed again.
/// </summary>
public struct CanvasPlacement
{
    private int version;
    private Vector3 from;

    public void Forget() => version = 0;

    /// <summary>True with the canvas point of <paramref name="point"/> when it has to be placed again; false while it stands where it was put.</summary>
    public bool Moved(CanvasProjection projection, Camera world, Camera? ui, Node? canvas, Vector3 point, out Vector3 local)
    {
        int view = projection.Update(world, ui, canvas);
        if (view == version && point.Equals(from))
        {
            local = default;
            return false;
        }
        version = view;
        from = point;
        local = projection.ToCanvas(point);
        return true;
    }
}
