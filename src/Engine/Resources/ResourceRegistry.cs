namespace Engine;

/// <summary>
/// The app's resources by path (case-sensitive): templates of objects, made by a factory, and sprites.
/// A missing path gives nothing and a log line.
/// </summary>
public sealed class ResourceRegistry
{
    private readonly Runtime runtime;
    private readonly Dictionary<string, Func<Node?, Node>> templates = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Sprite> sprites = new(StringComparer.Ordinal);
    private readonly List<(ResourceRequest req, Action complete, Action fail)> pending = new();
    private readonly List<Func<string, Func<Node?, Node>?>> sources = new();

    internal ResourceRegistry(Runtime runtime) => this.runtime = runtime;

    /// <summary>Registers a template: the factory builds a new instance under the given parent.</summary>
    public void Register(string path, Func<Node?, Node> factory) => templates[path] = factory;

    /// <summary>
    /// Adds a source asked for a template path that is not registered (a library read on first use); the factory it
    /// gives is registered for that path. It may throw when its content cannot be read.
    /// </summary>
    public void AddSource(Func<string, Func<Node?, Node>?> source) => sources.Add(source);

    private bool TryGetTemplate(string path, out Func<Node?, Node> factory)
    {
        if (templates.TryGetValue(path, out factory!)) return true;
        foreach (var source in sources)
        {
            if (source(path) is not { } found) continue;
            templates[path] = factory = found;
            return true;
        }
        return false;
    }

    public void RegisterSprite(string path, Sprite sprite) => sprites[path] = sprite;

    public void RegisterSprite(string path, float width, float height) =>
        sprites[path] = new Sprite(path[(path.LastIndexOf('/') + 1)..], new Vector2(width, height));

    public bool Exists(string path) => sprites.ContainsKey(path) || TryGetTemplate(path, out _);

    public bool HasSprite(string path) => sprites.ContainsKey(path);

    /// <summary>The registered template paths (a source's only once asked for).</summary>
    public IEnumerable<string> TemplatePaths => templates.Keys;

    public IEnumerable<string> SpritePaths => sprites.Keys;

    /// <summary>A new instance of the template at the path, or nothing (logged) when no template is registered there.</summary>
    public Node? Instantiate(string path, Node? parent = null)
    {
        if (!TryGetTemplate(path, out var factory))
        {
            Log.Warning($"Resource not found: {path}");
            return null;
        }
        return factory(parent);
    }

    public Sprite? LoadSprite(string path)
    {
        if (sprites.TryGetValue(path, out var s)) return s;
        Log.Warning($"Sprite not found: {path}");
        return null;
    }

    /// <summary>Loads a sprite on a later frame.</summary>
    public ResourceRequest<Sprite> LoadSpriteAsync(string path)
    {
        var req = new ResourceRequest<Sprite>(path);
        pending.Add((req, () => req.Complete(LoadSprite(path)), () => req.Complete(null)));
        return req;
    }

    /// <summary>Instantiates a template on a later frame.</summary>
    public ResourceRequest<Node> InstantiateAsync(string path, Node? parent = null)
    {
        var req = new ResourceRequest<Node>(path);
        pending.Add((req, () => req.Complete(Instantiate(path, parent)), () => req.Complete(null)));
        return req;
    }

    internal void ProcessPending()
    {
        if (pending.Count == 0) return;
        var items = pending.ToArray();
        pending.Clear();
        foreach (var (req, complete, fail) in items)
        {
            try { complete(); }
            catch (Exception e)
            {
                // A broken template still finishes its request, with nothing, so no routine waits for ever.
                Log.Error($"Resource load of {req.Path} failed: {e}");
                if (!req.IsDone) fail();
            }
        }
    }
}

public abstract class ResourceRequest : AsyncOperation
{
    protected ResourceRequest(string path) => Path = path;
    public string Path { get; }
}

public sealed class ResourceRequest<T> : ResourceRequest where T : class
{
    internal ResourceRequest(string path) : base(path) { }

    /// <summary>The loaded thing, or nothing when the path was missing; valid once done.</summary>
    public T? Asset { get; private set; }

    internal void Complete(T? asset)
    {
        Asset = asset;
        Finish();
    }
}
