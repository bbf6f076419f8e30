using Engine;

namespace vx;

/// <summary>
/// The second random source of the battle, for draws that only change looks (the hero's chatter): seeded from the
/// game's seed without drawing from it, so a cosmetic change never changes a run.
/// </summary>
public sealed class CosmeticRandom
{
    private const int SeedSalt = 0x5EED;

    public RandomSource Source { get; }

    private CosmeticRandom(int seed) => Source = new RandomSource(seed);

    public static RandomSource Current
    {
        get
        {
            var registry = Runtime.Current.Registry;
            return registry.GetOrAdd(() => new CosmeticRandom(Runtime.Current.Random.Seed ^ SeedSalt)).Source;
        }
    }
}
