/*
 * Shows one equipment item and turns the player's taps on it into calls on EquipData. SetData is
 * the way in for content: it stores the item in _equipInfoVo, and the button handlers read that
 * field at the moment of the tap, so they have no item to act on before it has run. Merging and
 * upgrading hand nothing back to the handler; the window redraws when an upgrade or add event
 * brings an item to SetData again. OnEnable and OnDisable pair the event registration, and
 * OnEnable also starts the guide steps that press the same buttons for a new player.
 */
using System.Globalization;
using System.Text;
using Engine;

namespace vx;

/// <summary>
/// "UI/EquipDetail": one chip stack or piece with its values, jewel properties, passive skill, suit and the cost of
/// its next step. From here the player merges, upgrades (paid, or free after a video when offered), wears or takes
/// off, and decomposes through "UI/EquipConfirm".
/// </summary>
public sealed class EquipDetailWindow : UIWindow
{
    public const string Path = "UI/EquipDetail";
    public const string UpgradeEffect = "Effect/Effect_UI_ShuXingBianHua_A_01";

    /// <summary>
    /// Red marks a cost above what the player holds; green and grey mark the worn and the unworn
    /// half of a suit.
    /// </summary>
    private static readonly Rgba Red = new(1f, 0f, 0f);
    private static readonly Rgba Green = new(0f, 1f, 0f);
    private static readonly Rgba Grey = new(0.5f, 0.5f, 0.5f);

    [TemplateField] public Button? BtnClose;
    [TemplateField] public Button? BtnEquip;
    [TemplateField] public Button? BtnUpgrade;
    [TemplateField] public Button? BtnDecompose;
    [TemplateField] public Button? BtnVideo;
    [TemplateField] public Node? Gold_Group;
    [TemplateField] public Node? Chip_Group;
    [TemplateField(Optional = true)] public Node? coupon_Group;
    [TemplateField] public Label? TxtName;
    [TemplateField] public Label? TxtLv;
    [TemplateField] public Label? TxtProps;
    [TemplateField] public Image? ImgIcon;
    public Material matGray = new("UIGray");
    /// <summary>
    /// The material of the upgrade button's image before any greying. SetLook puts it on whichever
    /// button it enables, so the equip button receives it as well.
    /// </summary>
    public object? matBackup;
    public EquipData equipData = null!;
    /// <summary>
    /// The item on show; null until SetData has accepted an item that has a table row.
    /// </summary>
    public EquipItem? _equipInfoVo;
    [TemplateField(Optional = true)] public Label? tx_skillState;
    [TemplateField(Optional = true)] public Label? tx_skillA;
    [TemplateField(Optional = true)] public Label? tx_skillB;
    [TemplateField(Optional = true)] public Label? tx_skillDesc;

    /// <summary>
    /// Kept in a field so that OnDisable hands back the same delegate that OnEnable registered.
    /// </summary>
    private EventMgr.EventHandler<EquipItem>? onUpgrade;

    protected override void OnWindowCreated()
    {
        // Read before SetData can grey the button; taken later, the grey material could be stored
        // as the normal one.
        matBackup = ButtonImage(BtnUpgrade)?.Material;
        SetBtnFunc(BtnClose, () => Dismiss());
        SetBtnFunc(BtnEquip, OnBtnEquip);
        SetBtnFunc(BtnUpgrade, () => Upgrade(false));
        // The free upgrade is passed to PlayVideo as a callback, so it runs when PlayVideo invokes
        // it and not on the tap itself.
        SetBtnFunc(BtnVideo, () => DataMgr.Instance.PlayVideo(() => Upgrade(true), KDVPoints.ADTrigger.equip_upgrade));
        SetBtnFunc(Chip_Group?.GetComponent<Button>(), OnChipGroup);
        SetBtnFunc(BtnDecompose, OnBtnDecompose);
        equipData = DataMgr.Instance.equipData;
        AndroidCall.ShowBanner();
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        CheckGuide();
        onUpgrade ??= OnUpgradeCallback;
        // Both events share one handler, so an item that was just added is shown in the same way
        // as one that was upgraded.
        EventMgr.Register(ET.E_EQUIP_UPGRADE, onUpgrade);
        EventMgr.Register(ET.E_EQUIP_ADDNEW, onUpgrade);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (onUpgrade != null)
        {
            EventMgr.Unregister(ET.E_EQUIP_UPGRADE, onUpgrade);
            EventMgr.Unregister(ET.E_EQUIP_ADDNEW, onUpgrade);
        }
        AndroidCall.SetBannerState(false);
    }

