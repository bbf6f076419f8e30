using Engine;

namespace vx;

/// <summary>The one-per-process rule of the shop's components, where each running engine counts as a process.</summary>
internal static class ProcessSingleton
{
    /// <summary>
    /// Makes <paramref name="self"/> the instance in <paramref name="slot"/> unless a live one of the same engine is
    /// there, in which case the later copy's object is destroyed and false is returned. An instance left from an
    /// engine that is no longer running does not count.
    /// </summary>
    public static bool Claim<T>(ref T? slot, T self) where T : Component
    {
        if (slot != null && !ReferenceEquals(slot.Runtime, self.Runtime)) slot = null;
        return Component.ClaimSingleton(ref slot, self);
    }
}
