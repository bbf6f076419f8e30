/*
 * Checks that scene loads and unloads are only requested by the call and carried out in the next
 * Step. The constructor registers two scenes whose builders each create one root with a Probe, and
 * Probe records the names of destroyed nodes. Comparing that list shows which objects a load or
 * unload removed.
 */
using Engine;

public class SceneTests
{
    private readonly Runtime rt = Runtime.Start(1);

    private sealed class Probe : Component
    {
        /// <summary>
        /// Static, so it outlives each test instance; the constructor clears it, or names from an
        /// earlier test would remain.
        /// </summary>
        public static List<string> Destroyed = new();
        protected internal override void OnDestroy() => Destroyed.Add(Node.Name);
    }

    public SceneTests()
    {
        Probe.Destroyed.Clear();
        rt.Scenes.Register(0, "Lobby", s => new Node("lobbyRoot").AddComponent<Probe>());
        rt.Scenes.Register(1, "Battle", s => new Node("battleRoot").AddComponent<Probe>());
    }

    [Fact]
    public void AdditiveLoadThenAsyncUnload()
    {
        var load0 = rt.Scenes.Load(0);
        Assert.False(load0.IsDone);
        rt.Step();
        Assert.True(load0.IsDone);
        var lobby = rt.Scenes.ActiveScene;
        Assert.Equal("Lobby", lobby.Name);
        Assert.NotNull(lobby.FindComponent<Probe>());

        rt.Scenes.Load(1, SceneLoadMode.Additive);
        rt.Step();
        Assert.Equal(2, rt.Scenes.LoadedScenes.Count);
        // An additive load leaves the active scene as it was.
        Assert.Same(lobby, rt.Scenes.ActiveScene);
        var battle = rt.Scenes.GetSceneByIndex(1)!;
        Assert.Equal("battleRoot", battle.Roots.Single().Name);

        var unload = rt.Scenes.UnloadAsync(1);
        Assert.False(unload.IsDone);
        Assert.Empty(Probe.Destroyed);
        rt.Step();
        Assert.True(unload.IsDone);
        Assert.Equal(new[] { "battleRoot" }, Probe.Destroyed);
        Assert.False(battle.IsLoaded);
        Assert.Single(rt.Scenes.LoadedScenes);
    }

    [Fact]
    public void SingleLoadDestroysAllButKeptObjects()
    {
        rt.Scenes.Load(0);
        rt.Step();
        var kept = new Node("kept");
        kept.AddComponent<Probe>();
        // Moves the node to the persistent scene, so the single load below destroys only
        // lobbyRoot.
        kept.KeepAcrossLoads();
        rt.Scenes.Load(1);
        rt.Step();
        Assert.Equal(new[] { "lobbyRoot" }, Probe.Destroyed);
        Assert.False(kept.IsGone);
        Assert.Equal("Battle", rt.Scenes.ActiveScene.Name);
        Assert.Same(rt.Scenes.Persistent, kept.Scene);
    }

    [Fact]
    public void NewObjectsJoinTheSceneBeingBuilt()
    {
        Scene? seen = null;
        // The builder runs during Step, after Lobby has become active, yet its node belongs to
        // Extra: the scene being built takes precedence over the active one.
        rt.Scenes.Register(2, "Extra", s => { var n = new Node("x"); seen = n.Scene; });
        rt.Scenes.Load(0);
        rt.Scenes.Load(2, SceneLoadMode.Additive);
        rt.Step();
        Assert.Equal("Extra", seen!.Name);
        Assert.Equal("Lobby", rt.Scenes.ActiveScene.Name);
    }
}
