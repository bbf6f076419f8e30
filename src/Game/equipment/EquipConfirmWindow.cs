using Engine;

namespace vx;

/// <summary>
/// "UI/EquipConfirm": asks before a piece is decomposed, showing what it pays back: half, or all of it after a
/// rewarded video. Either choice decomposes the piece once and closes the window.
/// </summary>
public sealed class EquipConfirmWindow : UIWindow
{
    public const string Path = "UI/EquipConfirm";

    [TemplateField] public Button? BtnClose;
    [TemplateField] public Button? BtnConfirm1;
    [TemplateField] public Button? BtnConfirm2;
    [TemplateField] public Image? ImgIcon;
    [TemplateField] public Image? ImgBg;
    [TemplateField] public Label? TxtName;
    [TemplateField] public Image? ImgIcon2;
    [TemplateField] public Label? TxtNum;
    public EquipItem? equipItem;
    public EquipData equipData = null!;

    /// <summary>The full refund of the piece shown.</summary>
    public int count;

    private bool decomposed;

    protected override void OnWindowCreated()
    {
        equipData = DataMgr.Instance.equipData;
        SetBtnFunc(BtnClose, () => Dismiss());
        SetBtnFunc(BtnConfirm1, () => ShowRewardWindow(false));
        SetBtnFunc(BtnConfirm2, () => DataMgr.Instance.PlayVideo(() => ShowRewardWindow(true), KDVPoints.ADTrigger.equip_decompose));
        SDKManager.LogQuest(KDVPoints.QuestState.Begin, 0, "ADBtnShow", QuestType.SUB, KDVPoints.ADTrigger.equip_decompose.ToString(), 0, 0);
        if (BtnConfirm1 != null && BtnConfirm1.Node.ActiveSelf)
            Utils.DelayShowObject(BtnConfirm1.Node, Tuning.SKILL_GET_DELAY.Float());
    }

    /// <summary>Shows the piece and its full refund (also for a level-1 piece), of which the plain choice pays half.</summary>
    public void Show(EquipItem item)
    {
        ArgumentNullException.ThrowIfNull(item);
        equipItem = item;
        var row = item.CfgData;
        if (row == null) return;
        if (ImgIcon != null) ImgIcon.Sprite = Utils.LoadSpriteByName(EquipSprites.Icon(row.Icon));
        if (ImgBg != null) ImgBg.Sprite = Utils.LoadSpriteByName(EquipSprites.ChipFrame(row.Quality));
        if (TxtName != null) TxtName.Text = Language.GetLang(row.GetName);
        if (ImgIcon2 != null) ImgIcon2.Sprite = Utils.LoadSprite(Utils.GetRewardTypeByEquipType((EQUIP_TYPE)row.Type), 0);
        count = EquipData.DecomposeRefund(row, item.level, isDouble: true);
        if (TxtNum != null) TxtNum.Text = Utils.GetFormatNumber(EquipData.DecomposeRefund(row, item.level, isDouble: false)) + "(50%)";
    }

    /// <summary>Decomposes the piece (all of the refund with <paramref name="isDouble"/>), once, and closes.</summary>
    public void ShowRewardWindow(bool isDouble)
    {
        if (decomposed || equipItem == null) return;
        decomposed = true;
        equipData.DecomposeEquip(equipItem, isDouble);
        Dismiss();
    }
}
