using Engine;

namespace vx;

/// <summary>The single owner of the game's saved state and its clocks; reached through <see cref="Instance"/>.</summary>
public sealed partial class DataMgr
{
    /// <summary>The hub of the current runtime, made at first use.</summary>
    public static DataMgr Instance => Runtime.Current.Registry.Require<DataMgr>();

    /// <summary>A new, empty hub; the boot sets one up per runtime (<see cref="GameServices"/>).</summary>
    internal static DataMgr Create() => new();
}
