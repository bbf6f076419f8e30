using Engine;

namespace vx;

/// <summary>
/// Shows one weapon (or skin) set of a model's skeleton and takes the slots of every other set out of the draw
/// order, for good: later resets of the skeleton keep them out.
/// </summary>
public sealed class ChangeWeapon : Component
{
    public SkeletonPlayer? skeletonAnimation;
    public List<WeaponInfo> WeaponInfosArray = new();

    /// <summary>What each listed slot showed when the model was made, by slot index.</summary>
    public Dictionary<int, Attachment?> slotAttachment = new(8);

    protected override void OnCreate()
    {
        skeletonAnimation ??= GetComponent<SkeletonPlayer>();
        if (skeletonAnimation == null) throw new InvalidOperationException($"ChangeWeapon on '{Node.PathFromRoot}' finds no SkeletonPlayer.");
        var skeleton = skeletonAnimation.Skeleton;
        for (int w = 0; w < WeaponInfosArray.Count; w++)
        {
            var info = WeaponInfosArray[w];
            for (int a = 0; a < info.Attachments.Count; a++)
            {
                var sa = info.Attachments[a];
                var slot = skeleton.FindSlot(sa.slot)
                    ?? throw new InvalidOperationException($"ChangeWeapon on '{Node.PathFromRoot}': WeaponInfosArray[{w}].Attachments[{a}].slot names '{sa.slot}', which skeleton '{skeleton.Data.Name}' lacks.");
                sa.slotIndex = slot.Index;
                slotAttachment[slot.Index] = slot.Attachment;
            }
        }
    }

    /// <summary>Shows the set named <paramref name="weaponName"/> and hides all others; an unknown name hides them all.</summary>
    public void DoChangeWeapon(string? weaponName)
    {
        var excluded = new List<int>(8);
        foreach (var info in WeaponInfosArray)
        {
            if (string.Equals(info.WeaponName, weaponName, StringComparison.Ordinal)) continue;
            foreach (var sa in info.Attachments) excluded.Add(sa.slotIndex);
        }
        var player = skeletonAnimation!;
        player.Skeleton.SetSlotsToSetupPose(excluded, slotAttachment);
        player.ApplyNow();
    }
}
