namespace Engine;

/// <summary>A record of the stream as read, before it is made into an object; it remembers the object made from it.</summary>
internal abstract class NrbfRaw
{
    /// <summary>The object read from this record, once made.</summary>
    public object? Made { get; set; }
}
