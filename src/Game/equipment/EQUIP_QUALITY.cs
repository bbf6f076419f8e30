namespace vx;

/// <summary>The equipment row's <c>Quality</c>; compared as a plain number.</summary>
public enum EQUIP_QUALITY
{
    NONE = 0,
    WHITE = 1,
    GREEN = 2,
    BLUE = 3,
    PURPLE = 4,
    ORANGE = 5,
    GOLD = 6,
}
