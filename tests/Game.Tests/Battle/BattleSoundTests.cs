/*
 * Checks how the battle scene loads, caches and plays enemy sounds by name. The first request
 * makes an entry in dicAudioClip that holds null until the clip is loaded and stays null if there
 * is none. The tests ask for a sound, run frames for the loading, then read the played clips or
 * the warnings.
 */
using Engine;
using Game.Tests.Fighters;
using vx;

namespace Game.Tests.Battle;

public sealed class BattleSoundTests
{
    [Fact]
    public void ASoundIsLoadedOnceAndPlaysFromTheCacheAfterwards()
    {
        using var w = new BattleWorld();
        BattleRig.WriteSound(w.H.Data, "TestClang");
        w.Begin();
        var s = w.Scene;
        var source = s.hero!.GetComponent<AudioSource>()!;
        w.Rt.Audio.ClearPlayed();
        s.PlayEnemyAudio(source, "TestClang");
        s.PlayEnemyAudio(source, "TestClang");   // the same new sound in the same frame: loaded once, not played again
        // The entry is there at once, before its clip, and this is what keeps the second request
        // from loading again.
        Assert.Single(s.dicAudioClip);
        Assert.True(w.H.RunUntil(() => s.dicAudioClip["TestClang"] != null, 60));
        Assert.Single(w.Rt.Audio.Played, p => p.Clip.Contains("TestClang"));
        s.PlayEnemyAudio(source, "TestClang");
        // The cached clip plays within the call: one play from the loading and one from here make
        // two.
        Assert.Equal(2, w.Rt.Audio.Played.Count(p => p.Clip.Contains("TestClang") && p.OneShot));
    }

    [Fact]
    public void WithSoundOffNothingIsLoadedAndAMissingSoundStaysSilent()
    {
        using var w = new BattleWorld();
        w.Begin();
        var s = w.Scene;
        var source = s.hero!.GetComponent<AudioSource>()!;
        w.Hub.settingData.onSound = false;
        s.PlayEnemyAudio(source, "Nothing");
        // With sound off the request leaves no entry, so the name can still be loaded once sound
        // is on again.
        Assert.Empty(s.dicAudioClip);
        w.Hub.settingData.onSound = true;
        s.PlayEnemyAudio(source, "Nothing");
        w.H.RunFrames(30);
        // The indexer would throw for an unknown name, so null here means the sound was looked for
        // and not found.
        Assert.Null(s.dicAudioClip["Nothing"]);
        Assert.Contains(w.H.Logs.Messages(LogLevel.Warning), m => m.Contains("sound Nothing"));
    }

    [Fact]
    public void AMissingSoundWarnsOnceForTheWholeGameHoweverOftenItIsAskedFor()
    {
        using var w = new BattleWorld();
        // Each battle has its own scene, so a single warning over both shows that the memory of it
        // outlives a scene.
        for (int battle = 0; battle < 2; battle++)
        {
            w.Begin();
            var s = w.Scene;
            var source = s.hero!.GetComponent<AudioSource>()!;
            s.PlayEnemyAudio(source, "Nothing");
            w.H.RunFrames(30);
            s.PlayEnemyAudio(source, "Nothing");
            w.H.RunFrames(30);
            BattleLauncher.Leave(w.Rt);
            Assert.True(w.H.RunUntil(() => w.H.Battle == null, 10));
        }
        Assert.Single(w.H.Logs.Messages(LogLevel.Warning), m => m.Contains("sound Nothing"));
        // Every other sound the two battles asked for and missed is reported once too.
        var missing = w.H.Logs.Messages(LogLevel.Warning).Where(m => m.StartsWith("[zt] sound ") || m.StartsWith("[zt] music ")).ToList();
        Assert.Equal(missing.Distinct().Count(), missing.Count);
    }
}
