using Engine;
using vx;

/// <summary>A row of the pet shop, and a skill cell of the pet info window.</summary>
public sealed class PetShopItem : ItemBase
{
    [TemplateField(Optional = true)] public Node? tips;
    [TemplateField(Optional = true)] public Label? tx_tips;
    [TemplateField(Optional = true)] public Label? tx_cost;
    [TemplateField(Optional = true)] public ImagePress? press;
    [TemplateField(Optional = true)] public Image? lockBG;
    [TemplateField(Optional = true)] public Image? unlockBG;
    [TemplateField(Optional = true)] public Label? tx_desc;
    public int mIndex;
}
