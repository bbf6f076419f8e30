using Engine;

namespace vx;

/// <summary>
/// The game's additions to the skeleton: a stored list of excluded slots that no later reset puts back into the
/// draw order, and the weapon swap's slot reset that takes that list. The list lives in the skeleton as its
/// draw-order rule, so the runtime's own resets keep honouring it.
/// </summary>
public static class SkeletonExtension
{
    /// <summary>The slots kept out of the draw order by the last swap, or nothing before the first.</summary>
    public static IReadOnlyList<int>? GetExcludeSlots(this Skeleton skeleton) =>
        (skeleton.DrawOrderRule?.Target as ExcludedSlots)?.slots;

    /// <summary>
    /// Stores <paramref name="excludeSlots"/> in the skeleton, rebuilds the draw order without them, hands the
    /// saved attachments back, then resets every slot (excluded ones too) to its setup colour and attachment.
    /// </summary>
    public static void SetSlotsToSetupPose(this Skeleton skeleton, List<int> excludeSlots, Dictionary<int, Attachment?> slotAttachment)
    {
        var rule = new ExcludedSlots(excludeSlots);
        skeleton.DrawOrderRule = rule.Admits;
        skeleton.DrawOrder.Clear();
        foreach (var slot in skeleton.Slots)
        {
            if (rule.Admits(slot)) skeleton.DrawOrder.Add(slot);
            if (slotAttachment.TryGetValue(slot.Index, out var attachment)) slot.Attachment = attachment;
        }
        foreach (var slot in skeleton.Slots) skeleton.SetSlotToSetupPose(slot);
    }

    private sealed class ExcludedSlots(List<int> slots)
    {
        public readonly List<int> slots = slots;

        public bool Admits(Slot slot) => !slots.Contains(slot.Index);
    }
}
