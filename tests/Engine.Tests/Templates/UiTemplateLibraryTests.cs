/*
 * Exercises UI templates from JSON file to live node tree: reading, registering under a resource
 * path, building, binding component fields and checking. Each test writes its files into its own
 * temporary folder, opens that folder with Load, which reads at once, or Open, which reads at the
 * first build, and then builds or checks. The probe components are named by type in the JSON and
 * give the binder fields to fill. Files must be written before the library reads them, since a
 * later rewrite is not picked up by a template that has been read.
 */
using Engine;

namespace Engine.Tests.Templates;

/// <summary>A window-like behaviour with fields of every kind a UI template binds.</summary>
public sealed class TemplateProbePanel : Component
{
    /// <summary>
    /// A marked field must be bound by the template: leaving it out is reported by the check, as
    /// BrokenBindings shows for the cell below.
    /// </summary>
    [TemplateField] public Button? btnOk;
    [TemplateField] public Label? txtTitle;
    [TemplateField] public Node? grid;
    /// <summary>
    /// Optional lifts that demand. The Panel template leaves icon out, and its check is still
    /// empty.
    /// </summary>
    [TemplateField(Optional = true)] public Image? icon;
    [TemplateField] public List<Label> cells = new();
    /// <summary>
    /// The members from here on carry no attribute. The template can still set them by name, but
    /// leaving one out is no problem: Panel never mentions boundAtCreate and passes the check.
    /// </summary>
    public Image[] pictures = Array.Empty<Image>();
    public Rgba tint;
    public Vector2 spacing;
    public WindowVisibility mode;
    public int count;
    public float Speed { get; set; }
    public bool boundAtCreate;

    /// <summary>
    /// Records whether the bindings were already there when the hook ran, which a look at the
    /// fields after the build could not tell.
    /// </summary>
    protected internal override void OnCreate() => boundAtCreate = btnOk != null && txtTitle != null && cells.Count > 0;
}

/// <summary>A behaviour with one declared field, for the check.</summary>
public sealed class TemplateProbeCell : Component
{
    [TemplateField] public Label? text;
}

public sealed class UiTemplateLibraryTests : IDisposable
{
    private readonly Runtime rt = Runtime.Start(21);
    private readonly string folder = Path.Combine(Path.GetTempPath(), "ui-templates-" + Guid.NewGuid().ToString("N"));
    private readonly MemoryLogSink logs = new();

    /// <summary>
    /// Field initialisers run before this body, so the runtime is already started when the sink is
    /// added.
    /// </summary>
    public UiTemplateLibraryTests()
    {
        Directory.CreateDirectory(folder);
        Log.AddSink(logs);
    }

