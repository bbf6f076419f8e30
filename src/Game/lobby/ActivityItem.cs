using Engine;

namespace vx;

/// <summary>One card of the activity page: the base cell plus the ranking button, a title, an information button and two dots.</summary>
public sealed class ActivityItem : ItemBase
{
    [TemplateField(Optional = true)] public Button? btnRank;
    [TemplateField(Optional = true)] public Label? titleT;
    [TemplateField(Optional = true)] public Button? redPoint;
    [TemplateField(Optional = true)] public Node? point1;
    [TemplateField(Optional = true)] public Node? point2;
}
