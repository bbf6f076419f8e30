using Engine;

namespace vx;

/// <summary>An invisible tap area: a graphic whose mesh is empty, so it draws nothing but still takes taps.</summary>
public sealed class EmptyButton : UiGraphic
{
    protected override void OnPopulateMesh(UiMesh mesh) => mesh.Clear();
}
