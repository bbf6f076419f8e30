/*
 * Runs the equipment page: worn slots, item list, hero preview and the choice of weapon looks and
 * skins. OnCreate fetches the shared data and builds the hero, OnEnable registers for equipment
 * events and draws the page, and the events then redraw the parts they touch. _selectedFashion and
 * _currentSkinId hold what the preview shows, while useFashion and skinId in EquipData hold the
 * saved choice; tapping a look or skin the player does not own changes only the preview. Slots,
 * list cells, look entries and skin entries are created when first needed and reused afterwards.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Engine;

namespace vx;

/// <summary>
/// The equipment tab of the main window ("UI/Equip"): the hero in its skin and weapon look, the six worn slots with
/// the hero's final stats and the list of unworn pieces and chip stacks; a second tab previews and chooses the
/// weapon looks and the skins.
/// </summary>
public sealed class EquipView : Component
{
    public const string Path = "UI/Equip";
    public const string SlotEffect = "Effect/Effect_UI_AnNiu_ZhuangBeiXuanZe_A_02";
    /// <summary>
    /// The guide step that points at the first cell of the item list.
    /// </summary>
    private const int GuideStep = 14;

    /// <summary>One entry of the look list.</summary>
    public sealed class FashionItem
    {
        public WeaponCfg weaponCfg = null!;
        public Node transSelf = null!;
        public Image? imgBg;
        public Image? imgIcon;
        public Image? imgSelect;
        public bool isExist;
    }

    [TemplateField] public Node? heroParent;
    [TemplateField] public Node? groupEquip;
    [TemplateField] public Label? txtEquipProps;
    [TemplateField] public Node? groupFashion;
    [TemplateField] public Label? txtFashionProps;
    [TemplateField] public List<Node> GroupEquipArr = new();
    [TemplateField] public EquipItemUI? templateEquipItem;
    [TemplateField] public Node? templateFashionItem;
    [TemplateField] public Node? templateSkinItem;
    [TemplateField] public Button? BtnEquipList;
    [TemplateField] public Button? BtnFashionList;
    [TemplateField] public Button? BtnElement;
    [TemplateField] public ScrollView? EquipList;
    [TemplateField] public ScrollView? FashionList;
    [TemplateField] public ScrollView? SkinList;
    [TemplateField] public Button? BtnFashion;
    [TemplateField] public Button? BtnSkin;
    public Node? transFashionLeft;
    public Node? transFashionRight;
    public SkeletonPlayer? heroSkeleton;
    public List<EquipItemUI> _allEquipItems = new();
    public List<FashionItem> _allFashionItems = new();
    /// <summary>
    /// Row id of the weapon look on the preview; 0 until a look has been picked or the list has
    /// been refreshed.
    /// </summary>
    public int _selectedFashion;
    /// <summary>
    /// Slot cells by equipment type. A cell is made the first time a piece is worn there and is
    /// hidden, not removed, when the slot empties.
    /// </summary>
    public Dictionary<EQUIP_TYPE, EquipItemUI> _palyerEquipItemUIDict = new(6);
    public bool _isShowFashionTab = true;
    /// <summary>
    /// 1 for the weapon looks, 2 for the skins; 0 until the look tab is first opened.
    /// </summary>
    public int fashionView;
    /// <summary>
    /// The skin the preview was last built with, which may be one the player has not unlocked.
    /// </summary>
    public int _currentSkinId = 1;
    public DataMgr dataMgr = null!;
    public Material darkMat = new("UIDark");

    private Node? heroModel;
    private object? elementMaterial;
    /// <summary>
    /// Empty means the skin list has not been built yet; ChangeFashionView tests for that.
    /// </summary>
    private readonly List<(int Id, Node Entry)> skinEntries = new();
    private EventMgr.EventHandler<EquipItem>? onItem;
    private EventMgr.EventHandler<int>? onWorn;
    private EventMgr.EventHandler? onChips;

    private EquipData Equip => dataMgr.equipData;

    protected override void OnCreate()
    {
        // Must come first: the Equip property used below reads through this field.
        dataMgr = DataMgr.Instance;
        // The normal material is kept here before OnDisplay can swap in the dark one.
        elementMaterial = BtnElement?.Node.GetComponent<Image>()?.Material;
        templateEquipItem?.Node.SetActive(false);
        templateFashionItem?.SetActive(false);
        // The weapon is left to the look in use, but the skin is given, because only a skin of 0
        // or more creates the model.
        UpdateHeroModelWeapon(-1, Equip.skinId);
        Utils.SetBtnFunc(BtnEquipList, OnBtnEquipList);
        Utils.SetBtnFunc(BtnFashionList, OnBtnFashionList);
        Utils.SetBtnFunc(BtnElement, OnBtnElement);
        Utils.SetBtnFunc(BtnFashion, () => ChangeFashionView(1));
        Utils.SetBtnFunc(BtnSkin, () => ChangeFashionView(2));
        transFashionLeft = FashionList?.Node.Find("BtnLeft");
        transFashionRight = FashionList?.Node.Find("BtnRight");
        FashionList?.ValueChanged.Add(FashionListValueChanged);
    }

    protected override void OnEnable()
    {
        // The handlers are made once and kept, since OnDisable has to pass back the same
        // delegates.
        onItem ??= _ => OnDisplay();
        onWorn ??= OnWornChanged;
        onChips ??= UpdateEquipList;
        EventMgr.Register(ET.E_EQUIP_ADDNEW, onItem);
        EventMgr.Register(ET.E_EQUIP_REMOVE, onItem);
        EventMgr.Register(ET.E_EQUIP_UPGRADE, onItem);
        EventMgr.Register(ET.E_EQUIP_PLAYER_PUTON, onWorn);
        EventMgr.Register(ET.E_EQUIP_PLAYER_PUTOFF, onWorn);
        // New chips alter only the list, so this event skips the slots and the stats.
        EventMgr.Register(ET.E_EQUIP_ADDCHIP, onChips);
        OnDisplay();
    }

    /// <summary>
    /// A worn weapon's look becomes the look in use and is saved as the page starts. No slot effect
    /// plays, as nothing was put on.
    /// </summary>
    protected override void OnStart() => UpdatePlayerEquipByType((int)EQUIP_TYPE.WEAPON, true, false);

    protected override void OnDisable()
    {
        // A null here means OnEnable never ran. The three handlers are set together, so testing
        // one covers the others.
        if (onItem == null) return;
        EventMgr.Unregister(ET.E_EQUIP_ADDNEW, onItem);
        EventMgr.Unregister(ET.E_EQUIP_REMOVE, onItem);
        EventMgr.Unregister(ET.E_EQUIP_UPGRADE, onItem);
        EventMgr.Unregister(ET.E_EQUIP_PLAYER_PUTON, onWorn!);
        EventMgr.Unregister(ET.E_EQUIP_PLAYER_PUTOFF, onWorn!);
        EventMgr.Unregister(ET.E_EQUIP_ADDCHIP, onChips!);
    }

    /// <summary>Plays a clip bound in the page's data; nothing without one.</summary>
    public void PlaySound(AudioClip? clip)
    {
        if (clip != null) GameMain.Instance?.PlaySound(clip);
    }

    /// <summary>
    /// The slot comes first, with hero model and effect, then the stats, and last the list, which a
    /// piece enters or leaves when it is taken off or put on.
    /// </summary>
    private void OnWornChanged(int type)
    {
        UpdatePlayerEquipByType(type, true, true);
        UpdatePlayerProps();
        UpdateEquipList();
    }

    /// <summary>
    /// Besides drawing the page, this returns it to the equipment tab, also when an item is added,
    /// removed or upgraded while the looks are open.
    /// </summary>
    public void OnDisplay()
    {
        OnBtnEquipList();
        UpdatePlayerEquip();
        UpdatePlayerProps();
        var image = BtnElement?.Node.GetComponent<Image>();
        // The button is lit only once maxChapter has passed OpenElement: with OpenElement 5,
        // chapter 5 is still dark and 6 is lit. OnBtnElement uses the same limit.
        if (image != null) image.Material = Utils.OpenElement >= dataMgr.playerData.maxChapter ? darkMat : elementMaterial;
    }

    public void OnBtnEquipList()
    {
        _isShowFashionTab = false;
        SetTabs(equipShown: true);
        groupEquip?.SetActive(true);
        EquipList?.Node.SetActive(true);
        groupFashion?.SetActive(false);
        FashionList?.Node.SetActive(false);
        SkinList?.Node.SetActive(false);
        UpdateEquipList();
    }

    public void OnBtnFashionList()
    {
        _isShowFashionTab = true;
        // Set by hand to match the lists switched below, so a tap on the looks button right after
        // counts as no change in ChangeFashionView.
        fashionView = 1;
        SetTabs(equipShown: false);
        groupEquip?.SetActive(false);
        EquipList?.Node.SetActive(false);
        groupFashion?.SetActive(true);
        FashionList?.Node.SetActive(true);
        SkinList?.Node.SetActive(false);
        BtnFashion?.Node.Find("Item/Selected")?.SetActive(true);
        BtnSkin?.Node.Find("Selected")?.SetActive(false);
        UpdateFashionList();
        SetEquipedSkin();
    }

    /// <summary>
    /// The button of the open tab is disabled and the other enabled, so a tap can only lead to the
    /// tab that is not showing.
    /// </summary>
    private void SetTabs(bool equipShown)
    {
        if (BtnFashionList != null) BtnFashionList.Interactable = equipShown;
        if (BtnEquipList != null) BtnEquipList.Interactable = !equipShown;
        SetChildText(BtnEquipList?.Node, Language.GetCustomLang(equipShown ? "Equip_List1_1" : "Equip_List1_2"));
        SetChildText(BtnFashionList?.Node, Language.GetCustomLang(equipShown ? "Equip_List2_2" : "Equip_List2_1"));
    }

    public void UpdatePlayerEquip()
    {
        // Types run from 1 to 6. The model is left alone here, so a refresh of the slots does not
        // change or save the look.
        for (int type = 1; type <= 6; type++) UpdatePlayerEquipByType(type, false, false);
    }

    public void UpdatePlayerEquipByType(int type, bool changeHeroModel, bool showEffect)
    {
        var piece = Equip.GetPlayerEquip(type);
        _palyerEquipItemUIDict.TryGetValue((EQUIP_TYPE)type, out var cell);
        if (piece == null)
        {
            // With no weapon worn, the first -1 falls back to the look in use and the second keeps
            // the current skin model.
            if (type == (int)EQUIP_TYPE.WEAPON && changeHeroModel) UpdateHeroModelWeapon(-1, -1);
            cell?.Node.SetActive(false);
            return;
        }
        if (cell == null)
        {
            // Types count from 1 and slot nodes from 0: type 6 needs six nodes, and with five
            // bound it gets no cell.
            if (templateEquipItem == null || type - 1 >= GroupEquipArr.Count) return;
            var node = templateEquipItem.Node.Clone(GroupEquipArr[type - 1]);
            if (node.GetComponent<UiRect>() is { } rect)
            {
                // Centres the clone in its slot, whatever place the template had.
                rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 0.5f);
                rect.AnchoredPosition = Vector2.Zero;
            }
            cell = node.GetComponent<EquipItemUI>()!;
            cell.ImgBg1?.Node.SetActive(false);
            // Must happen before SetData, which picks the slot frame or the list frame by this
            // type and does not load it again for the same item.
            cell.SetItemType((int)EquipItemUITYPE.EQUIPITEMUI);
            _palyerEquipItemUIDict[(EQUIP_TYPE)type] = cell;
        }
        if (type == (int)EQUIP_TYPE.WEAPON && changeHeroModel)
        {
            // Putting on a weapon makes its look the one in use, replacing a look chosen earlier,
            // and saves it. The skin stays, as -1 is passed for it.
            Equip.useFashion = piece.CfgData!.Weapon;
            UpdateHeroModelWeapon(Equip.useFashion, -1);
            dataMgr.SaveData(Equip);
        }
        if (showEffect) FxMgr.Play(SlotEffect, cell.Node, useCache: false, delayTime: 1f);
        cell.SetData(piece);
        cell.Node.SetActive(true);
    }

    public void UpdatePlayerProps()
    {
        if (txtEquipProps == null) return;
        txtEquipProps.Text = Language.GetCustomLang("EquipView_TxtProps",
            Utils.GetFormatNumber(dataMgr.finalAttack), Utils.GetFormatNumber(dataMgr.finalDefense), Utils.GetFormatNumber(dataMgr.finalHp));
    }

    public void UpdateEquipList()
    {
        var items = Equip.GetEquipAndChips();
        var content = EquipList?.Content ?? EquipList?.Node;
        // Cells are reused by position and cloned only when the list grows. With 12 cells and 9
        // items, cells 0 to 8 are filled and 9 to 11 hidden by the loop below. Each reused cell is
        // switched on again, since an earlier, shorter list may have hidden it.
        for (int i = 0; i < items.Count; i++)
        {
            if (i >= _allEquipItems.Count)
            {
                if (templateEquipItem == null || content == null) break;
                _allEquipItems.Add(templateEquipItem.Node.Clone(content).GetComponent<EquipItemUI>()!);
            }
            _allEquipItems[i].Node.SetActive(true);
            _allEquipItems[i].SetData(items[i]);
        }
        for (int i = items.Count; i < _allEquipItems.Count; i++) _allEquipItems[i].Node.SetActive(false);

        int look = Equip.GetProperWeapon();
        // The preview is touched only when look or skin differs from what it shows. The model is
        // rebuilt just for another skin; for a new look alone -1 keeps it. This also drops the
        // preview of a skin that was not unlocked.
        if (look != _selectedFashion || _currentSkinId != Equip.skinId)
        {
            _selectedFashion = look;
            UpdateHeroModelWeapon(look, _currentSkinId != Equip.skinId ? Equip.skinId : -1);
        }
        if (dataMgr.playerData.maxChapter > 1)
        {
            Runtime.Scheduler.Delay(0.02f, () =>
            {
                // Tested when the delay has run, not when it is set, because the list may have
                // changed meanwhile. A hidden first cell means there are no items to point at.
                if (_allEquipItems.Count == 0 || !_allEquipItems[0].Node.ActiveSelf) return;
                var first = _allEquipItems[0];
                dataMgr.CheckNewUser(GuideStep, first.OnBtnSelf, true, first.ImgIcon, true);
            }, realTime: false, owner: Node);
        }
    }

    /// <summary>Rebuilds the preview in skin <paramref name="suitId"/> (when ≥ 0) and shows weapon look <paramref name="weaponId"/> (the look in use when below 0).</summary>
    public void UpdateHeroModelWeapon(int weaponId, int suitId)
    {
        // A negative id means the look in use, and when none is set the starting weapon from the
        // tuning table.
        if (weaponId < 0)
        {
            weaponId = Equip.useFashion;
            if (weaponId <= 0) weaponId = Tuning.Init_Weapon.Int();
        }
        if (suitId >= 0)
        {
            // The old model goes before the new one is created, so the two never stand under
            // heroParent together.
            heroModel?.Destroy();
            heroModel = Runtime.Resources.Instantiate("Actor/ui_Hero" + suitId.ToString(CultureInfo.InvariantCulture), heroParent);
            if (heroModel != null)
            {
                heroModel.LocalPosition = Vector3.Zero;
                heroModel.LocalRotation = Quaternion.Identity;
                heroModel.LocalScale = Vector3.One;
                heroSkeleton = heroModel.GetComponent<SkeletonPlayer>();
            }
            _currentSkinId = suitId;
        }
        var row = ConfigMgr.GetConfigById<WeaponCfg>(weaponId);
        // The model is tested as well as the skeleton: if the new model could not be created,
        // heroSkeleton still refers to the former one.
        if (row == null || heroSkeleton == null || heroModel == null) return;
        // The animation state is cleared before the weapon is swapped, and the looping idle is
        // started again at the end.
        heroSkeleton.ClearState(true);
        heroModel.GetComponent<ChangeWeapon>()?.DoChangeWeapon(row.Name);
        PreviewWeapon = row.Name;
        heroSkeleton.State.Play(0, "Idle5", true);
    }

    /// <summary>The weapon set the preview shows.</summary>
    public string? PreviewWeapon { get; private set; }

    private void OnBtnElement()
    {
        if (Utils.OpenElement < dataMgr.playerData.maxChapter)
        {
            Utils.OpenUIAndShow<EquipPropDescWindow>(EquipPropDescWindow.Path);
            return;
        }
        var tips = Utils.OpenUI<TipsWindow>(TipsWindow.Path);
        // A tips window that is already active is filled at once; otherwise filling waits for its
        // shown callback.
        if (tips.IsActive) tips.Init(Utils.OpenElement);
        else tips.Show(onShown: () => tips.Init(Utils.OpenElement));
    }

    public void UpdateFashionList()
    {
        // If no look is in use yet, the previewed one is taken, so that the loop below finds an
        // entry to show on the looks button.
        if (_selectedFashion > 0 && Equip.useFashion <= 0) Equip.useFashion = _selectedFashion;
        var content = FashionList?.Content ?? FashionList?.Node;
        // Entries are built once. Later calls only refresh ownership, marks and order.
        if (_allFashionItems.Count == 0 && templateFashionItem != null && content != null)
        {
            foreach (var row in ConfigMgr.GetConfigs<WeaponCfg>() ?? Array.Empty<WeaponCfg>())
            {
                if (row.Show == 0) continue;
                var node = templateFashionItem.Clone(content, ConstString.GetConstStr(row.Id));
                node.SetActive(true);
                var item = new FashionItem
                {
                    weaponCfg = row,
                    transSelf = node,
                    imgBg = node.Find("Bg")?.GetComponent<Image>(),
                    imgIcon = node.Find("Icon")?.GetComponent<Image>(),
                    imgSelect = node.Find("Select")?.GetComponent<Image>(),
                };
                Utils.SetBtnFunc(node.GetComponent<Button>(), () => OnSelectFashion(item));
                Utils.SetBtnFunc(node.Find("Info")?.GetComponent<Button>(), () => OpenFashionTips(row));
                if (item.imgIcon != null) item.imgIcon.Sprite = Utils.LoadSpriteByName(EquipSprites.Icon(row.Icon));
                _allFashionItems.Add(item);
            }
        }
        foreach (var item in _allFashionItems)
        {
            var row = item.weaponCfg;
            // Asked again on each call, because a look may have been gained since the entries were
            // built; the sort and the skill text below both read it.
            item.isExist = Equip.IsWeaponExist(row.Id);
            // A look the player lacks gets the background of quality 0, whatever its row says.
            if (item.imgBg != null) item.imgBg.Sprite = Utils.LoadSpriteByName(EquipSprites.FashionBg(item.isExist ? row.Quality : 0));
            item.imgSelect?.Node.SetActive(_selectedFashion == row.Id);
            if (Equip.useFashion == row.Id) SetEquipedFashion(row);
        }
        // Owned looks come first, then higher quality: an owned quality 1 stands before a missing
        // quality 3. Ties keep their order. ToList runs the query before Clear empties the list it
        // reads from.
        var sorted = _allFashionItems.OrderByDescending(f => f.isExist).ThenByDescending(f => f.weaponCfg.Quality).ToList();
        _allFashionItems.Clear();
        _allFashionItems.AddRange(sorted);
        // The nodes do not follow the list by themselves, so each is moved to its sorted place.
        for (int i = 0; i < sorted.Count; i++) sorted[i].transSelf.SetSiblingIndex(i);
        if (txtFashionProps != null) txtFashionProps.Text = GetFashionDesc();
    }

    private void OnSelectFashion(FashionItem item)
    {
        int id = item.weaponCfg.Id;
        if (id == _selectedFashion) return;
        foreach (var other in _allFashionItems)
            if (other.weaponCfg.Id == _selectedFashion) other.imgSelect?.Node.SetActive(false);
        _selectedFashion = id;
        item.imgSelect?.Node.SetActive(true);
        UpdateHeroModelWeapon(id, -1);
        // A look that is not owned stops here: it is shown on the hero and marked, but neither put
        // in use nor saved.
        if (!Equip.IsWeaponExist(id)) return;
        Equip.useFashion = id;
        dataMgr.SaveData(Equip);
        SetEquipedFashion(item.weaponCfg);
    }

    private static void OpenFashionTips(WeaponCfg row)
    {
        var tips = Utils.OpenUI<FashionTips>(FashionTips.FashionPath);
        tips.Show(onShown: () => tips.Show(Language.GetLang(row.GetName1), Language.GetLang(row.GetDesc),
            Utils.LoadSpriteByName(EquipSprites.TipFrame(row.Quality)), Utils.LoadSpriteByName(EquipSprites.Icon(row.Icon))));
    }

    public void SetEquipedFashion(WeaponCfg row)
    {
        if (BtnFashion == null) return;
        BtnFashion.Node.SetActive(true);
        SetImage(BtnFashion.Node.Find("Item"), EquipSprites.TipFrame(row.Quality));
        SetImage(BtnFashion.Node.Find("Item/Icon"), EquipSprites.Icon(row.Icon));
    }

    public void SetEquipedSkin()
    {
        var row = ConfigMgr.GetConfigById<SkinCfg>(Equip.skinId, true);
        if (row == null || BtnSkin == null) return;
        SetImage(BtnSkin.Node, EquipSprites.TipFrame(row.Quality));
        SetImage(BtnSkin.Node.Find("Icon"), EquipSprites.Icon(row.Icon));
    }

    /// <summary>
    /// Lists and marks change only for another tab; the skill text at the end is refreshed on every
    /// call.
    /// </summary>
    public void ChangeFashionView(int tab)
    {
        if (tab != fashionView)
        {
            fashionView = tab;
            FashionList?.Node.SetActive(tab == 1);
            SkinList?.Node.SetActive(tab == 2);
            BtnFashion?.Node.Find("Item/Selected")?.SetActive(tab == 1);
            BtnSkin?.Node.Find("Selected")?.SetActive(tab == 2);
            if (skinEntries.Count == 0) BuildSkinList();
            foreach (var (id, entry) in skinEntries)
            {
                var row = ConfigMgr.GetConfigById<SkinCfg>(id, true);
                if (row == null) continue;
                // Skin 1 keeps the background it was built with; the others show the plain one
                // until they are unlocked.
                if (id > 1)
                    SetImage(entry.Find("Bg"), Equip.allUnlockSkin.Contains(id) ? SkinBg(row.Quality) : "UI/Equip/UI_Fashion_0");
                // Marks the skin on the preview, which need not be the saved one.
                entry.Find("Select")?.SetActive(id == _currentSkinId);
            }
        }
        if (txtFashionProps != null) txtFashionProps.Text = tab == 1 ? GetFashionDesc() : GetSkinDesc();
    }

    private void BuildSkinList()
    {
        var content = SkinList?.Content ?? SkinList?.Node;
        var rows = ConfigMgr.GetConfigs<SkinCfg>() ?? Array.Empty<SkinCfg>();
        if (templateSkinItem == null || content == null) return;
        // The template serves as the last entry, after the clones are made, so they copy it before
        // it is filled with a row.
        for (int i = 0; i < rows.Count; i++)
        {
            var row = rows[i];
            // The template itself is the last entry.
            var entry = i == rows.Count - 1 ? templateSkinItem : templateSkinItem.Clone(content);
            // Clones are already under the content node; this moves the template there if it stood
            // elsewhere. Sending each entry to the end then keeps the order of the table.
            if (entry.Parent != content) entry.SetParent(content, keepWorldPosition: false);
            entry.SetAsLastSibling();
            entry.Name = ConstString.GetConstStr(row.Id);
            entry.SetActive(true);
            entry.LocalPosition = Vector3.Zero;
            entry.LocalRotation = Quaternion.Identity;
            entry.LocalScale = Vector3.One;
            SetImage(entry.Find("Bg"), SkinBg(row.Quality));
            SetImage(entry.Find("Icon"), EquipSprites.Icon(row.BigIcon));
            entry.Find("Select")?.SetActive(false);
            SetChildText(entry.Find("Name"), Language.GetLang(row.GetName));
            int id = row.Id;
            Utils.SetBtnFunc(entry.Find("Tips")?.GetComponent<Button>(), () => OpenSkinTips(row));
            Utils.SetBtnFunc(entry.Find("Name")?.GetComponent<Button>(), () => OpenSkinTips(row));
            Utils.SetBtnFunc(entry.GetComponent<Button>(), () => ChangeSuit(id));
            skinEntries.Add((id, entry));
        }
    }

    private static string SkinBg(int quality) => quality == 2 ? "UI/Equip/UI_Fashion_2" : "UI/Equip/UI_Fashion_1";

    private static void OpenSkinTips(SkinCfg row)
    {
        var tips = Utils.OpenUI<FashionTips>(FashionTips.SkinPath);
        tips.Show(onShown: () => tips.Show(Language.GetLang(row.GetName), Language.GetLang(row.GetDesc),
            Utils.LoadSpriteByName(SkinBg(row.Quality)), Utils.LoadSpriteByName(EquipSprites.Icon(row.BigIcon))));
    }

    public void ChangeSuit(int id)
    {
        if (id == _currentSkinId) return;
        // The old mark is cleared before _currentSkinId changes, as that field is what finds it.
        foreach (var (other, entry) in skinEntries)
            if (other == _currentSkinId) entry.Find("Select")?.SetActive(false);
        _currentSkinId = id;
        // Passing the skin id rebuilds the model, so the selected weapon look has to be given
        // again with it.
        UpdateHeroModelWeapon(_selectedFashion, id);
        foreach (var (other, entry) in skinEntries)
            if (other == id) entry.Find("Select")?.SetActive(true);
        // Only an unlocked skin is saved and shown on the skin button; a locked one remains a
        // preview.
        if (Equip.allUnlockSkin.Contains(id) && id != Equip.skinId)
        {
            Equip.skinId = id;
            dataMgr.SaveData(Equip);
            SetEquipedSkin();
        }
    }

    /// <summary>
    /// Relies on isExist as UpdateFashionList last set it, and lists the skills in the sorted order
    /// of the entries. Looks without a skill name add no line.
    /// </summary>
    public string GetFashionDesc()
    {
        var sb = new StringBuilder();
        foreach (var item in _allFashionItems)
        {
            if (!item.isExist) continue;
            string name = Language.GetLang(item.weaponCfg.GetSkillName);
            if (name.Length > 0) sb.Append(name).Append('\n');
        }
        return sb.ToString();
    }

    public string GetSkinDesc()
    {
        var sb = new StringBuilder();
        // Reads the unlocked ids directly, so it does not depend on the skin list having been
        // built. Skins without a row, a skill or a skill name are passed over.
        foreach (int id in Equip.allUnlockSkin)
        {
            var row = ConfigMgr.GetConfigById<SkinCfg>(id, true);
            if (row == null || row.Skill <= 0) continue;
            string name = Language.GetLang(row.GetSkillName);
            if (name.Length > 0) sb.Append(name).Append('\n');
        }
        return sb.ToString();
    }

    public void FashionListValueChanged(Vector2 position)
    {
        // The arrows show where there is more to scroll to: at 0.02 only the right one, at 0.5
        // both, at 0.97 only the left one.
        transFashionLeft?.SetActive(position.X > 0.05f);
        transFashionRight?.SetActive(position.X < 0.95f);
    }

    private static void SetImage(Node? node, string sprite)
    {
        var image = node?.GetComponent<Image>();
        if (image != null) image.Sprite = Utils.LoadSpriteByName(sprite);
    }

    private static void SetChildText(Node? node, string text)
    {
        // Hidden labels are searched too, so a caption can be set while its node is switched off.
        var label = node?.GetComponentInChildren<Label>(includeInactive: true);
        if (label != null) label.Text = text;
    }
}
