using Engine;

namespace vx;

/// <summary>An enemy skill hosted by the skill manager: its caster, what it was given, and an action for when it is done.</summary>
public abstract class SkillEnBase : Component
{
    public int id;
    public object? ancillaryData;
    public Enemy? enemy;
    public Action? onComplete;

    public virtual void Register(int id, object? ancillaryData)
    {
        this.id = id;
        this.ancillaryData = ancillaryData;
        if (ancillaryData is Enemy caster) enemy = caster;
    }

    /// <summary>Fires again.</summary>
    public virtual void Release(object sender) { }

    public virtual void Clear()
    {
        if (Node.IsAlive()) Node.Destroy();
    }

    public void OnComplete() => onComplete?.Invoke();
}
