/*
 * Tests ModelLibrary, which reads a folder of JSON files describing models, effects, skeletons and
 * animators, and builds node trees from them. A test typically writes files into its own temporary
 * folder, loads or registers that folder, then builds or instantiates a template and inspects the
 * result. Problems show up at two stages: the content is checked when the folder is read, while
 * component fields, object paths and behaviour classes are checked when a template is built. The
 * probe types give the content something to bind to and keep what happened where the tests can
 * read it.
 */
using Engine;

/// <summary>
/// The order matters: Normal is zero and thus the value of a field the content leaves out, and the
/// refusal text for a bad value lists the names in this order.
/// </summary>
public enum ProbeKind { Normal, Attack, Hurt }

/// <summary>
/// A plain class and not a component, so it shows that a list field can be filled from JSON
/// objects, with each animation name looked up in the file's skeleton.
/// </summary>
public sealed class ProbeStep
{
    public string stateName = "";
    public SkeletalAnimation? animation;
    public float delay;
}

/// <summary>A behaviour of a model's animator graph, as a game declares one.</summary>
public sealed class ProbeStateBehaviour : StateBehaviour
{
    /// <summary>
    /// Static because the library creates the behaviours and the tests reading this list hold no
    /// reference to them. The ModelLibraryTests constructor clears it, or entries from an earlier
    /// test would break the exact comparison.
    /// </summary>
    public static readonly List<string> Entered = new();
    public bool loop;
    public ProbeKind type;
    public int lockframe;

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) =>
        Entered.Add($"{stateInfo.Name}:{loop}:{type}:{lockframe}");
}

/// <summary>A behaviour whose content gives a list: each behaviour needs a list of its own.</summary>
public sealed class ProbeListBehaviour : StateBehaviour
{
    /// <summary>
    /// A list makes sharing visible: a number added through one behaviour would appear in another
    /// copy if both held the same list.
    /// </summary>
    public List<int> frames = new();
}

/// <summary>A component of a model, with fields of every kind the content can set.</summary>
public sealed class ProbeModelPart : Component
{
    public Node? hpNode;
    public SkeletonPlayer? skeleton;
    public AudioSource? asHurt;
    public List<ProbeStep> steps = new();
    public int[] counts = Array.Empty<int>();
    public Vector2 size;
    public Vector3 offset;
    public ProbeKind kind;
    public Material? flash;
    public long big;
    public float Speed { get; set; }
    /// <summary>
    /// Minus one means OnCreate never ran, and 0 that it ran before the steps were bound; the test,
    /// with two steps in its content, expects 2.
    /// </summary>
    public int seenAtCreate = -1;

    protected internal override void OnCreate() => seenAtCreate = steps.Count;
}

public class ModelLibraryTests : IDisposable
{
    private readonly Runtime rt = Runtime.Start(13);
    private readonly string folder = Path.Combine(Path.GetTempPath(), "model-tests-" + Guid.NewGuid().ToString("N"));
    private readonly MemoryLogSink logs = new();

    public ModelLibraryTests()
    {
        // Needed even when no file is written at first: a test may register the folder while it is
        // still empty, and Directory.Delete in Dispose throws if the folder is missing.
        Directory.CreateDirectory(folder);
        Log.AddSink(logs);
        ProbeStateBehaviour.Entered.Clear();
    }

    public void Dispose()
    {
        Log.RemoveSink(logs);
        Directory.Delete(folder, recursive: true);
    }

    private void Write(string relative, string json)
    {
        var path = Path.Combine(folder, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, json);
    }

    /// <summary>
    /// Its parts refer to one another by name: bone has root as its parent and must be listed after
    /// it, slots name a bone, and skins name a slot. The steps of ProbeModelPart pick Idle1 and
    /// Attack1 from the animations.
    /// </summary>
    private const string Skeleton = """
        {
          "kind": "skeleton",
          "bones": [ { "name": "root" }, { "name": "bone", "parent": "root", "x": 0.25, "y": 2 } ],
          "slots": [ { "name": "body", "bone": "root", "attachment": "body" }, { "name": "sword", "bone": "bone" } ],
          "skins": [ { "name": "default", "attachments": { "body": ["body"], "sword": ["sword"] } } ],
          "animations": [ { "name": "Idle1", "length": 1.2 }, { "name": "Attack1", "length": 0.4 } ]
        }
        """;

