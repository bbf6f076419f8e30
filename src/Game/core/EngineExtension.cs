using System.Numerics;
using Engine;

namespace vx;

/// <summary>Small operations on objects and images, called as members of their first argument.</summary>
public static class EngineExtension
{
    /// <summary>Local position 0, no local rotation, local scale 1: used after re-parenting models and widgets.</summary>
    public static void LocalNormalize(this Node transform)
    {
        transform.LocalPosition = Vector3.Zero;
        transform.LocalRotation = Quaternion.Identity;
        transform.LocalScale = Vector3.One;
    }

    /// <summary>Copies the world position, the local scale and the world rotation of <paramref name="target"/>, in that order.</summary>
    public static void Uniform(this Node transform, Node target)
    {
        transform.Position = target.Position;
        transform.LocalScale = target.LocalScale;
        transform.Rotation = target.Rotation;
    }

    /// <summary>The component T of the object, added when it has none.</summary>
    public static T GetComponentSafe<T>(this Node transform) where T : Component, new() =>
        transform.GetComponent<T>() ?? transform.AddComponent<T>();

    /// <summary>The object's path in the scene: "/" and the names from the root down, joined by "/" (/A/B/C).</summary>
    public static string GetNodePath(this Node node)
    {
        var names = new List<string>();
        for (var n = node; n != null; n = n.Parent) names.Add(n.Name);
        var sb = StringBuilderCache.Acquire(256);
        for (int i = names.Count - 1; i >= 0; i--) sb.Append('/').Append(names[i]);
        return StringBuilderCache.GetStringAndRelease(sb);
    }

    /// <summary>Fades the image in over <paramref name="time"/> seconds, from transparent to its current colour.</summary>
    public static Tween TweenColor(this Image image, float time)
    {
        var color = image.Color;
        image.Color = color.WithAlpha(0f);
        return image.Runtime.Tweens.FadeTo(image, color.A, time);
    }
}
