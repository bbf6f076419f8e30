using System.Numerics;
using Engine;

/// <summary>Rows and cells made from a window's hidden template: a clone beside it, at its parent's origin and full size.</summary>
public static class TemplateCells
{
    /// <summary>A new cell from <paramref name="template"/>; <paramref name="missing"/> says which template a broken window lacks.</summary>
    public static T NewCell<T>(T? template, string missing) where T : Component
    {
        var source = template ?? throw new InvalidOperationException(missing);
        var node = source.Node.Clone(source.Node.Parent);
        node.LocalPosition = Vector3.Zero;
        node.LocalScale = Vector3.One;
        return node.GetComponent<T>()!;
    }
}
