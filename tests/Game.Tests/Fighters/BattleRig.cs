using Engine;
using Game.Tests.Data;
using vx;

namespace Game.Tests.Fighters;

/// <summary>
/// A battle scene as the fighters see it, on the shipped tables, models and a temporary save folder: the scene
/// component with its camera, bar canvas, the hero's two bars, the bar and text pools, the hero object with its
/// model, and two attack buttons that send what the battle HUD's buttons send. Enemies are placed by hand.
/// </summary>
internal sealed class BattleRig : IDisposable
{
    public const float Step = 1f / 60f;

    private readonly bool ownsScope;
    private readonly Node left;

    public BattleRig(DataScope? scope = null, int skin = 1, bool useRecord = false, Action<Runtime>? beforeStart = null, bool booted = false, bool guide = false)
    {
        ownsScope = scope == null;
        Scope = scope ?? new DataScope();
        Hub = booted ? DataMgr.Instance : Scope.Boot();
        Rt.Time.FixedStep = Step;
        Rt.Device.ScreenWidth = 1080;
        Rt.Device.ScreenHeight = 1920;
        ModelLibrary.Load(Path.Combine(AppContext.BaseDirectory, "Data", "Models")).RegisterAll(Rt.Resources);
        beforeStart?.Invoke(Rt);
        var cache = new Node("Cache");
        cache.SetActive(false);
        ObjectCache.Init(cache);

        var root = new Node("FightScene");
        var camNode = new Node("Camera", root) { LocalPosition = new System.Numerics.Vector3(0, 5, -10) };
        var camera = camNode.AddComponent<Camera>();
        camera.OrthographicSize = 12f;
        Canvas = new Node("CanvasHp", root);
        Canvas.AddComponent<Canvas>();
        Scene = root.AddComponent<FightScene>();
        Scene.camScene = camera;
        Scene.canvasHp = Canvas;
        Scene.backupFOV = 12f;
        Scene.heroHp = Bar("HeroHp", Canvas);
        Scene.skillHP = Bar("SkillHp", Canvas);
        Scene.enemyHpTempl = Bar("EnemyHp", null);
        ObjectCache.Put(HpItem.PoolName, Scene.enemyHpTempl.Node);
        for (int pt = 1; pt <= 5; pt++)
        {
            var t = new Node("PromptText" + pt);
            t.AddComponent<PromptText>();
            new Node("lblText", t).AddComponent<Label>();
            ObjectCache.Put(PromptText.PoolName((PromptText.PromptType)pt), t);
        }
        Enemies = new Node("Enemies", root);

        var heroNode = new Node("Hero", root);
        heroNode.AddComponent<AudioSource>();
        new Node("Parent", heroNode);
        Hero = heroNode.AddComponent<Hero>();
        Scene.hero = Hero;
        Loaded = Scene.LoadHeroModel(skin);
        SkillMgr.Instance.Init(Scene);

        Right = new Node("BtnRight", Canvas);
        Right.AddComponent<OnPointerEvent>().onDown = () => EventMgr.SendEvent(ET.Scene_Atk_Right, true);
        left = new Node("BtnLeft", Canvas);
        left.AddComponent<OnPointerEvent>().onDown = () => EventMgr.SendEvent(ET.Scene_Atk_Right, false);

        Rt.RunFrames(1);
        if (Loaded) Model.SetActive(true);
        // The right-button guide opens a window; only the guide's own tests want it.
        if (!guide) Hub.playerData.newUserState[2] = 1;
        Hero.InitRecord(useRecord);
        // Let the weapon's effects and sounds come in, one attack step per frame.
        Rt.RunFrames(8);
    }

    public DataScope Scope { get; }
    public DataMgr Hub { get; }
    public Runtime Rt => Runtime.Current;
    public Node Canvas { get; }
    public FightScene Scene { get; }
    public Hero Hero { get; }
    public Node Enemies { get; }
    public Node Right { get; }
    public bool Loaded { get; }
    public Node Model => Hero.animator!.Node;

    /// <summary>Writes a short silent WAV file into the streaming assets' "Sound" folder, where the hero fetches its sounds.</summary>
    public static void WriteSound(DataScope scope, string name)
    {
        var folder = Path.Combine(scope.Paths.StreamingAssetsPath, "Sound");
        Directory.CreateDirectory(folder);
        File.WriteAllBytes(Path.Combine(folder, name + ".wav"), SoundFiles.Wav(8000, 1, 8, 800));
    }

    public IState? State => Hero.StateMachine.currentState;

    /// <summary>A press on an attack button, as a finger would.</summary>
    public void Tap(bool right)
    {
        Rt.Pointer.Press(right ? Right : left);
        Rt.Pointer.Release();
    }

    public Enemy Spawn(float x, float width = 1.5f, long hp = 100000, bool faceRight = false)
    {
        var node = new Node("Enemy", Enemies);
        node.Position = new System.Numerics.Vector3(x, 0, 0);
        var model = new Node("model", node);
        model.AddComponent<AudioSource>();
        var enemy = node.AddComponent<Enemy>();
        enemy.fightScene = Scene;
        enemy.Hero = Hero;
        enemy.Size = new System.Numerics.Vector2(width, 3f);
        enemy.Hp = enemy.MaxHp = hp;
        enemy.forwardRight = faceRight;
        enemy.asHurt = model.GetComponent<AudioSource>();
        Scene.listEnemy.Add(enemy);
        return enemy;
    }

    /// <summary>Frames until the hero is idle again (at most the budget).</summary>
    public int UntilIdle(int budget = 600)
    {
        for (int i = 1; i <= budget; i++)
        {
            Rt.Step();
            if (ReferenceEquals(State, IdleState.Instance)) return i;
        }
        return -1;
    }

    /// <summary>The floating texts shown over the hero so far (every text object under the bar canvas).</summary>
    public List<string> Texts() => Canvas.GetComponentsInChildren<PromptText>(true)
        .Where(p => p.Node.ActiveSelf && p.remainTime > 0).Select(p => p.lblText!.Text).ToList();

    private static HpItem Bar(string name, Node? parent)
    {
        var n = new Node(name, parent);
        var item = n.AddComponent<HpItem>();
        new Node("lblHp", n).AddComponent<Label>();
        new Node("picSlider", n).AddComponent<Image>();
        n.SetActive(false);
        return item;
    }

    private readonly List<string> expectedErrors = new();

    /// <summary>An error line containing <paramref name="fragment"/> is part of the test.</summary>
    public void ExpectError(string fragment) => expectedErrors.Add(fragment);

    public void Dispose()
    {
        var unexpected = Scope.Logs.Messages(LogLevel.Error).Where(m => !expectedErrors.Any(m.Contains)).ToList();
        ObjectCache.ClearAll();
        if (ownsScope) Scope.Dispose();
        Assert.True(unexpected.Count == 0, "errors were logged:\n" + string.Join("\n", unexpected));
    }
}
