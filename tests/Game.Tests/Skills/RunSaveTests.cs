using Game.Tests.Data;
using Game.Tests.Fighters;
using vx;

namespace Game.Tests.Skills;

/// <summary>The skills of a running battle through the hero's run save, the real save files and a resume.</summary>
public sealed class RunSaveTests : IDisposable
{
    private readonly DataScope scope = new();

    public void Dispose() => scope.Dispose();

    private static (int id, int total, int run)[] Skills() =>
        SkillMgr.Instance.GetAllSkill().Select(s => (s.id, s.totalTimes, s.runTimes)).ToArray();

    /// <summary>Pauses the running battle (the hero saves it), ends the process and resumes on the same files.</summary>
    private BattleRig SaveAndResume(BattleRig first)
    {
        first.Hub.playerData.battleState = 1;  // the chapter marks the battle as running
        first.Rt.Pause(true);
        scope.Settle();
        first.Dispose();
        scope.Restart();
        return new BattleRig(scope, useRecord: true);
    }

    [Fact]
    public void TheGainsOfTheOneShotStrengthSkillOutliveAResume()
    {
        var first = new BattleRig(scope);
        int atk = first.Hero.basicAtk, hp = first.Hero.MaxHp;
        first.Hero.basicDefense = 50;
        SkillMgr.Instance.AddSkill(37, null);   // 0.1: attack, defence and health × 1.1
        first.Rt.RunFrames(1);
        Assert.Equal(((int)(atk * 1.1f), 55), (first.Hero.basicAtk, first.Hero.basicDefense));
        int maxHp = first.Hero.MaxHp;
        Assert.True(maxHp > hp);

        using var second = SaveAndResume(first);
        second.Hero.basicDefense = 50;   // what the equipment gives, before the gain
        second.Rt.RunFrames(1);
        Assert.Equal((37, 1, 1), Assert.Single(Skills()));
        Assert.Equal((int)(atk * 1.1f), second.Hero.basicAtk);
        Assert.Equal(maxHp, second.Hero.MaxHp);   // the health gain is in the saved maximum, not counted twice
    }

    [Fact]
    public void AttackSkillsCountTheHerosSetUpAsAUseAndComeBackWithTheirUses()
    {
        var first = new BattleRig(scope);
        SkillMgr.Instance.AddSkill(14, new object[] { 5 });
        SkillMgr.Instance.AddSkill(14, new object[] { 5 });
        var before = Skills();

        using var second = SaveAndResume(first);
        // The resumed hero computes its attack once at its set-up: one more use each.
        Assert.Equal(before.Select(s => (s.id, s.total, s.run + 1)), Skills());
    }
}
