using Engine;

namespace vx;

/// <summary>
/// The warning of a sound or music that cannot be had: once per name for the whole game, not at every battle or play
/// that asks for it again. Main thread only.
/// </summary>
public static class SoundWarnings
{
    // A cache of the names already reported, made at first use.
    private sealed class Reported
    {
        public readonly HashSet<string> names = new(StringComparer.Ordinal);
    }

    /// <summary>Logs "[zt] {kind} {name}: {error}" the first time that kind and name fail.</summary>
    public static void Missing(string kind, string name, string? error)
    {
        if (Runtime.Current.Registry.Get<Reported>().names.Add(kind + "\n" + name)) Log.Warning($"[zt] {kind} {name}: {error}");
    }
}
