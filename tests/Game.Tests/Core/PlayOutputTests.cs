using System.Diagnostics;
using System.Text.Json;

/// <summary>
/// The host program's lines where a shell sends them: a file other writers share, an append, a pipe whose reader
/// has gone, a closed descriptor. Every line of every writer is kept, and the run goes on and saves.
/// </summary>
public sealed class PlayOutputTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("play-output-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private string Log => Path.Combine(folder, "log");

    /// <summary>The host on its own data folder <paramref name="data"/>, as a shell command.</summary>
    private string Host(string data, string extra = "") =>
        $"'{SaveKillRounds.Dotnet()}' '{Path.Combine(AppContext.BaseDirectory, "Play.dll")}' --data '{Path.Combine(folder, data)}' --seed 2 --clock 2024-03-10T12:00:00Z --seconds 0.1 --json {extra}";

    private string Shell(string script)
    {
        var info = new ProcessStartInfo("bash") { WorkingDirectory = folder };
        info.ArgumentList.Add("-c");
        info.ArgumentList.Add(script);
        var (exit, stdout, stderr) = ChildRun.Run(info);
        Assert.True(exit == 0, $"exit {exit} of {script}: {stdout}\n{stderr}");
        return stdout;
    }

    private string[] LogLines() => File.ReadAllText(Log).Split('\n', StringSplitOptions.RemoveEmptyEntries);

    /// <summary>The number of lines the host writes on a fresh folder, to a file of its own.</summary>
    private int LinesAlone(string data)
    {
        Shell($"{Host(data)} > alone");
        return File.ReadAllLines(Path.Combine(folder, "alone")).Length;
    }

    private static void AllWholeJson(IEnumerable<string> lines) =>
        Assert.All(lines, l => Assert.Equal(JsonValueKind.Object, JsonDocument.Parse(l).RootElement.ValueKind));

    [Fact]
    public void AShellGroupWritingToOneFileKeepsEveryLineOfEveryWriter()
    {
        int alone = LinesAlone("ref");
        // The standard error of a refused run and the output of a run share the file too.
        Shell($"(echo before; {Host("a", "--seconds x")}; {Host("a")}; echo after) > '{Log}' 2>&1");
        var lines = LogLines();
        Assert.Equal("before", lines[0]);
        Assert.Equal("error: --seconds needs a number of seconds above 0 and at most 86400", lines[1]);
        Assert.StartsWith("usage: Play", lines[2]);
        Assert.Equal("after", lines[^1]);
        var host = lines.SkipWhile(l => !l.StartsWith('{')).TakeWhile(l => l.StartsWith('{')).ToList();
        Assert.Equal(alone, host.Count);
        AllWholeJson(host);
        Assert.Equal(2 + PlayUsageLines + alone + 1, lines.Length);
    }

    private static int PlayUsageLines => Play.PlayOptions.Usage.Split('\n').Length;

    [Fact]
    public void TwoHostsIntoOneFileKeepAllTheirLines()
    {
        int alone = LinesAlone("ref");
        Shell($"({Host("a")} & {Host("b")}; wait) > '{Log}'");
        var lines = LogLines();
        AllWholeJson(lines);
        Assert.Equal(2 * alone, lines.Length);
        Assert.Equal(2, lines.Count(l => l.Contains("\"event\":\"summary\"", StringComparison.Ordinal)));
    }

    [Fact]
    public void AnAppendKeepsWhatWasThere()
    {
        int alone = LinesAlone("ref");
        Shell($"echo before > '{Log}'; {Host("a")} >> '{Log}'; echo after >> '{Log}'");
        var lines = LogLines();
        Assert.Equal(alone + 2, lines.Length);
        Assert.Equal(("before", "after"), (lines[0], lines[^1]));
        AllWholeJson(lines[1..^1]);
    }

    [Theory]
    [InlineData("| true", "a pipe whose reader has gone")]
    [InlineData(">&-", "a closed output")]
    [InlineData("2>&- > /dev/null", "a closed error output")]
    [InlineData(">&- 2>&-", "both closed")]
    public void AReaderThatHasGoneOrAClosedDescriptorEndsNoRun(string redirect, string what)
    {
        // The exit of the host itself, not of the pipe's reader.
        string exit = Shell($"{Host("a")} {redirect}; echo \"${{PIPESTATUS[0]}}\"").Trim();
        Assert.True(exit == "0", $"{what}: exit {exit}");
        // Nothing of the lines went into a file of the data folder, and the run saved.
        Assert.Equal(0, new FileInfo(Path.Combine(folder, "a", Engine.DataFolderLock.FileName)).Length);
        Shell($"{Host("a")} > '{Log}'");
        var summary = JsonDocument.Parse(LogLines().Last(l => l.Contains("\"event\":\"summary\"", StringComparison.Ordinal))).RootElement;
        Assert.Equal("continued", summary.GetProperty("profile").GetString());
    }

    [Fact]
    public void OnATerminalEveryLineIsWrittenWholeBesideTheLiveBar()
    {
        // A terminal of its own, of the width a terminal has when none is given.
        string host = $"{SaveKillRounds.Dotnet()} {Path.Combine(AppContext.BaseDirectory, "Play.dll")} --data {Path.Combine(folder, "a")} --seed 2 --clock 2024-03-10T12:00:00Z --days 2 --chapters 3 --json";
        string screen = Shell($"script -qc '{host}' /dev/null < /dev/null");
        var text = System.Text.RegularExpressions.Regex.Replace(screen, @"\x1b\[[0-9;?]*[A-Za-z]", "");
        var lines = text.Split(['\r', '\n'], StringSplitOptions.RemoveEmptyEntries).Where(l => l.Contains("{\"event\"", StringComparison.Ordinal)).ToList();
        Assert.True(lines.Count > 100, screen);
        AllWholeJson(lines.Select(l => l[l.IndexOf('{', StringComparison.Ordinal)..].TrimEnd()));
        Assert.Equal(2, lines.Count(l => l.Contains("\"event\":\"summary\"", StringComparison.Ordinal)));
    }

    [Fact]
    public void TheLiveBarShowsATowerRunAsTheTower()
    {
        var journey = new Play.Journey(5, 5, 2) { Day = 1, Chapter = 5, Stage = 3, InTower = true };
        string bar = new Play.LiveProgress.Caption().Of(journey, 42).ToString();
        Assert.Equal("day 2/2  tower  stage 3  42s simulated", bar);
        journey.InTower = false;
        Assert.Equal("day 2/2  chapter 5  stage 3  42s simulated", new Play.LiveProgress.Caption().Of(journey, 42).ToString());
    }
}
