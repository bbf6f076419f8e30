using Engine;

namespace vx;

/// <summary>
/// Colours its graphic from <see cref="bottomColor"/> at the lowest vertex to <see cref="topColor"/> at the highest,
/// replacing the vertex colours, each time the mesh is rebuilt.
/// </summary>
public sealed class GradientEffect : UiMeshEffect
{
    public Rgba topColor = Rgba.FromBytes(248, 217, 44, 255);
    public Rgba bottomColor = Rgba.FromBytes(255, 255, 255, 255);

    public override void ModifyMesh(UiMesh mesh)
    {
        if (!IsActiveAndEnabled || mesh.Count == 0) return;
        float bottom = mesh[0].Position.Y, top = bottom;
        for (int i = 1; i < mesh.Count; i++)
        {
            float y = mesh[i].Position.Y;
            if (y < bottom) bottom = y;
            if (y > top) top = y;
        }
        float height = top - bottom;
        for (int i = 0; i < mesh.Count; i++)
        {
            var v = mesh[i];
            // A flat mesh takes the bottom colour: there is no height to spread the gradient over.
            float t = height > 0f ? (v.Position.Y - bottom) / height : 0f;
            v.Color = Lerp32(bottomColor, topColor, t);
            mesh[i] = v;
        }
    }

    /// <summary>Per-channel interpolation in 8-bit steps, as the layout's colours are given.</summary>
    private static Rgba Lerp32(Rgba a, Rgba b, float t) => Rgba.FromBytes(
        Channel(a.R, b.R, t), Channel(a.G, b.G, t), Channel(a.B, b.B, t), Channel(a.A, b.A, t));

    private static byte Channel(float a, float b, float t)
    {
        float from = MathF.Round(a * 255f), to = MathF.Round(b * 255f);
        return (byte)Math.Clamp(from + (to - from) * t, 0f, 255f);
    }
}
