namespace vx;

/// <summary>What a bar shows: the hero's HP, an enemy's HP, or the uses left of a skill.</summary>
public enum HPTYPE
{
    Hero = 1,
    Enemy = 2,
    Skill = 3,
}
