namespace Engine;

/// <summary>
/// Loads windows from the resources: the path up to its first "." names the template; each load makes a new instance
/// of it under the global window manager and gives its window component.
/// </summary>
public sealed class ResourceViewLocator : IViewLocator
{
    public const string NoManagerMessage = "Not found the GlobalWindowManager.";

    private readonly Runtime runtime;
    private GlobalWindowManager? manager;

    public ResourceViewLocator(Runtime runtime) => this.runtime = runtime;

    public T? LoadWindow<T>(string path) where T : Window
    {
        ArgumentNullException.ThrowIfNull(path);
        // Looked up once and kept while it lives.
        if (!manager.IsAlive()) manager = GlobalWindowManager.Find(runtime);
        if (manager == null)
        {
            Log.Error(NoManagerMessage);
            return null;
        }
        int dot = path.IndexOf('.');
        string name = dot < 0 ? path : path[..dot];
        var node = runtime.Resources.Instantiate(name, manager.Node);
        if (node == null) return null;
        if (node.Parent != manager.Node) node.SetParent(manager.Node, keepWorldPosition: false);
        var window = node.GetComponent<T>();
        if (window == null)
        {
            Log.Error($"The template '{name}' has no window of type {typeof(T).Name}.");
            node.Destroy();
            return null;
        }
        return window;
    }
}
