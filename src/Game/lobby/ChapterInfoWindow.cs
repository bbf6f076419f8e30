/*
 * Fills a window with previews of a chapter's equipment and skill books, read by id from its
 * ChapterCfg. Show hides the groups that have no ids, then takes one item per id from Row and
 * fills its icon and texts. Equipment rows also get a tap handler, which leads through OnClickItem
 * to the item tips window; book rows get none.
 */
using System.Globalization;
using System.Numerics;
using Engine;

namespace vx;

/// <summary>"UI/ChapterInfo": what a chapter can drop, its equipment and its skill books.</summary>
public sealed class ChapterInfoWindow : UIWindow
{
    [TemplateField] public Button? btnOk;
    [TemplateField] public Node? group1;
    [TemplateField] public Node? group2;
    [TemplateField] public ItemBase? itemEquip;
    [TemplateField] public ItemBase? itemSkill;

    protected override void OnWindowCreated() => SetBtnFunc(btnOk, () => Dismiss());

    public void Show(ChapterCfg cfg)
    {
        int n = cfg.PreEquipidLength, m = cfg.PreBookidLength;
        group1?.SetActive(n >= 1);
        group2?.SetActive(m >= 1);
        // Runs when exactly one group has rows, such as n = 2 and m = 0: group1 then moves to Y 0
        // and keeps its X. With both or neither filled, the positions stay as laid out.
        if ((n >= 1) != (m >= 1))
        {
            var shown = (n >= 1 ? group1 : group2)?.GetComponent<UiRect>();
            if (shown != null) shown.AnchoredPosition = new Vector2(shown.AnchoredPosition.X, 0f);
        }
        for (int j = 0; j < n; j++)
        {
            var equip = ConfigMgr.GetConfigById<EquipmentCfg>(cfg.PreEquipid(j));
            // For n = 3, rows 0 and 1 are clones and row 2 is the template. Taking the template
            // last means that each clone is copied before the template gets its own content.
            var item = Row(itemEquip, j == n - 1);
            if (item == null) continue;
            // Checked only after Row has run, so that an unknown last id still reaches the
            // template and hides it instead of leaving it unfilled on screen.
            if (equip == null)
            {
                item.Node.SetActive(false);
                continue;
            }
            var bg = item.Node.FindChild("Bg")?.GetComponent<Image>();
            if (bg != null) bg.Sprite = Utils.LoadSpriteByName(string.Format(CultureInfo.InvariantCulture, "UI/Equip/bg_quality_c_{0}", equip.Quality));
            if (item.icon != null) item.icon.Sprite = Utils.LoadSpriteByName(string.Format(CultureInfo.InvariantCulture, "UI/Equip/{0}", equip.Icon));
            if (item.nameT != null) item.nameT.Text = Language.GetLang(equip.GetName);
            var row = equip;
            Utils.SetBtnFunc(item.btn, () => OnClickItem(row));
            if (item.maskImage != null) item.maskImage.Enabled = true;
        }
        for (int j = 0; j < m; j++)
        {
            var book = ConfigMgr.GetConfigById<BookCfg>(cfg.PreBookid(j));
            var item = Row(itemSkill, j == m - 1);
            if (item == null) continue;
            if (book == null)
            {
                item.Node.SetActive(false);
                continue;
            }
            if (item.icon != null) item.icon.Sprite = Utils.LoadSprite(RewardType.Book, book.Id);
            if (item.nameT != null) item.nameT.Text = Language.GetLang(book.GetName);
            // This label carries the skill's description, built from the skill id and the
            // localized short text.
            if (item.numT != null) item.numT.Text = SkillMgr.Instance.GetSkillDesc(book.SkillId, Language.GetLang(book.GetShortDesc));
        }
    }

    // The template itself serves the last row; the others are copies beside it.
    private static ItemBase? Row(ItemBase? template, bool last)
    {
        if (template == null) return null;
        var node = last ? template.Node : template.Node.Clone(template.Node.Parent);
        node.SetActive(true);
        node.LocalNormalize();
        return node.GetComponent<ItemBase>();
    }

    public void OnClickItem(object data)
    {
        if (data is not EquipmentCfg row) return;
        // The tip is about the fragment (ChipId), yet it wears the equipment's own icon and
        // quality background.
        var info = new RewardWindow.RewardInfo
        {
            rewardType = (int)RewardType.Fragment,
            id = row.ChipId,
            icon = Utils.LoadSpriteByName(string.Format(CultureInfo.InvariantCulture, "UI/Equip/{0}", row.Icon)),
            bg = Utils.LoadSpriteByName(string.Format(CultureInfo.InvariantCulture, "UI/Equip/bg_quality_c_{0}", row.Quality)),
        };
        Utils.OpenUIAndShow<ItemTipsWindow>(ItemTipsWindow.Path).ShowDetail(info);
    }
}
