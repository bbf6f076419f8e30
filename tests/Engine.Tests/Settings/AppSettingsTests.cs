using Engine;

public class AppSettingsTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("settings").FullName;
    public void Dispose() => Directory.Delete(dir, true);

    [Fact]
    public void LaterFilesOverrideAndListsAndTypesRead()
    {
        File.WriteAllText(Path.Combine(dir, "a.json"), """{ "host": "a.example", "hosts": ["x", "y"], "port": 13, "on": true }""");
        File.WriteAllText(Path.Combine(dir, "b.json"), """{ "host": "b.example" }""");
        var s = new AppSettings();
        s.LoadFile(Path.Combine(dir, "a.json"));
        s.LoadFile(Path.Combine(dir, "b.json"));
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
        var sink = new MemoryLogSink();
        Log.AddSink(sink);
        try
        {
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