    [Fact]
    public void TheShippedSamplesLoadByPathThroughTheRegistry()
    {
        // The numbers checked below come from the shipped sample files, so changing a sample can
        // mean changing this test.
        var library = ModelLibrary.Load(ModelLibrary.DefaultFolder(rt.Paths));
        Assert.Contains("Samples/Fighter", library.TemplatePaths);
        Assert.DoesNotContain("Samples/FighterSkeleton", library.TemplatePaths);
        library.RegisterAll(rt.Resources);

        var fighter = rt.Resources.Instantiate("Samples/Fighter")!;
        Assert.Equal("Fighter", fighter.Name);
        Assert.NotNull(fighter.GetComponent<AudioSource>());
        var model = fighter.FindChild("model")!;
        var player = model.GetComponent<SkeletonPlayer>()!;
        Assert.Equal(1.15f, player.TimeScale);
        Assert.Equal(0.5f, player.Data!.FindAnimation("Attack")!.Length);
        Assert.Equal((0.3f, 0.9f), (player.Skeleton.FindBone("bone")!.X, player.Skeleton.FindBone("bone")!.Y));
        Assert.Equal(new Vector3(0, 4.2f, 0), fighter.Find("model/HpNode")!.LocalPosition);
        Assert.Equal(0f, model.GetComponent<Renderer>()!.Material!.GetFloat("_FillPhase"));

        var animator = model.GetComponent<Animator>()!;
        // The animator enters its default state and takes a triggered transition during a frame,
        // so a frame runs before each look at the state.
        rt.RunFrames(1);
        Assert.Equal("Idle", animator.CurrentStateName);
        animator.SetTrigger("attack");
        rt.RunFrames(1);
        Assert.Equal("Attack", animator.CurrentStateName);

        var spark = rt.Resources.Instantiate("Samples/Spark")!;
        Assert.Equal(1.5f, spark.GetComponent<EffectInfo>()!.Length);
        Assert.All(spark.GetComponentsInChildren<ParticleEffect>(), p => Assert.True(p.IsPlaying));

        // Template paths are case-sensitive: the lower-case path finds nothing, gives null and
        // logs a warning instead of throwing.
        Assert.Null(rt.Resources.Instantiate("samples/fighter"));
        Assert.True(logs.Contains(LogLevel.Warning, "Resource not found: samples/fighter"));
    }

    [Fact]
    public void FieldsAreBoundBeforeTheTemplateComesAlive()
    {
        Write("Skeletons/hero.json", Skeleton);
        // The skeleton at the top belongs to the file, and the SkeletonPlayer component gets its
        // data from it. Node and component fields hold paths from the template's root:
        // model/HpNode names a node, while skeleton and asHurt name the node whose component of
        // the field's type is taken. HpNode is a child listed after the component that refers to
        // it, so a reference may point forward.
        Write("Actor/Hero1.json", """
            {
              "kind": "model",
              "skeleton": "Skeletons/hero",
              "children": [
                { "name": "model", "components": [
                    { "type": "SkeletonPlayer" },
                    { "type": "AudioSource" },
                    { "type": "ProbeModelPart", "fields": {
                        "hpNode": "model/HpNode", "skeleton": "model", "asHurt": "model",
                        "steps": [ { "stateName": "Idle", "animation": "Idle1" }, { "stateName": "Attack", "animation": "Attack1", "delay": 0.1 } ],
                        "counts": [1, 2, 3], "size": [1.5, 4], "offset": [1, 2], "kind": "Hurt", "big": 5000000000, "Speed": 2.5,
                        "flash": { "name": "flash", "floats": { "_FillPhase": 1 } } } },
                    { "type": "Renderer", "enabled": false }
                  ],
                  "children": [ { "name": "HpNode", "active": false } ] }
              ]
            }
            """);
        var library = ModelLibrary.Load(folder);
        var hero = library.Build("Actor/Hero1");
        // The file gives no name, so the last part of its path is used.
        Assert.Equal("Hero1", hero.Name);
        var part = hero.GetComponentInChildren<ProbeModelPart>()!;
        Assert.Equal(2, part.seenAtCreate);
        Assert.Same(hero.Find("model/HpNode"), part.hpNode);
        Assert.False(part.hpNode!.ActiveSelf);
        Assert.Same(hero.Find("model")!.GetComponent<SkeletonPlayer>(), part.skeleton);
        Assert.NotNull(part.asHurt);
        Assert.Equal(new[] { "Idle1", "Attack1" }, part.steps.Select(s => s.animation!.Name));
        Assert.Equal(0.1f, part.steps[1].delay);
        Assert.Equal(new[] { 1, 2, 3 }, part.counts);
        Assert.Equal(new Vector2(1.5f, 4), part.size);
        // The content gives two numbers for a Vector3; the missing z becomes 0.
        Assert.Equal(new Vector3(1, 2, 0), part.offset);
        Assert.Equal(ProbeKind.Hurt, part.kind);
        // This number does not fit an int, whose largest value is 2147483647, so it must be read
        // as a long.
        Assert.Equal(5000000000L, part.big);
        Assert.Equal(2.5f, part.Speed);
        Assert.Equal(1f, part.flash!.GetFloat("_FillPhase"));
        Assert.False(hero.GetComponentInChildren<Renderer>()!.Enabled);

        // Each build is a new instance; the skeleton data is shared.
        var other = library.Build("Actor/Hero1");
        Assert.NotSame(part, other.GetComponentInChildren<ProbeModelPart>());
        Assert.Same(library.GetSkeleton("Actor/Hero1"), other.GetComponentInChildren<SkeletonPlayer>()!.Data);
    }

