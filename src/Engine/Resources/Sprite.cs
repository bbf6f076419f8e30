namespace Engine;

/// <summary>A picture by name and size; nothing is drawn, so this is all a sprite is here.</summary>
public sealed class Sprite(string name, Vector2 size)
{
    public string Name { get; } = name;
    public Vector2 Size { get; } = size;
    public override string ToString() => Name;
}
