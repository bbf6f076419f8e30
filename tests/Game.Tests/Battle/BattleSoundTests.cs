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
        Assert.Single(s.dicAudioClip);
        Assert.True(w.H.RunUntil(() => s.dicAudioClip["TestClang"] != null, 60));
        Assert.Single(w.Rt.Audio.Played, p => p.Clip.Contains("TestClang"));
        s.PlayEnemyAudio(source, "TestClang");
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
        Assert.Empty(s.dicAudioClip);
        w.Hub.settingData.onSound = true;
        s.PlayEnemyAudio(source, "Nothing");
        w.H.RunFrames(30);
        Assert.Null(s.dicAudioClip["Nothing"]);
        Assert.Contains(w.H.Logs.Messages(LogLevel.Warning), m => m.Contains("sound Nothing"));
    }
}
