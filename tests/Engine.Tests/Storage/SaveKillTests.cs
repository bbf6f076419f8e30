using System.Diagnostics;
using System.Text;

namespace Engine.Tests.Storage;

/// <summary>
/// A child process saves a record in a tight loop and is killed at seeded moments; every start after a kill must
/// find the last record it reported saved, or the one it was writing, whole, and a whole backup beside it.
/// </summary>
public sealed class SaveKillTests : IDisposable
{
    private const int Kills = 50;
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    private readonly string folder = Directory.CreateTempSubdirectory("save-kill-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public async Task KillsAtAnyMomentLeaveTheLastOrTheNextRecordWhole()
    {
        var helper = await HelperPath();
        var random = new Random(20240607);
        int acknowledged = 0;

        for (int round = 0; round < Kills; round++)
        {
            using var child = new Child(helper, folder, check: false);
            CheckStart(await child.ReadLine(), acknowledged, $"round {round}");

            // Let it save a seeded number of times, then kill it wherever it is in the next save.
            int saves = random.Next(1, 30);
            for (int i = 0; i < saves; i++) acknowledged = Saved(await child.ReadLine());
            acknowledged = await child.Kill(acknowledged);
        }

        using var last = new Child(helper, folder, check: true);
        CheckStart(await last.ReadLine(), acknowledged, "after the last kill");
    }

    private static void CheckStart(string line, int acknowledged, string when)
    {
        // "start <outcome> <seq> <backup seq> <whole|broken>"
        var parts = line.Split(' ');
        Assert.True(parts.Length == 5 && parts[0] == "start", $"{when}: unexpected line '{line}'");
        Assert.True(parts[4] == "whole", $"{when}: {line}");
        Assert.True(parts[1] == (acknowledged == 0 ? "NotFound" : "Loaded"), $"{when}: {line}");
        int seq = int.Parse(parts[2]);
        int backup = int.Parse(parts[3]);
        Assert.True(seq == acknowledged || seq == acknowledged + 1, $"{when}: found {seq}, last saved {acknowledged}");
        Assert.True(backup == -1 || backup == seq - 1 || backup == seq, $"{when}: backup {backup} beside {seq}");
    }

    private static int Saved(string line)
    {
        Assert.StartsWith("saved ", line);
        return int.Parse(line["saved ".Length..]);
    }

    /// <summary>The helper beside the tests when they reference it, otherwise built here from its project.</summary>
    private static async Task<string> HelperPath()
    {
        var beside = Path.Combine(AppContext.BaseDirectory, "SaveKill.dll");
        if (File.Exists(beside)) return beside;

        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Game.slnx"))) dir = dir.Parent;
        Assert.True(dir is not null, "the repository root (Game.slnx) was not found above the test output");
        var project = Path.Combine(dir.FullName, "tests", "SaveKill", "SaveKill.csproj");
        var output = Path.Combine(Path.GetTempPath(), "save-kill-helper");
        using var build = Process.Start(new ProcessStartInfo(Dotnet(), ["build", project, "-o", output, "-nologo", "-v", "q", "-nodeReuse:false"])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        })!;
        var log = await build.StandardOutput.ReadToEndAsync() + await build.StandardError.ReadToEndAsync();
        await build.WaitForExitAsync();
        Assert.True(build.ExitCode == 0, "building the kill helper failed:\n" + log);
        return Path.Combine(output, "SaveKill.dll");
    }

    private static string Dotnet() => Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";

    private sealed class Child : IDisposable
    {
        private readonly Process process;
        private readonly StringBuilder errors = new();

        public Child(string helper, string folder, bool check)
        {
            var info = new ProcessStartInfo(Dotnet())
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            };
            info.ArgumentList.Add(helper);
            info.ArgumentList.Add(folder);
            if (check) info.ArgumentList.Add("--check");
            process = Process.Start(info)!;
            process.ErrorDataReceived += (_, e) => { lock (errors) errors.AppendLine(e.Data); };
            process.BeginErrorReadLine();
        }

        public async Task<string> ReadLine()
        {
            using var timeout = new CancellationTokenSource(Patience);
            var line = await process.StandardOutput.ReadLineAsync(timeout.Token);
            if (line is null)
            {
                await process.WaitForExitAsync(timeout.Token);
                lock (errors) Assert.Fail($"the helper ended (exit {process.ExitCode}): {errors}");
            }
            return line!;
        }

        /// <summary>Kills the child and returns the last save it reported before it died.</summary>
        public async Task<int> Kill(int acknowledged)
        {
            process.Kill();
            using var timeout = new CancellationTokenSource(Patience);
            await process.WaitForExitAsync(timeout.Token);
            var rest = await process.StandardOutput.ReadToEndAsync(timeout.Token);
            // Only whole lines count: the kill may cut the last one short.
            var complete = rest[..(rest.LastIndexOf('\n') + 1)];
            foreach (var line in complete.Split('\n', StringSplitOptions.RemoveEmptyEntries))
                acknowledged = Math.Max(acknowledged, Saved(line));
            return acknowledged;
        }

        public void Dispose()
        {
            if (!process.HasExited) process.Kill();
            process.Dispose();
        }
    }
}
