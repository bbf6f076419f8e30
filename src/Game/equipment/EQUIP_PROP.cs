namespace vx;

/// <summary>What an item's value adds to: flat points for the first three, tenths of a percent for the rest.</summary>
public enum EQUIP_PROP
{
    ATTACK = 1,
    DEFENSE = 2,
    HP = 3,
    DODGE = 4,
    MIX_PERCENT = 5,
    HP_PERCENT = 6,
}
