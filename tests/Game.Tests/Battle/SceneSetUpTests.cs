/*
 * Checks what a battle scene builds as it opens: camera size and rain for the shape of the screen,
 * and background music. Both tests prepare the device or the files before Begin, since the set-up
 * they examine is done from there on, and then read the scene's own objects.
 */
using Engine;
using vx;

namespace Game.Tests.Battle;

public sealed class SceneSetUpTests
{
    [Theory]
    [InlineData(1080, 1920, 20f, null)]
    [InlineData(1080, 2400, 20.8f, "Effect_Scene_Weather_Rain_A_01_big")]   // tall: the camera and the actors rise
    [InlineData(1536, 2048, 20f, "Effect_Scene_Weather_Rain_A_01_pad")]
    public void TheCameraOpensCloseAndTheRainFollowsTheScreen(int width, int height, float fov, string? rain)
    {
        using var w = new BattleWorld();
        w.Rt.Device.ScreenWidth = width;
        w.Rt.Device.ScreenHeight = height;
        w.Hub.playerData.maxChapter = 2;
        w.Begin(rain == null ? 1 : 2);
        var s = w.Scene;
        Assert.Equal(fov, s.backupFOV, 3);
        // The opening view is 8 smaller than the battle's: 20 gives 12, and the tall screen's 20.8
        // gives 12.8. PressStart below must bring it to the full value.
        Assert.Equal(fov - 8f, s.camScene!.OrthographicSize, 3);
        var effects = s.camScene.Node.Children.Select(c => c.Name).Where(n => n.Contains("Rain")).ToList();
        if (rain == null) Assert.Empty(effects);
        else Assert.Equal(new[] { "Effect_Camera_Weather_Rain_A_01", rain }, effects);
        if (height == 2400) Assert.Equal(15.44f, s.transEnemies!.LocalPosition.Y, 3);
        w.PressStart();
        Assert.Equal(fov, s.camScene.OrthographicSize, 3);
    }

    [Fact]
    public void AFailedMusicLoadIsTriedAgainWhenMusicIsSwitchedOn()
    {
        using var w = new BattleWorld();
        var file = Path.Combine(w.Rt.Paths.StreamingAssetsPath, SoundNames.MusicFile("Battle1"));
        var shipped = File.ReadAllBytes(file);
        // The file has to be gone before Begin, so that the first load fails and leaves its
        // warning.
        File.Delete(file);
        w.Begin();
        Assert.True(w.H.RunUntil(() => w.H.Logs.Messages(LogLevel.Warning).Any(m => m.Contains("music Battle1")), 60));
        var source = w.Scene.audioSource!;
        Assert.Null(source.Clip);
        File.WriteAllBytes(file, shipped);
        // Restoring the file is not enough: switching music off must not load it, and the clip
        // appears after the switch-on event.
        EventMgr.SendEvent(ET.Main_BgMusic, false);
        w.H.RunFrames(10);
        Assert.Null(source.Clip);
        EventMgr.SendEvent(ET.Main_BgMusic, true);
        Assert.True(w.H.RunUntil(() => source.Clip != null && source.IsPlaying, 60));
        Assert.Equal("Battle1", source.Clip!.Name);
    }
}
