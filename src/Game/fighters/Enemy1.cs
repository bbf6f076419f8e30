namespace vx;

/// <summary>Close combat, as every enemy fights.</summary>
public class Enemy1 : EnemyNear
{
}
