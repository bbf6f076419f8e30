using Engine;
using vx;

/// <summary>The data hub of a kill child on a data folder, booted as the game boots it, without the lobby.</summary>
internal static class ChildHub
{
    public static DataMgr Boot(string folder, string assets)
    {
        var rt = Runtime.Start(1);
        rt.Paths.PersistentDataPath = folder;
        rt.Paths.StreamingAssetsPath = assets;
        rt.Paths.DataPath = Path.Combine(folder, "no-data");
        rt.Device.Reachability = InternetReachability.NotReachable;
        ConfigMgr.Init();
        GameServices.SetUp(rt);
        var hub = DataMgr.Instance;
        hub.Init();
        return hub;
    }
}
