using Game.Tests.Harness;
using Play;
using vx;

namespace Game.Tests.Battle;

/// <summary>
/// The hero's run state (health, combo, skills and their uses) reaches the save of every stage's start on its own,
/// with no pause of the app, so a battle resumed from that save, after a kill say, has the hero of that moment.
/// </summary>
public sealed class StageRunSaveTests
{
    private static (int id, int total, int run)[] Live() => SkillMgr.Instance.GetAllSkill()
        .Select(s => (s.id, s.totalTimes, s.runTimes)).Order().ToArray();

    private static (int id, int total, int run)[] Saved(PlayerData record) => record.skillIds
        .Select(p => (p.Key % Hero.SkillCopyStep, p.Value, record.skillIds_left[p.Key])).Order().ToArray();

    [Fact]
    public void EveryStageStartSavesTheHeroAndAResumeStartsWithHim()
    {
        using var game = new GameHarness().WithShippedTexts().Start();
        game.ExpectError("Not found sprite by name=UI/Equip/");
        Assert.True(game.StartBattle(1));
        var player = new SimplePlayer(game.Rt);

        // Chapter 1 on the shipped content: a book after stage 1, a story after 2, a book after 3, the blacksmith after
        // 4; each choice leads into the next stage, whose start is saved in the frame it begins.
        PlayerData saved = null!;
        foreach (int stage in new[] { 2, 3, 4, 5 })
        {
            Assert.True(game.PlayUntil(player, () => DataMgr.Instance.stage == stage, 600), $"stage {stage} not reached");
            var hero = game.Battle!.hero!;
            var record = DataMgr.Instance.playerData;
            saved = game.SavedPlayer();
            Assert.Equal((ChapterDM.BattleRunning, stage), (saved.battleState, saved.stage));
            Assert.Equal((hero.Hp, hero.MaxHp, hero.ComboNum), (saved.hp, saved.maxHP, saved.comboNum));
            Assert.Equal(Live(), Saved(saved));
            Assert.Equal(record.usedBookPackNums, saved.usedBookPackNums);
            Assert.Equal(record.usedSmithNums, saved.usedSmithNums);
        }
        Assert.True(saved.skillIds.Count >= 2, $"only {saved.skillIds.Count} skills after two books and a tool");
        Assert.NotEmpty(saved.usedSmithNums);

        game.Restart();
        Assert.True(game.AnswerResume(yes: true));
        Assert.True(game.RunUntil(() => game.Battle!.stageWavesID.Count > 0, 60));
        var resumed = game.Battle!.hero!;
        Assert.True(game.Battle.isUseRecrod);
        Assert.Equal((5, saved.hp, saved.maxHP, saved.comboNum), (DataMgr.Instance.stage, resumed.Hp, resumed.MaxHp, resumed.ComboNum));
        // Each saved skill once, with its uses: the hero's set-up may spend one use of an attack skill, no more.
        var back = Live();
        var before = Saved(saved);
        Assert.Equal(before.Select(s => (s.id, s.total)), back.Select(s => (s.id, s.total)));
        Assert.All(before.Zip(back), p => Assert.InRange(p.Second.run, p.First.run, p.First.run + 1));
    }

    [Fact]
    public void TheChapterBuffsTakenBeforeTheFirstStageAreSavedWithTheHero()
    {
        using var game = new GameHarness().WithShippedTexts().Start();
        game.ExpectError("Not found sprite by name=UI/Equip/");
        Assert.True(game.StartBattle(1));
        var player = new SimplePlayer(game.Rt);
        int before = Live().Length;

        // Chapter 1 on the shipped content offers its buffs before the first stage, which saves nothing until it ends.
        Assert.True(game.PlayUntil(player, () => game.Window<BuffWindow>() != null, 600), "no buffs offered");
        Assert.True(game.PlayUntil(player, () => game.Window<BuffWindow>() == null, 600));
        game.RunFrames(2);
        Assert.Equal(1, DataMgr.Instance.stage);
        Assert.True(Live().Length > before, "the buff gave the hero no skill");
        var saved = game.SavedPlayer();
        Assert.Equal((ChapterDM.BattleRunning, 1), (saved.battleState, saved.stage));
        Assert.Equal(Live(), Saved(saved));
    }

    [Fact]
    public void ANewBattleIsSavedAtItsEntryWithTheSkillsItStartsWith()
    {
        using var w = new BattleWorld();
        SkillMgr.Instance.AddSkill(8, new object[] { 5 });   // granted in the lobby: held for the next battle
        w.Begin();
        var saved = w.H.SavedPlayer();
        var hero = w.Scene.hero!;
        Assert.Equal((ChapterDM.BattleRunning, 1), (saved.battleState, saved.stage));
        Assert.Equal((hero.Hp, hero.MaxHp), (saved.hp, saved.maxHP));
        Assert.Contains((8, 5, 0), Saved(saved));
        Assert.Equal(Live(), Saved(saved));
    }

    [Fact]
    public void TheRevivesSaveHoldsTheRevivedHero()
    {
        using var w = new BattleWorld();
        var trail = new EventTrail();
        w.Begin().PressStart();
        SkillMgr.Instance.AddSkill(8, new object[] { 5 });
        var hero = w.Scene.hero!;
        hero.OnHurt(hero.Hp);
        Assert.True(w.Play(() => trail.Count("GameRestore") == 1));
        var saved = w.H.SavedPlayer();
        Assert.Equal(ChapterDM.BattleRunning, saved.battleState);
        Assert.Equal((hero.Hp, hero.MaxHp), (saved.hp, saved.maxHP));
        // The revive's invincibility (84) and the skill taken in the stage are there.
        Assert.Contains(Saved(saved), s => s.id == 84);
        Assert.Equal(Live(), Saved(saved));
    }
}
