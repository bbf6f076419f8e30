namespace Play;

/// <summary>
/// How the simple player meets a battle's turning points. The host plays with the default (every revive taken,
/// never a give-up); the journey's tests vary it to play the other ways a player ends a battle.
/// </summary>
internal sealed record PlayerStyle
{
    public static readonly PlayerStyle Default = new();

    /// <summary>The first revive offer of the run is left to run out instead of being taken.</summary>
    public bool LetFirstReviveExpire { get; init; }

    /// <summary>The first battle to reach this stage is given up from the pause window; 0 never gives up.</summary>
    public int GiveUpAtStage { get; init; }
}
