namespace Engine;

/// <summary>
/// What a renderer draws with: a name and named float and colour properties (shader inputs such as "_FillPhase").
/// Nothing is drawn; the values are kept for the game and tests to read. Copy one to change it without changing
/// the renderers that share the original.
/// </summary>
public sealed class Material
{
    private readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Rgba> colors = new(StringComparer.Ordinal);

    public Material(string name) => Name = name;

    /// <summary>A copy of <paramref name="source"/> with the same name and properties.</summary>
    public Material(Material source)
    {
        Name = source.Name;
        foreach (var kv in source.floats) floats[kv.Key] = kv.Value;
        foreach (var kv in source.colors) colors[kv.Key] = kv.Value;
    }

    public string Name { get; set; }

    public void SetFloat(string property, float value) => floats[property] = value;

    /// <summary>The property's value; 0 when it was never set.</summary>
    public float GetFloat(string property) => floats.GetValueOrDefault(property);

    public bool HasFloat(string property) => floats.ContainsKey(property);

    public void SetColor(string property, Rgba value) => colors[property] = value;

    /// <summary>The colour; opaque white when it was never set.</summary>
    public Rgba GetColor(string property) => colors.TryGetValue(property, out var c) ? c : Rgba.White;

    public bool HasColor(string property) => colors.ContainsKey(property);

    public IEnumerable<string> FloatNames => floats.Keys;

    public IEnumerable<string> ColorNames => colors.Keys;

    public override string ToString() => Name;
}
