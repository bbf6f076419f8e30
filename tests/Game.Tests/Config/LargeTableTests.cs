/*
 * Tests the loader and the FlatBuffers verifier on files whose offsets exceed 16 bits, both valid
 * and deliberately broken. Large builds a table of 400 rows once and shares it between tests, so a
 * test that damages it must work on a clone. Load and Refused swap Console.Out while the factory
 * runs and return or check what was printed, as loading must print nothing. VtablePositions and
 * RowsVector walk the raw bytes by hand to find the places to inspect or corrupt.
 */
using Google.FlatBuffers;
using vx;

namespace Game.Tests.Config;

// Standard output is captured here, so nothing else may run at the same time.
[CollectionDefinition(nameof(ConsoleCapture), DisableParallelization = true)]
public sealed class ConsoleCapture { }

/// <summary>Tables past 32 KB, where shared vtables lie beyond the reach of a 16-bit position.</summary>
[Collection(nameof(ConsoleCapture))]
public class LargeTableTests
{
    private const string RowType = "ChapterCfg";

    // Rows with texts, vectors and sub-tables, enough of them that the file passes 64 KB.
    private static readonly Lazy<(byte[] Bytes, string Expected)> Large = new(() =>
    {
        var rows = Enumerable.Range(0, 400).Select(i => TestBuffers.Sample(RowType, i)).ToList();
        var bytes = TestBuffers.Table(RowType, rows);
        // The expected text is read from each row built alone in its own buffer, so it does not
        // depend on the long offsets under test.
        var expected = TestBuffers.Text(rows.Select(r => TestBuffers.Read(View(r), RowType)));
        return (bytes, expected);
    });

    private static object View(Dictionary<string, object> values)
    {
        var bb = TestBuffers.Single(RowType, values, out int pos);
        var row = new ChapterCfg();
        row.__init(pos, bb);
        return row;
    }

    private static string Load(byte[] bytes, Type type, out ConfigTable table)
    {
        var saved = Console.Out;
        var output = new StringWriter();
        Console.SetOut(output);
        try { table = ConfigFactory.CreateCfgByType(type, bytes); }
        finally { Console.SetOut(saved); }
        // Returns what was printed, which callers compare with "". If loading throws, the finally
        // block still restores the console and the exception passes on.
        return output.ToString();
    }

    private static void Refused(byte[] bytes, string what)
    {
        var saved = Console.Out;
        var output = new StringWriter();
        Console.SetOut(output);
        try
        {
            var error = Record.Exception(() => ConfigFactory.CreateCfgByType(typeof(ChapterCfg), bytes));
            // A null error means the table loaded, reported as "accepted"; any other exception
            // type also fails, under its own name.
            Assert.True(error is InvalidDataException, $"{what}: {error?.GetType().Name ?? "accepted"}");
        }
        finally { Console.SetOut(saved); }
        Assert.Equal("", output.ToString());
    }

    [Fact]
    public void EveryShippedTableLoadsWithoutPrinting()
    {
        foreach (var item in ConfigMap.Items)
        {
            var path = Path.Combine(ConfigScope.ShippedConfigs, item.FileName + ".bin");
            if (!File.Exists(path)) continue;
            Assert.Equal("", Load(File.ReadAllBytes(path), item.RowType, out var table));
            Assert.True(table.Count > 0, item.FileName);
        }
    }

    [Fact]
    public void TheShippedLanguageTablePast32KbVerifiesAndReads()
    {
        var bytes = File.ReadAllBytes(Path.Combine(ConfigScope.ShippedConfigs, "Language.bin"));
        Assert.True(bytes.Length > short.MaxValue);
        Assert.Equal("", Load(bytes, typeof(LanguageCfg), out var table));
        Assert.True(table.Count > 100);
        Assert.All(table.RowsOf<LanguageCfg>(), row => Assert.NotNull(row.En));
    }

    [Fact]
    public void ATableOver64KbVerifiesAndReadsBack()
    {
        var (bytes, expected) = Large.Value;
        Assert.True(bytes.Length > 65536, $"{bytes.Length} bytes");
        // File size alone does not prove the case: at least one row must point to a vtable beyond
        // position 32767.
        Assert.Contains(VtablePositions(bytes), p => p > short.MaxValue);

        Assert.Equal("", Load(bytes, typeof(ChapterCfg), out var table));
        Assert.Equal(400, table.Count);
        Assert.Equal(expected, TestBuffers.Text(table.Rows.Select(r => TestBuffers.Read(r, RowType))));
    }

    [Fact]
    public void CutsOfATableOver64KbAreRefused()
    {
        var bytes = Large.Value.Bytes;
        var random = new Random(7);
        // Random.Next excludes its upper bound, so the longest cut drops four bytes. Cuts of one
        // to three bytes are left out because they may remove only padding. The fixed lengths add
        // the edges around 32 KB and 64 KB.
        var lengths = Enumerable.Range(0, 120).Select(_ => random.Next(bytes.Length - 3))
            .Concat(new[] { 0, 3, 4, 32767, 32768, 65535, 65536, bytes.Length - 4 });
        foreach (int length in lengths) Refused(bytes[..length], $"cut to {length}");
    }

