using System.Text.Json;

namespace Engine;

/// <summary>One object of a UI template as read from its file.</summary>
internal sealed record UiNodeSpec(string Name, bool Active, UiRectSpec? Rect, string Path)
{
    public List<UiComponentSpec> Components { get; } = new();
    public List<UiNodeSpec> Children { get; } = new();
}

/// <summary>The layout rectangle of an object; a missing part keeps the rectangle's default.</summary>
internal sealed record UiRectSpec(float[]? AnchorMin, float[]? AnchorMax, float[]? Pivot, float[]? Position, float[]? Size);

/// <summary>A component by class name with the values of its fields; <see cref="Path"/> is where it is in the file.</summary>
internal sealed record UiComponentSpec(string TypeName, bool Enabled, JsonElement? Fields, string Path);

/// <summary>A whole template: its file (relative to the folder), its resource path and its root object.</summary>
internal sealed record UiTemplateDef(string File, string ResourcePath, UiNodeSpec Root);
