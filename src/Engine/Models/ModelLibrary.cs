using System.Reflection;
using System.Text.Json;

namespace Engine;

/// <summary>
/// The model and effect templates of a content folder (format in content/models/README.md). Every "model" or
/// "effect" file is a template whose resource path is its path in the folder without ".json" ("Actor/Hero1.json" is
/// "Actor/Hero1"); "skeleton" and "animator" files hold data that templates share by path. The whole folder is checked
/// when it is loaded; component and behaviour classes are found, and fields set, when a template is built. As for
/// every template, all problems found in one pass are refused together in a <see cref="TemplateContentException"/>,
/// each naming its file and field.
/// </summary>
public sealed class ModelLibrary
{
    public const string FileExtension = ".json";

    private static readonly string[] NodeKeys = { "name", "active", "position", "rotation", "scale", "components", "children" };
    private static readonly string[] TemplateKeys = NodeKeys.Concat(new[] { "kind", "skeleton", "animator", "length" }).ToArray();

    private readonly Dictionary<string, TemplateDef> templates = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SkeletonData> skeletons = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AnimatorGraph> graphs = new(StringComparer.Ordinal);

    private ModelLibrary(string folder) => Folder = folder;

    /// <summary>Where the build puts the models: "Models" in the app's data folder.</summary>
    public static string DefaultFolder(AppPaths paths) => Path.Combine(paths.DataPath, "Models");

    public string Folder { get; }

    /// <summary>The resource paths of the templates, in ordinal order.</summary>
    public IEnumerable<string> TemplatePaths => templates.Keys.Order(StringComparer.Ordinal);

    public bool Contains(string path) => templates.ContainsKey(path);

    public SkeletonData? GetSkeleton(string templatePath) => templates.GetValueOrDefault(templatePath)?.Skeleton;

    public AnimatorGraph? GetAnimatorGraph(string templatePath) => templates.GetValueOrDefault(templatePath)?.Graph;

    /// <summary>Registers a factory per template path; each load builds a new instance from the data.</summary>
    public void RegisterAll(ResourceRegistry registry)
    {
        foreach (var path in TemplatePaths) registry.Register(path, parent => Build(path, parent));
    }

    /// <summary>
    /// Registers the templates of a folder without reading it: the whole folder is read and checked at the first
    /// lookup of a path the registry does not know, and a folder with problems is refused then, at every such lookup,
    /// with the problems <see cref="Load"/> gives.
    /// </summary>
    public static void RegisterOnFirstUse(string folder, ResourceRegistry registry)
    {
        ModelLibrary? library = null;
        AddSource(registry, () => library ??= Load(folder));
    }

    /// <summary>
    /// Registers the templates of a folder that is read and checked from now on, on a thread of its own, while the
    /// caller goes on: the first lookup of a path the registry does not know takes the read over, or waits for its
    /// end, and a folder with problems is refused then, at every such lookup, with the problems <see cref="Load"/>
    /// gives. The read touches no runtime.
    /// </summary>
    public static void RegisterReadAhead(string folder, ResourceRegistry registry)
    {
        var library = new Lazy<ModelLibrary>(() => Load(folder), LazyThreadSafetyMode.ExecutionAndPublication);
        using (ExecutionContext.SuppressFlow())
        {
            new Thread(() =>
            {
                try
                {
                    _ = library.Value;
                }
                catch (Exception)
                {
                    // Kept by the lazy value: the first lookup meets it.
                }
            }) { IsBackground = true, Name = "Model library read" }.Start();
        }
        AddSource(registry, () => library.Value);
    }

    private static void AddSource(ResourceRegistry registry, Func<ModelLibrary> library) => registry.AddSource(path =>
    {
        var read = library();
        return read.Contains(path) ? parent => read.Build(path, parent) : null;
    });

