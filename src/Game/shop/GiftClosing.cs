namespace vx;

/// <summary>What a gift window does when it has closed.</summary>
internal static class GiftClosing
{
    /// <summary>After a purchase the reward list, then the continuation; without one the continuation at once.</summary>
    public static void Finish(bool success, List<RewardWindow.RewardInfo> rows, Action? closeAc)
    {
        if (success && rows.Count > 0) RewardWindow.ShowRewards(rows, closeAc);
        else closeAc?.Invoke();
    }
}
