using Engine;
using vx;

/// <summary>"UI/PetDouble": double income for a while, for a video.</summary>
public sealed class PetDoubleWindow : UIWindow
{
    public const string Path = "UI/PetDouble";

    [TemplateField] public Button? btnClose;
    [TemplateField] public Button? btnAD;

    protected override void OnWindowCreated()
    {
        SetBtnFunc(btnClose, () => { if (!IsDismissing) Dismiss(); });
        SetBtnFunc(btnAD, () => DataMgr.Instance.PlayVideo(() =>
        {
            if (!IsDismissing && Exists) Dismiss();
            DataMgr.Instance.GetDataModule<MergeDM>().AddDoubleTime();
        }, KDVPoints.ADTrigger.pet_double));
        PetWindowParts.LogVideoShown(KDVPoints.ADTrigger.pet_double);
        PetWindowParts.HideForLater(btnClose);
    }

    protected override void OnShowFinished() => PetWindowParts.ShowLater(btnClose);
}
