using System.Globalization;
using Engine;
using vx;

/// <summary>"UI/PetGift": a few pets below the highest level for a video, a few times a day with a cooldown.</summary>
public sealed class PetGiftWindow : UIWindow
{
    public const string Path = "UI/PetGift";

    [TemplateField] public Button? btnClose;
    [TemplateField] public Button? btnVideo;
    [TemplateField] public Label? tx_lvl;
    [TemplateField] public Label? tx_name;
    [TemplateField] public Label? tx_num;
    [TemplateField] public Node? im_icon;
    public int buyLvl;
    public int num;
    private MergeDM mDM = null!;

    protected override void OnWindowCreated()
    {
        mDM = DataMgr.Instance.GetDataModule<MergeDM>();
        SetBtnFunc(btnClose, () => { if (!IsDismissing) Dismiss(); });
        SetBtnFunc(btnVideo, () => DataMgr.Instance.PlayVideo(OnVideo, KDVPoints.ADTrigger.pet_gift));
        PetWindowParts.LogVideoShown(KDVPoints.ADTrigger.pet_gift);
        PetWindowParts.ShowAfterDelay(btnClose);
    }

    public void InitMenu(int lvl, int num)
    {
        buyLvl = lvl;
        this.num = num;
        if (tx_lvl != null) tx_lvl.Text = MergeWindow.LevelText(lvl);
        if (tx_name != null) tx_name.Text = mDM.PetName(lvl);
        if (tx_num != null) tx_num.Text = PetWindowParts.Count(num);
        PetWindowParts.ShowModel(this, mDM, lvl, im_icon);
    }

    private void OnVideo()
    {
        if (!Exists || IsDismissing) return;
        Dismiss();
        // Granted at once, with the day's count, in one save: a kill before the announcement closes loses nothing.
        mDM.TakeGift();
        mDM.QueuePets(buyLvl, num);
        var reward = Utils.OpenUIAndShow<PetRewardWindow>(PetRewardWindow.Path);
        reward.InitMenu(buyLvl, num, false, null);
    }
}
