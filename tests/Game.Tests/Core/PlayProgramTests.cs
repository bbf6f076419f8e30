using System.Diagnostics;
using System.Text.Json;

/// <summary>The host program run twice on one new data folder: a first start, then the same player continued.</summary>
public sealed class PlayProgramTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("play-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private List<JsonElement> Run(params string[] extra)
    {
        var info = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Play.dll"), "--data", folder, "--seconds", "2", "--json" }.Concat(extra))
            info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        Assert.True(p.WaitForExit(60_000), "Play did not finish");
        Assert.True(p.ExitCode == 0, $"exit {p.ExitCode}: {stdout.Result}\n{stderr.Result}");
        return stdout.Result.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();
    }

    private static JsonElement Event(List<JsonElement> lines, string name) => lines.Last(l => l.GetProperty("event").GetString() == name);

    [Fact]
    public void AFirstStartThenASecondRunContinuesThePlayer()
    {
        var first = Run();
        var summary1 = Event(first, "summary");
        Assert.Equal("new", summary1.GetProperty("profile").GetString());
        Assert.Equal(1, summary1.GetProperty("loginDay").GetInt32());
        // The lobby's main window comes first; the battle's windows follow it.
        Assert.Equal("Main", first.First(l => l.GetProperty("event").GetString() == "window").GetProperty("name").GetString());
        Assert.Equal(3, first.Count(l => l.GetProperty("event").GetString() == "save"));
        Assert.Equal("device clock", Event(first, "clock").GetProperty("daytime").GetString());

        var second = Run("--pause", "1:60");
        var summary2 = Event(second, "summary");
        Assert.Equal("continued", summary2.GetProperty("profile").GetString());
        Assert.Equal(1, summary2.GetProperty("loginDay").GetInt32());
        Assert.NotEqual("-", summary2.GetProperty("previousLeave").GetString());
        Assert.Equal(60, Event(second, "resume").GetProperty("timeAway").GetInt64());
        Assert.Equal(0, summary2.GetProperty("errors").GetInt32());
    }
}
