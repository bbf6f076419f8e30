using Engine;

namespace vx;

/// <summary>Local notifications through the host's notification class.</summary>
public sealed class ToolManager : Component
{
    /// <summary>Asks the host to show a notification at the time; nothing without a host.</summary>
    public static void Push(long pushTime, string text) =>
        HostBridge.Current?.CallStatic(HostNames.LocalPushClass, HostNames.ShowNotification,
            1, SDKManager.Context, pushTime, SdkSettings.Current.ProductName, text);
}
