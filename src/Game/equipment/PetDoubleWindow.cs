using vx;

/// <summary>"UI/PetDouble": double income for a while, for a video.</summary>
public sealed class PetDoubleWindow : PetVideoWindow
{
    public const string Path = "UI/PetDouble";

    protected override KDVPoints.ADTrigger Trigger => KDVPoints.ADTrigger.pet_double;

    protected override void Grant(MergeDM board) => board.AddDoubleTime();
}
