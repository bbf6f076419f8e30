namespace vx;

/// <summary>
/// Grants of reward rows. A row says what it is (its kind and, for books, tools, chips and skins, its id) and how
/// many; <see cref="SendReward"/> wants a book's or a tool's id in its amount and a chip's or a skin's id in its own
/// argument. Every opener grants its rows here, so that the two never get mixed up.
/// </summary>
public sealed partial class DataMgr
{
    /// <summary>
    /// Grants <paramref name="num"/> of the row's item: a book <paramref name="num"/> times, a tool with
    /// <paramref name="num"/> as its multiplier, chips and skins by their id, currencies by their amount.
    /// Nothing for a book or tool amount below 1.
    /// </summary>
    public void SendRewardRow(int rewardType, int num, int id)
    {
        switch ((RewardType)rewardType)
        {
            case RewardType.Book:
                for (int i = 0; i < num; i++) SendReward(rewardType, id, 0);
                break;
            case RewardType.Tool:
                if (num >= 1) SendReward(rewardType, id, num);
                break;
            default:
                SendReward(rewardType, num, id);
                break;
        }
    }

    /// <summary>Grants a reward row by its kind, amount and id (see <see cref="SendRewardRow(int, int, int)"/>).</summary>
    public void SendRewardRow(RewardWindow.RewardInfo row)
    {
        ArgumentNullException.ThrowIfNull(row);
        SendRewardRow(row.rewardType, row.num, row.id);
    }
}
