using Engine;

namespace vx;

/// <summary>One row of the weekly ranking: place, medal, name and stage, in a light style for the first five.</summary>
public sealed class RankItem : ItemBase
{
    [TemplateField] public Label? stageT;
    [TemplateField] public Label? stageT2;
    [TemplateField] public Node? self;
    [TemplateField] public Label? nameT2;
    [TemplateField] public Image? darkBg;
    [TemplateField] public Image? lightBg;
}
