/*
 * Starts a battle as the lobby's button does, on a plain GameHarness with no tables replaced. One
 * test checks the loaded scene and the energy paid, the other lets SimplePlayer play until the
 * stage becomes 2.
 */
using Engine;
using Game.Tests.Harness;
using Play;
using vx;

namespace Game.Tests.Battle;

public sealed class BattleSceneTests
{
    [Fact]
    public void TheStartButtonsPathLoadsTheBattleOverTheLobby()
    {
        using var h = new GameHarness().Start();
        int energy = DataMgr.Instance.energy;
        Assert.True(h.StartBattle(1));
        var scene = h.Battle!;
        Assert.Equal(energy - BattleLauncher.EnergyCost, DataMgr.Instance.energy);
        Assert.NotNull(scene.hero!.animator);
        Assert.NotNull(scene.bgLayer);
        h.RunSeconds(0.2);
        // The waves are planned shortly after loading, hence the short run before counting one
        // entry for each of the ten stages.
        Assert.Equal(10, scene.stageWavesID.Count);
        Assert.Equal(ChapterDM.BattleRunning, DataMgr.Instance.playerData.battleState);
    }

    [Fact]
    public void TheSimplePlayerPlaysTheFirstStageToSuccess()
    {
        using var h = new GameHarness().Start();
        var player = new SimplePlayer(h.Rt);
        Assert.True(h.StartBattle(1));
        Assert.True(h.PlayUntil(player, () => DataMgr.Instance.stage == 2, 300), $"stage {DataMgr.Instance.stage}, kills {h.Battle?.killEnemyNum}, enemies {h.Battle?.listEnemy.Count}, hp {h.Battle?.hero?.Hp}");
    }
}