    [Fact]
    public void StateBehavioursComeFromTheAnimatorData()
    {
        // Both conditions must hold: the test sets the trigger, and atkIndex starts at its default
        // 2, which is greater than 1. The star in from lets the transition start from Idle without
        // naming it.
        Write("Animators/hero.json", """
            {
              "kind": "animator",
              "parameters": [ { "name": "attack", "type": "trigger" }, { "name": "atkIndex", "type": "int", "default": 2 } ],
              "defaultState": "Idle",
              "states": [
                { "name": "Idle", "behaviours": [ { "class": "ProbeStateBehaviour", "fields": { "loop": true } } ] },
                { "name": "Attack2", "behaviours": [ { "class": "ProbeStateBehaviour", "fields": { "type": "Attack", "lockframe": 4 } } ] }
              ],
              "transitions": [ { "from": "*", "to": "Attack2", "when": [ { "trigger": "attack" }, { "int": "atkIndex", "greater": 1 } ] } ]
            }
            """);
        Write("Actor/Hero2.json", """{ "kind": "model", "animator": "Animators/hero", "components": [ { "type": "Animator" } ] }""");
        var library = ModelLibrary.Load(folder);
        library.RegisterAll(rt.Resources);
        var animator = rt.Resources.Instantiate("Actor/Hero2")!.GetComponent<Animator>()!;
        rt.RunFrames(1);
        animator.SetTrigger("attack");
        rt.RunFrames(1);
        // Idle leaves out type and lockframe, Attack2 leaves out loop, and the omitted ones keep
        // the class's defaults: Normal, 0 and False.
        Assert.Equal(new[] { "Idle:True:Normal:0", "Attack2:False:Attack:4" }, ProbeStateBehaviour.Entered);
    }

