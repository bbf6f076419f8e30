using System.Reflection;

namespace Engine;

/// <summary>Finds a concrete class by simple or full name among the loaded assemblies, of a given base type.</summary>
internal static class TypeFinder
{
    private static readonly Dictionary<(string, Type), Type> cache = new();

    public static Type? Find(string name, Type baseType)
    {
        lock (cache)
        {
            if (cache.TryGetValue((name, baseType), out var cached)) return cached;
            foreach (var asm in AppDomain.CurrentDomain.GetAssemblies())
            {
                if (asm.IsDynamic || !MayDeriveFrom(asm, baseType)) continue;
                Type?[] types;
                try { types = asm.GetTypes(); }
                catch (ReflectionTypeLoadException e) { types = e.Types; }
                foreach (var t in types)
                {
                    if (t == null || t.IsAbstract || !baseType.IsAssignableFrom(t)) continue;
                    if (t.FullName == name || t.Name == name) return cache[(name, baseType)] = t;
                }
            }
            // Not cached when missing: the assembly that has it may be loaded later.
            return null;
        }
    }

    /// <summary>
    /// Whether an assembly can hold a class derived from a base type: it is the base type's own assembly or refers to
    /// it. Every other assembly (the framework's, mostly) is passed over unread, which spares loading all its types.
    /// </summary>
    public static bool MayDeriveFrom(Assembly asm, Type baseType)
    {
        var home = baseType.Assembly;
        if (asm == home) return true;
        string? name = home.GetName().Name;
        foreach (var reference in asm.GetReferencedAssemblies())
            if (reference.Name == name) return true;
        return false;
    }
}
