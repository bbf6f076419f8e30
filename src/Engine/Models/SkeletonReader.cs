/*
 * Turns one JSON object into a SkeletonData, gathering problems in the shared JsonFields instead
 * of stopping at the first bad value. Slots are read before skins, because a skin's attachments
 * are stored by slot index. The assembled data is then validated as a whole, and it is returned
 * only if the problem count has not risen since the call began.
 */
using System.Text.Json;

namespace Engine;

/// <summary>Reads the skeleton section of a content file (format in content/models/README.md).</summary>
internal static class SkeletonReader
{
    public static readonly string[] Keys = { "kind", "name", "bones", "slots", "skins", "animations" };

    public static SkeletonData? Read(JsonFields f, JsonElement obj, string path, string defaultName)
    {
        // Problems noted before this call must not fail this skeleton, so only the growth counts:
        // 2 before and 2 after returns data, 2 before and 3 after returns null.
        int before = ProblemCount(f);
        if (!f.IsObject(obj, path, Keys)) return null;
        string name = f.String(obj, "name", path, false) ?? defaultName;

        var bones = new List<BoneData>();
        foreach (var (b, p) in f.Items(obj, "bones", path, true))
        {
            if (!f.IsObject(b, p, "name", "parent", "x", "y")) continue;
            // The fallbacks let reading go on past a missing value, so later entries are still
            // checked in the same pass.
            bones.Add(new BoneData(f.String(b, "name", p, true) ?? "", f.String(b, "parent", p, false),
                f.Number(b, "x", p, false) ?? 0f, f.Number(b, "y", p, false) ?? 0f));
        }

        var slots = new List<SlotData>();
        foreach (var (s, p) in f.Items(obj, "slots", path, false))
        {
            if (!f.IsObject(s, p, "name", "bone", "attachment", "color")) continue;
            // All four elements are read below, so the array needs a length of four; without a
            // usable colour the slot is opaque white.
            var c = f.Numbers(s, "color", p, 3, 4, 1f) ?? new[] { 1f, 1f, 1f, 1f };
            slots.Add(new SlotData(f.String(s, "name", p, true) ?? "", f.String(s, "bone", p, true) ?? "",
                new Rgba(c[0], c[1], c[2], c[3]), f.String(s, "attachment", p, false)));
        }

        var skins = new List<Skin>();
        foreach (var (k, p) in f.Items(obj, "skins", path, false))
        {
            if (!f.IsObject(k, p, "name", "attachments")) continue;
            var skin = new Skin(f.String(k, "name", p, true) ?? "");
            if (f.TryGet(k, "attachments", out var byslot))
            {
                string ap = JsonFields.Join(p, "attachments");
                if (byslot.ValueKind != JsonValueKind.Object) f.Problem(ap, "must be an object of slot names to lists of attachment names");
                else foreach (var entry in byslot.EnumerateObject())
                {
                    string ep = JsonFields.Join(ap, entry.Name);
                    // The index is the position in the list built above, with case-sensitive names
                    // and the first of any duplicates winning: with slots body and head, "head"
                    // gives 1.
                    int slot = slots.FindIndex(x => x.Name == entry.Name);
                    if (slot < 0) { f.Problem(ep, $"no slot named '{entry.Name}'"); continue; }
                    if (entry.Value.ValueKind != JsonValueKind.Array) { f.Problem(ep, "must be a list of attachment names"); continue; }
                    int i = 0;
                    foreach (var a in entry.Value.EnumerateArray())
                    {
                        if (a.ValueKind != JsonValueKind.String || a.GetString()!.Length == 0) f.Problem($"{ep}[{i}]", "must be an attachment name");
                        else skin.Add(slot, new Attachment(a.GetString()!));
                        // Rejected entries are counted too, so the index in a problem path matches
                        // the position in the JSON list.
                        i++;
                    }
                }
            }
            skins.Add(skin);
        }

        var animations = new List<SkeletalAnimation>();
        foreach (var (a, p) in f.Items(obj, "animations", path, false))
        {
            if (!f.IsObject(a, p, "name", "length")) continue;
            animations.Add(new SkeletalAnimation(f.String(a, "name", p, true) ?? "", f.Number(a, "length", p, true) ?? 0f));
        }

        var data = new SkeletonData(name, bones, slots, skins, animations);
        // Runs even after earlier problems, and what it reports counts in the comparison below.
        foreach (var (field, message) in data.Validate()) f.Problem(JsonFields.Join(path, field), message);
        return ProblemCount(f) == before ? data : null;
    }

    private static int ProblemCount(JsonFields f) => f.Count;
}
