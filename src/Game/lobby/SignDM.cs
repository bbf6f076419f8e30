namespace vx;

/// <summary>
/// The seven-day sign-in: a free reward on each of seven days counted by the network clock from the first day it
/// was known, a second reward a day unlocked by a video on that day, and three rewards for 3, 5 and 7 days reached.
/// States: 0 none, 1 collectable, 2 expired, 3 collected.
/// </summary>
public class SignDM : DataModule
{
    public const int None = 0, Collectable = 1, Expired = 2, Collected = 3;

    /// <summary>The sign-in week's length, counted from its first day.</summary>
    public const int WeekSeconds = 604800;

    public List<SevenDaysCfg> signData = new();
    public List<SevenDaysCfg> signUpData = new();
    public List<RewardWindow.RewardInfo> rewards = new();
    public List<RewardWindow.RewardInfo> rewards2 = new();
    public List<RewardWindow.RewardInfo> rewardsUp = new();

    /// <summary>The days signed in all told that each of the three rewards of days reached asks for.</summary>
    public static readonly IReadOnlyList<int> TotalDays = [3, 5, 7];

    /// <exception cref="FormatException">A reward text is not three integers.</exception>
    public override void Init()
    {
        base.Init();
        for (int id = 1; id <= 7; id++)
        {
            var row = ConfigMgr.GetConfigById<SevenDaysCfg>(id);
            if (row == null) continue;
            signData.Add(row);
            rewards.Add(GetReward(row.RewardID1) ?? throw new FormatException($"Sign-in day {id} has no free reward."));
            rewards2.Add(GetReward(row.RewardID2) ?? throw new FormatException($"Sign-in day {id} has no second reward."));
        }
        for (int id = 101; id <= 103; id++)
        {
            var row = ConfigMgr.GetConfigById<SevenDaysCfg>(id);
            if (row == null) continue;
            signUpData.Add(row);
            rewardsUp.Add(GetReward(row.RewardID1) ?? throw new FormatException($"Sign-in reward {id} is empty."));
        }
    }

    /// <summary>A reward row from "type,amount,id"; none for an empty text.</summary>
    /// <exception cref="FormatException">The text is not three integers.</exception>
    public RewardWindow.RewardInfo? GetReward(string? text)
    {
        var parts = ListText.Ints(text, ',');
        if (parts.Count == 0) return null;
        if (parts.Count < 3) throw new FormatException($"The sign-in reward \"{text}\" is not a type, an amount and an id.");
        return RewardWindow.MakeRewardInfo(parts[0], parts[1], parts[2]);
    }

    private static LocalTime? Clock => LocalTime.Instance is { isNet: true } clock ? clock : null;

    /// <summary>The day of the sign-in, 1 on the first; 0 without the network clock (the device clock never counts).</summary>
    public int GetCurDay()
    {
        if (Clock is not { } clock) return 0;
        return (int)(clock.netTime - playerData.signStartDate).TotalDays + 1;
    }

    /// <summary>Opens today's free reward and expires the rewards of days gone by without being taken.</summary>
    public void CheckCurDayState()
    {
        int day = GetCurDay();
        if (day < 1) return;
        if (day <= 7 && !playerData.signRewardState.ContainsKey(day))
        {
            playerData.signRewardState[day] = Collectable;
            playerData.signRechagerRewardState.TryAdd(day, None);
        }
        for (int d = 1; d <= Math.Min(day, 7); d++)
        {
            playerData.signRewardState.TryAdd(d, Expired);
            if (d < day && GetCurDayState(d, true) == None) playerData.signRechagerRewardState[d] = Expired;
        }
    }

    public void CheckTotalDayState()
    {
        if (Clock == null) return;
        int n = GetTotalSignDays();
        for (int i = 0; i < TotalDays.Count; i++)
            if (n >= TotalDays[i] && GetTotalDayState(i) == None) playerData.signTotalRewrardState[i] = Collectable;
    }

    /// <summary>The days whose free reward was offered or taken; expired days do not count.</summary>
    public int GetTotalSignDays()
    {
        int n = 0;
        foreach (int state in playerData.signRewardState.Values)
            if (state is Collectable or Collected) n++;
        return n;
    }

    public int GetCurDayState(int day, bool re) =>
        (re ? playerData.signRechagerRewardState : playerData.signRewardState).TryGetValue(day, out int s) ? s : None;

    public void ChangeSignRewardState(int day, int state, bool re) =>
        (re ? playerData.signRechagerRewardState : playerData.signRewardState)[day] = state;

    public int GetTotalDayState(int i) => playerData.signTotalRewrardState.TryGetValue(i, out int s) ? s : None;

    public void ChangeSignRewardTotalState(int i, int state) => playerData.signTotalRewrardState[i] = state;

    /// <summary>The three kinds of sign-in reward.</summary>
    public enum Kind
    {
        Free = 0,
        Second = 1,
        Total = 2,
    }

    /// <summary>The state of a reward: a day (1 to 7) for the free and second rewards, an index (0 to 2) for the totals.</summary>
    public int GetState(Kind kind, int key) => kind switch
    {
        Kind.Free => GetCurDayState(key, false),
        Kind.Second => GetCurDayState(key, true),
        _ => GetTotalDayState(key),
    };

    /// <summary>
    /// Takes a collectable reward: marks it collected, grants it, and saves the player and equipment records as one
    /// group (a chip or a skin lives in the equipment record), so that a kill leaves both changes or neither. Gives
    /// the reward, or none (changing nothing) when it is not collectable.
    /// </summary>
    public RewardWindow.RewardInfo? Collect(Kind kind, int key)
    {
        var list = kind switch { Kind.Free => rewards, Kind.Second => rewards2, _ => rewardsUp };
        int index = kind == Kind.Total ? key : key - 1;
        if (index < 0 || index >= list.Count || GetState(kind, key) != Collectable) return null;
        var reward = list[index];
        using (dMgr.BeginGrant())
        {
            if (kind == Kind.Total) ChangeSignRewardTotalState(key, Collected);
            else ChangeSignRewardState(key, Collected, kind == Kind.Second);
            dMgr.SendReward(reward.rewardType, reward.num, reward.id);
        }
        return reward;
    }

    /// <summary>Unlocks today's second reward.</summary>
    public void OnRecharge() => OnRecharge(GetCurDay());

    /// <summary>
    /// Unlocks the second reward of <paramref name="day"/>, the day on which its video was started: a video watched
    /// across midnight still pays that day's reward, even when the new day has already marked it expired.
    /// </summary>
    public void OnRecharge(int day)
    {
        if (day < 1 || day > 7) return;
        if (GetCurDayState(day, true) is None or Expired) playerData.signRechagerRewardState[day] = Collectable;
    }

    public bool IsUnlockSign()
    {
        if (playerData.maxChapter <= 2 || Clock is not { } clock) return false;
        bool collectable = IsCanCollectSign();
        if (!collectable && (clock.netTime - playerData.signStartDate).TotalDays >= 7) return false;
        if (collectable) return true;
        return !(playerData.signRewardState.Count >= 7 && playerData.signRechagerRewardState.Count >= 7
            && GetCurDayState(7, false) == Collected && GetCurDayState(7, true) == Collected);
    }

    public bool IsCanCollectSign() =>
        playerData.signRewardState.ContainsValue(Collectable)
        || playerData.signRechagerRewardState.ContainsValue(Collectable)
        || playerData.signTotalRewrardState.ContainsValue(Collectable);
}
