/*
 * Locates the source tree by climbing from the test binaries to the first folder that holds
 * Game.slnx, and derives the table and schema paths from it.
 */
namespace Game.Tests.Config;

/// <summary>Paths of the source tree the tests were built from.</summary>
internal static class Repo
{
    public static string Root { get; } = Find();

    public static string Tables => Path.Combine(Root, "content", "tables");

    public static string Schema => Path.Combine(Root, "src", "Game", "core", "config", "Configs.fbs");

    private static string Find()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Game.slnx"))) return dir.FullName;
        // Thrown from a static initializer, so callers see it wrapped in a
        // TypeInitializationException.
        throw new InvalidOperationException("the source tree (Game.slnx) was not found above " + AppContext.BaseDirectory);
    }
}
