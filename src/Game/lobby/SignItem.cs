using Engine;

namespace vx;

/// <summary>One day of the sign-in (free and second reward), also used for the three rewards of days reached.</summary>
public sealed class SignItem : Component
{
    [TemplateField] public Label? tx_title;
    [TemplateField] public Image? im_icon1;
    [TemplateField] public Label? tx_num1;
    [TemplateField] public Button? btn1;
    [TemplateField] public Node? point1;
    [TemplateField] public Node? expired1;
    [TemplateField] public Node? collect1;
    [TemplateField(Optional = true)] public Image? im_icon2;
    [TemplateField(Optional = true)] public Label? tx_num2;
    [TemplateField(Optional = true)] public Button? btn2;
    [TemplateField(Optional = true)] public Node? point2;
    [TemplateField(Optional = true)] public Node? expired2;
    [TemplateField(Optional = true)] public Node? collect2;
    [TemplateField(Optional = true)] public Button? btnVideo;
}
