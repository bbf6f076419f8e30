namespace Engine;

/// <summary>A bone of a live skeleton; its local position starts at the setup pose.</summary>
public sealed class Bone
{
    internal Bone(BoneData data, Bone? parent)
    {
        Data = data;
        Parent = parent;
        X = data.X;
        Y = data.Y;
    }

    public BoneData Data { get; }
    public string Name => Data.Name;
    public Bone? Parent { get; }

    /// <summary>Local x, relative to the parent bone.</summary>
    public float X { get; set; }

    /// <summary>Local y, relative to the parent bone.</summary>
    public float Y { get; set; }

    public void SetToSetupPose()
    {
        X = Data.X;
        Y = Data.Y;
    }

    public override string ToString() => Name;
}

/// <summary>A slot of a live skeleton: what it shows and in which colour.</summary>
public sealed class Slot
{
    internal Slot(SlotData data, int index, Bone bone)
    {
        Data = data;
        Index = index;
        Bone = bone;
        Color = data.Color;
    }

    public SlotData Data { get; }
    public string Name => Data.Name;

    /// <summary>The slot's place in the skeleton's slot list.</summary>
    public int Index { get; }

    public Bone Bone { get; }

    public Rgba Color { get; set; }

    /// <summary>What the slot shows; nothing for an empty slot.</summary>
    public Attachment? Attachment { get; set; }

    public override string ToString() => Name;
}

/// <summary>
/// A live skeleton made from shared <see cref="SkeletonData"/>: bones, slots, the draw order and the horizontal and
/// vertical scale (a scale x of -1 mirrors the model). The slot list and the draw order are plain public lists so
/// that the owner can reorder or filter what is drawn; the setup-pose resets take a flag whether the draw order is
/// rebuilt, and <see cref="DrawOrderRule"/> lets the owner keep slots out of a rebuilt draw order.
/// </summary>
public sealed class Skeleton
{
    private readonly Dictionary<string, Bone> bonesByName = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Slot> slotsByName = new(StringComparer.Ordinal);

    public Skeleton(SkeletonData data)
    {
        Data = data;
        foreach (var bd in data.Bones)
        {
            Bone? parent = null;
            if (bd.Parent != null && !bonesByName.TryGetValue(bd.Parent, out parent))
                throw new ArgumentException($"Skeleton '{data.Name}': bone '{bd.Name}' names parent '{bd.Parent}', which is not listed before it.");
            var bone = new Bone(bd, parent);
            Bones.Add(bone);
            bonesByName.TryAdd(bd.Name, bone);
        }
        for (int i = 0; i < data.Slots.Count; i++)
        {
            var sd = data.Slots[i];
            if (!bonesByName.TryGetValue(sd.Bone, out var bone))
                throw new ArgumentException($"Skeleton '{data.Name}': slot '{sd.Name}' names bone '{sd.Bone}', which it lacks.");
            var slot = new Slot(sd, i, bone);
            Slots.Add(slot);
            slotsByName.TryAdd(sd.Name, slot);
        }
        Skin = data.Skins.Count > 0 ? data.Skins[0] : null;
        SetToSetupPose(true);
    }

    public SkeletonData Data { get; }

    public List<Bone> Bones { get; } = new();

    /// <summary>Every slot, in slot order.</summary>
    public List<Slot> Slots { get; } = new();

    /// <summary>The slots in the order they are drawn; only these are drawn.</summary>
    public List<Slot> DrawOrder { get; } = new();

    /// <summary>The skin searched first for attachments; the other skins follow in listed order.</summary>
    public Skin? Skin { get; set; }

    /// <summary>Horizontal scale: 1 faces the authored way, -1 mirrors the model.</summary>
    public float ScaleX { get; set; } = 1f;

    public float ScaleY { get; set; } = 1f;

    /// <summary>
    /// Decides which slots a rebuilt draw order takes (true: the slot is drawn); nothing means every slot. Only a
    /// rebuild consults it: a reset that leaves the draw order alone leaves it alone.
    /// </summary>
    public Func<Slot, bool>? DrawOrderRule { get; set; }

    /// <summary>What the last apply put on the skeleton: one entry per track that had an animation.</summary>
    public IReadOnlyList<AppliedAnimation> Applied => applied;
    internal readonly List<AppliedAnimation> applied = new();