    protected override void OnActivationChanged(bool interactable)
    {
        // The guide's bubble covers the window while it points at one of its buttons.
        if (!interactable && NewUserWindow.isActive) Interactable = true;
    }

    /// <summary>
    /// The item is not compared with the one on show: whatever the event carries replaces it. That
    /// lets the window move from a chip stack to a piece. The effect is played only if the property
    /// label has an "fx" child, after half a second.
    /// </summary>
    private void OnUpgradeCallback(EquipItem item)
    {
        if (item == null) return;
        SetData(item);
        var fx = TxtProps?.Node.Find("fx");
        if (fx != null) FxMgr.Play(UpgradeEffect, fx, useCache: false, delayTime: 0.5f);
    }

    /// <summary>Fills the window with <paramref name="data"/>.</summary>
    public void SetData(EquipItem data)
    {
        ArgumentNullException.ThrowIfNull(data);
        var row = data.CfgData;
        // An item without a table row leaves the window as it was, with the former item still the
        // one the buttons act on. That is why _equipInfoVo is set after this test.
        if (row == null) return;
        _equipInfoVo = data;
        // Level 0 means a chip stack. It has no level line, cannot be worn or decomposed, and its
        // upgrade button carries the other caption, because Upgrade merges it instead.
        bool piece = data.level > 0;
        if (TxtName != null) TxtName.Text = Language.GetLang(row.GetName);
        if (TxtLv != null)
        {
            TxtLv.Node.SetActive(piece);
            TxtLv.Text = "Lv:" + Num(data.level) + "/" + Num(row.MaxLevel);
        }
        SetButtonText(BtnEquip, data.isEquiped ? "EquipDetail_Text_1" : "EquipDetail_Text_2");
        SetLook(BtnEquip, piece);
        SetButtonText(BtnUpgrade, piece ? "EquipDetail_Text_4" : "EquipDetail_Text_3");
        BtnDecompose?.Node.SetActive(piece);
        if (TxtProps != null) TxtProps.Text = GeneratePropStr(data);
        if (ImgIcon != null)
        {
            ImgIcon.Sprite = Utils.LoadSpriteByName(EquipSprites.Icon(row.Icon));
            // The quality frame is the image on the icon's parent node, not a field of its own.
            var frame = ImgIcon.Node.Parent?.GetComponent<Image>();
            if (frame != null) frame.Sprite = Utils.LoadSpriteByName(EquipSprites.PieceFrame(row.Quality));
        }

        bool canUp = equipData.CanUpgrade(data);
        coupon_Group?.SetActive(false);
        ShowChips(data, row);
        ShowMoney(data, row);

        // The video button takes the place of the upgrade button only when the item is marked for
        // it and the normal upgrade is not possible. With isVideo and canUp both true the paid
        // button stays, so exactly one of the two is switched on.
        bool video = data.isVideo && !canUp;
        BtnUpgrade?.Node.SetActive(!video);
        BtnVideo?.Node.SetActive(video);
        SetLook(BtnUpgrade, canUp);
        // Sent each time SetData ends with the video button on, so a redraw in that state logs it
        // again.
        if (video) SDKManager.LogQuest(KDVPoints.QuestState.Begin, 0, "ADBtnShow", QuestType.SUB, KDVPoints.ADTrigger.equip_upgrade.ToString(), 0, 0);
        ShowSuit(row);
    }

