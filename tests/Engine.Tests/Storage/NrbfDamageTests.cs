namespace Engine.Tests.Storage;

/// <summary>Damaged copies of a valid stream end in the reader's one error or in a record of the right type, never in anything else.</summary>
public sealed class NrbfDamageTests
{
    private static readonly byte[] Valid = Samples.Writer().Write(Samples.Full());
    private static readonly NrbfReader Reader = Samples.Reader(new NrbfLimits { MaxBytes = 1 << 20, MaxElements = 100_000 });

    public static TheoryData<string, int, int> Damages() => new()
    {
        { "truncate", 400, 11 },
        { "flip a bit", 400, 12 },
        { "overwrite a byte", 300, 13 },
        { "cut out a run", 200, 14 },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void DamagedStreamsFailCleanly(string damage, int copies, int seed)
    {
        var random = new Random(seed);
        var failures = new List<string>();
        for (int n = 0; n < copies; n++)
        {
            var bytes = Damage(damage, random);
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
                failures.Add($"copy {n}: {e.GetType().Name}: {e.Message}");
            }
        }
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    private static byte[] Damage(string damage, Random random)
    {
        var bytes = (byte[])Valid.Clone();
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
                int length = Math.Min(random.Next(1, 16), bytes.Length - at);
                return [.. bytes[..at], .. bytes[(at + length)..]];
        }
    }
}
