namespace Engine;

/// <summary>Put on the root of every effect built from content: how long the effect plays, in seconds.</summary>
public sealed class EffectInfo : Component
{
    public float Length { get; set; }
}