    private void ShowChips(EquipItem data, EquipmentCfg row)
    {
        if (Chip_Group == null) return;
        int chips = equipData.GetUpgradeChip(data);
        Chip_Group.SetActive(chips > 0);
        if (chips <= 0) return;
        // A piece pays from the chip stack of its row, a chip stack from its own count. A piece
        // without a stack counts as holding 0.
        int held = (data.level > 0 ? data.chipData?.count : data.count) ?? 0;
        SetText(Chip_Group, "Name", Language.GetLang(row.GetChipName));
        // A chip that was never obtained has count -1 and is printed as 0: with 10 needed the text
        // is "0/10". The colour test below uses the raw count, and -1 is short of any positive
        // cost, so the text is red.
        var money = SetText(Chip_Group, "Money", Num(Math.Max(0, held)) + "/" + Num(chips));
        if (money != null) money.Color = held < chips ? Red : Rgba.White;
        SetSprite(Chip_Group, "Mask/Icon", EquipSprites.Icon(row.Icon));
        var own = Chip_Group.GetComponent<Image>();
        if (own != null) own.Sprite = Utils.LoadSpriteByName(EquipSprites.ChipFrame(row.Quality));
    }

    private void ShowMoney(EquipItem data, EquipmentCfg row)
    {
        if (Gold_Group == null) return;
        // A cost of zero or less hides the whole group, and the labels inside keep their old text
        // unseen.
        int money = equipData.GetUpgradeGold(data);
        Gold_Group.SetActive(money > 0);
        if (money <= 0) return;
        var currency = Utils.GetRewardTypeByEquipType((EQUIP_TYPE)row.Type);
        var icon = Gold_Group.Find("Icon")?.GetComponent<Image>();
        if (icon != null) icon.Sprite = Utils.LoadSprite(currency, 0);
        SetText(Gold_Group, "Name", Utils.GetCurrencyNameByType(currency));
        var label = SetText(Gold_Group, "Money", Num(money));
        // Holding exactly the cost is enough: only a smaller balance turns the number red.
        if (label != null) label.Color = equipData.GetMoneyByType(row.Type) < money ? Red : Rgba.White;
    }

    private void ShowSuit(EquipmentCfg row)
    {
        // An item outside any suit blanks the four labels, since the window may have shown a suit
        // item before.
        if (string.IsNullOrEmpty(row.TierSkill))
        {
            foreach (var label in new[] { tx_skillState, tx_skillA, tx_skillB, tx_skillDesc })
                if (label != null) label.Text = string.Empty;
            return;
        }
        var partner = ConfigMgr.GetConfigById<EquipmentCfg>(row.TierId, true);
        if (partner == null) return;
        // Both halves are asked for by row id, not by the uid of the item on show, so the partner
        // can be tested without having a piece of it at hand.
        bool a = equipData.IsPlayerEquipItem(row.Id), b = equipData.IsPlayerEquipItem(partner.Id);
        if (tx_skillA != null)
        {
            tx_skillA.Text = Language.GetLang(row.GetName);
            tx_skillA.Color = a ? Green : Grey;
        }
        if (tx_skillB != null)
        {
            tx_skillB.Text = Language.GetLang(partner.GetName);
            tx_skillB.Color = b ? Green : Grey;
        }
        if (tx_skillState != null)
        {
            // The state counts the worn halves: both give the complete text with 2/2, either one
            // gives the incomplete text with a green 1/2, none gives 0/2 without colour.
            tx_skillState.Text = a && b
                ? Language.GetLangugeCon(SuitTexts.Complete) + " <color=#00ff00>2/2</color>"
                : Language.GetLangugeCon(SuitTexts.Incomplete) + (a || b ? " <color=#00ff00>1/2</color>" : " 0/2");
            if (a && b) tx_skillState.Color = Green;
        }
        if (tx_skillDesc != null)
        {
            var skill = ConfigMgr.GetConfigById<SkillCfg>(SuitSkill(row.TierSkill), true);
            tx_skillDesc.Text = skill == null ? string.Empty : Language.GetLang(skill.GetDesc);
            if (a && b) tx_skillDesc.Color = Green;
        }
    }

