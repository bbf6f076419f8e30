namespace Engine;

public sealed partial class Runtime
{
    /// <summary>The host's class, method and message names, handed over by the game; null until it does.</summary>
    public HostContract? HostContract { get; set; }

    /// <summary>The host contract of the current runtime.</summary>
    /// <exception cref="InvalidOperationException">The game has not handed its host contract to the engine.</exception>
    internal static HostContract CurrentHostContract => Current.RequireHostContract();

    /// <summary>This runtime's host contract.</summary>
    /// <exception cref="InvalidOperationException">The game has not handed its host contract to the engine.</exception>
    internal HostContract RequireHostContract() => HostContract ?? throw new InvalidOperationException(
        "No host contract: the game hands its host class and message names to the engine through Runtime.HostContract.");
}
