using Engine;
using Game.Tests.Config;
using vx;

namespace Game.Tests.Battle;

public sealed class BattleLifecycleTests
{
    /// <summary>Handlers in the event hub whose owner is an object of the battle (destroyed, or the scene itself).</summary>
    private static List<string> BattleHandlers(FightScene? scene) =>
        EventMgr.eventList.SelectMany(kv => kv.Value.Handlers.Select(h => (id: (ET)kv.Key, h)))
            .Where(x => x.h.Target is Component c && (ReferenceEquals(c, scene) || c.Node.IsGone || c.IsDestroyed))
            .Select(x => $"{x.id}: {x.h.Method.DeclaringType?.Name}.{x.h.Method.Name}").ToList();

    [Fact]
    public void TheSceneRegistersItsThirtyTwoHandlersAndAfterItIsGoneNothingOfTheBattleIsRegisteredAnywhere()
    {
        using var w = new BattleWorld();
        w.H.RunFrames(5);
        int calls = w.Rt.Scheduler.Count, routines = w.Rt.Routines.Count;
        w.Begin().PressStart();
        var scene = w.Scene;
        Assert.Equal(FightScene.HandlerCount, BattleHandlers(scene).Count);
        Assert.Same(scene, SkillMgr.Instance.fightScene);
        Assert.True(ObjectCache.Exist(HpItem.PoolName));
        Assert.Equal(w.Rt.Time.TargetFrameRate, FightScene.BattleFrameRate);
        SkillMgr.Instance.AddSkill(21, null);
        scene.camHelper!.Shake();
        EventMgr.SendEvent(ET.Skill_AtkFullScreenEnemys, 10f, 0, 5f);

        BattleLauncher.Leave(w.Rt);
        Assert.True(w.H.RunUntil(() => w.H.Battle == null && scene.IsDestroyed, 10));
        w.H.RunFrames(2);
        Assert.Empty(BattleHandlers(null));
        Assert.False(SkillMgr.Instance.fightScene.IsAlive());
        Assert.Null(FightScene.Instance);
        Assert.All(SkillMgr.Instance.useSkillsTypeDic.Values, l => Assert.Empty(l));
        Assert.False(ObjectCache.Exist(HpItem.PoolName));
        Assert.Equal(FightScene.LobbyFrameRate, w.Rt.Time.TargetFrameRate);
        Assert.True(w.Rt.Scheduler.Count <= calls + 1, $"{w.Rt.Scheduler.Count} delayed calls, {calls} before the battle");
        Assert.True(w.Rt.Routines.Count <= routines, $"{w.Rt.Routines.Count} routines, {routines} before the battle");
        int heard = 0;
        EventMgr.Register<Enemy>(ET.Fight_EnemyDie, _ => heard++);
        EventMgr.SendEvent(ET.GoToNextStage);
        EventMgr.SendEvent(ET.GameEnd, false);
        Assert.Equal(1, w.Hub.stage);
    }

    [Fact]
    public void LeavingWhileAnInterludeIsPendingDropsIt()
    {
        using var w = new BattleWorld();
        var trail = new EventTrail();
        w.Begin().PressStart();
        Assert.True(w.Play(() => w.Scene.stageState == FightScene.StageState.WaitComplete));
        BattleLauncher.Leave(w.Rt);
        w.H.RunSeconds(2);
        Assert.Null(w.H.Battle);
        Assert.Equal(0, trail.Count("OpenUI_Book"));
    }

    [Fact]
    public void ANewTryWaitsUntilTheOldSceneIsGone()
    {
        using var w = new BattleWorld();
        w.Begin();
        var old = w.Scene;
        Assert.True(BattleLauncher.StartBattle(w.Rt, 1));
        Assert.True(w.H.RunUntil(() => w.H.Battle is { } s && !ReferenceEquals(s, old) && s.stageWavesID.Count > 0, 60));
        Assert.True(old.IsDestroyed);
        var scene = w.Scene;
        Assert.Same(scene, SkillMgr.Instance.fightScene);
        Assert.True(ObjectCache.Exist(HpItem.PoolName));
        Assert.True(ObjectCache.Exist(PromptText.PoolName(PromptText.PromptType.Enemy_Damage)));
        Assert.Equal(FightScene.HandlerCount, BattleHandlers(scene).Count);
        Assert.Equal(1, w.Rt.Scenes.LoadedScenes.Count(s => s.BuildIndex == BattleScene.BuildIndex));
    }

    [Theory]
    [InlineData(99, 30)]   // locked
    [InlineData(1, 4)]     // too little energy
    public void ALockedChapterOrTooLittleEnergyStartsNothing(int chapter, int energy)
    {
        using var w = new BattleWorld();
        w.Hub.energy = energy;
        Assert.False(BattleLauncher.StartBattle(w.Rt, chapter));
        w.H.RunFrames(3);
        Assert.Null(w.H.Battle);
        Assert.Equal(energy, w.Hub.energy);
    }

