namespace vx;

/// <summary>The language table's texts of a suit's progress.</summary>
public static class SuitTexts
{
    public const int Incomplete = 33000;
    public const int Complete = 33001;
}
