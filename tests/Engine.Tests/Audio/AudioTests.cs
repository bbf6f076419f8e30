/*
 * Checks clip loading and playback records against a runtime started afresh for each test, with
 * its data paths pointed into a unique temp folder. Loading tests write sound bytes with Put, form
 * an address with Url and go through Fetch, which runs the one frame a request needs to finish.
 * Playback tests build an AudioSource on a node, step simulated time and read IsPlaying or the
 * runtime's Played list. Warnings are caught by a memory sink that the constructor adds and
 * Dispose removes.
 */
using Engine;

public class AudioTests : IDisposable
{
    private readonly Runtime rt = Runtime.Start(7);
    private readonly string folder = Path.Combine(Path.GetTempPath(), "audio-tests-" + Guid.NewGuid().ToString("N"));
    private readonly MemoryLogSink logs = new();

    public AudioTests()
    {
        // Both paths sit under the test's own folder, since Url builds on DataPath while Put
        // writes under StreamingAssetsPath. A loaded clip therefore also proves that the jar-style
        // address is mapped from one to the other.
        rt.Paths.DataPath = Path.Combine(folder, "Data");
        rt.Paths.StreamingAssetsPath = Path.Combine(folder, "StreamingAssets");
        Directory.CreateDirectory(Path.Combine(rt.Paths.StreamingAssetsPath, "Sound"));
        Log.AddSink(logs);
    }

