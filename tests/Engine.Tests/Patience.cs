namespace Engine.Tests;

/// <summary>
/// How long a test waits for a condition another thread or a server brings about. Generous, for a machine under heavy
/// load whose disk takes most of a second for a small flush: a wait that holds ends as soon as its condition does.
/// </summary>
internal static class Patience
{
    public static readonly TimeSpan Bound = TimeSpan.FromMinutes(3);
}