    /// <summary>Reads and checks every file of a folder (and its subfolders).</summary>
    public static ModelLibrary Load(string folder)
    {
        var library = new ModelLibrary(folder);
        var problems = new List<ContentProblem>();
        var parsed = new List<(string rel, string path, string kind, JsonElement root)>();
        foreach (var (rel, root) in TemplateFiles.Read(folder, "model", problems))
        {
            var f = new JsonFields(rel, problems);
            if (root.ValueKind != JsonValueKind.Object) { f.Problem("", "must hold one object"); continue; }
            var kind = f.String(root, "kind", "", true);
            if (kind is not ("model" or "effect" or "skeleton" or "animator"))
            {
                if (kind != null) f.Problem("kind", "must be \"model\", \"effect\", \"skeleton\" or \"animator\"");
                continue;
            }
            parsed.Add((rel, rel[..^FileExtension.Length], kind, root));
        }

        // Shared data first, so templates can refer to it whatever the file order.
        var broken = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (rel, path, kind, root) in parsed)
        {
            var f = new JsonFields(rel, problems);
            if (kind == "skeleton")
            {
                var data = SkeletonReader.Read(f, root, "", Path.GetFileNameWithoutExtension(rel));
                if (data != null) library.skeletons[path] = data; else broken.Add(path);
            }
            else if (kind == "animator")
            {
                var graph = AnimatorReader.Read(f, root, "");
                if (graph != null) library.graphs[path] = graph; else broken.Add(path);
            }
        }
        foreach (var (rel, path, kind, root) in parsed)
        {
            if (kind is not ("model" or "effect")) continue;
            var def = library.ReadTemplate(new JsonFields(rel, problems), root, path, kind == "effect", broken);
            if (def != null) library.templates[path] = def;
        }
        if (problems.Count > 0) throw new TemplateContentException(problems);
        return library;
    }

    private TemplateDef? ReadTemplate(JsonFields f, JsonElement root, string path, bool isEffect, HashSet<string> broken)
    {
        int before = f.Count;
        if (!f.IsObject(root, "", TemplateKeys)) return null;
        float length = 0f;
        if (isEffect)
        {
            length = f.Number(root, "length", "", true) ?? 0f;
            if (length < 0f) f.Problem("length", "must be 0 or more seconds");
        }
        else if (f.TryGet(root, "length", out _)) f.Problem("length", "only an effect has a length");

        var skeleton = Shared(f, root, "skeleton", skeletons, broken, (o, p) => SkeletonReader.Read(f, o, p, path[(path.LastIndexOf('/') + 1)..]));
        var graph = Shared(f, root, "animator", graphs, broken, (o, p) => AnimatorReader.Read(f, o, p));
        var node = ReadNode(f, root, "", path[(path.LastIndexOf('/') + 1)..], skeleton != null || f.TryGet(root, "skeleton", out _), graph != null || f.TryGet(root, "animator", out _));
        if (f.Count != before || node == null) return null;
        return new TemplateDef(f.File, path, isEffect, length, skeleton, graph, node);
    }

    /// <summary>A skeleton or animator: written in place, or named by the path of a shared file.</summary>
    private static T? Shared<T>(JsonFields f, JsonElement root, string key, Dictionary<string, T> shared, HashSet<string> broken,
        Func<JsonElement, string, T?> read) where T : class
    {
        if (!f.TryGet(root, key, out var v)) return null;
        if (v.ValueKind == JsonValueKind.String)
        {
            string name = v.GetString()!;
            if (shared.TryGetValue(name, out var found)) return found;
            f.Problem(key, broken.Contains(name) ? $"the {key} file '{name}' has problems of its own" : $"no {key} file '{name}{FileExtension}' in the folder");
            return null;
        }
        if (v.ValueKind == JsonValueKind.Object) return read(v, key);
        f.Problem(key, $"must be a {key} object or the path of a {key} file");
        return null;
    }

    private static NodeSpec? ReadNode(JsonFields f, JsonElement obj, string path, string? defaultName, bool hasSkeleton, bool hasGraph)
    {
        if (defaultName == null && !f.IsObject(obj, path, NodeKeys)) return null;
        string? name = f.String(obj, "name", path, defaultName == null) ?? defaultName;
        if (name != null && name.Contains('/')) f.Problem(JsonFields.Join(path, "name"), "an object's name cannot hold '/'");
        var spec = new NodeSpec(name ?? "", f.Bool(obj, "active", path) ?? true,
            f.Numbers(obj, "position", path, 2, 3, 0f), f.Numbers(obj, "rotation", path, 3, 3, 0f), f.Numbers(obj, "scale", path, 2, 3, 1f));
        foreach (var (c, cp) in f.Items(obj, "components", path, false))
        {
            if (!f.IsObject(c, cp, "type", "enabled", "fields")) continue;
            string? type = f.String(c, "type", cp, true);
            if (type is "SkeletonPlayer" or "Engine.SkeletonPlayer" && !hasSkeleton) f.Problem(JsonFields.Join(cp, "type"), "a SkeletonPlayer needs the file's skeleton, and there is none");
            if (type is "Animator" or "Engine.Animator" && !hasGraph) f.Problem(JsonFields.Join(cp, "type"), "an Animator needs the file's animator, and there is none");
            JsonElement? fields = null;
            if (f.TryGet(c, "fields", out var fe))
            {
                if (fe.ValueKind != JsonValueKind.Object) f.Problem(JsonFields.Join(cp, "fields"), "must be an object");
                else fields = fe;
            }
            if (type != null) spec.Components.Add(new ComponentSpec(type, f.Bool(c, "enabled", cp) ?? true, fields, cp));
        }
        foreach (var (child, chp) in f.Items(obj, "children", path, false))
        {
            var childSpec = ReadNode(f, child, chp, null, hasSkeleton, hasGraph);
            if (childSpec != null) spec.Children.Add(childSpec);
        }
        return spec;
    }

    /// <summary>
    /// A new instance of a template under a parent. It is put together inactive (components added, their fields set)
    /// and only then made active, so that no hook runs before its fields are bound.
    /// </summary>
    public Node Build(string path, Node? parent = null)
    {
        if (!templates.TryGetValue(path, out var def)) throw new ArgumentException($"No model template at '{path}'.", nameof(path));
        var root = new Node(def.Root.Name, parent);
        root.SetActive(false);
        var problems = new List<ContentProblem>();
        var f = new JsonFields(def.File, problems);
        try
        {
            var made = new List<(Component component, ComponentSpec spec)>();
            if (def.IsEffect) root.AddComponent<EffectInfo>().Length = def.Length;
            Populate(f, root, def.Root, made);
            foreach (var (c, _) in made)
            {
                if (c is SkeletonPlayer player) player.Data = def.Skeleton;
                else if (c is Animator animator) animator.Graph = def.Graph;
            }
            var binder = new TemplateFieldBinder(f, root, root.Runtime.Resources, def.Skeleton);
            foreach (var (c, spec) in made)
            {
                if (spec.Fields is { } fields) binder.Bind(c, fields, JsonFields.Join(spec.Path, "fields"));
                if (!spec.Enabled) c.Enabled = false;
            }
        }
        catch (TemplateContentException e)
        {
            problems.AddRange(e.Problems);
        }
        catch (Exception e)
        {
            var inner = e is TargetInvocationException { InnerException: { } ie } ? ie : e;
            f.Problem("", $"building failed: {inner.Message}");
        }
        if (problems.Count > 0)
        {
            root.Destroy();
            throw new TemplateContentException(problems);
        }
        root.SetActive(def.Root.Active);
        return root;
    }

    private static void Populate(JsonFields f, Node node, NodeSpec spec, List<(Component, ComponentSpec)> made)
    {
        if (spec.Position is { } p) node.LocalPosition = new Vector3(p[0], p[1], p[2]);
        if (spec.Rotation is { } r) node.LocalEulerAngles = new Vector3(r[0], r[1], r[2]);
        if (spec.Scale is { } s) node.LocalScale = new Vector3(s[0], s[1], s[2]);
        foreach (var cs in spec.Components)
        {
            var type = ComponentTypes.Find(cs.TypeName);
            if (type == null)
            {
                f.Problem(JsonFields.Join(cs.Path, "type"), $"no component class named '{cs.TypeName}'");
                continue;
            }
            made.Add((node.AddComponent(type), cs));
        }
        foreach (var childSpec in spec.Children)
        {
            var child = new Node(childSpec.Name, node);
            if (!childSpec.Active) child.SetActive(false);
            Populate(f, child, childSpec, made);
        }
    }

    private sealed record TemplateDef(string File, string Path, bool IsEffect, float Length, SkeletonData? Skeleton, AnimatorGraph? Graph, NodeSpec Root);

    private sealed record NodeSpec(string Name, bool Active, float[]? Position, float[]? Rotation, float[]? Scale)
    {
        public List<ComponentSpec> Components { get; } = new();
        public List<NodeSpec> Children { get; } = new();
    }

    private sealed record ComponentSpec(string TypeName, bool Enabled, JsonElement? Fields, string Path);
}
