/*
 * Checks which sounds an attack, a hit, a dodge and a death play, from which source, and that they
 * are kept between battles. The constructor writes the sound files into the scope first, because
 * the rigs started later load them from there. The tests then read the runtime's list of played
 * sounds, cleared after the set-up so that only their own actions count.
 */
using Engine;
using Game.Tests.Data;
using vx;

namespace Game.Tests.Fighters;

public sealed class HeroSoundTests : IDisposable
{
    private readonly DataScope scope = new();

    public HeroSoundTests()
    {
        foreach (var name in new[] { "HeroDie", "Shanbi", "FistAttack", "FistHit" }) BattleRig.WriteSound(scope, name);
    }

    public void Dispose() => scope.Dispose();

    private static List<(string source, string clip)> Played(BattleRig rig) =>
        rig.Rt.Audio.Played.Select(p => (p.Source, p.Clip)).ToList();

    [Fact]
    public void SwingHitDodgeAndDeathPlayTheirSoundsWhereTheyBelong()
    {
        using var rig = new BattleRig(scope);
        var enemy = rig.Spawn(1.7f);
        rig.Rt.Audio.ClearPlayed();
        rig.Tap(true);
        rig.UntilIdle();
        rig.Rt.RunFrames(2);
        rig.Tap(false);   // the enemy stands in front: a dodge
        rig.UntilIdle();
        rig.Hero.OnHurt(rig.Hero.Hp);
        var played = Played(rig);
        // The whole list is compared, so an extra, missing or early sound fails as well. The hit
        // must come from the struck enemy's source, the swing and the death from the hero's.
        Assert.Equal(new[] { "FistAttack", "FistHit", "Shanbi", "HeroDie" }, played.Select(p => p.clip));
        Assert.Equal(rig.Hero.asAttack!.Node.PathFromRoot, played[0].source);
        Assert.Equal(enemy.asHurt!.Node.PathFromRoot, played[1].source);
        Assert.Equal(rig.Hero.asAttack.Node.PathFromRoot, played[3].source);
    }

    [Fact]
    public void WithSoundOffNothingPlays()
    {
        using var rig = new BattleRig(scope);
        rig.Hub.settingData.onSound = false;
        // The enemy is in reach, so with sound on this tap would give both a swing and a hit.
        rig.Spawn(1.7f);
        rig.Rt.Audio.ClearPlayed();
        rig.Tap(true);
        rig.UntilIdle();
        Assert.Empty(rig.Rt.Audio.Played);
    }

    [Fact]
    public void AWeaponTypesSoundsAreFetchedOncePerGame()
    {
        // This battle only fills the static heroSounds and ends at once; the bank has to outlive
        // it.
        using (var first = new BattleRig(scope)) { }
        var bank = Hero.heroSounds[1];
        var clip = bank.attackClip![0];
        Assert.NotNull(clip);
        // With the file gone, the second battle can have the clip only from the bank. A new load
        // would log the warning looked for below.
        File.Delete(Path.Combine(scope.Paths.StreamingAssetsPath, "Sound", "FistAttack.wav"));
        using var second = new BattleRig(scope);
        Assert.Same(bank, Hero.heroSounds[1]);
        Assert.Same(clip, Hero.heroSounds[1].attackClip![0]);
        Assert.DoesNotContain(scope.Logs.Messages(LogLevel.Warning), m => m.Contains("sound FistAttack"));
    }
}
