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
    /// <summary>How long a child is waited for (a line, its end): minutes, for a loaded machine whose disk takes seconds per save.</summary>
    public static readonly TimeSpan Patience = TimeSpan.FromMinutes(5);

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

/// <summary>
/// One child process of a kill test. Its error output is kept, so that a failure says what the child said; its input is
/// a pipe from the test, so that a child waiting to be killed ends when the test has gone.
/// </summary>
internal sealed class KillChild : IDisposable
{
    private readonly Process process;
    private readonly StringBuilder errors = new();
    private readonly string name;

    public KillChild(string dll, params string[] args)
    {
        var info = new ProcessStartInfo(SaveKillRounds.Dotnet())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
        };
        info.ArgumentList.Add(dll);
        foreach (var a in args) info.ArgumentList.Add(a);
        name = Path.GetFileNameWithoutExtension(dll) + " " + string.Join(" ", args);
        process = Process.Start(info)!;
        process.ErrorDataReceived += (_, e) => { lock (errors) errors.AppendLine(e.Data); };
        process.BeginErrorReadLine();
    }

    /// <summary>The host program built beside the tests, on these options.</summary>
    public static KillChild Host(params string[] args) => new(Path.Combine(AppContext.BaseDirectory, "Play.dll"), args);

    /// <summary>
    /// The host program run inside the kill child, held at the line of <paramref name="stage"/> of the first battle of
    /// <paramref name="chapter"/> until that stage's save is on disk; it then prints a line beginning "held: ".
    /// </summary>
    public static KillChild HeldHost(int chapter, int stage, params string[] args) =>
        new(Path.Combine(AppContext.BaseDirectory, "PlayerSaveKill.dll"),
            ["hold", chapter.ToString(System.Globalization.CultureInfo.InvariantCulture), stage.ToString(System.Globalization.CultureInfo.InvariantCulture), .. args]);

    /// <summary>What the child wrote on its error output so far.</summary>
    public string Errors
    {
        get
        {
            lock (errors) return errors.ToString();
        }
    }

    /// <summary>The next line; a failure that says so when the child ended instead.</summary>
    public async Task<string> ReadLine()
    {
        var line = await Next();
        if (line is null) Assert.Fail($"{name}: the child ended (exit {await Exit()}): {Errors}");
        return line!;
    }

    /// <summary>The next line, or nothing once the child has closed its output.</summary>
    public async Task<string?> Next()
    {
        using var timeout = new CancellationTokenSource(SaveKillRounds.Patience);
        try
        {
            return await process.StandardOutput.ReadLineAsync(timeout.Token);
        }
        catch (OperationCanceledException) when (timeout.IsCancellationRequested)
        {
            Assert.Fail($"{name}: no line from the child in {SaveKillRounds.Patience}: {Errors}");
            throw;
        }
    }

    /// <summary>The child's exit code, once it has ended by itself.</summary>
    public async Task<int> Exit()
    {
        using var timeout = new CancellationTokenSource(SaveKillRounds.Patience);
        try
        {
            await process.WaitForExitAsync(timeout.Token);
        }
        catch (OperationCanceledException) when (timeout.IsCancellationRequested)
        {
            Assert.Fail($"{name}: the child did not end in {SaveKillRounds.Patience}: {Errors}");
        }
        return process.ExitCode;
    }

    /// <summary>Kills the child and returns the last save it reported before it died.</summary>
    public async Task<int> Kill(int acknowledged)
    {
        foreach (var line in await KillAndRead())
            acknowledged = Math.Max(acknowledged, SaveKillRounds.Saved(line));
        return acknowledged;
    }

    /// <summary>Kills the child and returns the whole lines it wrote that were not read yet.</summary>
    public async Task<string[]> KillAndRead()
    {
        process.Kill();
        await Exit();
        using var timeout = new CancellationTokenSource(SaveKillRounds.Patience);
        var rest = await process.StandardOutput.ReadToEndAsync(timeout.Token);
        // Only whole lines count: the kill may cut the last one short.
        var complete = rest[..(rest.LastIndexOf('\n') + 1)];
        return complete.Split('\n', StringSplitOptions.RemoveEmptyEntries);
    }

    public void Dispose()
    {
        if (!process.HasExited) process.Kill();
        process.Dispose();
    }
}
