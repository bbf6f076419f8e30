using System.Text;

namespace vx;

/// <summary>
/// One reusable text builder per thread of each runtime, so composed paths and texts need no new builder each
/// time. Builders above <see cref="MAX_BUILDER_SIZE"/> characters of capacity are not kept.
/// </summary>
public static class StringBuilderCache
{
    public const int MAX_BUILDER_SIZE = 512;

    private sealed class Slot
    {
        public readonly ThreadLocal<StringBuilder?> cached = new();
    }

    private static ThreadLocal<StringBuilder?> Cache => Engine.Runtime.Current.Registry.Get<Slot>().cached;

    /// <summary>This thread's cached builder, cleared, when it is large enough; otherwise a new one (the cached one stays).</summary>
    public static StringBuilder Acquire(int capacity = 16)
    {
        var slot = Cache;
        var cached = slot.Value;
        if (cached != null && cached.Capacity >= capacity)
        {
            slot.Value = null;
            cached.Clear();
            return cached;
        }
        return new StringBuilder(capacity);
    }

    /// <summary>Keeps the builder as this thread's cached one unless it is too large.</summary>
    public static void Release(StringBuilder sb)
    {
        if (sb.Capacity <= MAX_BUILDER_SIZE) Cache.Value = sb;
    }

    public static string GetStringAndRelease(StringBuilder sb)
    {
        string text = sb.ToString();
        Release(sb);
        return text;
    }
}
