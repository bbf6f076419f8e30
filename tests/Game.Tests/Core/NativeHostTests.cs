using System.Diagnostics;
using Game.Tests.Config;

namespace Game.Tests.Core;

/// <summary>
/// The host published as one native executable plays as the built host does: the same lines and the same save files
/// for the same seed and clock. A native host has no JIT and keeps less metadata, so whatever the engine or the game
/// finds by reflection (content classes, template fields, stored record fields and their order) shows here first.
/// </summary>
public sealed class NativeHostTests : IDisposable
{
    // Another run's publish is bounded by its own wait for the publish: twice that is enough to see it end.
    private static readonly TimeSpan GateWait = ChildRun.Patience * 2;

    private readonly string root = Directory.CreateTempSubdirectory("native-host-").FullName;

    public void Dispose() => Directory.Delete(root, recursive: true);

    [Fact]
    public void TheNativeHostPlaysAChapterWithTheSameLinesAndFilesAsTheBuiltOne()
    {
        string publish = Path.Combine(root, "publish");
        var (exit, output) = PublishAlone(() => Run(SaveKillRounds.Dotnet(), ["publish", "-c", "Release", Path.Combine(Repo.Root, "src", "Play"), "-o", publish, "-nologo", "-v", "q", "--disable-build-servers"], Repo.Root));
        Assert.True(exit == 0, "the native publish failed:\n" + output);
        string native = Path.Combine(publish, OperatingSystem.IsWindows() ? "Play.exe" : "Play");
        Assert.True(File.Exists(native), "no native executable in " + publish);
        // The content builder runs at build time only; the published folder holds what the host needs.
        Assert.Empty(Directory.GetFiles(publish, "ContentBuild*"));

        var built = Play(SaveKillRounds.Dotnet(), [Path.Combine(AppContext.BaseDirectory, "Play.dll")], "built");
        var nativeRun = Play(native, [], "native");

        Assert.Contains(built.Lines, l => l.StartsWith("summary:", StringComparison.Ordinal));
        Assert.Equal(built.Lines, nativeRun.Lines);
        foreach (var file in Directory.GetFiles(built.Folder).Select(Path.GetFileName).Where(Compared))
            Assert.True(File.ReadAllBytes(Path.Combine(built.Folder, file!)).AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(nativeRun.Folder, file!))),
                $"{file} differs between the built and the native host");
    }

    // The saves, the ledger and the analytics; not the backups, whose moment depends on the disk, nor the lock.
    private static bool Compared(string? name) =>
        name != null && (name.StartsWith("vx.", StringComparison.Ordinal) && name.EndsWith(".data", StringComparison.Ordinal)
                         || name is "purchases.json" or "analytics.jsonl" or "prefs.json");

    private (string[] Lines, string Folder) Play(string program, string[] first, string name)
    {
        string folder = Path.Combine(root, name);
        var (exit, output) = Run(program, [.. first, "--data", folder, "--seed", "1", "--clock", "2024-03-10T12:00:00Z", "--chapter", "1"], root);
        Assert.True(exit == 0, $"the {name} host exited {exit}:\n{output}");
        // Start-up timings and wall time differ from run to run, and each run has its own folder.
        var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Where(l => !l.StartsWith("startup:", StringComparison.Ordinal))
            .Select(l => System.Text.RegularExpressions.Regex.Replace(l.Replace(folder, "DATA"), @"wallTotal=[0-9.]+", "wallTotal=X"))
            .ToArray();
        return (lines, folder);
    }

    /// <summary>
    /// Runs a publish of this checkout while no other test run publishes it: two at once (two runs of the tests side by
    /// side) build into the same Release folders and break each other's build.
    /// </summary>
    private static T PublishAlone<T>(Func<T> publish)
    {
        // Machine-wide: a name without the prefix is seen only within one login session on Linux, so runs from two
        // terminals would not take turns. Letters, digits and dashes alone, which every system takes in a name.
        string name = @"Global\game-tests-publish-" + Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(Repo.Root)))[..16];
        using var gate = new Mutex(false, name);
        try
        {
            Assert.True(gate.WaitOne(GateWait), "another test run's publish of this checkout did not end");
        }
        catch (AbandonedMutexException)
        {
            // A run killed during its publish: the gate is ours now.
        }
        try
        {
            return publish();
        }
        finally
        {
            gate.ReleaseMutex();
        }
    }

    private static (int Exit, string Output) Run(string program, string[] args, string directory)
    {
        var info = new ProcessStartInfo(program) { WorkingDirectory = directory };
        foreach (var a in args) info.ArgumentList.Add(a);
        var (exit, output, error) = ChildRun.Run(info);
        return (exit, output + error);
    }
}
