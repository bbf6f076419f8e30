/*
 * Follows a pet through real battles in a BattleWorld, from its arrival to the removal of its
 * node. The pet is not there as soon as start is pressed, so each test waits for hero.pet before
 * reading it.
 */
using Engine;
using Game.Tests.Battle;
using vx;

namespace Game.Tests.Fighters;

/// <summary>The pet in a real battle: it comes with the player's pet level, fights, and goes with the battle.</summary>
public sealed class PetBattleTests
{
    [Fact]
    public void ThePetOfThePlayersLevelJoinsTheBattleFightsAndLeavesWithIt()
    {
        using var w = new BattleWorld();
        w.Hub.playerData.maxPetLevel = 4;
        w.Begin().PressStart();
        var hero = w.Scene.hero!;
        Assert.True(w.H.RunUntil(() => hero.pet != null, 120));
        var pet = hero.pet!;
        // Levels count from 1 and models from 0, so level 4 gives index 3.
        Assert.Equal(3, pet.modelIndex);
        Assert.Equal(new[] { 201, 202, 203, 204 }, pet.skills.Select(k => k.SkillType));
        Assert.Same(hero.TransSelf.Parent, pet.Node.Parent);

        Assert.True(w.Play(() => pet.currentSkill != null, 30));
        // The node is kept in a local because it is checked after the scene has been destroyed.
        var node = pet.Node;
        w.Scene.Node.Destroy();
        w.H.RunFrames(2);
        Assert.False(node.IsAlive());
    }

    [Fact]
    public void TheTrialPetOfChapter3LeavesWhenTheFourthStageBegins()
    {
        using var w = new BattleWorld();
        w.Hub.playerData.maxChapter = 3;
        w.Begin(3).PressStart();
        var hero = w.Scene.hero!;
        Assert.True(w.H.RunUntil(() => hero.pet != null, 120));
        Assert.True(w.Scene.isUsingPet);
        var node = hero.pet!.Node;
        Assert.True(w.Play(() => hero.pet == null, 300));
        // The hero lets go of the pet first; one more frame lets the destruction of its node take
        // effect.
        w.H.RunFrames(1);
        Assert.False(node.IsAlive());
        Assert.Equal(4, w.Hub.stage);
    }
}
