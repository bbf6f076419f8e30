/*
 * Registers sprites from a JSON list file into a runtime's resources and checks that a malformed
 * list is refused with an exact message. xUnit builds a new instance for each test, so each one
 * has its own runtime and temporary folder, which Dispose deletes. Write stores the JSON there
 * under the list's own file name, because the messages start with that name.
 */
using Engine;

namespace Engine.Tests.Resources;

public sealed class SpriteListTests : IDisposable
{
    private readonly Runtime rt = Runtime.Start(1);
    private readonly string dir = Directory.CreateTempSubdirectory("sprites").FullName;

    public void Dispose() => Directory.Delete(dir, true);

    private string Write(string json)
    {
        string file = Path.Combine(dir, SpriteList.FileName);
        File.WriteAllText(file, json);
        return file;
    }

    [Fact]
    public void EveryPathOfEveryGroupIsRegisteredWithItsGroupsSize()
    {
        var file = Write("""{"groups": [{"width": 120, "height": 100, "paths": ["UI/Equip/1", "UI/Equip/2"]}, {"width": 8, "height": 8, "paths": ["UI/dot"]}]}""");
        // Two paths in the first group and one in the second make the 3 returned.
        Assert.Equal(3, SpriteList.RegisterAll(file, rt.Resources));
        var sprite = rt.Resources.LoadSprite("UI/Equip/2")!;
        // The name is the last segment of the path.
        Assert.Equal("2", sprite.Name);
        Assert.Equal(new Vector2(120, 100), sprite.Size);
        Assert.True(rt.Resources.HasSprite("UI/dot"));
    }

    [Theory]
    [InlineData("not json", "not valid JSON")]
    [InlineData("""{"sprites": []}""", "groups: missing")]
    [InlineData("""{"groups": [{"width": 0, "height": 10, "paths": ["a"]}]}""", "groups[0]: needs a positive width")]
    [InlineData("""{"groups": [{"width": 5, "height": 10}]}""", "groups[0].paths: missing")]
    [InlineData("""{"groups": [{"width": 5, "height": 10, "paths": [3]}]}""", "groups[0].paths: a path that is not a text")]
    public void ABadListIsRefusedNamingTheFileAndField(string json, string expected)
    {
        var e = Assert.Throws<TemplateContentException>(() => SpriteList.RegisterAll(Write(json), rt.Resources));
        Assert.Contains(SpriteList.FileName + ": " + expected, e.Message);
    }
}
