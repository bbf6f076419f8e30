/*
 * Gathers sound and music names from the code, the enemy models and the chapters, then checks each
 * one's shipped file: it must exist, decode, keep within length and size limits, and equal what
 * SoundSynth makes from the name. A played battle then shows that the clips asked for at run time
 * are found, judged by the warnings in the log.
 */
using ContentBuild;
using Engine;
using Game.Tests.Battle;
using Game.Tests.Harness;
using vx;

namespace Game.Tests.Config;

/// <summary>Every sound and music name of the code and the content ships as a file the engine reads, made the same way every build.</summary>
public sealed class ShippedSoundTests
{
    private static (SortedSet<string> Sounds, SortedSet<string> Music) Named()
    {
        // The tables must be loaded before GetConfigs is asked for models and chapters.
        using var scope = new DataScope();
        scope.LoadTables();
        var sounds = SoundNames.CodeSounds();
        sounds.UnionWith(SoundNames.ModelSounds(ConfigMgr.GetConfigs<EnemyModelCfg>()!));
        return (sounds, SoundNames.Music(ConfigMgr.GetConfigs<ChapterCfg>()!));
    }

    [Fact]
    public void EveryNamedSoundAndMusicShipsAndDecodes()
    {
        var (sounds, music) = Named();
        // Known names from the lists, so that the loop below can't pass on empty ones.
        Assert.Contains("HeroDie", sounds);
        Assert.Contains("FistHit", sounds);
        Assert.Contains("EnemyHit", sounds);
        Assert.Contains("Battle1", music);
        var folder = Path.GetDirectoryName(ConfigScope.ShippedSounds)!;
        var files = sounds.Select(n => (n, SoundNames.SoundFile(n), AudioFileType.Wav))
            .Concat(music.Select(n => (n, SoundNames.MusicFile(n), AudioFileType.Ogg)));
        foreach (var (name, relative, type) in files)
        {
            var path = Path.Combine(folder, relative);
            Assert.True(File.Exists(path), $"{relative} does not ship");
            var bytes = File.ReadAllBytes(path);
            var clip = AudioClip.Decode(name, type, bytes, out var problem);
            Assert.True(clip != null, $"{relative}: {problem}");
            Assert.True(clip!.Length > 0.2f, $"{relative} lasts {clip.Length} s");
            Assert.True(bytes.Length < 100_000, $"{relative} is {bytes.Length} bytes");
            // Made from the name alone: the same bytes every build.
            Assert.Equal(type == AudioFileType.Wav ? SoundSynth.Wav(name) : SoundSynth.Ogg(name), bytes);
        }
        // Each name has its file by now, so an equal count means no extra one lies in the folder,
        // such as the file of a name no longer used.
        Assert.Equal(sounds.Count + music.Count, Directory.GetFiles(ConfigScope.ShippedSounds).Length);
    }

    /// <summary>
    /// Comparing shipped files with SoundSynth would also hold if it ignored the name; this shows
    /// that it doesn't.
    /// </summary>
    [Fact]
    public void TwoNamesGiveTwoDifferentSounds() =>
        Assert.NotEqual(SoundSynth.Wav("FistHit"), SoundSynth.Wav("KnifeHit"));

    [Fact]
    public void ABattleFindsEverySoundAndMusicItAsksFor()
    {
        using var w = new BattleWorld();
        w.Begin().PressStart();
        // Play goes on until two enemies are dead, so attacks have been heard before the list of
        // clips is read.
        Assert.True(w.Play(() => w.Scene.killEnemyNum >= 2, 120));
        var asked = w.Rt.Audio.Played.Select(p => p.Clip).ToHashSet();
        Assert.Contains("Battle1", asked);
        Assert.Contains("FistAttack", asked);
        // The match goes by text alone, so these prefixes must stay in step with the warnings the
        // game logs.
        Assert.DoesNotContain(w.H.Logs.Messages(LogLevel.Warning), m => m.StartsWith("[zt] sound ") || m.StartsWith("[zt] music "));
    }
}
