using Engine;
using vx;

/// <summary>
/// "UI/PetOffline": pays the earnings made while the board was closed, or a multiple of them for a video. Closed
/// without a payment, by whatever path, it leaves them owed: the board offers them again at its next check.
/// </summary>
public sealed class PetOfflineWindow : UIWindow
{
    public const string Path = "UI/PetOffline";

    [TemplateField] public Button? btnCollect;
    [TemplateField] public Button? btnVideo;
    [TemplateField] public Label? tx_num;
    [TemplateField] public Label? tx_scale;
    public double num;
    public int scale;
    private MergeDM mDM = null!;

    protected override void OnWindowCreated()
    {
        mDM = DataMgr.Instance.GetDataModule<MergeDM>();
        SetBtnFunc(btnCollect, OnClickCollect);
        SetBtnFunc(btnVideo, () => DataMgr.Instance.PlayVideo(OnVideo, KDVPoints.ADTrigger.pet_offline));
        PetWindowParts.LogVideoShown(KDVPoints.ADTrigger.pet_offline);
        PetWindowParts.ShowAfterDelay(btnCollect);
    }

    public void InitMenu(double num)
    {
        scale = mDM.OfflineScale;
        this.num = num;
        if (tx_num != null) tx_num.Text = "x" + Utils.GetFormatNumber(num);
        if (tx_scale != null) tx_scale.Text = "x" + scale.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    private void OnClickCollect()
    {
        if (IsDismissing) return;
        Dismiss();
        Pay(num, false);
    }

    private void OnVideo()
    {
        if (!Exists || IsDismissing) return;
        Dismiss();
        Pay(num * scale, true);
    }

    // Grant, then show: the coins, the next multiplier and the new leave time are saved as one before the reward
    // window opens, so a kill never pays the same time away twice.
    private void Pay(double n, bool video)
    {
        var dataMgr = DataMgr.Instance;
        dataMgr.petCoins += n;
        mDM.AddOfflineScaleIndex(video);
        mDM.OfferPaid();
        var row = new RewardWindow.RewardInfo
        {
            rewardType = (int)RewardType.PetCoins,
            icon = Utils.LoadSprite(RewardType.PetCoins, 0),
            doubleNum = n,
        };
        RewardWindow.ShowRewards(new List<RewardWindow.RewardInfo> { row });
    }
}
