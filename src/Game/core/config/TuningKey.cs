namespace vx;

/// <summary>The form a tuning value's text must have.</summary>
public enum TuningForm
{
    Int,
    /// <summary>An integer; a reader that takes it as int-or-0 gets 0 for a bad text.</summary>
    IntOrZero,
    Float,
    /// <summary>A decimal number; its reader gets 0 for a bad text.</summary>
    DoubleOrZero,
    IntList,
    FloatList,
}

/// <summary>One named tuning value of the Misc table: its key, its form and the reads of its text.</summary>
public sealed class TuningKey
{
    internal TuningKey(string key, TuningForm form, int items, bool optional)
    {
        Key = key;
        Form = form;
        Items = items;
        Optional = optional;
    }

    public string Key { get; }

    public TuningForm Form { get; }

    /// <summary>For a list: the number of items its readers need (0: any number).</summary>
    public int Items { get; }

    /// <summary>True when a missing key is allowed (read with a try-get).</summary>
    public bool Optional { get; }

    public string Text() => Tuning.Text(Key);
    public int Int() => Tuning.Int(Key);
    public int IntOrZero() => Tuning.IntOrZero(Key);
    public float Float() => Tuning.Float(Key);
    public double Double() => Tuning.Double(Key);
    public double DoubleOrZero() => Tuning.DoubleOrZero(Key);
    public List<int> IntList() => Tuning.IntList(Key);
    public List<float> FloatList() => Tuning.FloatList(Key);
    public bool TryIntList(out List<int> list) => Tuning.TryIntList(Key, out list);

    public override string ToString() => Key;
}
