using Engine;
using Play;
using vx;

namespace Game.Tests.Harness;

/// <summary>Battles in the harness: started the way the chapter page's start button starts them, played by taps.</summary>
internal sealed partial class GameHarness
{
    /// <summary>The live battle scene, or nothing.</summary>
    public FightScene? Battle => FightScene.Instance is { } s && s.IsAlive() ? s : null;

    /// <summary>
    /// Starts chapter <paramref name="chapter"/> as the start button does (the lobby must be up) and runs until the
    /// battle scene has had its first frame; false when it did not start.
    /// </summary>
    public bool StartBattle(int chapter = 1)
    {
        if (!BattleLauncher.StartBattle(Rt, chapter)) return false;
        if (!RunUntil(() => Battle is { IsBattleScene: true }, 10)) return false;
        RunFrames(1);
        return true;
    }

    /// <summary>Runs frames with the simple player acting until <paramref name="done"/> holds; false when it never did.</summary>
    public bool PlayUntil(SimplePlayer player, Func<bool> done, double maxSeconds = 900)
    {
        int frames = (int)Math.Ceiling(maxSeconds / Rt.Time.FixedStep);
        for (int i = 0; i < frames; i++)
        {
            if (done()) return true;
            player.Act();
            Rt.Step();
        }
        return done();
    }
}
