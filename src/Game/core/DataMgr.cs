namespace vx;

/// <summary>The single owner of the game's saved state and its clocks; reached through <see cref="Instance"/>.</summary>
public sealed partial class DataMgr
{
    private static DataMgr? instance;

    public static DataMgr Instance => instance ??= new DataMgr();

    /// <summary>Drops the hub so the next use makes a new one; for tests that boot the game more than once.</summary>
    internal static void ResetForTests() => instance = null;
}
