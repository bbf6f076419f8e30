namespace Engine;

public sealed partial class Runtime
{
    /// <summary>The preference file's name in the persistent data folder.</summary>
    public const string PreferencesFileName = "prefs.json";

    private Preferences? prefs;

    /// <summary>
    /// The preference store, opened on first use from the persistent data folder, so that tests and the host can
    /// point <see cref="Paths"/> elsewhere before anything reads a preference.
    /// </summary>
    public Preferences Prefs => prefs ??= new Preferences(Path.Combine(Paths.PersistentDataPath, PreferencesFileName), WallClock);
}
