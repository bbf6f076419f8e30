/*
 * Covers reading settings from JSON files: how files are layered, which files are refused, and
 * what a typed read returns for an unusable value. The tests write small files into a temporary
 * folder, load them into an AppSettings and compare the values read. Where something is refused, a
 * memory sink attached to the log shows the error or warning. The second class runs a table of raw
 * JSON values through the typed getters.
 */
using Engine;

public class AppSettingsTests : IDisposable
{
    /// <summary>
    /// Not read by the tests, but starting it gives them a current runtime, without which log lines
    /// go nowhere.
    /// </summary>
    private readonly Runtime rt = Runtime.Start(1);
    private readonly string dir = Directory.CreateTempSubdirectory("settings").FullName;
    public void Dispose() => Directory.Delete(dir, true);

    [Fact]
    public void LaterFilesOverrideAndListsAndTypesRead()
    {
        File.WriteAllText(Path.Combine(dir, "a.json"), """{ "host": "a.example", "hosts": ["x", "y"], "port": 13, "on": true }""");
        File.WriteAllText(Path.Combine(dir, "b.json"), """{ "host": "b.example" }""");
        var s = new AppSettings();
        s.LoadFile(Path.Combine(dir, "a.json"));
        // Only host is given again, so hosts, port and on must survive from the first file.
        s.LoadFile(Path.Combine(dir, "b.json"));
        // A file that does not exist is passed over without an exception, and the loaded values
        // stay.
        s.LoadFile(Path.Combine(dir, "missing.json"));
        Assert.Equal("b.example", s.Get("host"));
        Assert.Equal(new[] { "x", "y" }, s.GetList("hosts"));
        Assert.Equal(13, s.GetInt("port", 0));
        Assert.True(s.GetBool("on", false));
        Assert.Equal("dflt", s.Get("none", "dflt"));
    }

    [Fact]
    public void MalformedFileIsLoggedAndChangesNothing()
    {
        Runtime.Start(1);
        var sink = new MemoryLogSink();
        Log.AddSink(sink);
        try
        {
            // The object breaks off after a complete host entry. That entry must not be taken
            // either: the file counts as a whole or not at all.
            File.WriteAllText(Path.Combine(dir, "bad.json"), """{ "host": "a", """);
            var s = new AppSettings();
            s.Set("host", "kept");
            s.LoadFile(Path.Combine(dir, "bad.json"));
            Assert.Equal("kept", s.Get("host"));
            Assert.True(sink.Contains(LogLevel.Error, "bad.json"));
        }
        finally { Log.RemoveSink(sink); }
    }

    [Fact]
    public void AFileAboveTheSizeLimitIsRefusedUnreadAndChangesNothing()
    {
        var sink = new MemoryLogSink();
        Log.AddSink(sink);
        try
        {
            string path = Path.Combine(dir, "big.json");
            // The filler alone is as long as the limit, and the text around it adds 14 more
            // characters of one byte each. The JSON is well formed, so only its size can be the
            // reason for refusal.
            File.WriteAllText(path, "{ \"host\": \"" + new string('x', AppSettings.MaxFileBytes) + "\" }");
            var s = new AppSettings();
            s.Set("host", "kept");
            s.LoadFile(path);
            Assert.Equal("kept", s.Get("host"));
            Assert.True(sink.Contains(LogLevel.Error, $"more than {AppSettings.MaxFileBytes} allowed"));
        }
        finally
        {
            Log.RemoveSink(sink);
        }
    }
}

public class AppSettingsValueTests : IDisposable
{
    private readonly Runtime rt = Runtime.Start(1);
    private readonly string dir = Directory.CreateTempSubdirectory("settings").FullName;
    private readonly MemoryLogSink sink = new();

    /// <summary>
    /// Field initializers run before this body, so the runtime is already current when the sink is
    /// added.
    /// </summary>
    public AppSettingsValueTests() => Log.AddSink(sink);

    public void Dispose()
    {
        Log.RemoveSink(sink);
        Directory.Delete(dir, true);
    }

    /// <summary>
    /// The value is raw JSON pasted into the file, so quotes decide its type: 13 is a number and
    /// "13" a text. The file stays in the folder, where a test can load it a second time.
    /// </summary>
    private AppSettings FromFile(string value)
    {
        string path = Path.Combine(dir, "settings.json");
        File.WriteAllText(path, "{ \"k\": " + value + " }");
        var s = new AppSettings();
        s.LoadFile(path);
        return s;
    }

    /// <summary>
    /// Passed to the getters as an extra check, which turns a value of the right type but empty
    /// into an unusable one. For a list a single empty item is enough: "x" with "" falls back to
    /// the whole default, not to "x" alone. An empty list has no item to fail.
    /// </summary>
    private static bool NotEmpty(string text) => text.Length > 0;

