namespace Engine;

/// <summary>A value between a minimum and a maximum; every change of the value is told to the listeners.</summary>
public sealed class Slider : Control
{
    private float min;
    private float max = 1f;
    private float value;

    public UiEvent<float> ValueChanged { get; } = new();

    public float Min
    {
        get => min;
        set
        {
            min = value;
            if (max < min) max = min;
            Change(this.value, notify: true);
        }
    }

    public float Max
    {
        get => max;
        set
        {
            max = value;
            if (min > max) min = max;
            Change(this.value, notify: true);
        }
    }

    /// <summary>Always within [<see cref="Min"/>, <see cref="Max"/>].</summary>
    public float Value
    {
        get => value;
        set => Change(value, notify: true);
    }

    /// <summary>The value as a fraction of the range, 0..1 (0 when the range is empty).</summary>
    public float NormalizedValue
    {
        get => max > min ? (value - min) / (max - min) : 0f;
        set => Value = min + (max - min) * Math.Clamp(value, 0f, 1f);
    }

    public void SetValueSilently(float v) => Change(v, notify: false);

    private void Change(float v, bool notify)
    {
        if (float.IsNaN(v)) return;
        v = Math.Clamp(v, min, max);
        if (v == value) return;
        value = v;
        if (notify) ValueChanged.Invoke(v);
    }
}
