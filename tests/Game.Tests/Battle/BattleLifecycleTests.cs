/*
 * Runs whole battles in the headless game and checks what a battle leaves behind when it ends, is
 * replaced or cannot start. A test builds a BattleWorld, calls Begin to load and plan the battle
 * and PressStart to bring the first enemies out, then steps frames until a condition holds. The
 * event hub, SkillMgr, ObjectCache and DataMgr are reached through statics, so remains of one
 * battle would be visible to the next. BattleHandlers and Bombs search that shared state for such
 * remains. Special config rows go in through the BattleWorld constructor, which writes them before
 * the game starts.
 */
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
        // Measured in the settled lobby before Begin, so the comparison at the end shows only what
        // the battle added.
        int calls = w.Rt.Scheduler.Count, routines = w.Rt.Routines.Count;
        w.Begin().PressStart();
        var scene = w.Scene;
        // BattleHandlers counts the live scene's handlers together with those of destroyed owners,
        // so an exact match also rules out a dead one.
        Assert.Equal(FightScene.HandlerCount, BattleHandlers(scene).Count);
        Assert.Same(scene, SkillMgr.Instance.fightScene);
        Assert.True(ObjectCache.Exist(HpItem.PoolName));
        Assert.Equal(w.Rt.Time.TargetFrameRate, FightScene.BattleFrameRate);
        // Leaves a skill in the manager's lists, a shake and a full-screen hit under way, so the
        // scene is left with work still open.
        SkillMgr.Instance.AddSkill(21, null);
        scene.camHelper!.Shake();
        EventMgr.SendEvent(ET.Skill_AtkFullScreenEnemys, 10f, 0, 5f);

        BattleLauncher.Leave(w.Rt);
        // Leave only begins the exit: the battle counts as gone once the harness has no scene and
        // the old object is destroyed.
        Assert.True(w.H.RunUntil(() => w.H.Battle == null && scene.IsDestroyed, 10));
        w.H.RunFrames(2);
        // With null no live component can match as the scene, so only handlers whose owner is gone
        // or destroyed are listed.
        Assert.Empty(BattleHandlers(null));
        Assert.False(SkillMgr.Instance.fightScene.IsAlive());
        Assert.Null(FightScene.Instance);
        // The type keys may stay in the dictionary; what must be empty is the list behind each of
        // them.
        Assert.All(SkillMgr.Instance.useSkillsTypeDic.Values, l => Assert.Empty(l));
        Assert.False(ObjectCache.Exist(HpItem.PoolName));
        Assert.Equal(FightScene.LobbyFrameRate, w.Rt.Time.TargetFrameRate);
        // The lobby comes back: the battle's windows finish closing and the lobby's open, then nothing they ran remains.
        Assert.True(w.H.RunUntil(() => GlobalWindowManager.Find(w.Rt)!.OpenWindows.All(x => x.Visibility is not (WindowVisibility.Opening or WindowVisibility.Closing)), 120));
        // One delayed call more than before is tolerated, while the routines may not exceed their
        // earlier count.
        Assert.True(w.Rt.Scheduler.Count <= calls + 1, $"{w.Rt.Scheduler.Count} delayed calls, {calls} before the battle");
        Assert.True(w.Rt.Routines.Count <= routines, $"{w.Rt.Routines.Count} routines, {routines} before the battle");
        int heard = 0;
        EventMgr.Register<Enemy>(ET.Fight_EnemyDie, _ => heard++);
        // Both events go out with no battle left to hear them. A surviving handler that moved the
        // stage on would show as a stage other than 1.
        EventMgr.SendEvent(ET.GoToNextStage);
        EventMgr.SendEvent(ET.GameEnd, false);
        Assert.Equal(1, w.Hub.stage);
    }

    [Fact]
    public void ABomberKilledBeforeItWentOffLeavesItsBombInTheBattleAndTheBombGoesWithIt()
    {
        // The standard wave still names group 1, so replacing the group table alone turns the
        // first stage into a single enemy of id 12.
        using var w = new BattleWorld(tables: d => d.Table("Group", "GroupCfg", BattleWorld.Group(1, 1, 40f, 12)));
        w.Begin().PressStart();
        Assert.True(w.H.RunUntil(() => w.Scene.listEnemy.Count == 1, 120));
        var bomber = w.Scene.listEnemy[0];
        // Damage equal to the remaining Hp kills in this call, and the bomb must exist right after
        // it, with no frame run in between.
        bomber.OnHurt(bomber.Hp, true);
        var bomb = Assert.Single(Bombs(w.Rt));
        // Belonging to the battle's scene is what lets the bomb go when that scene is unloaded.
        Assert.Same(w.Scene.Node.Scene, bomb.Node.Scene);

        BattleLauncher.Leave(w.Rt);
        Assert.True(w.H.RunUntil(() => w.H.Battle == null, 10));
        w.H.RunFrames(1);
        Assert.Empty(Bombs(w.Rt));
        w.Begin().PressStart();
        Assert.Empty(Bombs(w.Rt));
        // Runs past the old bomb's own time in the second battle, so a leftover would have had its
        // chance to appear. The field is still readable because the C# object outlives its node.
        w.H.RunSeconds(bomb.time + 0.5);
        Assert.Empty(Bombs(w.Rt));
    }

    /// <summary>
    /// Looks through the persistent scene as well as the loaded ones, inactive nodes included, so a
    /// bomb that ended up outside the battle is found too. Distinct keeps the persistent scene from
    /// being searched twice if it is already in the list.
    /// </summary>
    private static List<Enemy12.EnemyBullet> Bombs(Runtime rt) =>
        rt.Scenes.LoadedScenes.Append(rt.Scenes.Persistent).Distinct().SelectMany(s => s.Roots)
            .SelectMany(r => r.GetComponentsInChildren<Enemy12.EnemyBullet>(true)).Where(b => b.IsAlive()).ToList();

    [Fact]
    public void APetWhoseSkillRowIsBadDoesNotComeAndTheBattleGoesOn()
    {
        // The level-1 pet's fireball row is one number short.
        using var w = new BattleWorld(tables: d => d.Table("Skill", "SkillCfg",
            TestBuffers.Row(("Id", (short)90), ("SkillType", (short)201), ("Para", "0;800;1;6;0.5;300;200;0.5;50"), ("Unlock", (short)1))));
        w.Hub.playerData.maxPetLevel = 1;
        w.H.ExpectError("pet level 1: a skill row is bad");
        w.Begin();
        w.H.RunSeconds(2);
        // The hero's reference, the scene's children and the roots of the loaded scenes are
        // checked in turn, so a half-made pet is noticed wherever it was left.
        Assert.Null(w.Scene.hero!.pet);
        Assert.Empty(w.Scene.Node.GetComponentsInChildren<Pet>(true));
        Assert.DoesNotContain(w.Rt.Scenes.LoadedScenes.SelectMany(s => s.Roots), r => r.GetComponent<Pet>() != null);
        w.PressStart();
        Assert.True(w.Play(() => w.Scene.killEnemyNum > 0, 60));
    }

    /// <summary>
    /// The flag picks what is missing: true gives the hero skin 99, false gives chapter 1 a row
    /// with background 99. The path is expected in the one error that is logged.
    /// </summary>
    [Theory]
    [InlineData(true, "Actor/Hero99")]
    [InlineData(false, "Background/Bg99")]
    public void WithoutItsHeroModelOrBackgroundTheBattleDoesNotStartAndTheLobbyCarriesOn(bool model, string missing)
    {
        using var w = new BattleWorld(tables: model ? null : d => d.Table("Chapter", "ChapterCfg",
            TestBuffers.Row(("Id", (short)1), ("Bg", (short)99), ("TotalStage", (short)10))));
        w.H.ExpectError(missing);
        var record = w.Hub.playerData;
        int state = record.battleState;
        if (model) w.Hub.equipData.skinId = 99;
        int energy = w.Hub.energy;
        // The start is accepted here, as the missing resource only comes to light during the
        // frames that follow.
        Assert.True(BattleLauncher.StartBattle(w.Rt, 1));
        w.H.RunFrames(10);
        // The start's energy is given back: nothing was played for it.
        Assert.Equal(energy, w.Hub.energy);
        Assert.False(BattleLauncher.InBattle(w.Rt));
        Assert.Null(FightScene.Instance);
        Assert.Empty(BattleHandlers(null));
        // An unchanged battle state means the failed start leaves no running battle in the record
        // to be resumed.
        Assert.Equal(state, record.battleState);
        Assert.Contains(missing, Assert.Single(w.H.Logs.Messages(LogLevel.Error)));
        Assert.Equal(FightScene.LobbyFrameRate, w.Rt.Time.TargetFrameRate);
        // The background case stops here because its chapter row still names background 99; the
        // model case only needs its skin put back.
        if (!model) return;
        // The lobby is as it was: with the model back, the next start is a battle.
        w.Hub.equipData.skinId = 1;
        w.Begin().PressStart();
    }

    [Fact]
    public void LeavingWhileAnInterludeIsPendingDropsIt()
    {
        using var w = new BattleWorld();
        var trail = new EventTrail();
        w.Begin().PressStart();
        Assert.True(w.Play(() => w.Scene.stageState == FightScene.StageState.WaitComplete));
        BattleLauncher.Leave(w.Rt);
        // Two seconds outlast the one-second wait before the book choice, so a call that was still
        // pending would have fired by now.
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
        // The old scene already has its waves planned, so without the reference check this wait
        // would end at once on the wrong battle.
        Assert.True(w.H.RunUntil(() => w.H.Battle is { } s && !ReferenceEquals(s, old) && s.stageWavesID.Count > 0, 60));
        Assert.True(old.IsDestroyed);
        var scene = w.Scene;
        Assert.Same(scene, SkillMgr.Instance.fightScene);
        // Pools are found by name in a cache shared by both battles. If the old scene cleaned up
        // after the new one had set up, these pools would be missing.
        Assert.True(ObjectCache.Exist(HpItem.PoolName));
        Assert.True(ObjectCache.Exist(PromptText.PoolName(PromptText.PromptType.Enemy_Damage)));
        // A handler left by the old scene has a destroyed owner and would push the count above the
        // constant.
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
        // This refusal is immediate and takes no energy, unlike a missing model, where the start
        // is accepted and the energy given back. The frames run afterwards make sure nothing loads
        // late.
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
            // Gives each stage two waves of one enemy each, so one kill clears a wave while the
            // stage still has another to come.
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
        // The index counts from zero, so 1 is the second wave. Had the two repeated tests
        // completed the wave again, the index would have run past it.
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
        // The level-up comes with the clear, before the choice. The same check at the end shows
        // that reviving does not grant it again.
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
        // IndexOf finds the first entry of a name, which is enough here because GoToNextStage was
        // counted exactly once.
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
        // The plan counts both enemies, 999 included, although only one can appear. The stage must
        // therefore still clear with fewer kills than planned.
        Assert.Equal(2, w.Scene.stageWavesEnemysNum[0]);
        Assert.True(w.Play(() => w.Hub.stage == 2));
    }

    [Fact]
    public void TheBattleSceneWithoutTheLobbyLoadsTheLobbyAndRegistersNothing()
    {
        using var h = new Harness.GameHarness();
        GameBoot.Install(h.Rt);
        // Counts the handlers of the whole hub, so a registration by any object of the lone scene
        // would show.
        int before = EventMgr.eventList.Values.Sum(c => c.Handlers.Length);
        h.Rt.Scenes.Load(BattleScene.BuildIndex);
        h.RunFrames(1);
        // Taken before the lobby loads, so the later check follows this very scene and not one the
        // lobby may start itself.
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
        // Read right after the second start, when the old scene is still the current one.
        var old = w.Scene;
        Assert.True(w.H.RunUntil(() => w.H.Battle is { } s && !ReferenceEquals(s, old) && s.stageWavesID.Count > 0, 60));
        Assert.False(w.Scene.isUsingPet);
    }
}
