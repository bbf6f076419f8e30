using System.Reflection;

namespace Engine;

/// <summary>
/// A named object in the scene tree: an active flag, a transform and a list of components.
/// Destroying is deferred to the end of the frame; afterwards <see cref="IsGone"/> is true.
/// </summary>
public sealed class Node
{
    private readonly NodeList children = new();
    private readonly List<Component> components = new();
    private Node? parent;
    private bool activeSelf = true;
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;

    // World transforms are computed once and kept until this object's transform or an ancestor's changes. A flag set
    // on an object is set on all its descendants too (a world value is only ever computed after its parent's), so
    // marking stops at the first object already marked.
    private const int WorldMatrixStale = 1, WorldRotationStale = 2, WorldScaleStale = 4, WorldInverseStale = 8, WorldPositionStale = 16, AllStale = 31;
    private int stale = AllStale;
    private Matrix4x4 worldMatrix;
    private Matrix4x4 worldInverse;
    private bool worldInvertible;
    private Quaternion worldRotation;
    private Vector3 worldLossyScale;
    private Vector3 worldPosition;

    /// <summary>A root object in the active scene (or the scene being built).</summary>
    public Node(string name) : this(name, null) { }

    public Node(string name, Node? parent)
    {
        Name = name;
        Runtime = Runtime.Current;
        if (parent != null)
        {
            this.parent = parent;
            parent.children.Add(this);
        }
        else
        {
            Scene = Runtime.Scenes.SceneForNewRoots;
            Scene.AddRoot(this);
        }
    }

    public string Name { get; set; }

    public Runtime Runtime { get; }

    /// <summary>The scene of the root of this object.</summary>
    public Scene Scene
    {
        get => parent != null ? Root.Scene : scene!;
        private set => scene = value;
    }
    private Scene? scene;

    public Node? Parent => parent;

    public Node Root
    {
        get
        {
            var n = this;
            while (n.parent != null) n = n.parent;
            return n;
        }
    }

    public NodeList Children => children;
    public int ChildCount => children.Count;
    public Node GetChild(int index) => children[index];

    public IReadOnlyList<Component> Components => components;

    // The lists themselves, for the engine's own passes: their enumerators are not boxed.
    internal NodeList ChildList => children;

    /// <summary>The slot this object holds in its parent's <see cref="NodeList"/>; -1 when it has none.</summary>
    internal int SlotInParent = -1;
    internal List<Component> ComponentList => components;

    /// <summary>True once the end-of-frame destroy has run for this object.</summary>
    public bool IsGone { get; internal set; }

    /// <summary>True from the destroy request on; the object still exists until the end of the frame.</summary>
    public bool IsDestroyRequested { get; internal set; }

    public bool ActiveSelf => activeSelf;

    public bool ActiveInHierarchy
    {
        get
        {
            for (var n = this; n != null; n = n.parent)
                if (!n.activeSelf) return false;
            return !IsGone;
        }
    }

    public void SetActive(bool value)
    {
        if (activeSelf == value || IsGone) return;
        bool wasActive = ActiveInHierarchy;
        activeSelf = value;
        bool isActive = ActiveInHierarchy;
        if (wasActive != isActive) Runtime.OnActiveChanged(this, isActive);
    }

    // ---------------------------------------------------------------- transform

    public Vector3 LocalPosition
    {
        get => localPosition;
        set
        {
            localPosition = value;
            LocalChanged();
        }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set
        {
            localRotation = Quaternion.Normalize(value);
            LocalChanged();
        }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set
        {
            localScale = value;
            LocalChanged();
        }
    }

    /// <summary>Local rotation as angles in degrees about x, y and z (applied z, then x, then y).</summary>
    public Vector3 LocalEulerAngles
    {
        get => Transforms.ToEuler(localRotation);
        set => LocalRotation = Transforms.FromEuler(value);
    }

