/*
 * Compares a newly reached pet level with the one below it and shows the gains, the income and the
 * first skill the lower level lacked. InitMenu fills everything from the two config rows, reusing
 * a single cloned skill cell. Closing can also move the pet guide forward: OnDismissed advances a
 * saved stage and starts the next guide step.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using vx;

/// <summary>"UI/PetNew": a new highest pet level, its stats against the level before, its income and first new skill.</summary>
public sealed class PetNewWindow : UIWindow
{
    public const string Path = MergeDM.NewPath;
    /// <summary>
    /// The old value keeps the label's colour and the new one is green, as in "4 → 5".
    /// </summary>
    private const string Arrow = "{0} <color=#36ff36>→ {1}</color>";

    [TemplateField] public Button? btnClose;
    [TemplateField] public Label? tx_lvl;
    [TemplateField] public Label? tx_atk;
    [TemplateField] public Label? tx_def;
    [TemplateField] public Label? tx_hp;
    [TemplateField] public Label? tx_name;
    [TemplateField] public Label? tx_sec;
    [TemplateField] public Node? im_icon;
    [TemplateField] public Node? skill;
    [TemplateField] public ItemBase? itemPre;
    private MergeDM mDM = null!;
    private ItemBase? skillCell;

    protected override void OnWindowCreated()
    {
        mDM = DataMgr.Instance.GetDataModule<MergeDM>();
        itemPre?.Node.SetActive(false);
        SetBtnFunc(btnClose, () => { if (!IsDismissing) Dismiss(); });
    }

    // Stays usable under the windows that open over it.
    protected override void OnActivationChanged(bool interactable) => Interactable = true;

    /// <summary>
    /// Reads the rows of both newLvl and newLvl - 1 without a null check, so both levels must have
    /// one.
    /// </summary>
    public void InitMenu(int newLvl)
    {
        var old = mDM.GetPet(newLvl - 1);
        var now = mDM.GetPet(newLvl);
        Set(tx_lvl, (newLvl - 1).ToString(CultureInfo.InvariantCulture), newLvl.ToString(CultureInfo.InvariantCulture));
        Set(tx_atk, Utils.FormatNumber(old.Atk), Utils.FormatNumber(now.Atk));
        Set(tx_def, Utils.FormatNumber(old.Def), Utils.FormatNumber(now.Def));
        Set(tx_hp, Utils.FormatNumber(old.Hp), Utils.FormatNumber(now.Hp));
        if (tx_name != null) tx_name.Text = GetLang("PetNew_4", mDM.PetName(newLvl));
        if (tx_sec != null) tx_sec.Text = GetLang("PetNew_5", Utils.GetFormatNumber(MergeDM.Income(now)));
        int first = FirstNewSkill(old, now);
        skill?.SetActive(first > 0);
        if (first > 0 && itemPre != null)
        {
            // Cloned on the first call that needs it; later calls refill the same cell.
            skillCell ??= itemPre.Node.Clone(itemPre.Node.Parent).GetComponent<ItemBase>();
            if (skillCell != null)
            {
                skillCell.Node.LocalPosition = Vector3.Zero;
                skillCell.Node.LocalScale = Vector3.One;
                skillCell.Node.SetActive(true);
                if (skillCell.icon != null) skillCell.icon.Sprite = mDM.LoadSkillIcon(first);
                if (skillCell.nameT != null && ConfigMgr.GetConfigById<SkillCfg>(first) is { } row)
                    skillCell.nameT.Text = Language.GetLang(p => row.GetDesc(p));
            }
        }
        PetWindowParts.ShowModel(this, mDM, newLvl, im_icon);
    }

    protected override void OnDismissed()
    {
        var dataMgr = DataMgr.Instance;
        // Acts only at stage 3. Stage 4 is stored before guide step 35 is requested, so closing
        // another such window does not ask for it again.
        if (dataMgr.playerData.unlockPetFunc != 3) return;
        dataMgr.playerData.unlockPetFunc = 4;
        mDM.Save();
        dataMgr.CheckNewUser(35, null, true, null, true);
    }

    private static void Set(Label? label, string before, string after)
    {
        if (label != null) label.Text = string.Format(CultureInfo.InvariantCulture, Arrow, before, after);
    }

    /// <summary>
    /// Returns the first id, in the new row's order, that the old row lacks: old 1, 2 and new 1, 2,
    /// 5 give 5. Further new skills are not reported, and 0 means none, which hides the skill node.
    /// </summary>
    private static int FirstNewSkill(PetLevelCfg old, PetLevelCfg now)
    {
        for (int i = 0; i < now.UnlockSkillIdLength; i++)
        {
            int id = now.UnlockSkillId(i);
            bool had = false;
            for (int j = 0; j < old.UnlockSkillIdLength && !had; j++) had = old.UnlockSkillId(j) == id;
            if (!had) return id;
        }
        return 0;
    }
}
