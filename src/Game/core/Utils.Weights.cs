using Engine;

namespace vx;

/// <summary>The one rule of every weighted draw of the game.</summary>
public static partial class Utils
{
    /// <summary>
    /// The index drawn by <paramref name="roll"/> among <paramref name="count"/> weighted entries: the first entry
    /// whose running sum of weights exceeds the roll. An entry of weight 0 (or below, counted as 0) is never
    /// drawn; a roll at or above the total draws nothing (-1). Weights 50 and 50 with rolls of 0 to 99: 0-49 draw
    /// the first entry, 50-99 the second.
    /// </summary>
    public static int WeightedIndex<TSource>(int roll, int count, TSource source, Func<TSource, int, int> weightAt)
    {
        long sum = 0;
        for (int i = 0; i < count; i++)
        {
            int weight = weightAt(source, i);
            if (weight <= 0) continue;
            sum += weight;
            if (roll < sum) return i;
        }
        return -1;
    }

    /// <summary><see cref="WeightedIndex{TSource}"/> over a list of weights.</summary>
    public static int WeightedIndex(int roll, IReadOnlyList<int> weights) =>
        WeightedIndex(roll, weights.Count, weights, static (w, i) => w[i]);
}