    public Vector3 EulerAngles
    {
        get => Transforms.ToEuler(Rotation);
        set => Rotation = Transforms.FromEuler(value);
    }

    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);

    public Matrix4x4 WorldMatrix
    {
        get
        {
            if ((stale & WorldMatrixStale) != 0)
            {
                worldMatrix = parent == null ? LocalMatrix : LocalMatrix * parent.WorldMatrix;
                stale &= ~WorldMatrixStale;
            }
            return worldMatrix;
        }
    }

    /// <summary>
    /// The inverse of <see cref="WorldMatrix"/> (world to this object's space), kept like it; false when the world
    /// matrix cannot be inverted, with the inverse then as <see cref="Matrix4x4.Invert"/> leaves it.
    /// </summary>
    public bool TryGetWorldInverse(out Matrix4x4 inverse)
    {
        if ((stale & WorldInverseStale) != 0)
        {
            worldInvertible = Matrix4x4.Invert(WorldMatrix, out worldInverse);
            stale &= ~WorldInverseStale;
        }
        inverse = worldInverse;
        return worldInvertible;
    }

    /// <summary>
    /// Told whenever this object's own transform or its parent is set, so that an index of world positions can stay
    /// current without reading every object it holds. A move of an ancestor is not told.
    /// </summary>
    public ITransformListener? TransformListener { get; set; }

    private void LocalChanged()
    {
        TransformChanged();
        TransformListener?.TransformSet(this);
    }

    // A node is listed once under its parent and knows its slot there.
    private void RemoveChild(Node child) => children.Remove(child);

    // Marks the world values of this object and everything below it for recomputing.
    private void TransformChanged()
    {
        if (stale == AllStale) return;
        stale = AllStale;
        for (int i = 0; i < children.Count; i++) children[i].TransformChanged();
    }

    /// <summary>World position.</summary>
    public Vector3 Position
    {
        get
        {
            if (parent == null) return localPosition;
            // Read many times a frame (fighters, their bars and texts) for few moves.
            if ((stale & WorldPositionStale) != 0)
            {
                worldPosition = Vector3.Transform(localPosition, parent.WorldMatrix);
                stale &= ~WorldPositionStale;
            }
            return worldPosition;
        }
        set
        {
            if (parent == null) { LocalPosition = value; return; }
            parent.TryGetWorldInverse(out var inv);
            LocalPosition = Vector3.Transform(value, inv);
        }
    }

    /// <summary>World rotation.</summary>
    public Quaternion Rotation
    {
        get
        {
            if ((stale & WorldRotationStale) != 0)
            {
                worldRotation = parent == null ? localRotation : parent.Rotation * localRotation;
                stale &= ~WorldRotationStale;
            }
            return worldRotation;
        }
        set => LocalRotation = parent == null ? value : Quaternion.Inverse(parent.Rotation) * value;
    }

    /// <summary>World scale, ignoring rotation skew.</summary>
    public Vector3 LossyScale
    {
        get
        {
            if ((stale & WorldScaleStale) != 0)
            {
                worldLossyScale = parent == null ? localScale : localScale * parent.LossyScale;
                stale &= ~WorldScaleStale;
            }
            return worldLossyScale;
        }
    }

    /// <summary>Moves this object under another parent (null: a root of the same scene).</summary>
    public void SetParent(Node? newParent, bool keepWorldPosition = true)
    {
        if (newParent == parent || IsGone) return;
        for (var n = newParent; n != null; n = n.parent)
            if (n == this) throw new InvalidOperationException($"'{Name}' cannot become a child of its own descendant.");

        bool wasActive = ActiveInHierarchy;
        var worldPos = Position; var worldRot = Rotation; var worldScale = LossyScale;
        var oldScene = Scene;

        if (parent != null) parent.RemoveChild(this);
        else oldScene.RemoveRoot(this);

        parent = newParent;
        if (newParent != null)
        {
            newParent.children.Add(this);
            scene = null;
        }
        else
        {
            scene = oldScene;
            oldScene.AddRoot(this);
        }
        LocalChanged();

        if (keepWorldPosition)
        {
            Position = worldPos;
            Rotation = worldRot;
            var ps = newParent?.LossyScale ?? Vector3.One;
            LocalScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
        }

        bool isActive = ActiveInHierarchy;
        if (wasActive != isActive) Runtime.OnActiveChanged(this, isActive);
    }

    private static float Div(float a, float b) => b == 0f ? a : a / b;

    internal void MoveToScene(Scene target)
    {
        if (parent != null) throw new InvalidOperationException("Only a root object can move to another scene.");
        scene!.RemoveRoot(this);
        scene = target;
        target.AddRoot(this);
    }

    public int GetSiblingIndex() => parent != null ? parent.children.IndexOf(this) : Scene.IndexOfRoot(this);

    public void SetSiblingIndex(int index)
    {
        if (parent == null) return;
        parent.RemoveChild(this);
        parent.children.Insert(Math.Clamp(index, 0, parent.children.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    // ---------------------------------------------------------------- finding

    /// <summary>A direct child by name, inactive ones included.</summary>
    public Node? FindChild(string name)
    {
        foreach (var c in children)
            if (c.Name == name && !c.IsGone) return c;
        return null;
    }

    /// <summary>A descendant by a "/"-separated path of child names, inactive ones included.</summary>
    public Node? Find(string path)
    {
        Node? n = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            n = n.FindChild(part);
            if (n == null) return null;
        }
        return n;
    }

    /// <summary>The first descendant with the name, searched depth first, inactive ones included.</summary>
    public Node? FindDeep(string name)
    {
        foreach (var c in children)
        {
            if (c.IsGone) continue;
            if (c.Name == name) return c;
            var found = c.FindDeep(name);
            if (found != null) return found;
        }
        return null;
    }

    public bool IsChildOf(Node other)
    {
        for (var n = this; n != null; n = n.parent)
            if (n == other) return true;
        return false;
    }

    /// <summary>The path of names from the root, for log lines.</summary>
    public string PathFromRoot => parent == null ? Name : parent.PathFromRoot + "/" + Name;

    /// <summary>Whether <see cref="PathFromRoot"/> is <paramref name="path"/>, found without building the path.</summary>
    public bool HasPathFromRoot(string path)
    {
        int end = path.Length;
        for (var n = this; ; n = n.parent)
        {
            var name = n.Name;
            int start = end - name.Length;
            if (start < 0 || string.CompareOrdinal(path, start, name, 0, name.Length) != 0) return false;
            if (n.parent == null) return start == 0;
            if (start == 0 || path[start - 1] != '/') return false;
            end = start - 1;
        }
    }

    // ---------------------------------------------------------------- components

    public T AddComponent<T>() where T : Component, new() => (T)Attach(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.FullName} is not a component type.");
        return Attach((Component)Activator.CreateInstance(type)!);
    }

    /// <summary>Adds a component by its class name (simple or full); nothing when no such class exists.</summary>
    public Component? AddComponent(string className)
    {
        var type = ComponentTypes.Find(className);
        if (type == null)
        {
            Log.Warning($"No component class named '{className}'.");
            return null;
        }
        return AddComponent(type);
    }

    private Component Attach(Component c)
    {
        if (IsGone) throw new InvalidOperationException($"'{Name}' is gone; no component can be added.");
        c.Node = this;
        components.Add(c);
        Runtime.OnComponentAdded(c);
        return c;
    }

    internal void RemoveComponent(Component c) => components.Remove(c);

    internal void AttachCloned(Component c) => components.Add(c);

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in components)
            if (type.IsInstanceOfType(c) && !c.IsDestroyed) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        return list;
    }

    /// <summary>The first component of the type on this object or below, in hierarchy order.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in children)
        {
            if (child.IsGone) continue;
            var found = child.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>Every component of the type on this object and below, in hierarchy order (depth first).</summary>
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (IsGone || (!includeInactive && !ActiveInHierarchy)) return;
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        foreach (var child in children) child.CollectInChildren(list, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var n = this; n != null; n = n.parent)
        {
            var c = n.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    // ---------------------------------------------------------------- lifetime

    /// <summary>Asks for this object and everything below it to be destroyed at the end of the frame.</summary>
    public void Destroy() => Runtime.Destroy(this);

    /// <summary>Keeps this root object alive when a scene is loaded in single mode.</summary>
    public void KeepAcrossLoads()
    {
        var root = Root;
        if (root.Scene != Runtime.Scenes.Persistent) root.MoveToScene(Runtime.Scenes.Persistent);
    }

    internal void DetachForDestroy()
    {
        if (parent != null)
        {
            parent.RemoveChild(this);
            scene = parent.Root.scene;
            parent = null;
            LocalChanged();
        }
        else
        {
            scene?.RemoveRoot(this);
        }
    }

    /// <summary>
    /// A deep copy of this object and its children under <paramref name="newParent"/>. Component fields that point at
    /// objects or components inside the copied tree are pointed at their copies.
    /// </summary>
    public Node Clone(Node? newParent = null, string? name = null) => NodeCloner.Clone(this, newParent, name);

    internal void CopyStateFrom(Node source)
    {
        activeSelf = source.activeSelf;
        localPosition = source.localPosition;
        localRotation = source.localRotation;
        localScale = source.localScale;
        LocalChanged();
    }

    internal void SetActiveSilently(bool value) => activeSelf = value;

    public override string ToString() => PathFromRoot;
}

/// <summary>What <see cref="Node.TransformListener"/> is told.</summary>
public interface ITransformListener
{
    /// <summary>The node's local position, rotation or scale, or its parent, was just set.</summary>
    void TransformSet(Node node);
}

/// <summary>Null-and-destroyed tests for references held across frames.</summary>
public static class Liveness
{
    public static bool IsAlive(this Node? node) => node != null && !node.IsGone;

    public static bool IsAlive(this Component? component) => component != null && !component.IsDestroyed && !component.Node.IsGone;
}

/// <summary>Finds component classes by name among the loaded assemblies; a name found missing stays missing.</summary>
internal static class ComponentTypes
{
    public static Type? Find(string name) => TypeFinder.Find(name, typeof(Component), rememberMissing: true);
}
