/// <summary>The base of the close-combat kinds; it fights as every enemy does.</summary>
public class EnemyNear : EnemyPara
{
}
