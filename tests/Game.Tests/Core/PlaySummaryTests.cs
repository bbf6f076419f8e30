using System.Text;
using System.Text.Json;
using Engine;
using Game.Tests.Harness;
using Play;

/// <summary>The summary's fields say what their names say: the day's, unless they end in Total.</summary>
public sealed class PlaySummaryTests : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("play-summary-").FullName;

    public void Dispose() => Directory.Delete(root, recursive: true);

    private static List<JsonElement> Lines(string text) =>
        HostLines.Json(text);

    private static IEnumerable<JsonElement> Events(List<JsonElement> lines, string name) =>
        lines.Where(l => l.GetProperty("event").GetString() == name);

    [Fact]
    public void TheSaveLinesAndSaveFilesNameEveryRecordTheLedgerToo()
    {
        var output = new StringWriter();
        int exit = new PlayHost(PlayOptions.Parse(["--data", Path.Combine(root, "a"), "--seed", "4", "--clock", "2024-03-10T12:00:00Z", "--chapter", "0", "--seconds", "1", "--json"]), output).Run();
        Assert.Equal(0, exit);
        var lines = Lines(output.ToString());
        string[] records = ["purchases.json", "vx.EquipData.data", "vx.PlayerData.data", "vx.SettingData.data"];
        Assert.Equal(records, Events(lines, "save").Select(l => l.GetProperty("file").GetString()));
        // A record written again keeps the image before as its backup: the player's, saved all through the day. The
        // others are written as the day asks, once here, so a backup of theirs follows their next save.
        Assert.True(File.Exists(Path.Combine(root, "a", "vx.PlayerData.data.bak")));
        Assert.All(records, r => Assert.True(File.Exists(Path.Combine(root, "a", r)), r));
        Assert.Equal(records.Length, Events(lines, "summary").Single().GetProperty("saveFiles").GetInt32());
    }

    private List<JsonElement> RunOn(string folder, string clock, string seconds = "1")
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        int exit = new PlayHost(PlayOptions.Parse(["--data", folder, "--seed", "4", "--clock", clock, "--chapter", "0", "--seconds", seconds, "--json"]), output, errors).Run();
        Assert.True(exit == 0, errors.ToString() + output);
        return Lines(output.ToString());
    }

    [Theory]
    [InlineData("vx.PlayerData.data")]
    [InlineData("vx.EquipData.data")]
    [InlineData("purchases.json")]
    public void AProfileWithAnyRecordReadFromItsBackupIsRestored(string damaged)
    {
        string folder = Path.Combine(root, "a");
        RunOn(folder, "2024-03-10T12:00:00Z");
        // A day long enough for the lobby round's grants: every record written again, the image before kept as its backup.
        RunOn(folder, "2024-03-10T13:00:00Z", "60");
        string file = Path.Combine(folder, damaged);
        Assert.True(File.Exists(file + ".bak"), "the game wrote no backup of " + damaged);
        File.WriteAllText(file, "damaged");

        var summary = Events(RunOn(folder, "2024-03-10T14:00:00Z"), "summary").Single();
        Assert.Equal("restored", summary.GetProperty("profile").GetString());
        // Written back at start: the next start reads its own files again.
        Assert.Equal("continued", Events(RunOn(folder, "2024-03-10T15:00:00Z"), "summary").Single().GetProperty("profile").GetString());
    }

    /// <summary>A run ended by its first day says so on one stopped line: the day, of how many, and why.</summary>
    [Theory]
    // The tables the game boots on miss one: start-up stops.
    [InlineData("start-up", "start-up did not complete", "")]
    // The record the boot reads has chapter 1 alone unlocked, though the look before the run found chapter 2.
    [InlineData("locked", "chapter 2 is locked", "error: chapter 2 is locked; the highest unlocked chapter is 1")]
    public void ARunStoppedByItsFirstDaySaysWhichDayOfHowManyAndWhy(string situation, string reason, string error)
    {
        string folder = Path.Combine(root, "a");
        RunOn(folder, "2024-03-10T12:00:00Z");
        string record = Path.Combine(folder, "vx.PlayerData.data");
        using var tables = new DataScope();
        tables.LoadTables();
        void Unlock(int chapter)
        {
            using var _ = tables.Runtime.Use();
            var player = vx.DataMgr.Deserialize<vx.PlayerData>(File.ReadAllBytes(record));
            player.maxChapter = chapter;
            File.WriteAllBytes(record, vx.DataMgr.Serialize(player));
        }
        Unlock(2);
        string assets = Path.Combine(root, "assets");
        void BeforeBoot(Runtime rt)
        {
            if (situation == "locked")
            {
                Unlock(1);
                return;
            }
            foreach (var file in Directory.GetFiles(rt.Paths.StreamingAssetsPath, "*", SearchOption.AllDirectories))
            {
                string copy = Path.Combine(assets, Path.GetRelativePath(rt.Paths.StreamingAssetsPath, file));
                Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
                File.Copy(file, copy);
            }
            File.Delete(Path.Combine(assets, "Configs", "Stage.bin"));
            rt.Paths.StreamingAssetsPath = assets;
        }

        var output = new StringWriter();
        var errors = new StringWriter();
        string[] options = ["--data", folder, "--seed", "4", "--clock", "2024-03-11T12:00:00Z", "--chapter", situation == "locked" ? "2" : "0", "--seconds", "1", "--days", "2", "--json"];
        int exit = new PlayHost(PlayOptions.Parse(options), output, errors) { BeforeBoot = BeforeBoot }.Run();
        Assert.Equal(1, exit);
        Assert.Equal(error, errors.ToString().Trim());
        var stopped = Assert.Single(Events(Lines(output.ToString()), "stopped"));
        Assert.Equal((1, 2, reason), (stopped.GetProperty("day").GetInt32(), stopped.GetProperty("of").GetInt32(), stopped.GetProperty("reason").GetString()));
        Assert.Empty(Events(Lines(output.ToString()), "day"));
    }

    [Fact]
    public void ARecordWithoutALeaveTimeHasNoPreviousLeave()
    {
        // A first start killed before its leave time was saved: the record was written without one.
        string folder = Path.Combine(root, "a");
        RunOn(folder, "2024-03-10T12:00:00Z");
        string file = Path.Combine(folder, "vx.PlayerData.data");
        var record = vx.DataMgr.Deserialize<vx.PlayerData>(File.ReadAllBytes(file));
        record.leaveTime = default;
        File.WriteAllBytes(file, vx.DataMgr.Serialize(record));

        var summary = Events(RunOn(folder, "2024-03-10T13:00:00Z"), "summary").Single();
        Assert.Equal(("continued", "-"), (summary.GetProperty("profile").GetString(), summary.GetProperty("previousLeave").GetString()));
        // Its leave is stamped at this start, so the next one has one.
        Assert.StartsWith("2024-03-10T", Events(RunOn(folder, "2024-03-10T14:00:00Z"), "summary").Single().GetProperty("previousLeave").GetString());
    }

    [Fact]
    public void ADaysErrorsAreCountedInThatDaysSummaryAlone()
    {
        // An error logged as the first day's summary is written, after the day has counted its own.
        var output = new ErrorAfterFirstSummary();
        int exit = new PlayHost(PlayOptions.Parse(["--data", Path.Combine(root, "a"), "--seed", "4", "--clock", "2024-03-10T12:00:00Z", "--chapter", "0", "--seconds", "1", "--days", "2", "--json"]), output).Run();
        var lines = Lines(output.Text.ToString());
        Assert.Single(Events(lines, "error"));
        Assert.Equal([0, 0], Events(lines, "summary").Select(l => l.GetProperty("errors").GetInt32()));
        // It fails the run all the same.
        Assert.Equal(1, exit);
    }

    /// <summary>Keeps the lines, and logs one error on the day's runtime when the first summary is written.</summary>
    private sealed class ErrorAfterFirstSummary : TextWriter
    {
        private bool logged;

        public StringBuilder Text { get; } = new();

        public override Encoding Encoding => Encoding.UTF8;

        public override void Write(char value) => Text.Append(value);

        public override void WriteLine(string? value)
        {
            Text.Append(value).Append('\n');
            if (logged || value?.Contains("\"event\":\"summary\"", StringComparison.Ordinal) != true) return;
            logged = true;
            Log.Error("a late error of the first day");
        }
    }
}
