using Engine;
using vx;

/// <summary>Energy refills: one point per interval up to the maximum, counted by a one-second tick and on return.</summary>
public class EnergyDM : DataModule
{
    /// <summary>Real time of the next one-second tick.</summary>
    public float timeInteral;
    public int maxEnergy = 20;
    /// <summary>Seconds per refill point.</summary>
    public int addInteral = 300;
    /// <summary>Points per refill.</summary>
    public int addEnergy = 1;

    public override void Init()
    {
        base.Init();
        maxEnergy = Tuning.MAX_ENERGY.Int();
        addInteral = Tuning.ENERGY_RECOVE_TIME.Int();
    }

    public override void Update()
    {
        // The player reads the countdown as wall time: a paused battle or a raised time scale must not move it.
        float now = (float)Runtime.Current.Time.RealTimeSinceStartup;
        if (timeInteral < now)
        {
            timeInteral = now + 1f;
            CheckTimer(1);
        }
    }

    /// <summary>Advances the refill by <paramref name="cut"/> seconds; nothing at or above the maximum.</summary>
    public void CheckTimer(int cut)
    {
        // Without a refill interval nothing refills: the countdown would reach 0 on every tick.
        if (dMgr.energy >= maxEnergy || addInteral <= 0) return;
        if (playerData.leftEnergyTime <= 0) playerData.leftEnergyTime = addInteral;

        int whole = cut / addInteral;
        if (whole > 0)
        {
            long target = Math.Min(dMgr.energy + (long)whole * addEnergy, maxEnergy);
            dMgr.SendReward((int)RewardType.Energy, (int)(target - dMgr.energy), 0);
        }
        int rest = cut % addInteral;
        playerData.leftEnergyTime = Math.Max(0, playerData.leftEnergyTime - rest);
        if (playerData.leftEnergyTime == 0)
        {
            int grant = Math.Min(addEnergy, maxEnergy - dMgr.energy);
            if (grant > 0) dMgr.SendReward((int)RewardType.Energy, grant, 0);
        }
        EventMgr.SendEvent(ET.RefreshEnergyTiming, playerData.leftEnergyTime);
    }

    /// <summary>Enough for a battle, which costs 5.</summary>
    public bool HasEnergy() => dMgr.energy > 4;
}
