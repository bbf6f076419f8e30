using Engine;

namespace vx;

/// <summary>Calls into the host Android layer through the engine's bridge.</summary>
public static class NativeCall
{
    private const string HelperClass = "com.nimbus.AndroidHelper";

    /// <summary>The bytes of a file in the app package's assets; nothing without a host or without such an asset.</summary>
    public static byte[]? GetAssetBytes(string path) => HostBridge.Current?.CallStatic(HelperClass, "getAssetBytes", path) as byte[];
}