    [Fact]
    public void EveryCopyOfAModelHasItsOwnBehavioursWithTheContentsValues()
    {
        Write("Animators/a.json", """
            {
              "kind": "animator",
              "defaultState": "Idle",
              "states": [ { "name": "Idle", "behaviours": [
                { "class": "ProbeStateBehaviour", "fields": { "loop": true, "type": "Hurt", "lockframe": 3 } },
                { "class": "ProbeListBehaviour", "fields": { "frames": [1, 2] } } ] } ]
            }
            """);
        Write("Actor/A.json", """{ "kind": "model", "animator": "Animators/a", "components": [ { "type": "Animator" } ] }""");
        ModelLibrary.Load(folder).RegisterAll(rt.Resources);
        // ToList runs the query once; without it, each enumeration would instantiate new models,
        // and comparing one copy with another would mean nothing.
        var made = Enumerable.Range(0, 3).Select(_ => rt.Resources.Instantiate("Actor/A")!.GetComponent<Animator>()!.GetBehaviours("Idle")).ToList();
        foreach (var list in made)
        {
            var probe = Assert.IsType<ProbeStateBehaviour>(list[0]);
            Assert.Equal((true, ProbeKind.Hurt, 3), (probe.loop, probe.type, probe.lockframe));
            Assert.Equal(new[] { 1, 2 }, Assert.IsType<ProbeListBehaviour>(list[1]).frames);
        }
        ((ProbeListBehaviour)made[0][1]).frames.Add(9);
        Assert.Equal(new[] { 1, 2 }, ((ProbeListBehaviour)made[2][1]).frames);
        Assert.NotSame(made[1][0], made[2][0]);
    }

    /// <summary>
    /// Each row pairs a file's text with part of the expected message, built as file, path to the
    /// field, then the problem. Array positions count from 0, so children[0].colour is the unknown
    /// field of the first child. The rows range from broken JSON through missing or misplaced
    /// fields to names that lead nowhere, such as a transition to Run when Idle is the sole state.
    /// </summary>
    public static TheoryData<string, string> LoadRefusals => new()
    {
        { """{ "kind": "model", "children": [ { "name": "a" }, ] """, "Bad.json: line 1: not valid JSON" },
        { """{ "name": "x" }""", "Bad.json: kind: missing" },
        { """{ "kind": "prefab" }""", "Bad.json: kind: must be \"model\", \"effect\", \"skeleton\" or \"animator\"" },
        { """{ "kind": "effect", "children": [] }""", "Bad.json: length: missing" },
        { """{ "kind": "model", "length": 1 }""", "Bad.json: length: only an effect has a length" },
        { """{ "kind": "model", "children": [ { "name": "a", "colour": [1, 0, 0] } ] }""", "Bad.json: children[0].colour: unknown field" },
        { """{ "kind": "model", "children": [ { "position": [1, 2] } ] }""", "Bad.json: children[0].name: missing" },
        { """{ "kind": "model", "position": [1] }""", "Bad.json: position: must be a list of 2 to 3 numbers" },
        { """{ "kind": "model", "skeleton": "Skeletons/none" }""", "Bad.json: skeleton: no skeleton file 'Skeletons/none.json' in the folder" },
        { """{ "kind": "model", "components": [ { "type": "SkeletonPlayer" } ] }""", "Bad.json: components[0].type: a SkeletonPlayer needs the file's skeleton" },
        { """{ "kind": "model", "skeleton": { "bones": [ { "name": "root" } ], "slots": [ { "name": "s", "bone": "arm" } ] } }""", "Bad.json: skeleton.slots[0].bone: no bone named 'arm'" },
        { """{ "kind": "model", "skeleton": { "bones": [], "animations": [ { "name": "Idle" } ] } }""", "Bad.json: skeleton.animations[0].length: missing" },
        { """{ "kind": "model", "skeleton": { "bones": [ { "name": "r" } ], "skins": [ { "name": "d", "attachments": { "cape": ["c"] } } ] } }""", "Bad.json: skeleton.skins[0].attachments.cape: no slot named 'cape'" },
        { """{ "kind": "model", "animator": { "defaultState": "Idle", "states": [ { "name": "Idle" } ], "transitions": [ { "from": "Idle", "to": "Run" } ] } }""", "Bad.json: animator.transitions[0].to: no state named 'Run'" },
        { """{ "kind": "model", "animator": { "parameters": [ { "name": "move", "type": "bool" } ], "defaultState": "Idle", "states": [ { "name": "Idle" } ], "transitions": [ { "from": "Idle", "to": "Idle", "when": [ { "trigger": "move" } ] } ] } }""", "Bad.json: animator.transitions[0].when[0]: parameter 'move' is a bool" },
        { """{ "kind": "model", "animator": { "defaultState": "Idle", "states": [ { "name": "Idle" } ], "transitions": [ { "from": "Idle", "to": "Idle", "when": [ { "int": "n" } ] } ] } }""", "Bad.json: animator.transitions[0].when[0]: an int test needs exactly one of" },
    };

