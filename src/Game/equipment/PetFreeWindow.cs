using Engine;
using vx;

/// <summary>One pet of a level for a video, queued for the board through the reward window. Nothing opens it.</summary>
public sealed class PetFreeWindow : UIWindow
{
    [TemplateField] public Button? btnClose;
    [TemplateField] public Button? btnVideo;
    public int buyLvl;

    protected override void OnWindowCreated()
    {
        SetBtnFunc(btnClose, () => { if (!IsDismissing) Dismiss(); });
        SetBtnFunc(btnVideo, () => DataMgr.Instance.PlayVideo(() =>
        {
            if (!Exists || IsDismissing) return;
            Dismiss();
            DataMgr.Instance.GetDataModule<MergeDM>().QueuePets(buyLvl, 1);
            Utils.OpenUIAndShow<PetRewardWindow>(PetRewardWindow.Path).InitMenu(buyLvl, 1, false, null);
        }, KDVPoints.ADTrigger.pet_free));
        PetWindowParts.LogVideoShown(KDVPoints.ADTrigger.pet_free);
    }

    public void InitMenu(int lvl) => buyLvl = lvl;
}
