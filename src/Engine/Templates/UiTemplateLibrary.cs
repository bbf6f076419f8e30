using System.Reflection;
using System.Text.Json;

namespace Engine;

/// <summary>
/// The window and page templates of a content folder (format in content/ui/README.md). Each file is one template
/// whose resource path is "UI/" followed by its path in the folder without ".json" ("Main.json" is "UI/Main").
/// <see cref="Load"/> reads and checks the structure of every file; <see cref="Open"/> only lists the files and reads
/// each on its first build, with the same problems then. Component classes are found and fields bound when a
/// template is built. <see cref="Check"/> builds every template once and also refuses fields that a behaviour
/// declares (<see cref="TemplateFieldAttribute"/>) but the template leaves unbound. Every problem names the file
/// and the field.
/// </summary>
public sealed class UiTemplateLibrary
{
    public const string PathPrefix = "UI/";
    public const string FileExtension = ".json";

    // Every template's file; its definition once read, or the problems that kept it from being read.
    private readonly Dictionary<string, Entry> templates = new(StringComparer.Ordinal);

    private sealed class Entry(string full, string file)
    {
        public string Full { get; } = full;
        public string File { get; } = file;
        public UiTemplateDef? Def { get; set; }
        public List<ContentProblem>? Problems { get; set; }
    }

    private UiTemplateLibrary(string folder) => Folder = folder;

    /// <summary>Where the build puts the templates: "UI" in the app's data folder.</summary>
    public static string DefaultFolder(AppPaths paths) => Path.Combine(paths.DataPath, "UI");

    public string Folder { get; }

    /// <summary>The resource paths of the templates, in ordinal order.</summary>
    public IEnumerable<string> TemplatePaths => templates.Keys.Order(StringComparer.Ordinal);

    public bool Contains(string path) => templates.ContainsKey(path);

    /// <summary>The file of a template, relative to the folder; nothing for a path this library does not hold.</summary>
    public string? FileOf(string path) => templates.GetValueOrDefault(path)?.File;

    /// <summary>Reads and checks every file of a folder and its subfolders.</summary>
    /// <exception cref="TemplateContentException">The folder is missing, or some file is not a well-formed template.</exception>
    public static UiTemplateLibrary Load(string folder)
    {
        var library = Open(folder);
        var problems = new List<ContentProblem>();
        foreach (var entry in library.templates.Values.OrderBy(e => e.File, StringComparer.Ordinal))
            if (library.Read(entry) == null) problems.AddRange(entry.Problems!);
        if (problems.Count > 0) throw new TemplateContentException(problems);
        return library;
    }

    /// <summary>
    /// Lists the files of a folder and its subfolders without reading them: each is read and checked when it is first
    /// built (or by <see cref="Check"/>), and a bad one is refused then with the problems <see cref="Load"/> gives.
    /// </summary>
    /// <exception cref="TemplateContentException">The folder is missing.</exception>
    public static UiTemplateLibrary Open(string folder)
    {
        var library = new UiTemplateLibrary(folder);
        foreach (var (full, rel) in TemplateFiles.List(folder, "UI template"))
            library.templates[PathPrefix + rel[..^FileExtension.Length]] = new Entry(full, rel);
        return library;
    }

    /// <summary>
    /// Reads the named templates of a folder and finds their component classes, keeping nothing but what the class
    /// lookup remembers: the work a first build does first, for a start-up to do on another thread. Needs no
    /// runtime; a template that cannot be read is passed over, for its build to report.
    /// </summary>
    public static void Prepare(string folder, params string[] templatePaths)
    {
        var library = Open(folder);
        foreach (var path in templatePaths)
            if (library.templates.TryGetValue(path, out var entry) && library.Read(entry) is { } def)
                FindClasses(def.Root);
    }

    private static void FindClasses(UiNodeSpec spec)
    {
        foreach (var cs in spec.Components) ComponentTypes.Find(cs.TypeName);
        foreach (var child in spec.Children) FindClasses(child);
    }

    /// <summary>The definition of a template, read at the first call; nothing when the file has problems (in the entry).</summary>
    private UiTemplateDef? Read(Entry entry)
    {
        if (entry.Def != null || entry.Problems != null) return entry.Def;
        var problems = new List<ContentProblem>();
        string rel = entry.File;
        if (TemplateFiles.ReadOne(entry.Full, rel, problems) is { } root)
        {
            var f = new JsonFields(rel, problems);
            string name = rel[..^FileExtension.Length];
            var spec = UiTemplateReader.Read(f, root, name[(name.LastIndexOf('/') + 1)..]);
            if (spec != null && problems.Count == 0) entry.Def = new UiTemplateDef(rel, PathPrefix + name, spec);
        }
        if (entry.Def == null) entry.Problems = problems.Count > 0 ? problems : [new ContentProblem(rel, "", "not a well-formed template")];
        return entry.Def;
    }

    /// <summary>Registers a factory per template path; each load builds a new instance from the data.</summary>
    public void RegisterAll(ResourceRegistry registry)
    {
        foreach (var path in TemplatePaths) registry.Register(path, parent => Build(path, parent));
    }

