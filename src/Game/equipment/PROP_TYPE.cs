namespace vx;

/// <summary>The element of a jewel property and of the element skills.</summary>
public enum PROP_TYPE
{
    FIRE = 1,
    THUNDER = 2,
    ICE = 3,
    POISON = 4,
}