    [Fact]
    public void CorruptedOffsetsOfATableOver64KbAreRefused()
    {
        var bytes = Large.Value.Bytes;
        var bb = new ByteBuffer(bytes);
        int root = bb.GetInt(0);
        int rowsVector = RowsVector(bb);
        // A vector starts with a 4-byte length followed by 4-byte offsets, so entry 399 of the 400
        // rows lies 4 + 1596 = 1600 bytes after the vector's start. Each offset counts from its
        // own position, which is why the next line adds it.
        int lastRow = rowsVector + 4 + 399 * 4;
        lastRow += bb.GetInt(lastRow);
        // A table starts with a signed distance that is subtracted to reach its vtable.
        int lastVtable = lastRow - bb.GetInt(lastRow);
        // A vtable has two 16-bit sizes and then one 16-bit entry per field. Bgm is slot 2 after
        // Id and Bg, so its entry is at 4 + 2 * 2 = 8. Reordering the fields of ChapterCfg would
        // break this.
        int bgmField = lastRow + bb.GetUshort(lastVtable + 4 + 2 * 2);
        int bgm = bgmField + bb.GetInt(bgmField);

        // Vtable distances are subtracted, so lastRow + 4 leads to position -4, -bytes.Length
        // leads past the end, and lastRow - 0x7FFFFFF0 leads to 0x7FFFFFF0. Each case overwrites
        // one 4-byte value and leaves the rest intact.
        var cases = new (string What, int At, int Value)[]
        {
            ("root offset past the end", 0, bytes.Length),
            ("root offset misaligned", 0, root + 1),
            ("rows vector length too long", rowsVector, 1_000_000),
            ("row offset past the end", rowsVector + 4 + 399 * 4, bytes.Length),
            ("row's vtable before the buffer", lastRow, lastRow + 4),
            ("row's vtable past the end", lastRow, -bytes.Length),
            ("row's vtable far beyond 32 KB and out", lastRow, lastRow - 0x7FFFFFF0),
            ("text offset past the end", bgmField, bytes.Length),
            ("text length past the end", bgm, bytes.Length),
        };
        foreach (var (what, at, value) in cases)
        {
            var copy = (byte[])bytes.Clone();
            BitConverter.TryWriteBytes(copy.AsSpan(at), value);
            Refused(copy, what);
        }

        var unterminated = (byte[])bytes.Clone();
        // The terminating 0 lies after the 4-byte length and the text itself.
        unterminated[bgm + 4 + bb.GetInt(bgm)] = (byte)'x';
        Refused(unterminated, "text without its 0");

        var wideVtable = (byte[])bytes.Clone();
        // The second 16-bit value of a vtable is the inline size of its table, here raised to
        // 65535.
        BitConverter.TryWriteBytes(wideVtable.AsSpan(lastVtable + 2), (ushort)0xFFFF);
        Refused(wideVtable, "table's inline size past the end");
    }

    [Fact]
    public void NestingAndTableCountAreLimited()
    {
        var b = new FlatBufferBuilder(64);
        b.StartTable(1);
        b.Finish(b.EndTable());
        var bb = new ByteBuffer(b.SizedByteArray());
        // The same table entered twice counts as two levels and two tables.
        VerifyTableAction nested = (v, pos) => v.VerifyTableStart(pos) && v.VerifyTableStart(pos) && v.VerifyTableEnd(pos) && v.VerifyTableEnd(pos);
        Assert.True(new Verifier(bb, maxDepth: 2, maxTables: 2).VerifyBuffer(nested));
        Assert.False(new Verifier(bb, maxDepth: 1).VerifyBuffer(nested));
        Assert.False(new Verifier(bb, maxTables: 1).VerifyBuffer(nested));
    }

    // Where each row's vtable lies in the file.
    private static IEnumerable<int> VtablePositions(byte[] bytes)
    {
        var bb = new ByteBuffer(bytes);
        int vector = RowsVector(bb);
        for (int i = 0; i < bb.GetInt(vector); i++)
        {
            // Rows may share a vtable, so the same position can be yielded more than once.
            int row = vector + 4 + i * 4;
            row += bb.GetInt(row);
            yield return row - bb.GetInt(row);
        }
    }

    private static int RowsVector(ByteBuffer bb)
    {
        int root = bb.GetInt(0);
        // The first field's entry is 4 bytes into the root's vtable. The result is the position of
        // the vector's length, not of its first row.
        int field = root + bb.GetUshort(root - bb.GetInt(root) + 4);
        return field + bb.GetInt(field);
    }
}
