using Engine;

namespace vx;

/// <summary>The base of list cells: an icon, a name, an amount, a button and an optional mask image.</summary>
public class ItemBase : Component
{
    [TemplateField] public Image? icon;
    [TemplateField] public Label? nameT;
    [TemplateField] public Label? numT;
    [TemplateField] public Button? btn;
    [TemplateField(Optional = true)] public Image? maskImage;
}
