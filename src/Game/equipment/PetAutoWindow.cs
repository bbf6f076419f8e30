using Engine;
using vx;

/// <summary>"UI/PetAuto": automatic merging for a while, for a video.</summary>
public sealed class PetAutoWindow : UIWindow
{
    public const string Path = "UI/PetAuto";

    [TemplateField] public Button? btnClose;
    [TemplateField] public Button? btnAD;

    protected override void OnWindowCreated()
    {
        SetBtnFunc(btnClose, () => { if (!IsDismissing) Dismiss(); });
        SetBtnFunc(btnAD, () => DataMgr.Instance.PlayVideo(() =>
        {
            if (!IsDismissing && Exists) Dismiss();
            DataMgr.Instance.GetDataModule<MergeDM>().AddAutoMergeTime();
        }, KDVPoints.ADTrigger.pet_automerge));
        PetWindowParts.LogVideoShown(KDVPoints.ADTrigger.pet_automerge);
        PetWindowParts.HideForLater(btnClose);
    }

    protected override void OnShowFinished() => PetWindowParts.ShowLater(btnClose);
}
