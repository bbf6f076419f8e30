using System.Globalization;
using Engine;

namespace vx;

/// <summary>
/// One cell of the equipment page: a piece or a chip stack in the list, or the piece worn in a slot. Tapping it
/// opens the detail window.
/// </summary>
public sealed class EquipItemUI : Component
{
    [TemplateField] public Button? BtnSelf;
    [TemplateField] public Label? TxtLv;
    [TemplateField] public Image? ImgBg1;
    [TemplateField] public Image? ImgIcon;
    [TemplateField(Optional = true)] public Image? ImgMask;
    [TemplateField] public Image? ImgBg;
    [TemplateField] public Image? ImgIsNew;
    [TemplateField] public Image? ImgCanUpgrade;

    public EquipItem? _equipInfoVo;
    public EquipItemUITYPE _itemUIType = EquipItemUITYPE.ITEMUI;

    private EventMgr.EventHandler<EquipItem>? onUpgrade;

    protected override void OnCreate() => Utils.SetBtnFunc(BtnSelf, OnBtnSelf);

    protected override void OnEnable()
    {
        onUpgrade ??= OnUpgradeCallback;
        EventMgr.Register(ET.E_EQUIP_UPGRADE, onUpgrade);
    }

    protected override void OnDisable()
    {
        if (onUpgrade != null) EventMgr.Unregister(ET.E_EQUIP_UPGRADE, onUpgrade);
    }

    private void OnUpgradeCallback(EquipItem item)
    {
        if (ReferenceEquals(item, _equipInfoVo)) SetData(item);
    }

    /// <summary>Shows an item: its level or chip count, marks, icon and frame.</summary>
    public void SetData(EquipItem? item)
    {
        if (item == null) return;
        bool same = ReferenceEquals(item, _equipInfoVo);
        _equipInfoVo = item;
        var row = item.CfgData;
        if (item.level > 0)
        {
            if (TxtLv != null) TxtLv.Text = "Lv." + item.level.ToString(CultureInfo.InvariantCulture);
            ImgMask?.Node.SetActive(false);
        }
        else
        {
            if (TxtLv != null) TxtLv.Text = Math.Max(0, item.count).ToString(CultureInfo.InvariantCulture) + "/" + (row?.ChipCombinNum ?? 0).ToString(CultureInfo.InvariantCulture);
            ImgMask?.Node.SetActive(true);
        }
        SetIsNew();
        SetCanUpgrade();
        if (same || row == null) return;
        if (ImgIcon != null) ImgIcon.Sprite = Utils.LoadSpriteByName(EquipSprites.Icon(row.Icon));
        if (ImgBg != null)
            ImgBg.Sprite = Utils.LoadSpriteByName(_itemUIType == EquipItemUITYPE.ITEMUI
                ? (item.level > 0 ? EquipSprites.PieceFrame(row.Quality) : EquipSprites.ChipFrame(row.Quality))
                : EquipSprites.SlotFrame(Utils.ConvertQuality(row.Quality)));
    }

    /// <summary>The new mark: on a list cell of an item marked new.</summary>
    public void SetIsNew() => ImgIsNew?.Node.SetActive(_equipInfoVo is { isNew: true } && _itemUIType == EquipItemUITYPE.ITEMUI);

    /// <summary>The upgrade mark: on a worn slot whose piece can be upgraded now.</summary>
    public void SetCanUpgrade() => ImgCanUpgrade?.Node.SetActive(
        _equipInfoVo is { level: > 0 } item && _itemUIType == EquipItemUITYPE.EQUIPITEMUI && DataMgr.Instance.equipData.CanUpgrade(item));

    public void SetItemType(int type) => _itemUIType = (EquipItemUITYPE)type;

    public void SetClickSelf(bool click)
    {
        if (BtnSelf != null) BtnSelf.Interactable = click;
    }

    /// <summary>Clears the new mark and opens the item's detail window.</summary>
    public void OnBtnSelf()
    {
        var item = _equipInfoVo;
        if (item == null) return;
        item.isNew = false;
        SetIsNew();
        var window = Utils.OpenUI<EquipDetailWindow>(EquipDetailWindow.Path);
        window.Show(onShown: () => window.SetData(item));
    }
}
