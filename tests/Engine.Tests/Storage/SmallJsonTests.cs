/*
 * Holds SmallJson against System.Text.Json by giving both the same data. Writing is compared as
 * exact output, reading by the lists that come back, and damaged input by both sides throwing a
 * JsonException. The remaining tests pin down what has no serializer counterpart here: a literal
 * null root, and whole numbers with a default.
 */
using System.Text;
using System.Text.Json;
using Engine;

namespace Engine.Tests.Storage;

/// <summary>The hand-written small files must stay byte for byte what the platform's serializer wrote, and read alike.</summary>
public class SmallJsonTests
{
    /// <summary>
    /// The serializer takes the member names as spelled and writes them in this order, so the names
    /// and their order must match the WriteStrings calls below.
    /// </summary>
    private sealed class Lists
    {
        public List<string?>? granted { get; set; }
        public List<string?>? held { get; set; }
    }

    /// <summary>
    /// The rows cover escapes, characters beyond ASCII, and the difference between a null list, an
    /// empty list and a list that holds null.
    /// </summary>
    public static TheoryData<string?[]?, string?[]?> ListCases => new()
    {
        { new[] { "a", "b" }, Array.Empty<string>() },
        { new[] { "quote \" and \\ slash", "tab\tnew\nline" }, new[] { "<html> & 'it'", "+`" } },
        { new[] { "päivä", "日本", "\u0001", "emoji \U0001F600" }, null },
        { new string?[] { null, "" }, new string?[] { null } },
    };

    [Theory]
    [MemberData(nameof(ListCases))]
    public void WrittenAsTheSerializerWritesIt(string?[]? granted, string?[]? held)
    {
        var expected = JsonSerializer.SerializeToUtf8Bytes(new Lists { granted = granted?.ToList(), held = held?.ToList() });
        var ours = SmallJson.Write(w =>
        {
            w.WriteStartObject();
            SmallJson.WriteStrings(w, "granted", granted);
            SmallJson.WriteStrings(w, "held", held);
            w.WriteEndObject();
        });
        Assert.Equal(Encoding.UTF8.GetString(expected), Encoding.UTF8.GetString(ours));
    }

    [Theory]
    [InlineData("""{"granted":["a",null],"held":null,"other":{"x":[1]}}""", "a,<null>", "<none>")]
    [InlineData("""{"held":["b"]}""", "<absent>", "b")]
    [InlineData("""{"granted":[],"granted":["later"]}""", "later", "<absent>")]
    public void ReadAsTheSerializerReadsIt(string json, string granted, string held)
    {
        var data = Encoding.UTF8.GetBytes(json);
        var theirs = JsonSerializer.Deserialize<Lists>(data)!;
        using var doc = SmallJson.Parse(data, JsonValueKind.Object)!;
        var absent = new List<string?> { "<absent>" };
        string Show(List<string?>? list) => list == null ? "<none>" : string.Join(",", list.Select(s => s ?? "<null>"));
        Assert.Equal(granted, Show(SmallJson.Strings(doc.RootElement, "granted", absent)));
        Assert.Equal(held, Show(SmallJson.Strings(doc.RootElement, "held", absent)));
        // The serializer leaves an absent member as it was made; both agree on every member that is there.
        if (granted != "<absent>") Assert.Equal(granted, Show(theirs.granted));
        if (held != "<absent>") Assert.Equal(held, Show(theirs.held));
    }

    [Theory]
    [InlineData("""{"granted":[1]}""")]           // a number for a string
    [InlineData("""{"granted":"a"}""")]           // a string for a list
    [InlineData("""{"granted":["a",]}""")]        // a trailing comma
    [InlineData("""{"granted":["a"] // note""")]  // a comment, and cut short
    [InlineData("""[]""")]                        // an array for an object
    [InlineData("")]
    public void DamagedFilesAreJsonErrors(string json)
    {
        var data = Encoding.UTF8.GetBytes(json);
        Assert.ThrowsAny<JsonException>(() => JsonSerializer.Deserialize<Lists>(data));
        // Both steps are in one lambda because the damage shows at different points: a trailing
        // comma is not valid JSON, while [1] is valid and fails only as a list of strings.
        // ThrowsAny is needed since the parser may throw a type derived from JsonException.
        Assert.ThrowsAny<JsonException>(() =>
        {
            using var doc = SmallJson.Parse(data, JsonValueKind.Object)!;
            SmallJson.Strings(doc.RootElement, "granted", null);
        });
    }

    [Fact]
    public void ALiteralNullRootIsNoDocument()
    {
        // Null is returned instead of an error, so a caller must check for it before using the
        // document.
        Assert.Null(SmallJson.Parse("null"u8.ToArray(), JsonValueKind.Object));
        Assert.Null(SmallJson.Parse("null"u8.ToArray(), JsonValueKind.Array));
    }

    [Theory]
    [InlineData("""{"Next":7}""", 7L)]
    [InlineData("""{}""", 0L)]
    public void WholeNumbers(string json, long expected)
    {
        using var doc = SmallJson.Parse(Encoding.UTF8.GetBytes(json), JsonValueKind.Object)!;
        // The last argument is the value for a missing member, hence 0 for an empty object.
        Assert.Equal(expected, SmallJson.Int64Member(doc.RootElement, "Next", 0));
    }

    [Theory]
    [InlineData("""{"Next":1.5}""")]
    [InlineData("""{"Next":"7"}""")]
    public void WholeNumbersOfTheWrongKindAreErrors(string json)
    {
        // Parsing stays outside the assertion: the document is valid, and only reading the member
        // may fail.
        using var doc = SmallJson.Parse(Encoding.UTF8.GetBytes(json), JsonValueKind.Object)!;
        Assert.Throws<JsonException>(() => SmallJson.Int64Member(doc.RootElement, "Next", 0));
    }
}