    /// <summary>The skill a suit text names: a skill id (kind 1) or a pet level's first skill (kind 2); 0 otherwise.</summary>
    public static int SuitSkill(string tierSkill)
    {
        // "1,205" gives 205, and "2,31" gives the first skill of pet level 31 if that row unlocks
        // one. "1", "1,x" and "3,205" give 0, and parts after the second are ignored. The text
        // must not be null; ShowSuit has ruled that out before it calls.
        var parts = tierSkill.Split(',');
        if (parts.Length < 2 || !int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int id)) return 0;
        if (parts[0] == "1") return id;
        if (parts[0] == "2" && ConfigMgr.GetConfigById<PetLevelCfg>(id, true) is { UnlockSkillIdLength: > 0 } pet) return pet.UnlockSkillId(0);
        return 0;
    }

    /// <summary>
    /// The value lines: the item's value with the gain of the next level (or the range a jewel's chips may roll), its
    /// jewel properties and its passive skill. Percentages are counted in tenths and printed exactly.
    /// </summary>
    public string GeneratePropStr(EquipItem item)
    {
        ArgumentNullException.ThrowIfNull(item);
        var row = item.CfgData;
        if (row == null) return string.Empty;
        int minPercent = Tuning.JEWELR_RANDOM.Int();
        int current = item.basicProperty;
        // Worked out even at the top level, where AppendGain prints "(MAX)" and drops the
        // difference.
        int next = equipData.CalculateBasicProperty(item, item.level + 1);
        bool piece = item.level > 0;
        bool jewel = row.Type == (int)EQUIP_TYPE.JEWEL;
        // Only the chip stack of a jewel shows a range; a jewel piece already has its rolled
        // value, and other kinds have a single one.
        bool range = !piece && jewel;
        // A flat range starts at the truncated value; a percent range at the value rounded to a whole tenth, halves to even.
        int low = (int)((long)current * minPercent / 100);
        // With minPercent 50, a current of 27 gives 13.5, so low is 13 and lowTenths 14; a current
        // of 25 gives 12.5 and both are 12. Decimal keeps the halves exact, so the rounding sees a
        // true half, and the long above keeps the product from overflowing.
        int lowTenths = (int)Math.Round((decimal)current * minPercent / 100, MidpointRounding.ToEven);

        var sb = new StringBuilder();
        sb.Append(Inv("<size=35><color=#FFCA3D>{0}</color></size>\n", Language.GetCustomLang("EquipDetail_Prop_1")));
        // Flat kinds print the value as it is, percent kinds go through PercentLine. A kind
        // without a case adds nothing under the heading.
        switch ((EQUIP_PROP)row.PropType)
        {
            case EQUIP_PROP.ATTACK:
            case EQUIP_PROP.DEFENSE:
            case EQUIP_PROP.HP:
                string label = Utils.GetStrByEquipProp((EQUIP_PROP)row.PropType);
                sb.Append(range ? Inv("{0} +{1}~{2}", label, low, current) : Inv("{0} +{1}", label, current));
                AppendGain(sb, item, row, Num(next - current), "");
                break;
            case EQUIP_PROP.DODGE:
                PercentLine(sb, EQUIP_PROP.DODGE, item, row, current, next, lowTenths, range);
                break;
            // The percent kind borrows the label of plain HP; the percent sign in the line tells
            // them apart.
            case EQUIP_PROP.HP_PERCENT:
                PercentLine(sb, EQUIP_PROP.HP, item, row, current, next, lowTenths, range);
                break;
            // One stored value serves three stats, so the three lines differ only in their label.
            case EQUIP_PROP.MIX_PERCENT:
                foreach (var kind in new[] { EQUIP_PROP.ATTACK, EQUIP_PROP.DEFENSE, EQUIP_PROP.HP })
                    PercentLine(sb, kind, item, row, current, next, lowTenths, range);
                break;
        }

        if (item.jewelData is { Count: > 0 } props)
        {
            sb.Append(Inv("\n<size=35><color=#FD8A47>{0}</color></size>\n", Language.GetCustomLang("EquipDetail_Prop_2")));
            for (int i = 0; i < props.Count; i++)
            {
                props.GetProperty(i, out int skillId, out int element);
                var skill = ConfigMgr.GetConfigById<SkillCfg>(skillId, true);
                // A property whose skill has no row is left out; the ones after it are still
                // listed.
                if (skill == null) continue;
                sb.Append(Inv("{0} {1}-<color=#00ff00>{2}</color>\n", Language.GetCustomLang("EquipDetail_Prop_3"),
                    Utils.GetColorStrByProp((PROP_TYPE)element, true), Language.GetLang(skill.GetDesc)));
            }
        }
        // Jewels are kept out of the passive section here; any other kind gets it when its
        // PassiveEffect has a book row.
        if (!jewel && ConfigMgr.GetConfigById<BookCfg>(row.PassiveEffect, true) is { } book)
        {
            sb.Append(Inv("\n<size=35><color=#FD8A47>{0}</color></size>\n", Language.GetCustomLang("EquipDetail_Prop_4")));
            sb.Append(SkillMgr.Instance.GetSkillDesc(book.SkillId, Language.GetLang(book.GetShortDesc)));
        }
        return sb.ToString();
    }

    /// <summary>
    /// Takes tenths of a percent: low 60 and current 125 print "+6%~12.5%" for a range, or "+12.5%"
    /// alone. The gain is formatted the same way, so a next value of 140 adds "+1.5%".
    /// </summary>
    private static void PercentLine(StringBuilder sb, EQUIP_PROP kind, EquipItem item, EquipmentCfg row, int current, int next, int low, bool range)
    {
        string label = Utils.GetStrByEquipProp(kind);
        sb.Append(range ? Inv("{0} +{1}%~{2}%", label, Tenths(low), Tenths(current)) : Inv("{0} +{1}%", label, Tenths(current)));
        AppendGain(sb, item, row, Tenths(next - current), "%");
    }

    /// <summary>
    /// Each branch ends the line, which the callers rely on when they append the next one. The top
    /// level is tested first, so a finished piece shows "(MAX)" instead of a gain, and a chip stack
    /// below it gets only the line break.
    /// </summary>
    private static void AppendGain(StringBuilder sb, EquipItem item, EquipmentCfg row, string gain, string unit)
    {
        if (item.level >= row.MaxLevel) sb.Append("(MAX)\n");
        else if (item.level > 0) sb.Append("(<color=#00ff00>+").Append(gain).Append(unit).Append("</color>)\n");
        else sb.Append('\n');
    }

    /// <summary>Tenths of a percent as a percentage with at most one decimal, counted exactly.</summary>
    public static string Tenths(int tenths) => (tenths / 10m).ToString("0.#", CultureInfo.InvariantCulture);

    private void OnBtnEquip()
    {
        var item = _equipInfoVo;
        // A chip stack cannot be worn, so for it the tap only closes the window.
        if (item != null && item.level > 0)
        {
            if (item.isEquiped) equipData.PutOffEquip(item.uid);
            else equipData.PutOnEquip(item.uid);
        }
        Dismiss();
    }

    /// <summary>Merges a chip stack, or upgrades a piece (for free after the video).</summary>
    private void Upgrade(bool free)
    {
        var item = _equipInfoVo;
        if (item == null) return;
        string id = item.configId.ToString(CultureInfo.InvariantCulture);
        // A merge is asked for by row id, because a chip stack is keyed by it. An upgrade needs
        // the uid, as two pieces can share a row.
        if (item.level <= 0)
        {
            equipData.MergeEquip(item.configId);
            SDKManager.LogQuest(KDVPoints.QuestState.Begin, 0, "Equip", QuestType.SUB, id, 0, 0);
            SDKManager.LogByFlurry("30011");
        }
        else
        {
            equipData.UpgradeEquip(item.uid, free);
            // The level is read after the upgrade call, so a change that call makes to this object
            // is already in the logged number.
            SDKManager.LogQuest(KDVPoints.QuestState.Begin, item.level, "Equip", QuestType.SUB, id, 0, 0);
            SDKManager.LogByFlurry("30012", "id", id, "lv", Num(item.level));
        }
    }

    private void OnChipGroup()
    {
        var row = _equipInfoVo?.CfgData;
        if (row == null) return;
        // The tip describes the chip, so it takes the row's ChipId and the chip frame, while the
        // icon is the one shared with the piece.
        var info = new RewardWindow.RewardInfo
        {
            rewardType = (int)RewardType.Fragment,
            id = row.ChipId,
            icon = Utils.LoadSpriteByName(EquipSprites.Icon(row.Icon)),
            bg = Utils.LoadSpriteByName(EquipSprites.ChipFrame(row.Quality)),
        };
        Utils.OpenUIAndShow<ItemTipsWindow>(ItemTipsWindow.Path).ShowDetail(info);
    }

    private void OnBtnDecompose()
    {
        var item = _equipInfoVo;
        if (item == null) return;
        var confirm = Utils.OpenUI<EquipConfirmWindow>(EquipConfirmWindow.Path);
        // The item is held in a local, so the confirm window still receives it when its shown
        // callback runs, although this window is dismissed right after.
        confirm.Show(onShown: () => confirm.Show(item));
        Dismiss(immediate: true);
    }

    private void CheckGuide()
    {
        var hub = DataMgr.Instance;
        if (hub.playerData.maxChapter <= 1) return;
        // The steps are nested: 16 is requested only inside the callback of 15, and 17 only
        // through GuideOn. Step 15 upgrades free of charge, step 16 presses the equip button for
        // the player.
        hub.CheckNewUser(15, () =>
        {
            // Each step acts on this window's piece: once the window is closed there is nothing to act on, and the
            // step that points into it is passed over, but the guide still goes on to its last step.
            if (Closed)
            {
                hub.CompleteNewUser(16);
                GuideOn(hub);
                return;
            }
            Upgrade(true);
            hub.CheckNewUser(16, () =>
            {
                // OnBtnEquip dismisses this window, so what follows must not need it; GuideOn is
                // static and works on the hub alone.
                if (!Closed) OnBtnEquip();
                GuideOn(hub);
            }, true, ButtonImage(BtnEquip), true);
        }, true, ButtonImage(BtnUpgrade), true);
    }

    // The equipment guide's way on: its last step leads back to the lobby's chain, which ends at the start button.
    private static void GuideOn(DataMgr hub) =>
        hub.CheckNewUser(17, () =>
        {
            // Set before the event goes out, so that a listener reading the flag finds it true.
            hub.isGuideStart = true;
            EventMgr.SendEvent(ET.CheckMainGuide);
        }, true, null, true);

    /// <summary>
    /// A window on its way out counts as closed even while it still exists.
    /// </summary>
    private bool Closed => !Exists || IsDismissing;

    /// <summary>
    /// Changes the tap state and the material together, so a button that cannot be pressed also
    /// looks grey.
    /// </summary>
    private void SetLook(Button? button, bool interactable)
    {
        if (button == null) return;
        button.Interactable = interactable;
        var image = ButtonImage(button);
        if (image != null) image.Material = interactable ? matBackup : matGray;
    }

    private void SetButtonText(Button? button, string key)
    {
        var label = button?.Node.GetComponentInChildren<Label>();
        if (label != null) label.Text = Language.GetCustomLang(key);
    }

    private static Image? ButtonImage(Button? button) => button?.Node.GetComponent<Image>();

    /// <summary>
    /// Hands the label back so that the caller can colour it, or null when the path leads to none.
    /// </summary>
    private static Label? SetText(Node group, string path, string text)
    {
        var label = group.Find(path)?.GetComponent<Label>();
        if (label != null) label.Text = text;
        return label;
    }

    private static void SetSprite(Node group, string path, string sprite)
    {
        var image = group.Find(path)?.GetComponent<Image>();
        if (image != null) image.Sprite = Utils.LoadSpriteByName(sprite);
    }

    private static string Num(int n) => n.ToString(CultureInfo.InvariantCulture);

    private static string Inv(string format, params object[] args) => string.Format(CultureInfo.InvariantCulture, format, args);
}

