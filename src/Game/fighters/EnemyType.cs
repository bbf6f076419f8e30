namespace vx;

/// <summary>What an enemy is; every enemy is <see cref="Normal"/>, <see cref="Bullet"/> is carried without use.</summary>
public enum EnemyType
{
    Normal = 0,
    Bullet,
}
