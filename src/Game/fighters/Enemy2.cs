namespace vx;

/// <summary>Ranged, as every ranged enemy fights.</summary>
public class Enemy2 : EnemyFar
{
}
