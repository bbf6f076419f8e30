namespace vx;

/// <summary>
/// The payload of a skill hit or an element trigger: the element, its data, the enemies it concerns and, for a
/// chain, the link and the enemy of the previous link.
/// </summary>
public sealed class SkillPropInfo
{
    /// <summary>The element (<see cref="PROP_TYPE"/>); 0 is none.</summary>
    public int prop;

    public readonly List<object> propData = new();
    public readonly List<Enemy> target = new();
    public int loopIndex = 1;
    public Enemy? oldEn;

    /// <summary>The skill's own data, read by <see cref="GetSkillData{T}"/>.</summary>
    public readonly List<object> skillData = new();

    /// <summary>Chance that the element triggers: below 0 always, else out of 1.</summary>
    public float triggerPower = -1f;

    /// <exception cref="ArgumentOutOfRangeException">No datum at <paramref name="i"/>.</exception>
    public T GetPropData<T>(int i) => Convert<T>(propData[i]);

    /// <exception cref="ArgumentOutOfRangeException">No datum at <paramref name="i"/>.</exception>
    public T GetSkillData<T>(int i) => Convert<T>(skillData[i]);

    public bool IsTriggerProp()
    {
        if (prop == 0) return false;
        if (triggerPower < 0f) return true;
        return triggerPower * 100f > Engine.Runtime.Current.Random.Range(0, 100);
    }

    // Data are boxed numbers of whatever type the skill stored; they are read as the caller's type.
    private static T Convert<T>(object value) =>
        value is T t ? t : (T)System.Convert.ChangeType(value, typeof(T), System.Globalization.CultureInfo.InvariantCulture);
}
