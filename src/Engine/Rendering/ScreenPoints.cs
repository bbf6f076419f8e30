namespace Engine;

/// <summary>Conversions between screen pixels and the local space of a UI object.</summary>
public static class ScreenPoints
{
    /// <summary>
    /// The point of the plane of <paramref name="rect"/> under a screen point, in the rect's local space (relative to
    /// its pivot, the object's origin), seen through <paramref name="camera"/>; without a camera the rect's world space
    /// is screen space. False when the camera looks along the rect's plane or the rect has a zero scale.
    /// </summary>
    public static bool ToRectLocal(Node rect, Vector2 screenPoint, Camera? camera, out Vector2 localPoint)
    {
        localPoint = default;
        Vector3 hit;
        if (camera == null)
        {
            hit = new Vector3(screenPoint, rect.Position.Z);
        }
        else
        {
            var origin = camera.ScreenToWorld(new Vector3(screenPoint, 0f));
            var dir = camera.Forward;
            var normal = Vector3.Transform(Vector3.UnitZ, rect.Rotation);
            float denom = Vector3.Dot(dir, normal);
            if (MathF.Abs(denom) < 1e-6f) return false;
            float t = Vector3.Dot(rect.Position - origin, normal) / denom;
            hit = origin + dir * t;
        }
        if (!Matrix4x4.Invert(rect.WorldMatrix, out var toLocal)) return false;
        var local = Vector3.Transform(hit, toLocal);
        localPoint = new Vector2(local.X, local.Y);
        return true;
    }
}
