using Engine;

namespace vx;

/// <summary>One slot of the mystery shop: a list cell with its price, the price's currency, a sold marker and a quality frame.</summary>
public sealed class ShopItem : ItemBase
{
    [TemplateField] public Label? CostT;
    [TemplateField] public Image? CostIcon;
    [TemplateField(Optional = true)] public Node? sellOut;
    [TemplateField] public Image? bg;

    /// <summary>Shows the row's good and price; a chip gets its equipment's quality frame and the mask.</summary>
    public void Fill(ShopCfg row)
    {
        if (icon != null) icon.Sprite = Utils.LoadSprite((RewardType)row.Itemtype, row.ItemID);
        if (numT != null) numT.Text = "x" + Utils.FormatNumber(row.Number);
        if (CostT != null) CostT.Text = Utils.FormatNumber(row.Costprice);
        if (CostIcon != null) CostIcon.Sprite = Utils.LoadSprite((RewardType)row.Costtype, 0);
        if ((RewardType)row.Itemtype == RewardType.Fragment)
        {
            var frame = ShopRows.QualityFrame(row.ItemID);
            if (frame != null && bg != null) bg.Sprite = frame;
            if (maskImage != null) maskImage.Enabled = true;
        }
    }
}
