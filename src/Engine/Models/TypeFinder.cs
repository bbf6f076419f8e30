using System.Reflection;

namespace Engine;

/// <summary>Finds a concrete class by simple or full name among the loaded assemblies, of a given base type.</summary>
internal static class TypeFinder
{
    private static readonly Dictionary<(string, Type), Type?> cache = new();
    // What each assembly's metadata says, read once: its name and references, and for those that may hold content
    // classes, the namespaces they declare for them.
    private static readonly Dictionary<Assembly, (string? Name, string?[] References)> assemblies = new();
    private static readonly Dictionary<Assembly, string[]> namespaces = new();

    /// <param name="rememberMissing">A name found missing stays missing; otherwise it is looked for again, since the
    /// assembly that has it may be loaded later.</param>
    public static Type? Find(string name, Type baseType, bool rememberMissing = false)
    {
        lock (cache)
        {
            if (cache.TryGetValue((name, baseType), out var cached)) return cached;
            var found = Direct(name, baseType) ?? Scan(name, baseType);
            if (found != null || rememberMissing) cache[(name, baseType)] = found;
            return found;
        }
    }

    /// <summary>
    /// The class asked for by name alone: the name as it stands, then in the base type's namespace and in each
    /// namespace an assembly declares for its content classes. Listing every type of an assembly costs more than
    /// the rest of a lookup, so this comes first.
    /// </summary>
    private static Type? Direct(string name, Type baseType)
    {
        foreach (var asm in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (asm.IsDynamic || !MayDeriveFrom(asm, baseType)) continue;
            if (Fits(asm.GetType(name, throwOnError: false), baseType) is { } t) return t;
            if (asm == baseType.Assembly && Fits(asm.GetType($"{baseType.Namespace}.{name}", throwOnError: false), baseType) is { } home) return home;
            foreach (var declared in DeclaredNamespaces(asm))
                if (Fits(asm.GetType($"{declared}.{name}", throwOnError: false), baseType) is { } d) return d;
        }
        return null;
    }

    /// <summary>Every type of every assembly that may hold one: for nested classes and undeclared namespaces.</summary>
    private static Type? Scan(string name, Type baseType)
    {
        foreach (var asm in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (asm.IsDynamic || !MayDeriveFrom(asm, baseType)) continue;
            Type?[] types;
            try { types = asm.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = e.Types; }
            foreach (var t in types)
            {
                if (Fits(t, baseType) == null) continue;
                if (t!.FullName == name || t.Name == name) return t;
            }
        }
        return null;
    }

    private static Type? Fits(Type? t, Type baseType) => t != null && !t.IsAbstract && baseType.IsAssignableFrom(t) ? t : null;

    /// <summary>
    /// Whether an assembly can hold a class derived from a base type: it is the base type's own assembly or refers to
    /// it. Every other assembly (the framework's, mostly) is passed over unread, which spares loading all its types.
    /// </summary>
    public static bool MayDeriveFrom(Assembly asm, Type baseType)
    {
        var home = baseType.Assembly;
        if (asm == home) return true;
        return Array.IndexOf(Read(asm).References, Read(home).Name) >= 0;
    }

    private static (string? Name, string?[] References) Read(Assembly asm)
    {
        lock (assemblies)
        {
            if (assemblies.TryGetValue(asm, out var known)) return known;
            return assemblies[asm] = (asm.GetName().Name, References(asm));
        }
    }

    // A natively compiled host keeps no assembly references; every assembly of it is then taken to refer to every other.
    private static string?[] References(Assembly asm)
    {
        try { return Array.ConvertAll(asm.GetReferencedAssemblies(), r => r.Name); }
        catch (PlatformNotSupportedException)
        {
            return Array.ConvertAll(AppDomain.CurrentDomain.GetAssemblies(), a => a.GetName().Name);
        }
    }

    private static string[] DeclaredNamespaces(Assembly asm)
    {
        lock (namespaces)
        {
            if (namespaces.TryGetValue(asm, out var known)) return known;
            return namespaces[asm] = Array.ConvertAll(asm.GetCustomAttributes<ContentClassNamespaceAttribute>().ToArray(), a => a.Name);
        }
    }
}