    [Theory]
    [MemberData(nameof(LoadRefusals))]
    public void AMalformedFileIsRefusedAtLoadNamingTheFileAndField(string json, string message)
    {
        // A valid file lies next to the bad one: a single bad file makes the whole load fail, yet
        // the problems must name Bad.json and not this one.
        Write("Good.json", """{ "kind": "effect", "length": 1 }""");
        Write("Bad.json", json);
        var e = Assert.Throws<TemplateContentException>(() => ModelLibrary.Load(folder));
        Assert.Contains(message, e.Message);
        Assert.All(e.Problems, p => Assert.Equal("Bad.json", p.File));
    }

    /// <summary>Every refusal, with the folder registered for its first use and registered to be read ahead.</summary>
    public static TheoryData<string, string, bool> RegisteredRefusals()
    {
        // Each of the 16 rows is added twice, once per way of registering, which gives 32 cases.
        // Enumerating the data yields rows of objects, hence the casts.
        var cases = new TheoryData<string, string, bool>();
        foreach (var row in LoadRefusals)
        {
            cases.Add((string)row[0], (string)row[1], false);
            cases.Add((string)row[0], (string)row[1], true);
        }
        return cases;
    }

    [Theory]
    [MemberData(nameof(RegisteredRefusals))]
    public void RegisteredAMalformedFileIsRefusedAtTheFirstLookup(string json, string message, bool readAhead)
    {
        Write("Good.json", """{ "kind": "effect", "length": 1 }""");
        Write("Bad.json", json);
        if (readAhead) ModelLibrary.RegisterReadAhead(folder, rt.Resources);
        else ModelLibrary.RegisterOnFirstUse(folder, rt.Resources);
        // Registration does not throw; the lookup does, even for the valid Good template. The
        // second attempt must fail alike, so a failed read is not forgotten or taken for an empty
        // folder.
        for (int attempt = 0; attempt < 2; attempt++)
        {
            var e = Assert.Throws<TemplateContentException>(() => rt.Resources.Instantiate("Good"));
            Assert.Contains(message, e.Message);
            Assert.All(e.Problems, p => Assert.Equal("Bad.json", p.File));
        }
    }

    [Fact]
    public void RegisteredToBeReadAheadItsTemplatesAreFoundAndBuilt()
    {
        // The file is written before registering, since reading ahead may begin at once; the
        // first-use test below can write its file afterwards.
        Write("Actor/Early.json", """{ "kind": "model", "name": "Early" }""");
        ModelLibrary.RegisterReadAhead(folder, rt.Resources);
        Assert.Equal("Early", rt.Resources.Instantiate("Actor/Early")!.Name);
        Assert.Null(rt.Resources.Instantiate("Actor/None"));
    }

    [Fact]
    public void RegisteredForFirstUseTheFolderIsReadAtTheFirstLookupOnly()
    {
        ModelLibrary.RegisterOnFirstUse(folder, rt.Resources);
        Write("Actor/Late.json", """{ "kind": "model", "name": "Late" }""");
        Assert.True(rt.Resources.Exists("Actor/Late"));
        // Exists was the first lookup and read the folder, so a file written from here on stays
        // unknown, while Late is still served from that read.
        Write("Actor/Later.json", """{ "kind": "model" }""");
        Assert.False(rt.Resources.Exists("Actor/Later"));
        Assert.Equal("Late", rt.Resources.Instantiate("Actor/Late")!.Name);
        Assert.Null(rt.Resources.Instantiate("Actor/None"));
    }

    [Fact]
    public void ASharedFileWithProblemsIsReportedOnceAndNamedByItsUsers()
    {
        Write("Skeletons/bad.json", """{ "kind": "skeleton", "bones": [ { "name": "a", "parent": "z" } ] }""");
        Write("Actor/A.json", """{ "kind": "model", "skeleton": "Skeletons/bad" }""");
        var e = Assert.Throws<TemplateContentException>(() => ModelLibrary.Load(folder));
        // The bad parent is reported once, under the skeleton's own file, and the model gets a
        // single entry pointing there. Sorting by whether the text starts with Skeletons puts true
        // first, so the comparison does not depend on the order in which the problems were found.
        Assert.Equal(new[]
        {
            "Skeletons/bad.json: bones[0].parent: bone 'z' is not listed before 'a'",
            "Actor/A.json: skeleton: the skeleton file 'Skeletons/bad' has problems of its own",
        }, e.Problems.Select(p => p.ToString()).OrderByDescending(s => s.StartsWith("Skeletons")));
    }

