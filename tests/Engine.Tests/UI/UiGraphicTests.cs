/*
 * Rebuilds one 100 by 40 graphic twice and checks the corners and colour of its quad. A mesh
 * effect on the same node paints the vertices red, so the vertex colour shows whether the effect
 * took part in a rebuild.
 */
using Engine;

namespace Engine.Tests.UI;

public sealed class UiGraphicTests : UiTestBase
{
    /// <summary>Records the vertex count it saw and paints every vertex red.</summary>
    private sealed class Paint : UiMeshEffect
    {
        public readonly List<int> Seen = new();

        public override void ModifyMesh(UiMesh mesh)
        {
            Seen.Add(mesh.Count);
            for (int i = 0; i < mesh.Count; i++)
            {
                var v = mesh[i];
                v.Color = new Rgba(1, 0, 0);
                mesh[i] = v;
            }
        }
    }

    [Fact]
    public void AGraphicIsAQuadOverItsRectanglePassedThroughItsActiveEffects()
    {
        var node = new Node("g");
        var rect = node.AddComponent<UiRect>();
        rect.Size = new Vector2(100, 40);
        // This pivot is the left edge at half height, so the rectangle spans x 0 to 100 and y -20
        // to 20; vertices 0 and 2 are opposite corners of it.
        rect.Pivot = new Vector2(0, 0.5f);
        var graphic = node.AddComponent<UiGraphic>();
        var paint = node.AddComponent<Paint>();

        graphic.Rebuild();
        Assert.Equal(4, graphic.Mesh.Count);
        Assert.Equal(new Vector3(0, -20, 0), graphic.Mesh[0].Position);
        Assert.Equal(new Vector3(100, 20, 0), graphic.Mesh[2].Position);
        Assert.Equal(new Rgba(1, 0, 0), graphic.Mesh[3].Color);

        paint.Enabled = false;
        // The second rebuild must start from a fresh white quad; red left over from the first
        // would show here.
        graphic.Rebuild();
        Assert.Equal(Rgba.White, graphic.Mesh[3].Color);
        Assert.Equal(4, graphic.Mesh.Count);
    }
}
