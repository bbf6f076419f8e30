/*
 * Shows one pet level's figures and model beside a grid of skill cells. InitMenu does the work and
 * relies on OnWindowCreated having fetched the board module and hidden the template cell. It
 * rebuilds the skill list, then fills cells cloned from the template, which are kept in a list and
 * reused by later calls. Pressing a cell's icon area places and shows the shared tips node;
 * releasing hides it.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using vx;

/// <summary>"UI/PetInfo": a pet level's stats and model, and the pet skills with the level each unlocks at; holding a skill shows what it does.</summary>
public sealed class PetInfoWindow : UIWindow
{
    public const string Path = "UI/PetInfo";

    [TemplateField] public Button? btnClose;
    [TemplateField] public Label? tx_name;
    [TemplateField] public Label? tx_lv;
    [TemplateField] public Label? tx_atk;
    [TemplateField] public Label? tx_def;
    [TemplateField] public Label? tx_hp;
    [TemplateField] public Node? im_icon;
    [TemplateField] public PetShopItem? itemPre;
    public List<PetShopItem> items = new();
    public List<SkillCfg> data = new();
    public MergeDM mDM = null!;
    /// <summary>The look of a skill not unlocked yet.</summary>
    public string matGray = "gray";
    [TemplateField] public Node? tips;
    [TemplateField] public Label? tx_tips;

    protected override void OnWindowCreated()
    {
        mDM = DataMgr.Instance.GetDataModule<MergeDM>();
        itemPre?.Node.SetActive(false);
        tips?.SetActive(false);
        SetBtnFunc(btnClose, () => { if (!IsDismissing) Dismiss(); });
    }

    public void InitMenu(int lvl)
    {
        var row = mDM.GetPet(lvl);
        if (tx_name != null) tx_name.Text = mDM.PetName(lvl);
        if (tx_lv != null) tx_lv.Text = lvl.ToString(CultureInfo.InvariantCulture);
        if (tx_atk != null) tx_atk.Text = Utils.FormatNumber(row.Atk);
        if (tx_def != null) tx_def.Text = Utils.FormatNumber(row.Def);
        if (tx_hp != null) tx_hp.Text = Utils.FormatNumber(row.Hp);
        data.Clear();
        // Ids without a config row are skipped, so a cell's index follows this filtered list, not
        // the id array.
        foreach (int id in Utils.PetSkillIDs)
            if (ConfigMgr.GetConfigById<SkillCfg>(id) is { } skill) data.Add(skill);
        // Hidden first because cells are reused: a shorter list than last time would otherwise
        // leave old skills visible.
        foreach (var cell in items) cell.Node.SetActive(false);
        tips?.SetActive(false);
        // Locks compare with the player's highest pet level, not the level being viewed. With a
        // highest level of 9, a skill unlocking at 10 is grey; at 10 it is open.
        int max = DataMgr.Instance.playerData.maxPetLevel;
        for (int i = 0; i < data.Count; i++)
        {
            var skill = data[i];
            var cell = i < items.Count ? items[i] : MakeCell();
            if (cell == null) break;
            cell.mIndex = i;
            bool locked = max < skill.Unlock;
            if (cell.numT != null) cell.numT.Text = locked ? Language.GetCustomLang("PetInfo_Unlock", skill.Unlock.ToString(CultureInfo.InvariantCulture)) : string.Empty;
            if (cell.icon != null)
            {
                cell.icon.Material = locked ? matGray : null;
                cell.icon.Sprite = mDM.LoadSkillIcon(skill.Id);
            }
            if (cell.press != null)
            {
                var pressed = cell;
                cell.press.OnPress = () => ShowTips(pressed, skill);
                cell.press.OnUp = () => tips?.SetActive(false);
            }
            cell.Node.SetActive(true);
        }
        PetWindowParts.ShowModel(this, mDM, lvl, im_icon);
    }

    private PetShopItem? MakeCell()
    {
        if (itemPre == null) return null;
        var cell = itemPre.Node.Clone(itemPre.Node.Parent).GetComponent<PetShopItem>();
        if (cell != null) items.Add(cell);
        return cell;
    }

    private void ShowTips(PetShopItem cell, SkillCfg skill)
    {
        if (tips == null) return;
        if (tx_tips != null) tx_tips.Text = Language.GetLang(p => skill.GetDesc(p));
        if (cell.icon != null) tips.Position = cell.icon.Node.Position;
        // The index modulo 4 picks the side: 0 and 1 keep the bubble at x 0, 2 and 3 move it 450
        // left. Index 6 gives 2, so it shifts left.
        if (tips.ChildCount > 0) tips.GetChild(0).LocalPosition = cell.mIndex % 4 < 2 ? new Vector3(0, 80, 0) : new Vector3(-450, 80, 0);
        tips.SetActive(true);
    }
}