    [Fact]
    public void AMissingFolderIsRefused()
    {
        var e = Assert.Throws<TemplateContentException>(() => ModelLibrary.Load(Path.Combine(folder, "none")));
        Assert.Contains("the model folder does not exist", e.Message);
    }

    /// <summary>
    /// These files pass the load and fail when bound to the C# classes: hpnode differs from the
    /// field hpNode in case alone, size wants 2 numbers, counts[1] holds 2.5 where an int is
    /// needed, and the text "4" is not turned into a number. A behaviour class is looked up at this
    /// stage too, which is why NoSuchBehaviour gets past the load.
    /// </summary>
    public static TheoryData<string, string> BuildRefusals => new()
    {
        { """{ "kind": "model", "components": [ { "type": "ProbeModelPart", "fields": { "hpnode": "" } } ] }""", "Bad.json: components[0].fields.hpnode: ProbeModelPart has no field 'hpnode'" },
        { """{ "kind": "model", "children": [ { "name": "m", "components": [ { "type": "ProbeModelPart", "fields": { "size": 3 } } ] } ] }""", "Bad.json: children[0].components[0].fields.size: must be a list of 2 numbers" },
        { """{ "kind": "model", "components": [ { "type": "ProbeModelPart", "fields": { "kind": "Fly" } } ] }""", "Bad.json: components[0].fields.kind: 'Fly' is not one of Normal, Attack, Hurt" },
        { """{ "kind": "model", "components": [ { "type": "ProbeModelPart", "fields": { "hpNode": "model/HpNode" } } ] }""", "Bad.json: components[0].fields.hpNode: no object at 'model/HpNode' in this template" },
        { """{ "kind": "model", "components": [ { "type": "ProbeModelPart", "fields": { "skeleton": "" } } ] }""", "Bad.json: components[0].fields.skeleton: the object '' has no SkeletonPlayer" },
        { """{ "kind": "model", "components": [ { "type": "ProbeModelPart", "fields": { "steps": [ { "animation": "Idle1" } ] } } ] }""", "Bad.json: components[0].fields.steps[0].animation: this file has no skeleton" },
        { """{ "kind": "model", "components": [ { "type": "ProbeModelPart", "fields": { "counts": [1, 2.5] } } ] }""", "Bad.json: components[0].fields.counts[1]: must be a whole number" },
        { """{ "kind": "model", "animator": { "defaultState": "Idle", "states": [ { "name": "Idle", "behaviours": [ { "class": "NoSuchBehaviour" } ] } ] }, "components": [ { "type": "Animator" } ] }""", "Bad.json: animator.states[0].behaviours[0].class: no state behaviour class named 'NoSuchBehaviour'" },
        { """{ "kind": "model", "animator": { "defaultState": "Idle", "states": [ { "name": "Idle", "behaviours": [ { "class": "ProbeStateBehaviour", "fields": { "lockframe": "4" } } ] } ] }, "components": [ { "type": "Animator" } ] }""", "Bad.json: animator.states[0].behaviours[0].fields.lockframe: must be a whole number" },
    };

    [Theory]
    [MemberData(nameof(BuildRefusals))]
    public void ATemplateThatDoesNotFitItsClassesIsRefusedAtBuild(string json, string message)
    {
        Write("Bad.json", json);
        var library = ModelLibrary.Load(folder);
        library.RegisterAll(rt.Resources);
        var e = Assert.Throws<TemplateContentException>(() => rt.Resources.Instantiate("Bad"));
        Assert.Contains(message, e.Message);
        // After a refused build no half-built root named Bad may be left in the scene, even once a
        // frame has run.
        rt.RunFrames(1);
        Assert.DoesNotContain(rt.Scenes.ActiveScene.Roots, n => n.Name == "Bad");
    }
}
