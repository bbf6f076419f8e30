/*
 * Checks what reaches the runtime's audio record when windows, the game and a bare window manager
 * are asked for a sound, and when the frame-rate label changes its text. The sound tests on a
 * started game act through the harness and then filter the played records by clip name. The other
 * two build single nodes on a plain Runtime, and the label test steps it frame by frame.
 */
using Engine;
using vx;

/// <summary>Click sounds of windows, the game's own sound call, and the frame-rate label.</summary>
public sealed class SoundAndFpsTests
{
    private static readonly AudioClip Click = new("click", 44100, 1, 4410);

    private static List<AudioPlayRecord> Played(GameHarness game, string clip) =>
        game.Rt.Audio.Played.Where(p => p.Clip == clip).ToList();

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void AWindowsClickSoundPlaysOnTheGamesSourceOnlyWhileSoundIsOn(bool soundOn, int plays)
    {
        using var game = new GameHarness().Start();
        game.Do(() =>
        {
            DataMgr.Instance.settingData.onSound = soundOn;
            game.Window<MainWindow>()!.PlaySound(Click);
            game.Window<MainWindow>()!.PlaySound(null);
        });
        var played = Played(game, "click");
        Assert.Equal(plays, played.Count);
        // With sound off the list is empty and this passes without a check; the count above is
        // what proves the silence.
        Assert.All(played, p =>
        {
            Assert.Equal(game.Main.audioSource!.Node.PathFromRoot, p.Source);
            Assert.Equal(1f, p.Volume);
            Assert.True(p.OneShot);
        });
    }

    [Fact]
    public void TheGamesSoundCallPlaysOnceAtFullVolumeAndNothingWithoutAClip()
    {
        using var game = new GameHarness().Start();
        game.Do(() =>
        {
            game.Main.PlaySound(Click);
            game.Main.PlaySound(null);
        });
        var played = Assert.Single(Played(game, "click"));
        Assert.Equal((1f, true), (played.Volume, played.OneShot));
    }

    [Fact]
    public void AWindowManagerWithoutASourcePlaysNothing()
    {
        var rt = Runtime.Start(1);
        var manager = new Node("WindowManager").AddComponent<GlobalWindowManager>();
        manager.PlaySound(Click);
        manager.PlaySound("not a clip");
        Assert.Empty(rt.Audio.Played);
    }

    /// <summary>
    /// Relies on ShowFps setting its time back to 0 on the frame it writes the label, which is how
    /// the loop spots a refresh.
    /// </summary>
    [Fact]
    public void TheFpsLabelShowsTheAverageOnceASecond()
    {
        var rt = Runtime.Start(1);
        rt.Time.FixedStep = 1f / 50f;
        var node = new Node("Fps");
        var label = node.AddComponent<Label>();
        label.Text = "-";
        var show = node.AddComponent<ShowFps>();
        show.label = label;
        var refreshes = new List<(int Frame, string Text, int Average)>();
        for (int frame = 1; frame <= 110; frame++)
        {
            // Taken before the step: the label is written during Step, when CalculateFPS has not
            // yet counted this frame, so the text must match the average as it stood before.
            int average = FPS.Instance.averageFPS;
            rt.Step();
            FPS.Instance.CalculateFPS();
            if (show.time == 0f) refreshes.Add((frame, label.Text, average));
        }
        Assert.Same(FPS.Instance, show.fps);
        // 50 frames of 0.02 s make a second: the label changes on the frame that passes it, once a second.
        Assert.Equal(2, refreshes.Count);
        // A little room is left because 0.02 is not exact in floating point, so the sum may pass
        // one second a frame late.
        Assert.InRange(refreshes[0].Frame, 50, 52);
        Assert.InRange(refreshes[1].Frame - refreshes[0].Frame, 50, 52);
        Assert.All(refreshes, r => Assert.Equal(r.Average.ToString(System.Globalization.CultureInfo.InvariantCulture), r.Text));
        Assert.NotEqual("0", refreshes[1].Text);
    }
}
