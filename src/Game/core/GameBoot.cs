using Engine;

namespace vx;

/// <summary>
/// Prepares an engine to run the game: the installation settings, the window templates, the models and the lobby
/// scene. The host program and the test harness both boot through here, so they run the same game.
/// </summary>
public static class GameBoot
{
    /// <summary>An optional settings file in the player's data folder that overrides the shipped one.</summary>
    public const string LocalSettingsFile = "settings.json";

    public static void Install(Runtime runtime, bool withWindowManager = true)
    {
        runtime.Settings.LoadFile(SdkSettings.ShippedFile);
        runtime.Settings.LoadFile(Path.Combine(runtime.Paths.PersistentDataPath, LocalSettingsFile));

        var ui = UiTemplateLibrary.DefaultFolder(runtime.Paths);
        if (Directory.Exists(ui)) UiTemplateLibrary.Load(ui).RegisterAll(runtime.Resources);
        else Log.Error($"[zt] window templates not found: {ui}");

        var models = ModelLibrary.DefaultFolder(runtime.Paths);
        if (Directory.Exists(models)) ModelLibrary.Load(models).RegisterAll(runtime.Resources);

        LobbyScene.Register(runtime, withWindowManager);
        BattleScene.Register(runtime);
    }

    /// <summary>Asks for the lobby scene; it is built at the start of the next frame.</summary>
    public static AsyncOperation Start(Runtime runtime) => runtime.Scenes.Load(LobbyScene.BuildIndex);
}
