namespace Engine;

/// <summary>A bone of a skeleton as authored: its name, its parent and its local position in the setup pose.</summary>
public sealed class BoneData(string name, string? parent, float x, float y)
{
    public string Name { get; } = name;
    public string? Parent { get; } = parent;
    public float X { get; } = x;
    public float Y { get; } = y;
}

/// <summary>A slot as authored: the bone it hangs on, its setup colour and setup attachment name.</summary>
public sealed class SlotData(string name, string bone, Rgba color, string? attachment)
{
    public string Name { get; } = name;
    public string Bone { get; } = bone;
    public Rgba Color { get; } = color;

    /// <summary>The attachment the slot shows in the setup pose; nothing for an empty slot.</summary>
    public string? Attachment { get; } = attachment;
}

/// <summary>Something a slot can show. Nothing is drawn, so a name is all it has.</summary>
public sealed class Attachment(string name)
{
    public string Name { get; } = name;
    public override string ToString() => Name;
}

/// <summary>A named set of attachments, by slot index and attachment name.</summary>
public sealed class Skin(string name)
{
    private readonly Dictionary<(int slot, string name), Attachment> attachments = new();

    public string Name { get; } = name;

    public void Add(int slotIndex, Attachment attachment) => attachments[(slotIndex, attachment.Name)] = attachment;

    public Attachment? Get(int slotIndex, string name) => attachments.GetValueOrDefault((slotIndex, name));
}

/// <summary>A named skeletal animation and its length in seconds.</summary>
public sealed class SkeletalAnimation(string name, float length)
{
    public string Name { get; } = name;
    public float Length { get; } = length;
    public override string ToString() => Name;
}

/// <summary>
/// A skeleton as authored, shared by every instance of a model: bones (parents before children), slots in setup
/// draw order, skins and animations. Read-only once built; <see cref="Validate"/> lists what does not fit together.
/// </summary>
public sealed class SkeletonData
{
    public SkeletonData(string name, IEnumerable<BoneData> bones, IEnumerable<SlotData> slots, IEnumerable<Skin> skins,
        IEnumerable<SkeletalAnimation> animations)
    {
        Name = name;
        Bones = bones.ToArray();
        Slots = slots.ToArray();
        Skins = skins.ToArray();
        Animations = animations.ToArray();
        foreach (var a in Animations) animationsByName.TryAdd(a.Name, a);
    }

    private readonly Dictionary<string, SkeletalAnimation> animationsByName = new(StringComparer.Ordinal);

    public string Name { get; }
    public IReadOnlyList<BoneData> Bones { get; }

    /// <summary>The slots; their order is the setup draw order.</summary>
    public IReadOnlyList<SlotData> Slots { get; }

    public IReadOnlyList<Skin> Skins { get; }
    public IReadOnlyList<SkeletalAnimation> Animations { get; }

    public SkeletalAnimation? FindAnimation(string name) => animationsByName.GetValueOrDefault(name);

    public int FindSlotIndex(string name)
    {
        for (int i = 0; i < Slots.Count; i++)
            if (Slots[i].Name == name) return i;
        return -1;
    }

    /// <summary>The problems of this data as (field, message) pairs; empty when it is sound.</summary>
    public List<(string Field, string Message)> Validate()
    {
        var problems = new List<(string, string)>();
        var boneNames = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < Bones.Count; i++)
        {
            var b = Bones[i];
            if (string.IsNullOrEmpty(b.Name)) problems.Add(($"bones[{i}].name", "a bone needs a name"));
            else if (!boneNames.Add(b.Name)) problems.Add(($"bones[{i}].name", $"bone '{b.Name}' is listed twice"));
            if (b.Parent != null && (b.Parent == b.Name || !boneNames.Contains(b.Parent)))
                problems.Add(($"bones[{i}].parent", $"bone '{b.Parent}' is not listed before '{b.Name}'"));
            if (!float.IsFinite(b.X) || !float.IsFinite(b.Y)) problems.Add(($"bones[{i}]", "the position must be finite"));
        }
        var slotNames = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < Slots.Count; i++)
        {
            var s = Slots[i];
            if (string.IsNullOrEmpty(s.Name)) problems.Add(($"slots[{i}].name", "a slot needs a name"));
            else if (!slotNames.Add(s.Name)) problems.Add(($"slots[{i}].name", $"slot '{s.Name}' is listed twice"));
            if (!boneNames.Contains(s.Bone)) problems.Add(($"slots[{i}].bone", $"no bone named '{s.Bone}'"));
            if (s.Attachment != null && !Skins.Any(k => k.Get(i, s.Attachment) != null))
                problems.Add(($"slots[{i}].attachment", $"no skin has attachment '{s.Attachment}' for slot '{s.Name}'"));
        }
        var skinNames = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < Skins.Count; i++)
        {
            if (string.IsNullOrEmpty(Skins[i].Name)) problems.Add(($"skins[{i}].name", "a skin needs a name"));
            else if (!skinNames.Add(Skins[i].Name)) problems.Add(($"skins[{i}].name", $"skin '{Skins[i].Name}' is listed twice"));
        }
        var animNames = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < Animations.Count; i++)
        {
            var a = Animations[i];
            if (string.IsNullOrEmpty(a.Name)) problems.Add(($"animations[{i}].name", "an animation needs a name"));
            else if (!animNames.Add(a.Name)) problems.Add(($"animations[{i}].name", $"animation '{a.Name}' is listed twice"));
            if (!float.IsFinite(a.Length) || a.Length < 0f) problems.Add(($"animations[{i}].length", "the length must be a finite number of seconds, 0 or more"));
        }
        return problems;
    }
}
