using System.Globalization;
using System.Text;
using System.Text.Json;
using Play;
using vx;

/// <summary>
/// The "hold" mode of the kill child: runs the host program in this process on its own options and, at the line of a
/// stage of the first battle of a chapter, holds the game there until that stage's save is on disk, then prints
/// "held: chapter=c, stage=s, saved=True|False" and waits to be killed. A test that kills a host mid-battle so kills it
/// at that stage however slow the disk is: the game cannot play on past the stage, nor a later save replace its own.
/// </summary>
internal static class HeldHostChild
{
    /// <summary>How long the held game waits for its saves: a loaded disk can take seconds for each.</summary>
    private static readonly TimeSpan SaveWait = TimeSpan.FromMinutes(5);

    // Usage: PlayerSaveKill hold <chapter> <stage> <host options...>
    public static int Run(string[] args)
    {
        int chapter = int.Parse(args[0], CultureInfo.InvariantCulture), stage = int.Parse(args[1], CultureInfo.InvariantCulture);
        // As the host's own start does: its lines alone on the standard output.
        using var output = StandardStreams.Output();
        using var errors = StandardStreams.Error();
        Console.SetOut(TextWriter.Null);
        GameBoot.BeginWarmUp();
        var options = PlayOptions.Parse(args[2..]);
        if (options.Error != null)
        {
            errors.WriteLine("error: " + options.Error);
            return PlayHost.BadOption;
        }
        return new PlayHost(options, new HoldingWriter(output, chapter, stage), errors).Run();
    }

    /// <summary>Passes the host's lines on, and holds the game's thread at the stage's line.</summary>
    private sealed class HoldingWriter(TextWriter inner, int chapter, int stage) : TextWriter
    {
        private bool inBattle, battleSeen;

        public override Encoding Encoding => inner.Encoding;

        public override void Write(char value) => inner.Write(value);

        public override void Write(string? value) => inner.Write(value);

        public override void WriteLine(string? line)
        {
            inner.WriteLine(line);
            if (line == null || battleSeen && !inBattle) return;
            var (what, lineChapter, lineStage) = Parse(line);
            if (what == "battle" && !battleSeen && lineChapter == chapter)
            {
                inBattle = battleSeen = true;
                return;
            }
            if (!inBattle) return;
            if (what is "battleResult" or "battle")
            {
                inBattle = false;
                return;
            }
            if (what != "stage" || lineStage < stage) return;
            // The host writes its lines under a lock on this writer, the save worker's notices too: let go of it
            // while held, so that a notice of the save waited for does not wait behind the hold.
            while (Monitor.IsEntered(this)) Monitor.Exit(this);
            // The stage's save was asked for as the stage began, before its line: nothing later is asked while held.
            bool saved = DataMgr.Instance.WaitForSaves(SaveWait);
            inner.WriteLine(FormattableString.Invariant($"held: chapter={chapter}, stage={lineStage}, saved={saved}"));
            // Until the kill; a test that has gone closes our input, and the game ends here rather than plays on.
            Console.In.ReadToEnd();
            Environment.Exit(4);
        }

        /// <summary>The event of a line and its chapter and stage fields (0 when absent), plain or JSON.</summary>
        private static (string What, int Chapter, int Stage) Parse(string line)
        {
            if (line.StartsWith('{'))
            {
                using var json = JsonDocument.Parse(line);
                var e = json.RootElement;
                int Number(string key) => e.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.Number ? v.GetInt32() : 0;
                return (e.GetProperty("event").GetString() ?? "", Number("chapter"), Number("stage"));
            }
            int colon = line.IndexOf(": ", StringComparison.Ordinal);
            if (colon < 0) return (line, 0, 0);
            int Field(string key)
            {
                string marker = " " + key + "=";
                int at = line.IndexOf(marker, colon, StringComparison.Ordinal);
                if (at < 0) return 0;
                int start = at + marker.Length, end = line.IndexOf(", ", start, StringComparison.Ordinal);
                return int.TryParse(end < 0 ? line[start..] : line[start..end], CultureInfo.InvariantCulture, out int n) ? n : 0;
            }
            return (line[..colon], Field("chapter"), Field("stage"));
        }
    }
}
