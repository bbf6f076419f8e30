namespace Engine;

/// <summary>
/// The buffers that writes and reads of streams use and can use again: a write's output and its tables of ids,
/// strings and metadata; a read's record table, queue and places of kept values. Whoever saves and loads often
/// (the game's data hub) owns one and passes it to <see cref="NrbfWriter"/> and <see cref="NrbfReader"/>, so that
/// a save allocates little besides the image it returns and a load little besides the record it builds. One call
/// uses it at a time; a call that finds it in use works in buffers of its own, so sharing it is never wrong.
/// </summary>
public sealed class NrbfWorkspace
{
    private int busy;

    internal NrbfOutput? Output { get; set; }

    internal NrbfWriteSession? WriteSession { get; set; }

    internal NrbfParser? Parser { get; set; }

    internal NrbfReadSession? ReadSession { get; set; }

    /// <summary>True when the caller now holds the workspace; it gives it back with <see cref="Leave"/>.</summary>
    internal bool TryEnter() => Interlocked.Exchange(ref busy, 1) == 0;

    internal void Leave() => Volatile.Write(ref busy, 0);
}