    public Bone? FindBone(string name) => bonesByName.GetValueOrDefault(name);

    public Slot? FindSlot(string name) => slotsByName.GetValueOrDefault(name);

    public int FindSlotIndex(string name) => slotsByName.TryGetValue(name, out var s) ? s.Index : -1;

    /// <summary>The attachment of the given name for a slot: from <see cref="Skin"/> first, then the other skins.</summary>
    public Attachment? GetAttachment(int slotIndex, string attachmentName)
    {
        var found = Skin?.Get(slotIndex, attachmentName);
        if (found != null) return found;
        foreach (var skin in Data.Skins)
        {
            if (skin == Skin) continue;
            found = skin.Get(slotIndex, attachmentName);
            if (found != null) return found;
        }
        return null;
    }

    public Attachment? GetAttachment(string slotName, string attachmentName)
    {
        int index = FindSlotIndex(slotName);
        return index < 0 ? null : GetAttachment(index, attachmentName);
    }

    /// <summary>Shows the named attachment in the slot, or empties it for a null name.</summary>
    public void SetAttachment(string slotName, string? attachmentName)
    {
        var slot = FindSlot(slotName) ?? throw new ArgumentException($"Skeleton '{Data.Name}' has no slot '{slotName}'.");
        if (attachmentName == null)
        {
            slot.Attachment = null;
            return;
        }
        slot.Attachment = GetAttachment(slot.Index, attachmentName)
            ?? throw new ArgumentException($"Skeleton '{Data.Name}' has no attachment '{attachmentName}' for slot '{slotName}'.");
    }

    /// <summary>Every bone to its setup position, then every slot (see <see cref="SetSlotsToSetupPose"/>).</summary>
    public void SetToSetupPose(bool resetDrawOrder)
    {
        SetBonesToSetupPose();
        SetSlotsToSetupPose(resetDrawOrder);
    }

    public void SetBonesToSetupPose()
    {
        foreach (var b in Bones) b.SetToSetupPose();
    }

    /// <summary>
    /// Every slot back to its setup colour and attachment. With <paramref name="resetDrawOrder"/> the draw order is
    /// rebuilt in slot order (through <see cref="DrawOrderRule"/>); without it the draw order stays as it is.
    /// </summary>
    public void SetSlotsToSetupPose(bool resetDrawOrder)
    {
        if (resetDrawOrder) RebuildDrawOrder();
        foreach (var s in Slots) SetSlotToSetupPose(s);
    }

    /// <summary>One slot back to its setup colour and its setup attachment (none when it has none).</summary>
    public void SetSlotToSetupPose(Slot slot)
    {
        slot.Color = slot.Data.Color;
        slot.Attachment = slot.Data.Attachment == null ? null : GetAttachment(slot.Index, slot.Data.Attachment);
    }

    /// <summary>Empties the draw order and refills it in slot order with the slots that <see cref="DrawOrderRule"/> lets in.</summary>
    public void RebuildDrawOrder()
    {
        DrawOrder.Clear();
        foreach (var s in Slots)
            if (DrawOrderRule == null || DrawOrderRule(s)) DrawOrder.Add(s);
    }

    /// <summary>A copy of the live state (pose, attachments, draw order, scale, skin) on the same shared data.</summary>
    public Skeleton Copy()
    {
        var copy = new Skeleton(Data) { Skin = Skin, ScaleX = ScaleX, ScaleY = ScaleY, DrawOrderRule = DrawOrderRule };
        for (int i = 0; i < Bones.Count; i++) { copy.Bones[i].X = Bones[i].X; copy.Bones[i].Y = Bones[i].Y; }
        for (int i = 0; i < Slots.Count; i++) { copy.Slots[i].Color = Slots[i].Color; copy.Slots[i].Attachment = Slots[i].Attachment; }
        copy.DrawOrder.Clear();
        foreach (var s in DrawOrder) copy.DrawOrder.Add(copy.Slots[s.Index]);
        copy.applied.AddRange(applied);
        return copy;
    }
}

/// <summary>An animation put on a skeleton by the last apply: its track, the animation and the time into it.</summary>
public readonly record struct AppliedAnimation(int Track, SkeletalAnimation Animation, float Time);
