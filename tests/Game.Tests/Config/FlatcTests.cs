/*
 * Cross-checks the shipped tables against a second builder: flatc compiles the same JSON with the
 * same schema, and both results are read through the row views and compared. Flatc searches PATH
 * once, FlatcFactAttribute turns a missing tool into a skip, and Run fails the test with the
 * tool's output if it exits with an error.
 */
using System.Diagnostics;
using vx;

namespace Game.Tests.Config;

/// <summary>A test that runs only where Debian's flatc is installed, and says why it was skipped elsewhere.</summary>
public sealed class FlatcFactAttribute : FactAttribute
{
    public FlatcFactAttribute()
    {
        if (Flatc.Path == null) Skip = "flatc is not installed (apt-get install -y flatbuffers-compiler), so the check against it was skipped";
    }
}

internal static class Flatc
{
    /// <summary>
    /// This property hides System.IO.Path inside the class, so the code here writes that name in
    /// full.
    /// </summary>
    public static string? Path { get; } = Find();

    private static string? Find()
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(System.IO.Path.PathSeparator))
        {
            // An empty PATH entry would combine to plain "flatc" and match a file in the current
            // directory.
            if (dir.Length == 0) continue;
            var candidate = System.IO.Path.Combine(dir, "flatc");
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }
}

public class FlatcTests
{
    // flatc builds each table from the same JSON and schema; the views must read both builds alike.
    [FlatcFact]
    public void FlatcBuildsTablesThatTheViewsReadAsContentBuildsOnes()
    {
        var output = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "flatc-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(output);
        try
        {
            foreach (var item in ConfigMap.Items)
            {
                // All tables share one schema, so the root type is passed per file, for example
                // StageTable for Stage.json.
                Run("--no-warnings", "--strict-json", "-b", "-o", output, "--root-type", item.FileName + "Table", Repo.Schema,
                    System.IO.Path.Combine(Repo.Tables, item.FileName + ".json"));
                var theirs = ConfigFactory.CreateCfgByType(item.RowType, File.ReadAllBytes(System.IO.Path.Combine(output, item.FileName + ".bin")));
                var ours = ConfigFactory.CreateCfgByType(item.RowType, File.ReadAllBytes(System.IO.Path.Combine(ConfigScope.ShippedConfigs, item.FileName + ".bin")));

                // Equal counts are checked first because the loop indexes both lists with the same
                // i.
                Assert.Equal(ours.Count, theirs.Count);
                Assert.True(ours.Count > 0, item.FileName);
                // Compares field values, not file bytes, since two builders may lay out the same
                // data differently.
                for (int i = 0; i < ours.Count; i++)
                    Assert.Equal(TestBuffers.Text(TestBuffers.Read(ours.Rows[i], item.RowType.Name)), TestBuffers.Text(TestBuffers.Read(theirs.Rows[i], item.RowType.Name)));
            }
        }
        finally
        {
            Directory.Delete(output, true);
        }
    }

    private static void Run(params string[] args)
    {
        var start = new ProcessStartInfo(Flatc.Path!);
        foreach (var a in args) start.ArgumentList.Add(a);
        var (exit, stdout, stderr) = ChildRun.Run(start);
        Assert.True(exit == 0, $"flatc {string.Join(' ', args)} failed (exit {exit}): {stderr}{stdout}");
    }
}
