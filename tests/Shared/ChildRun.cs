using System.Diagnostics;

/// <summary>A program a test runs to its end, waited for with a bound generous for a loaded machine.</summary>
internal static class ChildRun
{
    /// <summary>How long a program is waited for: minutes, for a machine at many times its cores' load and a slow disk.</summary>
    public static readonly TimeSpan Patience = TimeSpan.FromMinutes(10);

    /// <summary>
    /// Runs <paramref name="info"/> to its end and returns its exit code and what it wrote. One that does not end in
    /// <see cref="Patience"/> is killed, and the failure says what it wrote until then.
    /// </summary>
    public static (int Exit, string Stdout, string Stderr) Run(ProcessStartInfo info)
    {
        info.RedirectStandardOutput = true;
        info.RedirectStandardError = true;
        using var process = Process.Start(info)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(Patience))
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit(Patience);
            Assert.Fail($"{info.FileName} {string.Join(' ', info.ArgumentList)} did not end in {Patience}:\n{stdout.Result}\n{stderr.Result}");
        }
        return (process.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>The host program built beside the tests, on <paramref name="args"/>, started from the tests' folder.</summary>
    public static ProcessStartInfo Host(IEnumerable<string> args)
    {
        var info = new ProcessStartInfo(SaveKillRounds.Dotnet()) { WorkingDirectory = AppContext.BaseDirectory };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Play.dll"));
        foreach (var a in args) info.ArgumentList.Add(a);
        return info;
    }
}
