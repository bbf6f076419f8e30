using Engine;
using vx;

/// <summary>Base of the enemies' skills: one component on a scene object of its own, fired by its caster.</summary>
public abstract class SkillEnBase : Component
{
    public int id;
    public object? ancillaryData;
    public Enemy? enemy;
    public Action? onComplete;

    public SkillMgr mMgr => SkillMgr.Instance;

    /// <exception cref="InvalidCastException">Data was given that is not an enemy.</exception>
    public virtual void Register(int id, object? ancillaryData)
    {
        this.id = id;
        this.ancillaryData = ancillaryData;
        if (ancillaryData != null)
            enemy = ancillaryData as Enemy ?? throw new InvalidCastException($"The caster of enemy skill {id} must be an enemy.");
    }

    /// <summary>One firing.</summary>
    public virtual void Release(object? sender) { }

    public virtual void Clear()
    {
        if (Node != null && !Node.IsGone) Node.Destroy();
    }

    public virtual void OnComplete() => onComplete?.Invoke();

    /// <summary>True once cleared (its object is being destroyed or gone).</summary>
    public bool IsCleared => Node == null || Node.IsDestroyRequested || Node.IsGone;
}
