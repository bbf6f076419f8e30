using Engine;

/// <summary>Sets the playback speed of an effect's particle systems when the effect first runs.</summary>
public sealed class FxSpeed : Component
{
    /// <summary>The simulation speed given to every active particle system of this object and below.</summary>
    public float Speed = 1f;

    protected override void OnStart()
    {
        foreach (var particles in Node.GetComponentsInChildren<ParticleEffect>(includeInactive: false))
            particles.SimulationSpeed = Speed;
    }
}
