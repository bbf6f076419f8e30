using System.Diagnostics;
using System.Text;

/// <summary>
/// The kill test shared by the engine's and the game's save tests: a child process saves in a tight loop and is
/// killed at seeded moments; every start after a kill must find the last record it reported saved, or the one it
/// was writing, whole, and a whole backup beside it. The child prints "start &lt;outcome&gt; &lt;seq&gt; &lt;backup
/// seq&gt; &lt;whole|broken&gt;" after reading what its predecessor left, then "saved n" once save n is on disk.
/// </summary>
internal static class SaveKillRounds
{
    public const int Kills = 50;
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    public static string Dotnet() => Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";

    /// <summary>Runs the kill rounds; <paramref name="start"/> starts a child, checking only when its argument is true.</summary>
    public static async Task Run(Func<bool, KillChild> start, int seed)
    {
        var random = new Random(seed);
        int acknowledged = 0;
        for (int round = 0; round < Kills; round++)
        {
            using var child = start(false);
            CheckStart(await child.ReadLine(), acknowledged, $"round {round}");
            // Let it save a seeded number of times, then kill it wherever it is in the next save.
            int saves = random.Next(1, 30);
            for (int i = 0; i < saves; i++) acknowledged = Saved(await child.ReadLine());
            acknowledged = await child.Kill(acknowledged);
        }
        using var last = start(true);
        CheckStart(await last.ReadLine(), acknowledged, "after the last kill");
    }

    private static void CheckStart(string line, int acknowledged, string when)
    {
        var parts = line.Split(' ');
        Assert.True(parts.Length == 5 && parts[0] == "start", $"{when}: unexpected line '{line}'");
        Assert.True(parts[4] == "whole", $"{when}: {line}");
        Assert.True(parts[1] == (acknowledged == 0 ? "NotFound" : "Loaded"), $"{when}: {line}");
        int seq = int.Parse(parts[2]);
        int backup = int.Parse(parts[3]);
        Assert.True(seq == acknowledged || seq == acknowledged + 1, $"{when}: found {seq}, last saved {acknowledged}");
        Assert.True(backup == -1 || backup == seq - 1 || backup == seq, $"{when}: backup {backup} beside {seq}");
    }

    internal static int Saved(string line)
    {
        Assert.StartsWith("saved ", line);
        return int.Parse(line["saved ".Length..]);
    }
}

/// <summary>One child process of the kill test.</summary>
internal sealed class KillChild : IDisposable
{
    private readonly Process process;
    private readonly StringBuilder errors = new();

    public KillChild(string dll, params string[] args)
    {
        var info = new ProcessStartInfo(SaveKillRounds.Dotnet())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        info.ArgumentList.Add(dll);
        foreach (var a in args) info.ArgumentList.Add(a);
        process = Process.Start(info)!;
        process.ErrorDataReceived += (_, e) => { lock (errors) errors.AppendLine(e.Data); };
        process.BeginErrorReadLine();
    }

    public async Task<string> ReadLine()
    {
        using var timeout = new CancellationTokenSource(SaveKillRounds.Patience);
        var line = await process.StandardOutput.ReadLineAsync(timeout.Token);
        if (line is null)
        {
            await process.WaitForExitAsync(timeout.Token);
            lock (errors) Assert.Fail($"the child ended (exit {process.ExitCode}): {errors}");
        }
        return line!;
    }

    /// <summary>Kills the child and returns the last save it reported before it died.</summary>
    public async Task<int> Kill(int acknowledged)
    {
        foreach (var line in await KillAndRead())
            acknowledged = Math.Max(acknowledged, SaveKillRounds.Saved(line));
        return acknowledged;
    }

    /// <summary>Kills the child and returns the whole lines it printed before it died that were not read yet.</summary>
    public async Task<List<string>> KillAndRead()
    {
        process.Kill();
        using var timeout = new CancellationTokenSource(SaveKillRounds.Patience);
        await process.WaitForExitAsync(timeout.Token);
        var rest = await process.StandardOutput.ReadToEndAsync(timeout.Token);
        // Only whole lines count: the kill may cut the last one short.
        var complete = rest[..(rest.LastIndexOf('\n') + 1)];
        return complete.Split('\n', StringSplitOptions.RemoveEmptyEntries).ToList();
    }

    public void Dispose()
    {
        if (!process.HasExited) process.Kill();
        process.Dispose();
    }
}