    public void Dispose()
    {
        // The sink list is reached through the static Log, so a sink left behind would go on
        // collecting messages from later tests.
        Log.RemoveSink(logs);
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>The address the game forms for a sound in the streaming assets.</summary>
    private string Url(string file) => "jar:file://" + rt.Paths.DataPath + "!/assets/" + "Sound/" + file;

    private void Put(string file, byte[] bytes) => File.WriteAllBytes(Path.Combine(rt.Paths.StreamingAssetsPath, "Sound", file), bytes);

    /// <summary>
    /// Pins the timing of every request: not done when made, done after exactly one frame. The
    /// request is disposed before it is returned, so callers also rely on Error and Clip staying
    /// readable after Dispose.
    /// </summary>
    private AudioClipRequest Fetch(string url, AudioFileType type)
    {
        var req = rt.Audio.RequestClip(url, type);
        Assert.False(req.IsDone);
        rt.RunFrames(1);
        Assert.True(req.IsDone);
        req.Dispose();
        return req;
    }

    /// <summary>
    /// The expected length is sample frames divided by rate: 33075 frames at 22050 Hz give 1.5 s,
    /// and 12000 at 48000 Hz give 0.25 s. The rows vary bit depth, channel count, an extra list
    /// chunk and the number of Ogg pages.
    /// </summary>
    public static TheoryData<string, byte[], AudioFileType, float, int, int> Files => new()
    {
        { "HeroDie.wav", SoundFiles.Wav(44100, 2, 16, 22050), AudioFileType.Wav, 0.5f, 44100, 2 },
        { "Shanbi.wav", SoundFiles.Wav(22050, 1, 8, 33075, listChunk: true), AudioFileType.Wav, 1.5f, 22050, 1 },
        { "FistHit.wav", SoundFiles.Wav(48000, 1, 24, 4800), AudioFileType.Wav, 0.1f, 48000, 1 },
        { "bgm1.ogg", SoundFiles.Ogg(44100, 2, 88200), AudioFileType.Ogg, 2f, 44100, 2 },
        { "bgm2.ogg", SoundFiles.Ogg(48000, 1, 12000, audioPages: 1), AudioFileType.Ogg, 0.25f, 48000, 1 },
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void APresentFileGivesAClipOfItsLengthOnTheNextFrame(string file, byte[] bytes, AudioFileType type, float length, int rate, int channels)
    {
        Put(file, bytes);
        var req = Fetch(Url(file), type);
        Assert.Null(req.Error);
        Assert.NotNull(req.Clip);
        Assert.Equal(length, req.Clip!.Length, 5);
        Assert.Equal(rate, req.Clip.Frequency);
        Assert.Equal(channels, req.Clip.Channels);
        Assert.Equal(Path.GetFileNameWithoutExtension(file), req.Clip.Name);
    }

    [Theory]
    [InlineData("Nothing.wav")]
    [InlineData("../../outside.wav")]
    [InlineData("/etc/hostname")]
    public void AMissingFileGivesTheRequestErrorText(string file)
    {
        // From the Sound folder, "../../outside.wav" leads to exactly this valid file, so the 404
        // shows that the path was not followed out of the streaming assets, not that nothing was
        // there.
        File.WriteAllBytes(Path.Combine(folder, "outside.wav"), SoundFiles.Wav(8000, 1, 8, 80));
        var req = Fetch(Url(file), AudioFileType.Wav);
        Assert.Equal("HTTP/1.1 404 Not Found", req.Error);
        Assert.True(req.IsError);
        Assert.Null(req.Clip);
    }

    /// <summary>
    /// A file URI and a bare absolute path both load, 8000 frames at 8000 Hz making 1 s. A relative
    /// path has neither form and ends in an error.
    /// </summary>
    [Fact]
    public void FileAddressesAndPathsAreReadToo()
    {
        var path = Path.Combine(folder, "plain.wav");
        File.WriteAllBytes(path, SoundFiles.Wav(8000, 1, 8, 8000));
        Assert.Equal(1f, Fetch(new Uri(path).AbsoluteUri, AudioFileType.Wav).Clip!.Length);
        Assert.Equal(1f, Fetch(path, AudioFileType.Wav).Clip!.Length);
        Assert.StartsWith("Unsupported URL", Fetch("Sound/plain.wav", AudioFileType.Wav).Error);
    }

    /// <summary>
    /// A file that was found but can't be decoded is told apart from a missing one: Error stays
    /// null, Clip is null too, and the reason appears only as a logged warning. Callers must
    /// therefore check Clip as well as Error.
    /// </summary>
    [Theory]
    [InlineData("noise.wav", AudioFileType.Wav, "not a RIFF/WAVE file")]
    [InlineData("wav-as-ogg.ogg", AudioFileType.Ogg, "no Ogg page at byte 0")]
    [InlineData("cut.ogg", AudioFileType.Ogg, "cut short")]
    public void AFileThatIsNotOfTheTypeGivesNoErrorAndNoClip(string file, AudioFileType type, string reason)
    {
        // The last case drops the final 50 bytes of a good Ogg file, so its start is valid and
        // only the end is missing.
        byte[] bytes = file switch
        {
            "noise.wav" => new byte[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13 },
            "wav-as-ogg.ogg" => SoundFiles.Wav(8000, 1, 8, 80),
            _ => SoundFiles.Ogg(44100, 2, 44100)[..^50],
        };
        Put(file, bytes);
        var req = Fetch(Url(file), type);
        Assert.Null(req.Error);
        Assert.Null(req.Clip);
        Assert.True(logs.Contains(LogLevel.Warning, reason));
    }

    [Fact]
    public void PlaysAndOneShotsAreRecordedAndAOneShotKeepsTheCurrentSound()
    {
        var music = new AudioClip("bgm", 44100, 2, 44100);
        var hit = new AudioClip("hit", 44100, 1, 4410);
        var source = new Node("hero").AddComponent<AudioSource>();
        source.Clip = music;
        source.Play();
        // One frame passes between the plays, which is why the first record below carries frame 0
        // and the one-shots frame 1.
        rt.RunFrames(1);
        source.PlayOnce(hit, 0.5f);
        source.PlayOnce(hit);
        Assert.Same(music, source.Clip);
        Assert.True(source.IsPlaying);
        Assert.Equal(new[]
        {
            new AudioPlayRecord(0, "hero", "bgm", 1f, false, false),
            new AudioPlayRecord(1, "hero", "hit", 0.5f, true, false),
            new AudioPlayRecord(1, "hero", "hit", 1f, true, false),
        }, rt.Audio.Played);
        source.Stop();
        Assert.False(source.IsPlaying);
    }

    /// <summary>
    /// The clip lasts 500 / 1000 = 0.5 s, so it still plays at 0.4 s and has ended at 0.6 s.
    /// </summary>
    [Fact]
    public void ASoundEndsAfterItsLengthUnlessItLoops()
    {
        var source = new Node("s").AddComponent<AudioSource>();
        source.Clip = new AudioClip("half", 1000, 1, 500);
        source.Play();
        rt.RunSeconds(0.4);
        Assert.True(source.IsPlaying);
        rt.RunSeconds(0.2);
        Assert.False(source.IsPlaying);
        // Setting Loop makes the ended sound count as playing again without a new Play call, so
        // the end must not be stored as a final state.
        source.Loop = true;
        Assert.True(source.IsPlaying);
    }

    /// <summary>
    /// Two seconds under pause must not count towards the 0.5 s clip. It stands at 0.25 s when
    /// paused, reaches 0.45 s after the next 0.2 s and is over at 0.55 s.
    /// </summary>
    [Fact]
    public void TheGlobalPauseFreezesPlaybackAndMarksPlays()
    {
        var source = new Node("s").AddComponent<AudioSource>();
        source.Clip = new AudioClip("half", 1000, 1, 500);
        source.Play();
        rt.RunSeconds(0.25);
        rt.Audio.Paused = true;
        rt.RunSeconds(2);
        Assert.True(source.IsPlaying);
        Assert.Equal(0.25f, source.Time, 2);
        source.PlayOnce(source.Clip);
        Assert.True(rt.Audio.Played[^1].WhilePaused);
        rt.Audio.Paused = false;
        rt.RunSeconds(0.2);
        Assert.True(source.IsPlaying);
        rt.RunSeconds(0.1);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void AnInactiveSourcePlaysNothing()
    {
        var source = new Node("s").AddComponent<AudioSource>();
        source.Clip = new AudioClip("c", 1000, 1, 500);
        source.Node.SetActive(false);
        source.Play();
        source.PlayOnce(source.Clip);
        // Waking the node must not start the plays refused while it was inactive. The null clip is
        // tried only now, so that it is refused for being null and not for the inactive node.
        source.Node.SetActive(true);
        source.PlayOnce(null);
        Assert.Empty(rt.Audio.Played);
        Assert.False(source.IsPlaying);
        Assert.True(logs.Contains(LogLevel.Warning, "is inactive"));
    }

    [Fact]
    public void TheRecordKeepsTheLatestPlays()
    {
        var source = new Node("s").AddComponent<AudioSource>();
        var clip = new AudioClip("c", 1000, 1, 10);
        // The volume alternates 0 and 1 with the index, so the last record's volume reveals
        // whether the newest play was kept once the limit was passed.
        for (int i = 0; i < AudioSystem.MaxRecords + 10; i++) source.PlayOnce(clip, i % 2);
        Assert.True(rt.Audio.Played.Count <= AudioSystem.MaxRecords);
        Assert.Equal((AudioSystem.MaxRecords + 9) % 2, (int)rt.Audio.Played[^1].Volume);
    }

    [Fact]
    public void APlayRecordsTheSourcesPathAsItIsNowAndAllocatesNothingOnceTheRecordIsWarm()
    {
        var hero = new Node("hero", new Node("scene"));
        var source = hero.AddComponent<AudioSource>();
        var clip = new AudioClip("hit", 1000, 1, 10);
        source.PlayOnce(clip);
        Assert.Equal("scene/hero", rt.Audio.Played[^1].Source);
        // The record at its full room: from then on it only drops its older half.
        for (int i = 0; i < AudioSystem.MaxRecords; i++) source.PlayOnce(clip);
        // Zero bytes over 100 plays means the source's path can't be built as a new string each
        // time. The rename and the move to another parent below check that a reused path is still
        // brought up to date.
        Assert.Equal(0, SteadyAllocation.Bytes(() => { for (int i = 0; i < 100; i++) source.PlayOnce(clip); }));
        hero.Name = "pet";
        source.PlayOnce(clip);
        Assert.Equal("scene/pet", rt.Audio.Played[^1].Source);
        hero.SetParent(new Node("other"), keepWorldPosition: false);
        source.PlayOnce(clip);
        Assert.Equal("other/pet", rt.Audio.Played[^1].Source);
    }
}
