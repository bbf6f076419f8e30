using vx;

/// <summary>"UI/PetAuto": automatic merging for a while, for a video.</summary>
public sealed class PetAutoWindow : PetVideoWindow
{
    public const string Path = "UI/PetAuto";

    protected override KDVPoints.ADTrigger Trigger => KDVPoints.ADTrigger.pet_automerge;

    protected override void Grant(MergeDM board) => board.AddAutoMergeTime();
}