    [Fact]
    public void AWaveIsCompletedOnceHoweverOftenItsClearIsTested()
    {
        using var w = new BattleWorld(tables: d =>
        {
            d.Table("Wave", "WaveCfg", BattleWorld.Wave(BattleWorld.FixtureWave, 1f, new[] { 1 }, new[] { 1 }));
            d.Table("Group", "GroupCfg", BattleWorld.Group(1, 1, 40f, 1));
        });
        w.Begin().PressStart();
        Assert.True(w.Play(() => w.Scene.killEnemyNum == 1 && w.Scene.listEnemy.Count == 0));
        // The last group's own test after its kill, as when it finishes spawning after its enemies are down.
        w.Scene.CheckComplete();
        w.Scene.CheckComplete();
        Assert.True(w.H.RunUntil(() => w.Scene.listEnemy.Count > 0, 60));
        w.H.RunSeconds(1);
        Assert.Equal(1, w.Scene.waveIndex);
        Assert.Single(w.Scene.listEnemy);
        Assert.Equal(1, w.Hub.stage);
    }

    [Fact]
    public void AHeroDyingBeforeTheBookChoiceGetsItOnlyWhenRevivedAndLevelsUpOnce()
    {
        using var w = new BattleWorld();
        var trail = new EventTrail();
        w.Begin().PressStart();
        Assert.True(w.Play(() => w.Scene.stageState == FightScene.StageState.WaitComplete));
        Assert.Equal(1, w.Scene.expIndex);
        var hero = w.Scene.hero!;
        w.H.RunSeconds(0.9);
        Assert.Equal(0, trail.Count("OpenUI_Book"));
        hero.OnHurt(hero.Hp);
        Assert.True(hero.IsDead);
        // The choice's 1 s comes while the hero lies dead: it waits. The player takes the revive the results offer.
        Assert.True(w.Play(() => trail.Count("GameRestore") == 1));
        Assert.True(w.Play(() => w.Hub.stage == 2));
        // The first choice came while the hero lay dead and was held; the revive asks again and that one opens.
        Assert.Equal(2, trail.Count("OpenUI_Book"));
        Assert.Equal(1, trail.Count("GoToNextStage"));
        Assert.True(trail.Names.IndexOf("GoToNextStage") > trail.Names.IndexOf("GameRestore"));
        Assert.Equal(1, w.Scene.expIndex);
        Assert.Equal(2, w.Hub.stage);
    }

    [Fact]
    public void AMissingEnemyRowOrAWaveWithoutGroupsCannotHoldUpTheStage()
    {
        using var w = new BattleWorld(tables: d =>
        {
            d.Table("Wave", "WaveCfg", BattleWorld.Wave(BattleWorld.FixtureWave, 1f, new[] { 1 }, new[] { 0 }));
            d.Table("Group", "GroupCfg", BattleWorld.Group(1, 1, 40f, 1, 999));
        });
        w.H.ExpectError("enemy row 999 does not exist");
        w.H.ExpectError("spawns nothing");
        w.Begin().PressStart();
        Assert.Equal(2, w.Scene.stageWavesEnemysNum[0]);
        Assert.True(w.Play(() => w.Hub.stage == 2));
    }

    [Fact]
    public void TheBattleSceneWithoutTheLobbyLoadsTheLobbyAndRegistersNothing()
    {
        using var h = new Harness.GameHarness();
        GameBoot.Install(h.Rt);
        int before = EventMgr.eventList.Values.Sum(c => c.Handlers.Length);
        h.Rt.Scenes.Load(BattleScene.BuildIndex);
        h.RunFrames(1);
        var orphan = h.Rt.AllComponents.OfType<FightScene>().ToList();
        Assert.Null(GameMain.Instance);
        Assert.Equal(before, EventMgr.eventList.Values.Sum(c => c.Handlers.Length));
        Assert.Contains(h.Logs.Messages(LogLevel.Warning), m => m.Contains("battle scene without the lobby"));
        h.RunFrames(3);
        // The lobby that loads may take a new player into a battle of its own; the scene loaded alone is gone.
        Assert.DoesNotContain(orphan, s => s.IsAlive());
        Assert.NotNull(GameMain.Instance);
    }

    [Fact]
    public void TheTrialPetIsOfferedOnceInTheFirstChapterThreeBattle()
    {
        using var w = new BattleWorld();
        w.Hub.playerData.maxChapter = 3;
        w.Begin(3);
        Assert.True(w.Scene.isUsingPet);
        Assert.True(w.Hub.playerData.isShowDonePet);
        Assert.True(BattleLauncher.StartBattle(w.Rt, 3));
        var old = w.Scene;
        Assert.True(w.H.RunUntil(() => w.H.Battle is { } s && !ReferenceEquals(s, old) && s.stageWavesID.Count > 0, 60));
        Assert.False(w.Scene.isUsingPet);
    }
}
