using Engine;

namespace vx;

/// <summary>A reward cell: a list cell with a quality frame and a marker that some lists switch on.</summary>
public sealed class RewardItem : ItemBase
{
    [TemplateField] public Image? bg;
    [TemplateField(Optional = true)] public Node? sign;
}
