namespace Engine;

/// <summary>Graphics choices the game makes; nothing is drawn, they are kept so the game and tests can read them.</summary>
public sealed class GraphicsSettings
{
    public int QualityLevel { get; set; }

    /// <summary>The highest shader level of detail allowed; no limit until the game sets one.</summary>
    public int MaximumShaderLod { get; set; } = int.MaxValue;
}
