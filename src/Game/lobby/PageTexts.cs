using Engine;

namespace vx;

/// <summary>
/// The texts of a page: a page is placed under the main window rather than opened by path, so it swaps its own
/// label keys for the texts of its group, as an opened window has done for it.
/// </summary>
public static class PageTexts
{
    public static void Apply(Node root, string group)
    {
        ArgumentNullException.ThrowIfNull(root);
        if (Language.dicUiLang == null || !Language.dicUiLang.TryGetValue(group, out var texts)) return;
        foreach (var label in root.GetComponentsInChildren<Label>(includeInactive: true))
            if (label.Text.Length > 0 && texts.TryGetValue(label.Text, out var text)) label.Text = text;
    }
}
