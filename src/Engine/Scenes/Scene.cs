namespace Engine;

/// <summary>A set of root objects loaded together and unloaded together.</summary>
public sealed class Scene
{
    private readonly List<Node> roots = new();

    internal Scene(int buildIndex, string name)
    {
        BuildIndex = buildIndex;
        Name = name;
    }

    public int BuildIndex { get; }
    public string Name { get; }
    public bool IsLoaded { get; internal set; }

    public IReadOnlyList<Node> Roots => roots;

    internal void AddRoot(Node n) => roots.Add(n);
    internal void RemoveRoot(Node n) => roots.Remove(n);
    internal int IndexOfRoot(Node n) => roots.IndexOf(n);

    /// <summary>The first component of the type in this scene, inactive objects included, in hierarchy order.</summary>
    public T? FindComponent<T>(bool includeInactive = true) where T : class
    {
        foreach (var r in roots.ToArray())
        {
            if (r.IsGone) continue;
            var c = r.GetComponentInChildren<T>(includeInactive);
            if (c != null) return c;
        }
        return null;
    }

    public List<T> FindComponents<T>(bool includeInactive = true) where T : class
    {
        var list = new List<T>();
        foreach (var r in roots.ToArray())
            if (!r.IsGone) list.AddRange(r.GetComponentsInChildren<T>(includeInactive));
        return list;
    }

    public Node? FindRoot(string name) => roots.FirstOrDefault(r => r.Name == name && !r.IsGone);

    public override string ToString() => $"{Name} ({BuildIndex})";
}

/// <summary>Something that finishes on a later frame; routines can wait for it.</summary>
public class AsyncOperation
{
    private Action<AsyncOperation>? completed;

    public bool IsDone { get; private set; }

    public float Progress => IsDone ? 1f : 0f;

    /// <summary>Runs when the operation finishes; at once when it has already finished.</summary>
    public event Action<AsyncOperation> Completed
    {
        add { if (IsDone) value(this); else completed += value; }
        remove => completed -= value;
    }

    internal protected void Finish()
    {
        if (IsDone) return;
        IsDone = true;
        var c = completed;
        completed = null;
        c?.Invoke(this);
    }
}

public enum SceneLoadMode { Single, Additive }
