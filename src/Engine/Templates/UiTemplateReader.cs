/*
 * Turns the parsed JSON of one template into a tree of node, rect and component specs, making no
 * nodes and looking up no classes. ReadNode calls itself for each child and passes down the JSON
 * path that problems are reported under. Problems gather in the shared JsonFields, so a returned
 * tree may be incomplete; UiTemplateLibrary keeps it only when none were noted.
 */
using System.Text.Json;

namespace Engine;

/// <summary>Reads the object tree of one UI template file, noting every problem with the file and the field.</summary>
internal static class UiTemplateReader
{
    private static readonly string[] NodeKeys = { "name", "active", "rect", "components", "children" };
    private static readonly string[] RectKeys = { "anchorMin", "anchorMax", "pivot", "position", "size" };
    private static readonly string[] ComponentKeys = { "type", "enabled", "fields" };

    public static UiNodeSpec? Read(JsonFields f, JsonElement root, string defaultName) => ReadNode(f, root, "", defaultName);

    private static UiNodeSpec? ReadNode(JsonFields f, JsonElement obj, string path, string? defaultName)
    {
        if (!f.IsObject(obj, path, NodeKeys)) return null;
        // Only the root has a default, the last part of its file's path: "Shop/Item.json" gives
        // "Item". A child must name itself.
        string? name = f.String(obj, "name", path, required: defaultName == null) ?? defaultName;
        if (name != null && name.Contains('/')) f.Problem(JsonFields.Join(path, "name"), "an object's name cannot hold '/'");
        // A missing name becomes "" so that the components and children below are still checked in
        // the same pass.
        var spec = new UiNodeSpec(name ?? "", f.Bool(obj, "active", path) ?? true, ReadRect(f, obj, path), path);

        foreach (var (c, cp) in f.Items(obj, "components", path, required: false))
        {
            if (!f.IsObject(c, cp, ComponentKeys)) continue;
            string? type = f.String(c, "type", cp, required: true);
            JsonElement? fields = null;
            if (f.TryGet(c, "fields", out var fe))
            {
                // Clone detaches the values from their JsonDocument, as they are bound only when
                // the template is built.
                if (fe.ValueKind != JsonValueKind.Object) f.Problem(JsonFields.Join(cp, "fields"), "must be an object");
                else fields = fe.Clone();
            }
            if (type != null) spec.Components.Add(new UiComponentSpec(type, f.Bool(c, "enabled", cp) ?? true, fields, cp));
        }

        foreach (var (child, chp) in f.Items(obj, "children", path, required: false))
        {
            var childSpec = ReadNode(f, child, chp, null);
            if (childSpec != null) spec.Children.Add(childSpec);
        }
        return spec;
    }

    private static UiRectSpec? ReadRect(JsonFields f, JsonElement obj, string path)
    {
        if (!f.TryGet(obj, "rect", out var r)) return null;
        string rp = JsonFields.Join(path, "rect");
        if (!f.IsObject(r, rp, RectKeys)) return null;
        // Populate takes indexes 0 and 1 of each array that is not null, so each needs two
        // numbers.
        return new UiRectSpec(
            f.Numbers(r, "anchorMin", rp, 2, 2, 0f),
            f.Numbers(r, "anchorMax", rp, 2, 2, 0f),
            f.Numbers(r, "pivot", rp, 2, 2, 0f),
            f.Numbers(r, "position", rp, 2, 2, 0f),
            f.Numbers(r, "size", rp, 2, 2, 0f));
    }
}
