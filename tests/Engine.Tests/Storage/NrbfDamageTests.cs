/*
 * Damages valid streams in four ways and feeds the copies to a reader with tight limits. Damages
 * names the source, the kind of damage, the number of copies and the seed, and
 * DamagedStreamsFailCleanly makes each copy through Damage and reads it. A copy may still load,
 * since some bytes can change without breaking the format.
 */
namespace Engine.Tests.Storage;

/// <summary>Damaged copies of a valid stream end in the reader's one error or in a record of the right type, never in anything else.</summary>
public sealed class NrbfDamageTests
{
    private static readonly Dictionary<string, byte[]> Valid = new()
    {
        ["this writer's"] = Samples.Writer().Write(Samples.Full()),
        ["the earlier writer's"] = NrbfRoundTripTests.EarlierWriterFull(),
    };
    /// <summary>
    /// Low limits keep a damaged length or count from costing much memory or time.
    /// </summary>
    private static readonly NrbfReader Reader = Samples.Reader(new NrbfLimits { MaxBytes = 1 << 20, MaxElements = 100_000 });

    public static TheoryData<string, string, int, int> Damages()
    {
        // Fixed seeds give the same copies on each run, so a reported copy number can be found
        // again.
        var data = new TheoryData<string, string, int, int>();
        foreach (var source in new[] { "this writer's", "the earlier writer's" })
        {
            data.Add(source, "truncate", 400, 11);
            data.Add(source, "flip a bit", 400, 12);
            data.Add(source, "overwrite a byte", 300, 13);
            data.Add(source, "cut out a run", 200, 14);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Damages))]
    public void DamagedStreamsFailCleanly(string source, string damage, int copies, int seed)
    {
        var random = new Random(seed);
        var failures = new List<string>();
        for (int n = 0; n < copies; n++)
        {
            var bytes = Damage(Valid[source], damage, random);
            try
            {
                Assert.IsType<SampleRecord>(Reader.Read<SampleRecord>(bytes));
            }
            catch (NrbfFormatException)
            {
                // the expected outcome for most copies
            }
            catch (Exception e)
            {
                // Gathered instead of thrown, so one run shows all bad copies; a failed IsType
                // assertion lands here too.
                failures.Add($"copy {n}: {e.GetType().Name}: {e.Message}");
            }
        }
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    private static byte[] Damage(byte[] valid, string damage, Random random)
    {
        var bytes = (byte[])valid.Clone();
        // Below the length, so truncating drops at least one byte and may leave none.
        int at = random.Next(bytes.Length);
        switch (damage)
        {
            case "truncate":
                return bytes[..at];
            case "flip a bit":
                bytes[at] ^= (byte)(1 << random.Next(8));
                return bytes;
            case "overwrite a byte":
                bytes[at] = (byte)random.Next(256);
                return bytes;
            default:
                // Cuts 1 to 15 bytes, fewer near the end: a draw of 10 with 4 bytes left cuts 4.
                int length = Math.Min(random.Next(1, 16), bytes.Length - at);
                return [.. bytes[..at], .. bytes[(at + length)..]];
        }
    }
}