    /// <summary>
    /// A new instance of a template under a parent. It is put together inactive (components added, fields bound)
    /// and only then given its own active flag, so that no hook runs before its fields are bound.
    /// </summary>
    /// <exception cref="TemplateContentException">A component class is unknown or a field cannot be bound.</exception>
    public Node Build(string path, Node? parent = null)
    {
        if (!templates.TryGetValue(path, out var entry)) throw new ArgumentException($"No UI template at '{path}'.", nameof(path));
        var def = Read(entry) ?? throw new TemplateContentException(entry.Problems!);
        var problems = new List<ContentProblem>();
        var root = BuildCore(def, parent, problems, out _);
        if (problems.Count > 0)
        {
            root.Destroy();
            throw new TemplateContentException(problems);
        }
        root.SetActive(def.Root.Active);
        return root;
    }

    /// <summary>
    /// Builds every template once (inactive, so no hooks run) and gives every problem: unknown component classes,
    /// fields that cannot be bound, and fields declared with <see cref="TemplateFieldAttribute"/> that the template
    /// does not bind; with <see cref="Open"/>, also the problems of files that cannot be read. Empty when all is well.
    /// </summary>
    public IReadOnlyList<ContentProblem> Check()
    {
        var problems = new List<ContentProblem>();
        var scratch = new Node("UiTemplateCheck");
        scratch.SetActive(false);
        try
        {
            foreach (var path in TemplatePaths)
            {
                var entry = templates[path];
                if (Read(entry) is not { } def)
                {
                    problems.AddRange(entry.Problems!);
                    continue;
                }
                BuildCore(def, scratch, problems, out var made);
                foreach (var (component, spec, bound) in made) CheckDeclared(def.File, component, spec, bound, problems);
            }
        }
        finally
        {
            scratch.Destroy();
        }
        return problems;
    }

    private Node BuildCore(UiTemplateDef def, Node? parent, List<ContentProblem> problems,
        out List<(Component Component, UiComponentSpec Spec, HashSet<string> Bound)> made)
    {
        var f = new JsonFields(def.File, problems);
        var root = new Node(def.Root.Name, parent);
        root.SetActive(false);
        var added = new List<(Component, UiComponentSpec)>();
        Populate(f, root, def.Root, added);
        var binder = new TemplateFieldBinder(f, root, root.Runtime.Resources, null);
        made = new List<(Component, UiComponentSpec, HashSet<string>)>(added.Count);
        foreach (var (c, spec) in added)
        {
            var bound = spec.Fields is { } fields ? binder.Bind(c, fields, JsonFields.Join(spec.Path, "fields")) : new HashSet<string>();
            if (!spec.Enabled) c.Enabled = false;
            made.Add((c, spec, bound));
        }
        return root;
    }

    private static void Populate(JsonFields f, Node node, UiNodeSpec spec, List<(Component, UiComponentSpec)> added)
    {
        if (spec.Rect is { } r)
        {
            var rect = node.AddComponent<UiRect>();
            if (r.AnchorMin is { } amin) rect.AnchorMin = new Vector2(amin[0], amin[1]);
            if (r.AnchorMax is { } amax) rect.AnchorMax = new Vector2(amax[0], amax[1]);
            if (r.Pivot is { } pv) rect.Pivot = new Vector2(pv[0], pv[1]);
            if (r.Position is { } pos) rect.AnchoredPosition = new Vector2(pos[0], pos[1]);
            if (r.Size is { } size) rect.Size = new Vector2(size[0], size[1]);
        }
        foreach (var cs in spec.Components)
        {
            var type = ComponentTypes.Find(cs.TypeName);
            if (type == null)
            {
                f.Problem(JsonFields.Join(cs.Path, "type"), $"no component class named '{cs.TypeName}'");
                continue;
            }
            if (type == typeof(UiRect) && spec.Rect != null)
            {
                f.Problem(JsonFields.Join(cs.Path, "type"), "the object has a rect already; set it there");
                continue;
            }
            Component c;
            try { c = node.AddComponent(type); }
            catch (Exception e) when (e is ArgumentException or MissingMethodException or TargetInvocationException)
            {
                f.Problem(JsonFields.Join(cs.Path, "type"), $"'{cs.TypeName}' cannot be made: {(e as TargetInvocationException)?.InnerException?.Message ?? e.Message}");
                continue;
            }
            added.Add((c, cs));
        }
        foreach (var childSpec in spec.Children)
        {
            var child = new Node(childSpec.Name, node);
            if (!childSpec.Active) child.SetActive(false);
            Populate(f, child, childSpec, added);
        }
    }

    private static void CheckDeclared(string file, Component component, UiComponentSpec spec, HashSet<string> bound, List<ContentProblem> problems)
    {
        var type = component.GetType();
        for (var t = type; t != null && t != typeof(Component); t = t.BaseType)
        {
            foreach (var field in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                var declared = field.GetCustomAttribute<TemplateFieldAttribute>();
                if (declared == null || declared.Optional || bound.Contains(field.Name)) continue;
                problems.Add(new ContentProblem(file, JsonFields.Join(JsonFields.Join(spec.Path, "fields"), field.Name),
                    $"{type.Name} declares '{field.Name}' but the template does not bind it"));
            }
        }
    }
}
