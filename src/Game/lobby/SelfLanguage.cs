using Engine;

namespace vx;

/// <summary>Marks a text of a layout with the key of the text it shows.</summary>
public sealed class SelfLanguage : Component
{
    public string key = "";
}
