using Engine;

namespace vx;

/// <summary>
/// The second random source, for draws that only change the look (shakes): a run's gameplay draws stay the same
/// whatever the look draws. Seeded from the game's seed.
/// </summary>
public sealed class CosmeticRandom
{
    public static CosmeticRandom Instance => Runtime.Current.Registry.Get<CosmeticRandom>();

    public RandomSource Source { get; } = new(unchecked(Runtime.Current.Random.Seed * 31 + 7));
}
