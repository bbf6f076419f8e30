using Engine;
using vx;

/// <summary>
/// A pet board boon bought by a video: the video button grants it and closes the window, the close button shows
/// two seconds after the window.
/// </summary>
public abstract class PetVideoWindow : UIWindow
{
    [TemplateField] public Button? btnClose;
    [TemplateField] public Button? btnAD;

    /// <summary>The ad placement the video is shown for.</summary>
    protected abstract KDVPoints.ADTrigger Trigger { get; }

    /// <summary>Gives the boon once the video has been watched.</summary>
    protected abstract void Grant(MergeDM board);

    protected override void OnWindowCreated()
    {
        SetBtnFunc(btnClose, () => { if (!IsDismissing) Dismiss(); });
        SetBtnFunc(btnAD, () => DataMgr.Instance.PlayVideo(() =>
        {
            if (!IsDismissing && Exists) Dismiss();
            Grant(DataMgr.Instance.GetDataModule<MergeDM>());
        }, Trigger));
        PetWindowParts.LogVideoShown(Trigger);
        PetWindowParts.HideForLater(btnClose);
    }

    protected override void OnShowFinished() => PetWindowParts.ShowLater(btnClose);
}
