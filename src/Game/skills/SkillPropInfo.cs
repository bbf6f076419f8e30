using System.Numerics;
using vx;

/// <summary>The element payload of a skill hit or an element trigger, passed to the battle and the enemies.</summary>
public sealed class SkillPropInfo
{
    /// <summary>The enemies the element is applied to.</summary>
    public List<Enemy?> target = new();
    /// <summary>1 fire, 2 thunder, 3 ice, 4 poison; 0 none.</summary>
    public int prop;
    public List<object> propData = new();
    public List<object> skillData = new();
    /// <summary>The element skill's power; the chance of the later links of a thunder chain.</summary>
    public float skillAddPower;
    /// <summary>Chance that the element applies when it reaches an enemy; negative means always.</summary>
    public float triggerPropPower = -1f;
    public int loopIndex = 1;
    public Enemy? oldEn;

    /// <exception cref="ArgumentOutOfRangeException">No element <paramref name="i"/>.</exception>
    /// <exception cref="InvalidCastException">The element is of another type.</exception>
    public T GetPropData<T>(int i) => Get<T>(propData, i);

    /// <exception cref="ArgumentOutOfRangeException">No element <paramref name="i"/>.</exception>
    /// <exception cref="InvalidCastException">The element is of another type.</exception>
    public T GetSkillData<T>(int i) => Get<T>(skillData, i);

    /// <summary>Whether the element applies: never without one, always with a negative power, else the chance test.</summary>
    public bool IsTriggerProp()
    {
        if (prop == 0) return false;
        if (triggerPropPower < 0f) return true;
        return SkillMgr.Chance(triggerPropPower);
    }

    private static T Get<T>(List<object> list, int i)
    {
        if ((uint)i >= (uint)list.Count) throw new ArgumentOutOfRangeException(nameof(i), i, $"The payload holds {list.Count} values.");
        var value = list[i];
        if (value is T t) return t;
        if (value == null && default(T) == null) return default!;
        throw new InvalidCastException($"Payload value {i} is {value?.GetType().Name ?? "nothing"}, not {typeof(T).Name}.");
    }
}
