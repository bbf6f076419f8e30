/*
 * Feeds the same faulty component lists to the window pipeline and to the model pipeline and
 * expects the same problem texts from each. Problems supplies the rows, ProblemsOf writes a list
 * to Bad.json in the test's own folder and collects what the chosen pipeline reports, and the
 * tests compare the texts. One pipeline returns its problems and the other throws them; ProblemsOf
 * hides that difference from the tests.
 */
using Engine;

/// <summary>
/// Window templates and model templates share one binder and one error policy: the same fields give the same
/// problems, each naming the file and the field, and every problem of a template is reported in one pass.
/// </summary>
public sealed class TemplateBindingTests : IDisposable
{
    private readonly Runtime rt = Runtime.Start(3);
    private readonly string folder = Directory.CreateTempSubdirectory("template-binding-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    public static TheoryData<bool, string, string> Problems()
    {
        var cases = new (string Components, string Problem)[]
        {
            ("""[ { "type": "NoSuchWidget" } ]""", "Bad.json: components[0].type: no component class named 'NoSuchWidget'"),
            ("""[ { "type": "Label", "fields": { "Text": 5 } } ]""", "Bad.json: components[0].fields.Text: must be a text"),
            ("""[ { "type": "Label", "fields": { "Colour": [1, 1, 1] } } ]""", "Bad.json: components[0].fields.Colour: Label has no field 'Colour'"),
            ("""[ { "type": "Label", "fields": { "FontSize": 2.5 } } ]""", "Bad.json: components[0].fields.FontSize: must be a whole number"),
            ("""[ { "type": "Label", "fields": { "Color": [1, "x", 1] } } ]""", "Bad.json: components[0].fields.Color[1]: must be a number"),
        };
        var data = new TheoryData<bool, string, string>();
        // Crosses the five cases with both pipelines, giving ten rows, so a case added above is
        // tried in both without further work.
        foreach (var model in new[] { false, true })
            foreach (var (components, problem) in cases) data.Add(model, components, problem);
        return data;
    }

    /// <summary>The problems of one template named Bad, through the window pipeline or the model pipeline.</summary>
    private IReadOnlyList<ContentProblem> ProblemsOf(bool model, string components)
    {
        // Only this entry tells the two files apart: a model file starts with "kind": "model" and
        // then has the same components. In the $$ literal below, single braces are plain JSON and
        // double braces insert a value.
        string kind = model ? "\"kind\": \"model\", " : "";
        File.WriteAllText(Path.Combine(folder, "Bad.json"), $$"""{ {{kind}}"components": {{components}} }""");
        // A window library returns its problems from Check. A model library loads the same content
        // without complaint and throws from Build, so its list is taken from the exception.
        if (!model) return UiTemplateLibrary.Load(folder).Check();
        var library = ModelLibrary.Load(folder);
        return Assert.Throws<TemplateContentException>(() => library.Build("Bad")).Problems;
    }

    [Theory]
    [MemberData(nameof(Problems))]
    public void BothPipelinesNameTheSameProblemOfTheSameField(bool model, string components, string problem)
    {
        Assert.Contains(problem, ProblemsOf(model, components).Select(p => p.ToString()));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void EveryProblemOfATemplateIsReportedAtOnce(bool model)
    {
        var problems = ProblemsOf(model, """[ { "type": "Label", "fields": { "Text": 5, "FontSize": 2.5 } }, { "type": "NoSuchWidget" } ]""")
            .Select(p => p.ToString()).ToList();
        Assert.Contains("Bad.json: components[0].fields.Text: must be a text", problems);
        Assert.Contains("Bad.json: components[0].fields.FontSize: must be a whole number", problems);
        Assert.Contains("Bad.json: components[1].type: no component class named 'NoSuchWidget'", problems);
        // The frame lets a node destroyed by the failed build leave the scene before the roots are
        // searched.
        rt.RunFrames(1);
        Assert.DoesNotContain(rt.Scenes.ActiveScene.Roots, n => n.Name == "Bad");
    }
}
