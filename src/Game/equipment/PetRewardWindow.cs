using System.Globalization;
using Engine;
using vx;

/// <summary>"UI/PetReward": announces won pets; closing queues them for the board (when asked) and runs the opener's action.</summary>
public sealed class PetRewardWindow : UIWindow
{
    public const string Path = "UI/PetReward";

    [TemplateField] public Button? btnClose;
    [TemplateField] public Label? tx_lvl;
    [TemplateField] public Label? tx_name;
    [TemplateField] public Label? tx_desc;
    [TemplateField] public Node? im_icon;
    public int buyLvl;
    public int num;
    public MergeDM mDM = null!;
    public bool isWait;
    public Action? ac;

    protected override void OnWindowCreated()
    {
        mDM = DataMgr.Instance.GetDataModule<MergeDM>();
        SetBtnFunc(btnClose, OnClickClose);
    }

    public void InitMenu(int lvl, int num, bool addWait, Action? ac)
    {
        buyLvl = lvl;
        this.num = num;
        isWait = addWait;
        this.ac = ac;
        if (tx_lvl != null) tx_lvl.Text = MergeWindow.LevelText(lvl);
        if (tx_name != null) tx_name.Text = mDM.PetName(lvl);
        if (tx_desc != null) tx_desc.Text = PetWindowParts.Count(num);
        PetWindowParts.ShowModel(this, mDM, lvl, im_icon);
    }

    private void OnClickClose()
    {
        if (IsDismissing) return;
        // Queued before the dismissal uncovers the board, which then places them.
        if (isWait) mDM.QueuePets(buyLvl, num);
        Dismiss();
        var then = ac;
        ac = null;
        then?.Invoke();
    }
}
