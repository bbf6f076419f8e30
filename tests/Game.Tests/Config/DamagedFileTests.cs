/*
 * Feeds cut, random, bit-flipped and null input to ConfigFactory.CreateCfgByType and checks that
 * bad bytes end in InvalidDataException and no other failure. The tests read the rows of each
 * accepted table through TestBuffers.Read, because a bad offset may only show when a field is
 * followed. Real files come from ConfigScope.ShippedConfigs, and ConfigMap links a file name to
 * its row type.
 */
using vx;

namespace Game.Tests.Config;

public class DamagedFileTests
{
    public static IEnumerable<object[]> ShippedTables() =>
        new[] { "Stage", "Chapter", "EnemyModel", "Language", "Misc" }.Select(f => new object[] { f });

    // A cut anywhere in a file is refused when it is loaded, never later when a field is read. The one cut that
    // can pass is of the alignment padding at the very end, which holds no data: the rows then read as before.
    [Theory]
    [MemberData(nameof(ShippedTables))]
    public void EveryTruncationIsRefusedAtLoad(string file)
    {
        var item = ConfigMap.Items.Single(i => i.FileName == file);
        var bytes = File.ReadAllBytes(Path.Combine(ConfigScope.ShippedConfigs, file + ".bin"));
        var whole = ConfigFactory.CreateCfgByType(item.RowType, bytes);
        // The intact rows are turned into text once, so each accepted cut can be compared by
        // content.
        var expected = TestBuffers.Text(whole.Rows.Select(r => TestBuffers.Read(r, item.RowType.Name)));
        Assert.True(whole.Count > 0);

        int refused = 0;
        for (int length = 0; length < bytes.Length; length++)
        {
            var cut = bytes[..length];
            try
            {
                var table = ConfigFactory.CreateCfgByType(item.RowType, cut);
                // For a file of 100 bytes, only cuts to 97, 98 or 99 bytes may load; the cuts to 0
                // through 96 must throw.
                Assert.True(length >= bytes.Length - 3, $"a cut to {length} of {bytes.Length} bytes was accepted");
                Assert.Equal(expected, TestBuffers.Text(table.Rows.Select(r => TestBuffers.Read(r, item.RowType.Name))));
            }
            catch (InvalidDataException error)
            {
                Assert.Contains($"\"Configs/{file}.bin\"", error.Message);
                refused++;
            }
        }
        // Guards against a loop that passes without refusals: 100 bytes need at least 97.
        Assert.True(refused >= bytes.Length - 3);
    }

    [Fact]
    public void GarbageIsRefusedOrReadWithoutCrashing()
    {
        // The fixed seed repeats the same inputs on each run, so a failure can be reproduced.
        var random = new Random(1234);
        foreach (var item in ConfigMap.Items)
            for (int i = 0; i < 200; i++)
            {
                // Lengths run from 0 to 255, so an empty array can occur too.
                var garbage = new byte[random.Next(0, 256)];
                random.NextBytes(garbage);
                try
                {
                    var table = ConfigFactory.CreateCfgByType(item.RowType, garbage);
                    // Whatever passes the check must be safe to read whole.
                    foreach (var row in table.Rows) TestBuffers.Read(row, item.RowType.Name);
                }
                catch (InvalidDataException) { }
            }
    }

    [Fact]
    public void FlippedBytesInARealFileNeverCrashTheLoader()
    {
        var random = new Random(99);
        var bytes = File.ReadAllBytes(Path.Combine(ConfigScope.ShippedConfigs, "Stage.bin"));
        for (int i = 0; i < 2000; i++)
        {
            var copy = (byte[])bytes.Clone();
            // Flips exactly one bit. The result may still be a valid table with another value, so
            // the contents are not compared.
            copy[random.Next(copy.Length)] ^= (byte)(1 << random.Next(8));
            try
            {
                foreach (var row in ConfigFactory.CreateCfgByType(typeof(StageCfg), copy).Rows) TestBuffers.Read(row, "StageCfg");
            }
            catch (InvalidDataException) { }
        }
    }

    [Fact]
    public void NoBytesIsAMissingFile()
    {
        var error = Assert.Throws<InvalidDataException>(() => ConfigFactory.CreateCfgByType(typeof(WaveCfg), null));
        Assert.Equal("Config file \"Configs/Wave.bin\" was not found.", error.Message);
    }

    [Fact]
    public void ATypeWithoutTableGivesAnEmptyTable()
    {
        // The buffer holds one row, so a count of 0 shows that the row type decides the result,
        // not the bytes.
        var bytes = TestBuffers.Table("PetCfg", new[] { TestBuffers.Row(("Id", (short)1)) });
        Assert.Equal(0, ConfigFactory.CreateCfgByType(typeof(PetCfg), bytes).Count);
    }
}
