/*
 * Uses the settings window mostly by taps and checks its effect on the stored settings, the name
 * in the main window's header and the audio. Open goes through the header's head button, so the
 * main window has to be there first. The game starts in Chinese, which is why the first texts
 * compared are Chinese and turn English after the switch. One test restarts the game to show that
 * the choices were saved and not just held in memory.
 */
using Engine;
using Game.Tests.Harness;
using vx;

namespace Game.Tests.Lobby;

/// <summary>The settings window, opened from the header's head button and used by taps.</summary>
public sealed class SettingWindowTests
{
    private static SetttingWindow Open(GameHarness game)
    {
        Assert.True(game.Tap<MainWindow>("Header/Head"));
        Assert.True(game.RunUntilShown<SetttingWindow>(60));
        return game.Window<SetttingWindow>()!;
    }

    [Fact]
    public void TheSwitchesNameAndLanguageSurviveARestart()
    {
        using var game = new GameHarness().WithShippedTexts().Start();
        var window = Open(game);
        Assert.Equal("开启", window.txtSound!.Text);
        Assert.True(game.Tap<SetttingWindow>("Panel/SoundRow/Sound"));
        Assert.True(game.Tap<SetttingWindow>("Panel/ShakeRow/Shake"));
        Assert.Equal("关闭", window.txtSound.Text);
        Assert.Same(window.disableSprite, window.btnSound!.Node.GetComponent<Image>()!.Sprite);
        // Music was not tapped, so its button must still have the active sprite: each switch
        // changes only itself.
        Assert.Same(window.activeSprite, window.btnMusic!.Node.GetComponent<Image>()!.Sprite);
        // The field is emptied first, so that the typed letters make up the whole name.
        game.Do(() => window.mName!.Text = "");
        game.Do(() => window.mName!.Type("Ada"));
        Assert.Equal("Ada", game.Window<MainWindow>()!.mName!.Text);

        Assert.True(game.Tap<SetttingWindow>("Panel/Languages/En"));
        Assert.True(game.RunUntilShown<ConfirmWindow>(60));
        Assert.True(game.Tap<ConfirmWindow>("Panel/BtnYes"));
        // The language change gives the main window new texts, so this waits for one that has a
        // current page and an English tab. The pattern also copes with moments when no main window
        // exists.
        Assert.True(game.RunUntil(() => game.Window<MainWindow>() is { curPage: not null } m && m.tabTask!.Node.FindChild("Text")!.GetComponent<Label>()!.Text == "Tasks", 120));
        Assert.Equal("Ada", game.Window<MainWindow>()!.mName!.Text);

        // The name goes to disk with the player record's next save: here the app is sent to the background.
        game.Do(() => game.Rt.Pause(true));
        game.Restart();
        // Settings and window are fetched again after the restart; the objects from before it
        // belong to the old run.
        var settings = DataMgr.Instance.settingData;
        Assert.Equal((false, true, false, Language.English), (settings.onSound, settings.onMusic, settings.onShake, settings.language));
        Assert.Equal("Ada", DataMgr.Instance.playerData.mName);
        window = Open(game);
        Assert.Equal("Off", window.txtSound!.Text);
        Assert.Equal("On", window.txtMusic!.Text);
        Assert.Same(window.btnLanEn!.Node, window.imgSelect!.Node.Parent);
    }

    [Fact]
    public void MusicAndSoundBothOffPauseAllAudioAndEitherBackOnResumesIt()
    {
        using var game = new GameHarness().WithShippedTexts().Start();
        Open(game);
        Assert.True(game.Tap<SetttingWindow>("Panel/SoundRow/Sound"));
        // One switch alone does not pause the audio; only sound and music both off do.
        Assert.False(game.Rt.Audio.Paused);
        Assert.True(game.Tap<SetttingWindow>("Panel/MusicRow/Music"));
        Assert.True(game.Rt.Audio.Paused);
        Assert.True(game.Tap<SetttingWindow>("Panel/MusicRow/Music"));
        Assert.False(game.Rt.Audio.Paused);
    }

    /// <summary>
    /// Names are cut to 12 characters after line breaks and tabs are dropped. "&lt;color=red&gt;"
    /// takes 11 of them, so only the B of "Boss" remains.
    /// </summary>
    [Theory]
    [InlineData("Ada", "Ada")]
    [InlineData("<color=red>Boss</color>", "<color=red>B")]
    [InlineData("a\nb\tc", "abc")]
    [InlineData("12345678901234567890", "123456789012")]
    [InlineData("", "")]
    public void TheNameIsShortAndPlainText(string typed, string kept)
    {
        using var game = new GameHarness().WithShippedTexts().Start();
        var window = Open(game);
        game.Do(() => window.mName!.Text = typed);
        Assert.Equal(kept, DataMgr.Instance.playerData.mName);
        Assert.Equal(kept, window.mName!.Text);
        var header = game.Window<MainWindow>()!.mName!;
        Assert.Equal(kept, header.Text);
        // Kept markup such as "<color=red>B" has to appear as typed, so the header must not
        // interpret it.
        Assert.False(header.RichText);
    }

    [Fact]
    public void TheCurrentLanguagesButtonAsksNothingAndAFirstLaunchSwitchStartsNoBattle()
    {
        using var game = new GameHarness().WithShippedTexts().Start();
        Assert.Equal(Language.Chinese, DataMgr.Instance.settingData.language);
        // Still the first launch: a chapter page built now would take the player into the first battle.
        DataMgr.Instance.playerData.enterGame = 1;
        var window = game.Read(() => Utils.OpenUIAndShow<SetttingWindow>(SetttingWindow.Path));
        Assert.True(game.RunUntilShown<SetttingWindow>(60));
        game.Do(() => window.btnLanCn!.Click());
        game.RunFrames(5);
        Assert.Null(game.Window<ConfirmWindow>());

        // Calls the change directly, without the confirmation window. It has to move enterGame on
        // from 1 to 2, so that the rebuilt main window stays on its Fight page and no battle
        // starts.
        game.Do(() => window.onChangeLanguage(Language.English));
        Assert.Equal(2, DataMgr.Instance.playerData.enterGame);
        game.RunFrames(30);
        var main = game.Window<MainWindow>()!;
        Assert.Equal(MainWindow.PageType.Fight, main.curPage!.type);
        Assert.Null(game.Battle);
    }
}
