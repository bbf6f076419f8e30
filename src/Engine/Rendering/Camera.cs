namespace Engine;

/// <summary>
/// An orthographic camera over the device's screen (<see cref="DeviceInfo.ScreenWidth"/> by
/// <see cref="DeviceInfo.ScreenHeight"/> pixels, origin at the bottom left). It looks along its object's forward
/// axis (+z when unrotated); <see cref="OrthographicSize"/> is half the visible height in world units. The same
/// class serves the world camera and the UI camera: for the UI camera the canvas lives in its world space.
/// </summary>
public sealed class Camera : Component
{
    private const float MinimumSize = 1e-6f;

    /// <summary>Half the visible height, in world units.</summary>
    public float OrthographicSize { get; set; } = 5f;

    public int PixelWidth => Math.Max(1, Runtime.Device.ScreenWidth);

    public int PixelHeight => Math.Max(1, Runtime.Device.ScreenHeight);

    /// <summary>Width divided by height.</summary>
    public float Aspect => (float)PixelWidth / PixelHeight;

    private float PixelsPerUnit => PixelHeight / (2f * MathF.Max(OrthographicSize, MinimumSize));

    /// <summary>A world point in screen pixels; z is its distance in front of the camera in world units.</summary>
    public Vector3 WorldToScreen(Vector3 world)
    {
        var local = Vector3.Transform(world - Node.Position, Quaternion.Inverse(Node.Rotation));
        float ppu = PixelsPerUnit;
        return new Vector3(local.X * ppu + PixelWidth * 0.5f, local.Y * ppu + PixelHeight * 0.5f, local.Z);
    }

    /// <summary>A screen point in pixels, z world units in front of the camera, as a world point.</summary>
    public Vector3 ScreenToWorld(Vector3 screen)
    {
        float ppu = PixelsPerUnit;
        var local = new Vector3((screen.X - PixelWidth * 0.5f) / ppu, (screen.Y - PixelHeight * 0.5f) / ppu, screen.Z);
        return Node.Position + Vector3.Transform(local, Node.Rotation);
    }

    /// <summary>A viewport point (0 to 1 across the screen, z world units in front of the camera) as a world point.</summary>
    public Vector3 ViewportToWorld(Vector3 viewport) =>
        ScreenToWorld(new Vector3(viewport.X * PixelWidth, viewport.Y * PixelHeight, viewport.Z));

    /// <summary>The direction the camera looks in, in world space.</summary>
    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Node.Rotation);
}
