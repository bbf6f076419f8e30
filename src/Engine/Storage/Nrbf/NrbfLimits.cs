namespace Engine;

/// <summary>
/// Bounds on what the reader accepts, so that a damaged or hostile file costs a clear error instead of memory or time.
/// The defaults are far above what the game's records need.
/// </summary>
public sealed record NrbfLimits
{
    public static NrbfLimits Default { get; } = new();

    /// <summary>Size of the whole stream.</summary>
    public int MaxBytes { get; init; } = 16 * 1024 * 1024;

    /// <summary>Number of records with an id (objects, arrays, strings) in the stream.</summary>
    public int MaxRecords { get; init; } = 1_000_000;

    /// <summary>Length of any one array, list backing array or map.</summary>
    public int MaxArrayLength { get; init; } = 1_000_000;

    /// <summary>
    /// Elements of all arrays and members of all objects together: arrays of nulls take a few bytes in the stream but
    /// not in memory, and so do objects that take a wide class's metadata by reference.
    /// </summary>
    public int MaxElements { get; init; } = 4_000_000;

    /// <summary>Length of any one string, in characters.</summary>
    public int MaxStringLength { get; init; } = 1_000_000;

    internal void Validate()
    {
        if (MaxBytes <= 0 || MaxRecords <= 0 || MaxArrayLength <= 0 || MaxElements <= 0 || MaxStringLength <= 0)
            throw new ArgumentOutOfRangeException(nameof(NrbfLimits), "Every limit must be positive.");
    }
}
