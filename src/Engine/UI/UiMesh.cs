namespace Engine;

/// <summary>One corner of a UI graphic's mesh: where it is (in the graphic's own units, pivot at 0) and its colour.</summary>
public struct UiVertex
{
    public Vector3 Position;
    public Rgba Color;
    public Vector2 Uv;

    public UiVertex(Vector3 position, Rgba color, Vector2 uv)
    {
        Position = position;
        Color = color;
        Uv = uv;
    }
}

/// <summary>The vertices a UI graphic draws with; rebuilt by the graphic and changed in place by its mesh effects.</summary>
public sealed class UiMesh
{
    private readonly List<UiVertex> vertices = new();

    public int Count => vertices.Count;

    public UiVertex this[int index]
    {
        get => vertices[index];
        set => vertices[index] = value;
    }

    public void Add(UiVertex vertex) => vertices.Add(vertex);

    public void Clear() => vertices.Clear();

    /// <summary>Four corners of the rectangle from <paramref name="min"/> to <paramref name="max"/>, bottom-left first, counter-clockwise.</summary>
    public void AddQuad(Vector2 min, Vector2 max, Rgba color)
    {
        vertices.Add(new UiVertex(new Vector3(min.X, min.Y, 0f), color, new Vector2(0f, 0f)));
        vertices.Add(new UiVertex(new Vector3(min.X, max.Y, 0f), color, new Vector2(0f, 1f)));
        vertices.Add(new UiVertex(new Vector3(max.X, max.Y, 0f), color, new Vector2(1f, 1f)));
        vertices.Add(new UiVertex(new Vector3(max.X, min.Y, 0f), color, new Vector2(1f, 0f)));
    }
}

/// <summary>Changes the mesh of the graphic on its object each time that mesh is rebuilt (a gradient, an outline).</summary>
public abstract class UiMeshEffect : Component
{
    public abstract void ModifyMesh(UiMesh mesh);
}

/// <summary>
/// A UI element that draws a mesh: by default one quad over its rectangle in its colour. <see cref="Rebuild"/>
/// makes the mesh again and passes it through every active mesh effect on the object, in component order.
/// Nothing is drawn; the mesh is there to be read. A raycast target takes taps for the controls on its object.
/// </summary>
public class UiGraphic : Component
{
    public Rgba Color { get; set; } = Rgba.White;

    public bool RaycastTarget { get; set; } = true;

    public UiMesh Mesh { get; } = new();

    public void Rebuild()
    {
        Mesh.Clear();
        OnPopulateMesh(Mesh);
        foreach (var c in Node.ComponentList)
            if (c is UiMeshEffect effect && effect.IsActiveAndEnabled) effect.ModifyMesh(Mesh);
    }

    protected virtual void OnPopulateMesh(UiMesh mesh)
    {
        var rect = Node.GetComponent<UiRect>();
        var size = rect?.ActualSize ?? Vector2.Zero;
        var pivot = rect?.Pivot ?? new Vector2(0.5f, 0.5f);
        var min = -size * pivot;
        mesh.AddQuad(min, min + size, Color);
    }

    protected internal override void OnEnable() => Rebuild();
}