    // The value in the file, how it is read, what is read, and the warning (none when the value is used).
    public static TheoryData<string, string, string, string?> Values => new()
    {
        { "\"a.example\"", "text", "a.example", null },
        { "\"\"", "text", "", null },
        { "\"\"", "text not empty", "fallback", "The setting \"k\" is not a name; \"fallback\" is used" },
        { "null", "text", "fallback", "The setting \"k\" is not a text; \"fallback\" is used" },
        { "5", "text", "fallback", "The setting \"k\" is not a text; \"fallback\" is used" },
        { "true", "text", "fallback", "The setting \"k\" is not a text; \"fallback\" is used" },
        { "{}", "text", "fallback", "The setting \"k\" is not a text; \"fallback\" is used" },
        { "[\"a\"]", "text", "fallback", "The setting \"k\" is not a text; \"fallback\" is used" },
        { "\"a\\u0000b\"", "text", "fallback", "The setting \"k\" is not a text; \"fallback\" is used" },
        { "\"a\\nb\"", "text", "fallback", "The setting \"k\" is not a text; \"fallback\" is used" },
        { "[\"x\", \"y\"]", "list", "x y", null },
        { "[]", "list", "", null },
        { "[\"x\", \"\"]", "list not empty", "d1 d2", "The setting \"k\" is not a list of names; its default (d1, d2) is used" },
        { "[\"x\", 1]", "list", "d1 d2", "The setting \"k\" is not a list of texts; its default (d1, d2) is used" },
        { "null", "list", "d1 d2", "The setting \"k\" is not a list of texts; its default (d1, d2) is used" },
        { "\"secret-x\"", "list", "d1 d2", "The setting \"k\" is not a list of texts; its default (d1, d2) is used" },
        { "13", "int", "13", null },
        { "\"13\"", "int", "13", null },
        { "\"abc\"", "int", "7", "The setting \"k\" is not an integer; 7 is used" },
        { "1.5", "int", "7", "The setting \"k\" is not an integer; 7 is used" },
        { "99999999999", "int", "7", "The setting \"k\" is not an integer; 7 is used" },
        { "0.5", "double", "0.5", null },
        { "1e999", "double", "1", "The setting \"k\" is not a number; 1 is used" },
        { "\"NaN\"", "double", "1", "The setting \"k\" is not a number; 1 is used" },
        { "\"-Infinity\"", "double", "1", "The setting \"k\" is not a number; 1 is used" },
        { "true", "bool", "True", null },
        { "\"maybe\"", "bool", "False", "The setting \"k\" is not true or false; false is used" },
    };

    /// <summary>A value that cannot be used is a warning naming the setting and what is used instead, said once however often it is read.</summary>
    [Theory]
    [MemberData(nameof(Values))]
    public void AValueThatCannotBeUsedIsAWarningAndTheDefaultIsUsed(string value, string read, string expected, string? warning)
    {
        // The numeric rows probe the edges: 99999999999 exceeds the largest int, 2147483647, and
        // 1e999 is beyond the range of a double, so both give the default. The quoted 13 is still
        // accepted as an integer.
        var s = FromFile(value);
        string[] defaults = ["d1", "d2"];
        // Turns each result into text so that one table can serve every getter. The invariant
        // culture keeps 0.5 written with a point on any machine, and lists are joined with a
        // space. Any other word in the read column means a bool.
        string Read() => read switch
        {
            "text" => s.GetText("k", "fallback"),
            "text not empty" => s.GetText("k", "fallback", NotEmpty, "a name"),
            "list" => string.Join(' ', s.GetTextList("k", defaults)),
            "list not empty" => string.Join(' ', s.GetTextList("k", defaults, NotEmpty, "a list of names")),
            "int" => s.GetInt("k", 7).ToString(System.Globalization.CultureInfo.InvariantCulture),
            "double" => s.GetDouble("k", 1).ToString(System.Globalization.CultureInfo.InvariantCulture),
            _ => s.GetBool("k", false).ToString(),
        };
        Assert.Equal(expected, Read());
        // The second read must give the same value again, and the exact comparison of warnings
        // below fails if it also repeats the warning.
        Assert.Equal(expected, Read());
        var warnings = sink.Entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Message).ToArray();
        // A null in the table stands for no warning at all, so a usable value must leave the log
        // without one.
        Assert.Equal(warning == null ? [] : [warning], warnings);
        // Never the value itself: a setting may hold a secret.
        if (warning != null && value.Length > 4) Assert.DoesNotContain(value.Trim('"'), warning);
    }

    [Fact]
    public void AValueSetAgainIsCheckedAgain()
    {
        // The unquoted 5 is a number, so reading it as text gives the first warning. Set then
        // replaces it with a usable text, which is returned without one. Loading the file again
        // brings the 5 back and the next read warns anew, making 2: a warning already given is
        // forgotten once the value is set again.
        var s = FromFile("5");
        s.GetText("k", "f");
        s.Set("k", "ok");
        Assert.Equal("ok", s.GetText("k", "f"));
        s.LoadFile(Path.Combine(dir, "settings.json"));
        s.GetText("k", "f");
        Assert.Equal(2, sink.Entries.Count(e => e.Level == LogLevel.Warning));
    }
}
