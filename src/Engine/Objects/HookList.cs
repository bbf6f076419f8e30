namespace Engine;

/// <summary>
/// The components with one every-frame hook, in creation order, each with a flag telling whether it was last told it
/// is enabled. Pools keep thousands of switched-off objects; the frame passes read the flags, side by side in one
/// array, rather than each component, and so pass over the dormant ones at almost no cost. Each component knows its
/// slot, so its flag is set in place.
/// </summary>
internal sealed class HookList(bool late)
{
    private Component[] items = new Component[64];
    private bool[] live = new bool[64];

    public int Count { get; private set; }

    public Component this[int index] => items[index];

    /// <summary>Whether the component at <paramref name="index"/> was last told it is enabled.</summary>
    public bool IsLive(int index) => live[index];

    public void Add(Component c)
    {
        if (Count == items.Length)
        {
            Array.Resize(ref items, Count * 2);
            Array.Resize(ref live, Count * 2);
        }
        items[Count] = c;
        live[Count] = c.EnabledNotified;
        SetSlot(c, Count++);
    }

    /// <summary>Sets the flag of a listed component.</summary>
    public void SetLive(Component c, bool value)
    {
        int slot = SlotOf(c);
        if ((uint)slot < (uint)Count && ReferenceEquals(items[slot], c)) live[slot] = value;
    }

    /// <summary>Moves a listed component to the end, as if just added; its old slot stays empty until the next removal pass.</summary>
    public void MoveToEnd(Component c)
    {
        int slot = SlotOf(c);
        if ((uint)slot < (uint)Count && ReferenceEquals(items[slot], c)) live[slot] = false;
        Add(c);
    }

    /// <summary>Drops the destroyed components and the slots left by moved ones, keeping the order of the rest.</summary>
    public void RemoveDestroyed()
    {
        int kept = 0;
        for (int i = 0; i < Count; i++)
        {
            var c = items[i];
            if (c.IsDestroyed || SlotOf(c) != i) continue;
            items[kept] = c;
            live[kept] = live[i];
            SetSlot(c, kept++);
        }
        Array.Clear(items, kept, Count - kept);
        Count = kept;
    }

    private int SlotOf(Component c) => late ? c.LateUpdateSlot : c.UpdateSlot;

    private void SetSlot(Component c, int slot)
    {
        if (late) c.LateUpdateSlot = slot;
        else c.UpdateSlot = slot;
    }
}
