namespace Engine;

/// <summary>
/// Scenes built by code from builders registered by index. Loads and unloads are asked for at any time and
/// carried out at the start of a later frame, so no object disappears in the middle of a frame.
/// </summary>
public sealed class SceneManager
{
    private readonly Runtime runtime;
    private readonly Dictionary<int, (string name, Action<Scene> build)> builders = new();
    private readonly List<Scene> loaded = new();
    private readonly List<PendingOp> pending = new();
    private Scene? building;

    private sealed record PendingOp(bool Load, int Index, SceneLoadMode Mode, Scene? Target, AsyncOperation Op);

    internal SceneManager(Runtime runtime)
    {
        this.runtime = runtime;
        // Objects made before any scene is loaded, and those kept across loads, live here.
        Persistent = new Scene(-1, "KeepAcrossLoads") { IsLoaded = true };
        Default = new Scene(-2, "Untitled") { IsLoaded = true };
        ActiveScene = Default;
    }

    /// <summary>The scene of objects that survive single-mode loads.</summary>
    public Scene Persistent { get; }

    private Scene Default { get; }

    public Scene ActiveScene { get; private set; }

    public IReadOnlyList<Scene> LoadedScenes => loaded;

    internal Scene SceneForNewRoots => building ?? ActiveScene;

    public void Register(int buildIndex, string name, Action<Scene> build) => builders[buildIndex] = (name, build);

    public bool IsRegistered(int buildIndex) => builders.ContainsKey(buildIndex);

    public Scene? GetSceneByIndex(int buildIndex) => loaded.FirstOrDefault(s => s.BuildIndex == buildIndex);

    public void SetActiveScene(Scene scene)
    {
        if (!scene.IsLoaded) throw new InvalidOperationException($"Scene {scene} is not loaded.");
        ActiveScene = scene;
    }

    /// <summary>Loads a registered scene at the start of the next frame.</summary>
    public AsyncOperation Load(int buildIndex, SceneLoadMode mode = SceneLoadMode.Single)
    {
        if (!builders.ContainsKey(buildIndex))
        {
            Log.Error($"Scene with build index {buildIndex} is not registered.");
            var failed = new AsyncOperation();
            failed.Finish();
            return failed;
        }
        var op = new AsyncOperation();
        pending.Add(new PendingOp(true, buildIndex, mode, null, op));
        return op;
    }

    /// <summary>Unloads a loaded scene on a later frame, running the destroy hooks of its objects.</summary>
    public AsyncOperation UnloadAsync(int buildIndex)
    {
        var op = new AsyncOperation();
        pending.Add(new PendingOp(false, buildIndex, SceneLoadMode.Additive, GetSceneByIndex(buildIndex), op));
        return op;
    }

    public AsyncOperation UnloadAsync(Scene scene)
    {
        var op = new AsyncOperation();
        pending.Add(new PendingOp(false, scene.BuildIndex, SceneLoadMode.Additive, scene, op));
        return op;
    }

    internal void ProcessPending()
    {
        if (pending.Count == 0) return;
        var ops = pending.ToArray();
        pending.Clear();
        foreach (var p in ops)
        {
            if (p.Load) DoLoad(p.Index, p.Mode);
            else DoUnload(p.Target ?? GetSceneByIndex(p.Index));
            p.Op.Finish();
        }
    }

    private void DoLoad(int index, SceneLoadMode mode)
    {
        var (name, build) = builders[index];
        if (mode == SceneLoadMode.Single)
        {
            foreach (var s in loaded.ToArray()) DoUnload(s);
            foreach (var r in Default.Roots.ToArray()) runtime.DestroyNow(r);
        }
        var scene = new Scene(index, name) { IsLoaded = true };
        loaded.Add(scene);
        if (mode == SceneLoadMode.Single || ActiveScene == Default) ActiveScene = scene;
        var previous = building;
        building = scene;
        try { build(scene); }
        catch (Exception e) { Log.Error($"Building scene {scene} failed: {e}"); }
        finally { building = previous; }
    }

    private void DoUnload(Scene? scene)
    {
        if (scene == null || !scene.IsLoaded || scene == Persistent) return;
        foreach (var r in scene.Roots.ToArray()) runtime.DestroyNow(r);
        scene.IsLoaded = false;
        loaded.Remove(scene);
        if (ActiveScene == scene) ActiveScene = loaded.Count > 0 ? loaded[0] : Default;
    }
}