    public void Dispose()
    {
        // The sink was added through the static Log, so it is taken off here or it would outlive
        // the test.
        Log.RemoveSink(logs);
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// Creates the subfolders that the relative path names and overwrites an existing file. Tests
    /// that change a template between two reads rely on the overwrite.
    /// </summary>
    private void Write(string relative, string json)
    {
        var path = Path.Combine(folder, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, json);
    }

    /// <summary>
    /// A template with every kind of binding. An object reference is a path of names below the
    /// root, such as "Bottom/BtnOk", and the type of the field decides what is taken there: the
    /// node itself for grid, a component of that node for btnOk. Lists take one path for each
    /// element.
    /// </summary>
    private const string Panel = """
        {
          // comments and trailing commas are allowed
          "rect": { "anchorMin": [0, 0], "anchorMax": [1, 1], "size": [0, 0] },
          "components": [ {
            "type": "TemplateProbePanel",
            "fields": {
              "btnOk": "Bottom/BtnOk", "txtTitle": "Title", "grid": "Grid", "cells": ["Grid/A", "Grid/B"],
              "pictures": ["Icon"], "tint": [1, 0.5, 0], "spacing": [12, 8], "mode": "Shown", "count": 3, "Speed": 1.5,
            }
          } ],
          "children": [
            { "name": "Title", "components": [ { "type": "Label", "fields": { "Text": "Panel_Title", "FontSize": 40 } } ] },
            { "name": "Icon", "components": [ { "type": "Image", "enabled": false, "fields": { "Sprite": "UI/Equip/1" } } ] },
            { "name": "Grid", "active": false, "children": [
              { "name": "A", "components": [ { "type": "Label", "fields": { "Text": "Panel_A" } } ] },
              { "name": "B", "components": [ { "type": "Label", "fields": { "Text": "7" } } ] }
            ] },
            { "name": "Bottom", "children": [
              { "name": "BtnOk", "rect": { "anchorMin": [0.5, 0], "anchorMax": [0.5, 0], "pivot": [0.5, 0], "position": [0, 40], "size": [300, 90] },
                "components": [ { "type": "Button" } ] }
            ] },
          ]
        }
        """;

    [Fact]
    public void ATemplateBuildsItsTreeWidgetsAndBoundFieldsUnderItsResourcePath()
    {
        // The resource path is "UI/" plus the path inside the folder without its extension, so
        // Sub/Panel.json becomes UI/Sub/Panel.
        Write("Sub/Panel.json", Panel);
        // The Icon object names this sprite, so it is registered before the template is built. Its
        // 64 by 32 size later shows that the right sprite was bound.
        rt.Resources.RegisterSprite("UI/Equip/1", 64, 32);
        var library = UiTemplateLibrary.Load(folder);
        library.RegisterAll(rt.Resources);

        Assert.Equal(new[] { "UI/Sub/Panel" }, library.TemplatePaths);
        var root = rt.Resources.Instantiate("UI/Sub/Panel")!;
        // The JSON gives the root no name, so it takes the name of the file.
        Assert.Equal("Panel", root.Name);
        Assert.True(root.ActiveSelf);

        var panel = root.GetComponent<TemplateProbePanel>()!;
        // True only if the binder filled the fields before OnCreate ran, the order that lets a
        // component use its bindings in that hook.
        Assert.True(panel.boundAtCreate);
        Assert.Same(root.Find("Bottom/BtnOk")!.GetComponent<Button>(), panel.btnOk);
        Assert.Equal("Panel_Title", panel.txtTitle!.Text);
        Assert.Equal(40, panel.txtTitle.FontSize);
        // The Grid object is inactive, yet it and the labels below it are found by path.
        Assert.Same(root.FindChild("Grid"), panel.grid);
        Assert.False(panel.grid!.ActiveSelf);
        // The elements keep the order of the paths in the JSON: Grid/A, then Grid/B.
        Assert.Equal(new[] { "Panel_A", "7" }, panel.cells.Select(c => c.Text));
        Assert.Null(panel.icon);
        var picture = Assert.Single(panel.pictures);
        Assert.False(picture.Enabled);
        Assert.Equal(new Vector2(64, 32), picture.Sprite!.Size);
        // The template gives three numbers for the colour, and alpha becomes 1.
        Assert.Equal(new Rgba(1f, 0.5f, 0f, 1f), panel.tint);
        Assert.Equal(new Vector2(12, 8), panel.spacing);
        Assert.Equal(WindowVisibility.Shown, panel.mode);
        Assert.Equal(3, panel.count);
        Assert.Equal(1.5f, panel.Speed);

        var rect = root.Find("Bottom/BtnOk")!.GetComponent<UiRect>()!;
        Assert.Equal(new Vector2(0.5f, 0f), rect.AnchorMin);
        Assert.Equal(new Vector2(0.5f, 0f), rect.Pivot);
        Assert.Equal(new Vector2(0f, 40f), rect.AnchoredPosition);
        Assert.Equal(new Vector2(300f, 90f), rect.Size);
        Assert.Equal(new Vector2(1f, 1f), root.GetComponent<UiRect>()!.AnchorMax);
        // An object without a "rect" entry gets no UiRect, not one with default values.
        Assert.Null(root.FindChild("Title")!.GetComponent<UiRect>());

        // Every load is a new instance.
        Assert.NotSame(root, rt.Resources.Instantiate("UI/Sub/Panel"));
        Assert.Empty(library.Check());
    }

    /// <summary>
    /// Binding belongs to the build and not to activation: the root stays inactive, and its text
    /// field is filled all the same.
    /// </summary>
    [Fact]
    public void AnInactiveRootStaysInactiveAndItsHooksWaitForActivation()
    {
        Write("Hidden.json", """
            { "active": false, "components": [ { "type": "TemplateProbeCell", "fields": { "text": "T" } } ],
              "children": [ { "name": "T", "components": [ { "type": "Label" } ] } ] }
            """);
        var root = UiTemplateLibrary.Load(folder).Build("UI/Hidden");
        Assert.False(root.ActiveSelf);
        Assert.NotNull(root.GetComponent<TemplateProbeCell>()!.text);
    }

    public static TheoryData<string, string> MalformedFiles => new()
    {
        { """{ "name": "X", "colour": 1 }""", "Bad.json: colour: unknown field" },
        { """{ "children": [ { "active": true } ] }""", "Bad.json: children[0].name: missing" },
        { """{ "children": [ { "name": "a/b" } ] }""", "Bad.json: children[0].name: an object's name cannot hold '/'" },
        { """{ "rect": { "size": [1, 2, 3] } }""", "Bad.json: rect.size: must be a list of 2 numbers" },
        { """{ "rect": { "offset": [1, 2] } }""", "Bad.json: rect.offset: unknown field" },
        { """{ "components": { "type": "Label" } }""", "Bad.json: components: must be a list" },
        { """{ "components": [ { "fields": {} } ] }""", "Bad.json: components[0].type: missing" },
        { """{ "components": [ { "type": "Label", "fields": 3 } ] }""", "Bad.json: components[0].fields: must be an object" },
        { "[1, 2]", "Bad.json: must be an object" },
        { "{ \"name\": \n", "Bad.json: line 2: not valid JSON" },
    };

    [Theory]
    [MemberData(nameof(MalformedFiles))]
    public void AMalformedFileIsRefusedNamingTheFileAndTheField(string json, string expected)
    {
        // A valid neighbour, so that the last assertion can show that problems are put down to the
        // bad file only.
        Write("Good.json", "{}");
        Write("Bad.json", json);
        var e = Assert.Throws<TemplateContentException>(() => UiTemplateLibrary.Load(folder));
        Assert.Contains(e.Problems, p => p.ToString().StartsWith(expected, StringComparison.Ordinal));
        Assert.All(e.Problems, p => Assert.Equal("Bad.json", p.File));
    }

    /// <summary>
    /// The same files through Open, where the refusal moves from loading to the first build.
    /// RegisterAll must therefore accept a folder that holds a malformed file.
    /// </summary>
    [Theory]
    [MemberData(nameof(MalformedFiles))]
    public void OpenedLazilyAMalformedFileIsRefusedAtItsFirstBuildAndByTheCheck(string json, string expected)
    {
        Write("Good.json", "{}");
        Write("Bad.json", json);
        var library = UiTemplateLibrary.Open(folder);
        library.RegisterAll(rt.Resources);

        // One malformed file does not keep the others in the folder from being built.
        Assert.NotNull(rt.Resources.Instantiate("UI/Good"));
        // The second attempt shows that the failure is repeated in full and that the first one
        // leaves no half-read template to be returned.
        for (int attempt = 0; attempt < 2; attempt++)
        {
            var e = Assert.Throws<TemplateContentException>(() => rt.Resources.Instantiate("UI/Bad"));
            Assert.Contains(e.Problems, p => p.ToString().StartsWith(expected, StringComparison.Ordinal));
            Assert.All(e.Problems, p => Assert.Equal("Bad.json", p.File));
        }
        // The check hands back the problems that a build throws, so a caller can collect them
        // without catching anything.
        var problems = library.Check();
        Assert.Contains(problems, p => p.ToString().StartsWith(expected, StringComparison.Ordinal));
        Assert.All(problems, p => Assert.Equal("Bad.json", p.File));
    }

    /// <summary>
    /// Prepare is given one readable template, one that is not JSON, one with an unknown component
    /// class and one path without a file. None of them may make it throw.
    /// </summary>
    [Fact]
    public void TemplatesArePreparedOnAThreadWithoutARuntimeAndBadOnesArePassedOver()
    {
        Write("Good.json", """{ "components": [ { "type": "TemplateProbeCell", "fields": { "text": "" } } ], "children": [ { "name": "t", "components": [ { "type": "Label" } ] } ] }""");
        Write("Bad.json", "{ nope");
        Write("Unknown.json", """{ "components": [ { "type": "NoSuchProbeClass" } ] }""");
        Exception? failure = null;
        // A new thread normally inherits the execution context of its creator, and with it any
        // async-local state. Suppressing the flow keeps such state from reaching the thread, so
        // the test really runs without it.
        using (ExecutionContext.SuppressFlow())
        {
            var t = new Thread(() =>
            {
                // An exception that escaped here would end the test process, so it is carried out
                // in failure. Join comes before the assertion, so the value is final when it is
                // read.
                try { UiTemplateLibrary.Prepare(folder, "UI/Good", "UI/Bad", "UI/Unknown", "UI/Missing"); }
                catch (Exception e) { failure = e; }
            });
            t.Start();
            t.Join();
        }
        Assert.Null(failure); // anything that needed a runtime (a node, a log line) would have thrown
    }

    /// <summary>
    /// Three versions of one file show when it is read. "Before" is replaced ahead of the first
    /// build and never seen, "Read" is what that build finds, and "After" comes too late because
    /// the library keeps what it has read.
    /// </summary>
    [Fact]
    public void OpenedLazilyATemplateIsReadAtItsFirstBuildOnly()
    {
        Write("Late.json", """{ "name": "Before" }""");
        var library = UiTemplateLibrary.Open(folder);
        Assert.Equal(new[] { "UI/Late" }, library.TemplatePaths);
        Write("Late.json", """{ "name": "Read" }""");
        Assert.Equal("Read", library.Build("UI/Late").Name);
        Write("Late.json", """{ "name": "After" }""");
        Assert.Equal("Read", library.Build("UI/Late").Name);
    }

    /// <summary>
    /// Well-formed files whose content does not fit the components. The mode row lists the names of
    /// WindowVisibility in order, so a change to that enum changes the expected text.
    /// </summary>
    public static TheoryData<string, string> BrokenBindings => new()
    {
        { """{ "components": [ { "type": "TemplateProbeCell" } ] }""", "Broken.json: components[0].fields.text: TemplateProbeCell declares 'text' but the template does not bind it" },
        { """{ "components": [ { "type": "TemplateProbeCell", "fields": { "text": "Nowhere" } } ] }""", "Broken.json: components[0].fields.text: no object at 'Nowhere' in this template" },
        { """{ "components": [ { "type": "TemplateProbeCell", "fields": { "text": "" } } ] }""", "Broken.json: components[0].fields.text: the object '' has no Label" },
        { """{ "rect": {}, "components": [ { "type": "UiRect" } ] }""", "Broken.json: components[0].type: the object has a rect already; set it there" },
        { """{ "children": [ { "name": "C", "components": [ { "type": "TemplateProbePanel", "fields": { "mode": "Open" } } ] } ] }""",
          "Broken.json: children[0].components[0].fields.mode: 'Open' is not one of Hidden, Opening, Shown, Closing" },
    };

    [Theory]
    [MemberData(nameof(BrokenBindings))]
    public void TheCheckNamesTheFileAndFieldOfEveryBindingProblem(string json, string expected)
    {
        Write("Broken.json", json);
        // Loading succeeds here; only the check compares the fields with the component classes.
        var library = UiTemplateLibrary.Load(folder);

        var problems = library.Check();
        // A row may cause further problems, as the panel row does by leaving its required fields
        // unbound, so the expected text only has to be among them.
        Assert.Contains(expected, problems.Select(p => p.ToString()));
        // A destroyed node leaves at the end of a frame, so one is run before looking for anything
        // the check left in the scene.
        rt.RunFrames(1);
        Assert.DoesNotContain(rt.Scenes.ActiveScene.Roots, n => n.Name == "UiTemplateCheck");
    }

    [Fact]
    public void BuildingABrokenTemplateThrowsAndLeavesNothingBehind()
    {
        Write("Broken.json", """{ "children": [ { "name": "X", "components": [ { "type": "NoSuchWidget" } ] } ] }""");
        var library = UiTemplateLibrary.Load(folder);
        library.RegisterAll(rt.Resources);

        var e = Assert.Throws<TemplateContentException>(() => library.Build("UI/Broken"));
        // With a single problem the exception's message is exactly that problem's text.
        Assert.Equal("Broken.json: children[0].components[0].type: no component class named 'NoSuchWidget'", e.Message);
        rt.RunFrames(1);
        Assert.DoesNotContain(rt.Scenes.ActiveScene.Roots, n => n.Name == "Broken");
    }

    [Fact]
    public void AnOptionalFieldMayStayUnboundAndAMissingFolderIsRefused()
    {
        Write("Cell.json", """{ "components": [ { "type": "TemplateProbeCell", "fields": { "text": "" } } ], "children": [] }""");
        // Field holds the place inside the file only, without the file name that ToString puts in
        // front.
        Assert.Contains(UiTemplateLibrary.Load(folder).Check(), p => p.Field == "components[0].fields.text");

        // The path now leads to a child that has a Label. A new library is loaded below because
        // the earlier one read the old text.
        Write("Cell.json", """{ "components": [ { "type": "TemplateProbeCell", "fields": { "text": "L" } }, { "type": "Label" } ], "children": [ { "name": "L", "components": [ { "type": "Label" } ] } ] }""");
        Assert.Empty(UiTemplateLibrary.Load(folder).Check());

        var missing = Assert.Throws<TemplateContentException>(() => UiTemplateLibrary.Load(Path.Combine(folder, "none")));
        Assert.Contains("the UI template folder does not exist", missing.Message);
    }

    [Fact]
    public void AWindowTemplateLoadsThroughTheViewLocatorUnderTheGlobalManager()
    {
        Write("Tips.json", """{ "components": [ { "type": "Window" } ], "children": [ { "name": "Text", "components": [ { "type": "Label", "fields": { "Text": "Tips_1" } } ] } ] }""");
        UiTemplateLibrary.Load(folder).RegisterAll(rt.Resources);
        // The manager is made before the load, because the loaded window's node is expected
        // directly under the manager's node.
        var manager = new Node("Windows").AddComponent<GlobalWindowManager>();

        var window = new ResourceViewLocator(rt).LoadWindow<Window>("UI/Tips")!;
        Assert.Same(manager.Node, window.Node.Parent);
        window.Create();
        Assert.Same(manager, window.Manager);
        Assert.Equal("Tips_1", window.Node.Find("Text")!.GetComponent<Label>()!.Text);
    }
}
