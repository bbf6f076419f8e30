namespace vx;

/// <summary>The equipment row's <c>Type</c>: the slot a piece is worn in.</summary>
public enum EQUIP_TYPE
{
    NONE = 0,
    WEAPON = 1,
    HAT = 2,
    JACKET = 3,
    JEWEL = 4,
    PANTS = 5,
    SHOES = 6,
}
