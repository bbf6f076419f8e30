using Engine;
using vx;

/// <summary>
/// "UI/PetSurprise": a merge offers a higher pet for a video. The video gives the offered level, closing (shown after
/// 2 s) the merge's own; the merge waits for the answer.
/// </summary>
public sealed class PetSurpWindow : UIWindow
{
    public const string Path = "UI/PetSurprise";

    [TemplateField] public Button? btnClose;
    [TemplateField] public Button? btnVideo;
    [TemplateField] public ItemBase? item1;
    [TemplateField] public ItemBase? item2;
    public Action<bool>? ac;
    public int newLvl;
    private MergeDM mDM = null!;

    protected override void OnWindowCreated()
    {
        mDM = DataMgr.Instance.GetDataModule<MergeDM>();
        SetBtnFunc(btnClose, OnClickClose);
        SetBtnFunc(btnVideo, OnClickVideo);
        PetWindowParts.LogVideoShown(KDVPoints.ADTrigger.pet_levelup);
        PetWindowParts.HideForLater(btnClose);
    }

    protected override void OnShowFinished() => PetWindowParts.ShowLater(btnClose);

    public void InitMenu(int lvl, int lvl2, Action<bool> ac)
    {
        newLvl = lvl2;
        this.ac = ac;
        Fill(item1, lvl);
        Fill(item2, lvl2);
    }

    private void Fill(ItemBase? item, int lvl)
    {
        if (item == null) return;
        if (item.nameT != null) item.nameT.Text = mDM.PetName(lvl);
        if (item.numT != null) item.numT.Text = MergeWindow.LevelText(lvl);
        PetWindowParts.ShowModel(this, mDM, lvl, item.icon?.Node);
    }

    private void OnClickClose()
    {
        if (IsDismissing) return;
        Dismiss();
        Answer(false);
    }

    // The higher pet is the video's reward: the merge takes it at once (and saves), the announcement only shows it,
    // so closing the game before the announcement loses nothing.
    private void OnClickVideo()
    {
        DataMgr.Instance.PlayVideo(() =>
        {
            if (IsDismissing || !Exists) return;
            Dismiss();
            int lvl = newLvl;
            Answer(true);
            var reward = Utils.OpenUIAndShow<PetRewardWindow>(PetRewardWindow.Path);
            reward.InitMenu(lvl, 1, false, null);
        }, KDVPoints.ADTrigger.pet_levelup);
    }

    private void Answer(bool took)
    {
        var answer = ac;
        ac = null;
        answer?.Invoke(took);
    }
}
