namespace vx;

/// <summary>The grantable resources, as <see cref="DataMgr.SendReward"/> and the reward tables number them.</summary>
public enum RewardType
{
    Book = 1,
    Coin = 2,
    Tool = 3,
    Contribution = 4,
    Fragment = 5,
    Energy = 6,
    Honor = 7,
    Iron = 8,
    PetCoins = 9,
    Skin = 10,
    Diamond = 11,
    KeySilvery = 12,
    KeyGold = 13,
    Coupon = 14,
}
