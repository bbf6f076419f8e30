using vx;

/// <summary>
/// Base of the data modules. The data hub creates each module on its first request, runs <see cref="Init"/> once,
/// then <see cref="Update"/> every frame; the modules keep their lasting state in the player record.
/// </summary>
public class DataModule
{
    public DataMgr dMgr = null!;
    public PlayerData playerData = null!;

    /// <summary>Binds the hub and its player record; every module calls it first.</summary>
    public virtual void Init()
    {
        dMgr = DataMgr.Instance;
        playerData = dMgr.playerData;
    }

    public virtual void Update()
    {
    }

    public virtual void OnApplicationPause(bool state)
    {
    }
}
