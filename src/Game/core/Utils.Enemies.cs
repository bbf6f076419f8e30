namespace vx;

public static partial class Utils
{
    /// <summary>The enemy class of every <c>EnemyCfg.Type</c>, 1 to 12.</summary>
    public static readonly IReadOnlyDictionary<int, Type> EnemyTypeDic = new Dictionary<int, Type>
    {
        [1] = typeof(Enemy1),
        [2] = typeof(Enemy2),
        [3] = typeof(Enemy3),
        [4] = typeof(Enemy4),
        [5] = typeof(Enemy5),
        [6] = typeof(Enemy6),
        [7] = typeof(Enemy7),
        [8] = typeof(Enemy8),
        [9] = typeof(Enemy9),
        [10] = typeof(Enemy10),
        [11] = typeof(Enemy11),
        [12] = typeof(Enemy12),
    };
}
