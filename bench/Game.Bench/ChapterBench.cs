using BenchmarkDotNet.Attributes;
using Play;

namespace Game.Bench;

/// <summary>
/// Chapter 1 played headless by the host program's simple player, from a new data folder to the result and the
/// saves: wall time per chapter. The setup prints the simulated seconds of the same run, so simulated seconds per
/// wall second is that figure divided by the measured time.
/// </summary>
[MemoryDiagnoser]
public class ChapterBench
{
    private string root = "";
    private int run;

    [GlobalSetup]
    public void Setup()
    {
        root = Directory.CreateTempSubdirectory("chapter-bench-").FullName;
        var report = new StringWriter();
        Play(report);
        string summary = report.ToString().Split('\n').Last(l => l.StartsWith("summary:", StringComparison.Ordinal));
        Console.WriteLine("// chapter 1: " + summary);
        // The target is 2000 times real time in a warm process: the simulated seconds over 2000 a chapter.
        string simulated = summary.Split(", ").First(f => f.StartsWith("simulated=", StringComparison.Ordinal))["simulated=".Length..];
        double seconds = double.Parse(simulated, System.Globalization.CultureInfo.InvariantCulture);
        Console.WriteLine($"// target: at most {seconds / 2000 * 1000:F0} ms a chapter ({seconds} s simulated at 2000 times real time)");
    }

    [Benchmark]
    public int PlayChapter() => Play(TextWriter.Null);

    private int Play(TextWriter output)
    {
        string folder = Path.Combine(root, (run++).ToString(System.Globalization.CultureInfo.InvariantCulture));
        var options = PlayOptions.Parse(["--data", folder, "--seed", "1", "--chapter", "1", "--clock", "2024-03-10T12:00:00Z"]);
        return new PlayHost(options, output).Run();
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(root, true);
}
