using Engine;

namespace vx;

/// <summary>
/// Calls into the host Android layer through the engine's bridge: the helper class's static methods and the
/// activity object's methods. The activity handle is read once per bridge and kept; without a host every call
/// answers nothing.
/// </summary>
public static class NativeCall
{
    /// <summary>The host helper class; its static methods are called by name.</summary>
    private const string _helper = HostNames.HelperClass;

    // The activity handle of the current runtime's bridge.
    private sealed class ActivitySlot
    {
        public object? activity;
        public IHostBridge? bridge;
    }

    /// <summary>The bytes of a file in the app package's assets; nothing without a host or without such an asset.</summary>
    public static byte[]? GetAssetBytes(string path) => HostBridge.Current?.CallStatic(_helper, HostNames.Helper.GetAssetBytes, path) as byte[];

    /// <summary>A short vibration; enemies pass 1 when they die.</summary>
    public static void Vibrate(int flag) => HostBridge.Current?.CallStatic(_helper, HostNames.Helper.Vibrate, flag);

    /// <summary>A new host-side map holding the entries in the dictionary's order; null for a null dictionary or without a host.</summary>
    public static object? dicToMap(Dictionary<string, string>? dic)
    {
        var bridge = HostBridge.Current;
        if (dic == null || bridge == null) return null;
        var map = bridge.New(HostNames.MapClass) ?? throw new HostCallException("The host made no map.");
        foreach (var (k, v) in dic) bridge.Call(map, HostNames.MapPut, k, v);
        return map;
    }

    /// <summary>The host's activity object, read from the activity class's static field on first use.</summary>
    internal static object? MainActivity
    {
        get
        {
            var bridge = HostBridge.Current;
            if (bridge == null) return null;
            var slot = Runtime.Current.Registry.Get<ActivitySlot>();
            if (!ReferenceEquals(bridge, slot.bridge))
            {
                slot.activity = bridge.GetStaticField(HostNames.ActivityClass, HostNames.ActivityInstanceField);
                slot.bridge = bridge;
            }
            return slot.activity;
        }
    }

    /// <summary>Calls a method of the activity object; nothing without a host.</summary>
    internal static object? CallActivity(string method, params object?[] args)
    {
        var activity = MainActivity;
        return activity == null ? null : HostBridge.Current!.Call(activity, method, args);
    }

    /// <summary>A ready query of the activity; false without a host.</summary>
    internal static bool AskActivity(string method) => CallActivity(method) is true;

    /// <summary>The manifest meta-data value of the key, or the default when the manifest (or the host) has none.</summary>
    internal static string GetMetaData(object? context, string key, string defaultValue) =>
        CallActivity(HostNames.Activity.GetMetaDataFromApplication, context, key, defaultValue) as string ?? defaultValue;
}
