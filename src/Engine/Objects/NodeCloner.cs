using System.Collections;
using System.Reflection;

namespace Engine;

/// <summary>
/// Copies a tree of objects. Component fields are copied as they are, except references to objects and
/// components of the copied tree, which are pointed at their copies (also inside lists and arrays).
/// </summary>
internal static class NodeCloner
{
    /// <summary>The working lists of one copy, kept by the runtime and reused (a hook may copy again meanwhile).</summary>
    internal sealed class Scratch
    {
        public readonly Dictionary<object, object> Map = new(ReferenceEqualityComparer.Instance);
        public readonly List<Component> From = new();
        public readonly List<Component> To = new();
    }

    public static Node Clone(Node source, Node? parent, string? name)
    {
        var pool = source.Runtime.cloneScratch;
        var s = pool.Count > 0 ? pool.Pop() : new Scratch();
        try
        {
            // The copy is built inactive so that no hook runs before its references are fixed.
            var copy = CopyTree(source, parent, name ?? source.Name, s, isTop: true);
            for (int i = 0; i < s.To.Count; i++) Remap(s.To[i], s.Map);
            for (int i = 0; i < s.To.Count; i++) (s.To[i] as ICloneAware)?.OnCloned(s.From[i]);
            copy.Runtime.AttachClonedTree(copy, s.To, source.ActiveSelf);
            return copy;
        }
        finally
        {
            s.Map.Clear();
            s.From.Clear();
            s.To.Clear();
            pool.Push(s);
        }
    }

    private static Node CopyTree(Node src, Node? parent, string name, Scratch s, bool isTop)
    {
        var map = s.Map;
        var node = new Node(name, parent);
        node.CopyStateFrom(src);
        if (isTop) node.SetActiveSilently(false);
        map[src] = node;
        foreach (var c in src.ComponentList)
        {
            if (c.IsDestroyed) continue;
            var copy = (Component)MemberwiseCloneOf(c);
            copy.Node = node;
            copy.IsDestroyed = false;
            copy.Created = false; copy.Started = false; copy.EnabledNotified = false; copy.DestroyRequested = false; copy.QueuedStart = false;
            map[c] = copy;
            node.AttachCloned(copy);
            s.From.Add(c);
            s.To.Add(copy);
        }
        foreach (var child in src.ChildList)
            if (!child.IsGone) CopyTree(child, node, child.Name, s, isTop: false);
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
                foreach (var field in tt.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    if (MayHoldTreeReference(field.FieldType)) list.Add(field);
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

    // Whether a field of this type can hold anything Remap changes; the others (numbers, strings, colours ...) are
    // not read, which would box them.
    private static bool MayHoldTreeReference(Type t)
    {
        if (typeof(ICloneRemappable).IsAssignableFrom(Nullable.GetUnderlyingType(t) ?? t)) return true;
        if (t.IsValueType) return false;
        if (t.IsArray || !t.IsSealed) return true;
        return IsRefElement(t) || IsRefList(t);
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
