using System.Diagnostics;
using System.Text.Json;

/// <summary>The host program run twice on one new data folder: a first start, then the same player continued.</summary>
public sealed class PlayProgramTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("play-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private List<JsonElement> Run(params string[] extra)
    {
        var (exit, stdout, stderr) = RunRaw(folder, extra);
        Assert.True(exit == 0, $"exit {exit}: {stdout}\n{stderr}");
        return Lines(stdout);
    }

    private static List<JsonElement> Lines(string stdout) =>
        stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();

    private static (int Exit, string Stdout, string Stderr) RunRaw(string data, params string[] extra)
    {
        var info = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Play.dll"), "--data", data, "--seconds", "2", "--json" }.Concat(extra))
            info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        Assert.True(p.WaitForExit(60_000), "Play did not finish");
        return (p.ExitCode, stdout.Result, stderr.Result);
    }

    private static JsonElement Event(List<JsonElement> lines, string name) => lines.Last(l => l.GetProperty("event").GetString() == name);

    [Fact]
    public void AFirstStartThenASecondRunContinuesThePlayer()
    {
        var first = Run();
        var summary1 = Event(first, "summary");
        Assert.Equal("new", summary1.GetProperty("profile").GetString());
        Assert.Equal(1, summary1.GetProperty("loginDay").GetInt32());
        Assert.Equal("Main", Event(first, "window").GetProperty("name").GetString());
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

    [Fact]
    public void ASecondGameOnAFolderInUseSaysSoAndChangesNothing()
    {
        Run();
        var before = Directory.GetFiles(folder, "vx.*").ToDictionary(f => f, File.ReadAllBytes);
        using (var held = Engine.DataFolderLock.TryAcquire(folder, out var problem))
        {
            Assert.True(held != null, problem);
            var (exit, stdout, stderr) = RunRaw(folder);
            Assert.Equal(3, exit);
            Assert.Equal("", stdout);
            Assert.StartsWith("error: another game is using the data folder", stderr);
            Assert.Single(stderr.Trim().Split('\n'));
        }
        Assert.All(before, f => Assert.Equal(f.Value, File.ReadAllBytes(f.Key)));
        Assert.Equal("continued", Event(Run(), "summary").GetProperty("profile").GetString());
    }

    [Fact]
    public void ADataFolderThatCannotBeMadeEndsInOneLineAndANonZeroExit()
    {
        string file = Path.Combine(folder, "a-file");
        File.WriteAllText(file, "");
        var (exit, stdout, stderr) = RunRaw(Path.Combine(file, "data"));
        Assert.Equal(3, exit);
        Assert.Equal("", stdout);
        Assert.StartsWith("error: the data folder ", stderr);
        Assert.Contains("cannot be created", stderr);
        Assert.Single(stderr.Trim().Split('\n'));
    }

    [Fact]
    public void TheSummarySaysWhenThePlayerCameFromItsBackupAndWhenTheSavesFailed()
    {
        Run();
        string player = Path.Combine(folder, "vx.PlayerData.data");
        Assert.True(File.Exists(player + ".bak"));
        File.WriteAllText(player, "damaged");
        Assert.Equal("restored", Event(Run(), "summary").GetProperty("profile").GetString());

        // A folder where the settings file goes: its saves fail, and the summary says so.
        string settings = Path.Combine(folder, "vx.SettingData.data");
        File.Delete(settings);
        File.Delete(settings + ".bak");
        Directory.CreateDirectory(settings);
        var (exit, stdout, _) = RunRaw(folder);
        Assert.NotEqual(0, exit);
        Assert.False(Event(Lines(stdout), "summary").GetProperty("savesWritten").GetBoolean());
    }
}
