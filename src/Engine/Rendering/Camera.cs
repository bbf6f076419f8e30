namespace Engine;

/// <summary>
/// An orthographic camera over the device's screen (<see cref="DeviceInfo.ScreenWidth"/> by
/// <see cref="DeviceInfo.ScreenHeight"/> pixels, origin at the bottom left). It looks along its object's forward
/// axis (+z when unrotated); <see cref="OrthographicSize"/> is half the visible height in world units. The same
/// class serves the world camera and the UI camera: for the UI camera the canvas lives in its world space.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>Half the visible height, in world units.</summary>
    public float OrthographicSize { get; set; } = 5f;

    public int PixelWidth => Math.Max(1, Runtime.Device.ScreenWidth);

    public int PixelHeight => Math.Max(1, Runtime.Device.ScreenHeight);

    /// <summary>Width divided by height.</summary>
    public float Aspect => (float)PixelWidth / PixelHeight;

    /// <summary>What points are placed through: the camera's world position and rotation, its size and the screen's, now.</summary>
    public CameraView View => new(Node.Position, Node.Rotation, OrthographicSize, PixelWidth, PixelHeight);

    /// <summary>Whether the camera stands as <paramref name="view"/> does, so that converting through either gives the same points.</summary>
    public bool StandsAs(in CameraView view) =>
        Node.Position.Equals(view.Position) && Node.Rotation.Equals(view.Rotation) && OrthographicSize.Equals(view.OrthographicSize)
        && PixelWidth == view.PixelWidth && PixelHeight == view.PixelHeight;

    /// <summary>A world point in screen pixels; z is its distance in front of the camera in world units.</summary>
    public Vector3 WorldToScreen(Vector3 world) => View.WorldToScreen(world);

    /// <summary>A screen point in pixels, z world units in front of the camera, as a world point.</summary>
    public Vector3 ScreenToWorld(Vector3 screen) => View.ScreenToWorld(screen);

    /// <summary>A viewport point (0 to 1 across the screen, z world units in front of the camera) as a world point.</summary>
    public Vector3 ViewportToWorld(Vector3 viewport) =>
        ScreenToWorld(new Vector3(viewport.X * PixelWidth, viewport.Y * PixelHeight, viewport.Z));

    /// <summary>The direction the camera looks in, in world space.</summary>
    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Node.Rotation);
}

/// <summary>
/// A camera as it stands at one moment: what its conversions between world and screen read, with the values they
/// derive from it made once. Two views are equal when they convert every point alike.
/// </summary>
public readonly struct CameraView : IEquatable<CameraView>
{
    private const float MinimumSize = 1e-6f;

    private readonly Quaternion inverseRotation;
    private readonly float pixelsPerUnit, halfWidth, halfHeight;

    public CameraView(Vector3 position, Quaternion rotation, float orthographicSize, int pixelWidth, int pixelHeight)
    {
        Position = position;
        Rotation = rotation;
        OrthographicSize = orthographicSize;
        PixelWidth = pixelWidth;
        PixelHeight = pixelHeight;
        inverseRotation = Quaternion.Inverse(rotation);
        pixelsPerUnit = pixelHeight / (2f * MathF.Max(orthographicSize, MinimumSize));
        halfWidth = pixelWidth * 0.5f;
        halfHeight = pixelHeight * 0.5f;
    }

    public Vector3 Position { get; }

    public Quaternion Rotation { get; }

    public float OrthographicSize { get; }

    public int PixelWidth { get; }

    public int PixelHeight { get; }

    /// <summary>A world point in screen pixels; z is its distance in front of the camera in world units.</summary>
    public Vector3 WorldToScreen(Vector3 world)
    {
        var local = Vector3.Transform(world - Position, inverseRotation);
        return new Vector3(local.X * pixelsPerUnit + halfWidth, local.Y * pixelsPerUnit + halfHeight, local.Z);
    }

    /// <summary>A screen point in pixels, z world units in front of the camera, as a world point.</summary>
    public Vector3 ScreenToWorld(Vector3 screen)
    {
        var local = new Vector3((screen.X - halfWidth) / pixelsPerUnit, (screen.Y - halfHeight) / pixelsPerUnit, screen.Z);
        return Position + Vector3.Transform(local, Rotation);
    }

    public bool Equals(CameraView other) =>
        Position.Equals(other.Position) && Rotation.Equals(other.Rotation) && OrthographicSize.Equals(other.OrthographicSize)
        && PixelWidth == other.PixelWidth && PixelHeight == other.PixelHeight;

    public override bool Equals(object? obj) => obj is CameraView other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(Position, Rotation, OrthographicSize, PixelWidth, PixelHeight);
}
