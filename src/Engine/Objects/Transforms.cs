namespace Engine;

/// <summary>Degree angles to and from rotations, in z-x-y order so that 2D turns about z read back as set.</summary>
public static class Transforms
{
    private const float Deg = 180f / MathF.PI;

    public static Quaternion FromEuler(Vector3 degrees)
    {
        var r = degrees / Deg;
        // z first, then x, then y
        return Quaternion.CreateFromAxisAngle(Vector3.UnitZ, r.Z)
             * Quaternion.CreateFromAxisAngle(Vector3.UnitX, r.X)
             * Quaternion.CreateFromAxisAngle(Vector3.UnitY, r.Y);
    }

    public static Vector3 ToEuler(Quaternion q)
    {
        // Inverse of FromEuler. The row-vector matrix is My * Mx * Mz, so x sits alone in M23.
        var m = Matrix4x4.CreateFromQuaternion(q);
        float sx = Math.Clamp(m.M23, -1f, 1f);
        float x = MathF.Asin(sx);
        float y, z;
        if (MathF.Abs(sx) < 0.9999f)
        {
            y = MathF.Atan2(-m.M13, m.M33);
            z = MathF.Atan2(-m.M21, m.M22);
        }
        else
        {
            y = MathF.Atan2(m.M31, m.M11);
            z = 0f;
        }
        return new Vector3(Wrap(x * Deg), Wrap(y * Deg), Wrap(z * Deg));
    }

    private static float Wrap(float a)
    {
        a %= 360f;
        if (a < 0f) a += 360f;
        if (a > 359.9995f) a = 0f;
        return MathF.Round(a, 4);
    }
}
