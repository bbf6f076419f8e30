namespace Engine;

/// <summary>A host-side map made through the bridge (the contract's map class); keeps its entries in the order they were put.</summary>
public sealed class HostMap
{
    private readonly List<KeyValuePair<string, string?>> entries = new();

    public IReadOnlyList<KeyValuePair<string, string?>> Entries => entries;

    /// <summary>Sets the key's value; a new key goes last.</summary>
    public void Put(string key, string? value)
    {
        int at = entries.FindIndex(e => e.Key == key);
        if (at >= 0) entries[at] = new(key, value);
        else entries.Add(new(key, value));
    }
}
