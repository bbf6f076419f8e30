using System.Collections;
using System.Reflection;

namespace Engine;

/// <summary>
/// Copies a tree of objects. Component fields are copied as they are, except references to objects and
/// components of the copied tree, which are pointed at their copies (also inside lists and arrays).
/// </summary>
internal static class NodeCloner
{
    public static Node Clone(Node source, Node? parent, string? name)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component from, Component to)>();
        // The copy is built inactive so that no hook runs before its references are fixed.
        var copy = CopyTree(source, parent, name ?? source.Name, map, pairs, isTop: true);
        foreach (var (from, to) in pairs) Remap(to, map);
        foreach (var (from, to) in pairs) (to as ICloneAware)?.OnCloned(from);
        copy.Runtime.AttachClonedTree(copy, pairs.Select(p => p.to), source.ActiveSelf);
        return copy;
    }

    private static Node CopyTree(Node src, Node? parent, string name, Dictionary<object, object> map,
        List<(Component, Component)> pairs, bool isTop)
    {
        var node = new Node(name, parent);
        node.CopyStateFrom(src);
        if (isTop) node.SetActiveSilently(false);
        map[src] = node;
        foreach (var c in src.Components)
        {
            if (c.IsDestroyed) continue;
            var copy = (Component)MemberwiseCloneOf(c);
            copy.Node = node;
            copy.IsDestroyed = false;
            copy.Created = false; copy.Started = false; copy.EnabledNotified = false; copy.DestroyRequested = false; copy.QueuedStart = false;
            map[c] = copy;
            node.AttachCloned(copy);
            pairs.Add((c, copy));
        }
        foreach (var child in src.Children)
            if (!child.IsGone) CopyTree(child, node, child.Name, map, pairs, isTop: false);
        return node;
    }

    private static readonly MethodInfo memberwise = typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!;

    private static object MemberwiseCloneOf(object o) => memberwise.Invoke(o, null)!;

    private static readonly Dictionary<Type, FieldInfo[]> fieldCache = new();

    private static FieldInfo[] FieldsOf(Type t)
    {
        lock (fieldCache)
        {
            if (fieldCache.TryGetValue(t, out var f)) return f;
            var list = new List<FieldInfo>();
            for (var tt = t; tt != null && tt != typeof(Component); tt = tt.BaseType)
                list.AddRange(tt.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly));
            return fieldCache[t] = list.ToArray();
        }
    }

    private static void Remap(Component c, Dictionary<object, object> map)
    {
        foreach (var f in FieldsOf(c.GetType()))
        {
            var v = f.GetValue(c);
            if (v == null) continue;
            if (v is Node or Component)
            {
                if (map.TryGetValue(v, out var m)) f.SetValue(c, m);
            }
            else if (v is IList list && !f.FieldType.IsArray && IsRefList(f.FieldType))
            {
                var copy = (IList)Activator.CreateInstance(v.GetType())!;
                foreach (var item in list) copy.Add(item != null && map.TryGetValue(item, out var mi) ? mi : item);
                f.SetValue(c, copy);
            }
            else if (v is Array arr && IsRefElement(arr.GetType().GetElementType()!))
            {
                var copy = (Array)arr.Clone();
                for (int i = 0; i < copy.Length; i++)
                {
                    var item = copy.GetValue(i);
                    if (item != null && map.TryGetValue(item, out var mi)) copy.SetValue(mi, i);
                }
                f.SetValue(c, copy);
            }
            else if (v is ICloneRemappable r)
            {
                f.SetValue(c, r.CloneRemapped(o => o != null && map.TryGetValue(o, out var mo) ? mo : o));
            }
        }
    }

    private static bool IsRefElement(Type t) => typeof(Node).IsAssignableFrom(t) || typeof(Component).IsAssignableFrom(t);

    private static bool IsRefList(Type t) => t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>) && IsRefElement(t.GetGenericArguments()[0]);
}

/// <summary>A component told after it was copied, to fix state the field copy cannot know about.</summary>
public interface ICloneAware
{
    void OnCloned(Component original);
}

/// <summary>A field value that holds object references and knows how to copy itself for a cloned tree.</summary>
public interface ICloneRemappable
{
    object CloneRemapped(Func<object?, object?> remap);
}
