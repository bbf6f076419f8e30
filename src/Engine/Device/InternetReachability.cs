namespace Engine;

/// <summary>How the device reaches the internet, if at all.</summary>
public enum InternetReachability
{
    NotReachable,
    ViaCarrier,
    ViaLocalNetwork,
}
