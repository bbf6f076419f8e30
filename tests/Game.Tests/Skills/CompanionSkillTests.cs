/*
 * Checks the skills that accompany the hero in a battle. Auxiliary skills (the combo counter and
 * the low-health warning) are added through AddAuxiliarySkill, while auto attack and the temporary
 * weapon are granted by id. The tests drive them with events, health changes and weapon hits, and
 * read the events they send back. The combo and the warning share the screen: the warning gives
 * way while the combo effect shows. Clearing the skill manager stands for the end of the battle.
 */
using Engine;
using vx;

namespace Game.Tests.Skills;

/// <summary>The combo counter, the low-health warning, auto attack and the temporary weapon.</summary>
public sealed class CompanionSkillTests : IDisposable
{
    /// <summary>
    /// Both effects are registered under their plain path and the _big and _pad variants, so
    /// whichever variant the skill picks can be loaded.
    /// </summary>
    private static readonly string[] ScreenEffects =
    {
        Skill_Combo.EffectPath, Skill_Combo.EffectPath + "_big", Skill_Combo.EffectPath + "_pad",
        Skill_HPWarning.EffectPath, Skill_HPWarning.EffectPath + "_big", Skill_HPWarning.EffectPath + "_pad",
    };

    /// <summary>
    /// The warning's fraction of 0.2 and a maximum health of 1000 put the threshold at 200.
    /// </summary>
    private readonly SkillScope s = new SkillScope(d => d.SetTuning("Low_Hp_Alart", "0.2"), (50, 30, null, 0), (28, 28, null, 0)).Battle(maxHp: 1000);

    public CompanionSkillTests() => SkillScope.Effects(ScreenEffects);

    public void Dispose() => s.Dispose();

    /// <summary>
    /// The skill is also set on the hero, so code that reaches the combo through the hero sees the
    /// same object as the test.
    /// </summary>
    private Skill_Combo Combo()
    {
        var combo = (Skill_Combo)s.Mgr.AddAuxiliarySkill(typeof(Skill_Combo), null);
        s.Hero.skillCombo = combo;
        return combo;
    }

    [Fact]
    public void TheComboCounterStartsTheBattlesBestComboAndHitsTaken()
    {
        // Values other than zero are set first, so the zeros below can only come from the skill's
        // start.
        DataMgr.Instance.maxComboNum = 40;
        DataMgr.Instance.byHitNum = 3;
        Combo();
        Assert.Equal((0, 0), (DataMgr.Instance.maxComboNum, DataMgr.Instance.byHitNum));
    }

    [Fact]
    public void EachComboCountGetsItsTierAndOnlyTheTopTierShowsTheEffect()
    {
        var combo = Combo();
        var ui = new List<(int, int)>();
        EventMgr.Register<int, int>(ET.OnComboUI, (n, tier) => ui.Add((n, tier)));
        var shown = new List<bool>();
        // The counts sit on both sides of each tier's edge: up to 10 is tier 0, 11 to 30 tier 1,
        // 31 to 50 tier 2, and 51 or more tier 3. The final 0 is a broken combo.
        foreach (int n in new[] { 10, 11, 30, 31, 50, 51, 0 })
        {
            EventMgr.SendEvent(ET.OnCombo, n);
            // isEffect is tested first, so the effect's node is only read when the skill says it
            // shows.
            shown.Add(combo.isEffect && combo.transFx!.ActiveSelf);
        }
        Assert.Equal(new[] { (10, 0), (11, 1), (30, 1), (31, 2), (50, 2), (51, 3), (0, 0) }, ui);
        Assert.Equal(new[] { false, false, false, false, false, true, false }, shown);
        Assert.False(combo.transFx!.ActiveSelf);
        Assert.Equal(51, DataMgr.Instance.maxComboNum);   // the best combo outlives the fall
    }

    [Fact]
    public void TheEffectIsMadeOnceAndTheTierIsSentAgainWhenThePlayWindowAsks()
    {
        var combo = Combo();
        var ui = new List<(int, int)>();
        EventMgr.Register<int, int>(ET.OnComboUI, (n, tier) => ui.Add((n, tier)));
        EventMgr.SendEvent(ET.OnCombo, 60);
        var fx = combo.transFx;
        EventMgr.SendEvent(ET.OnCombo, 70);
        // The check event carries no count, so the skill must answer with the last one it kept,
        // 70, and its tier.
        EventMgr.SendEvent(ET.OnComboUI_Check);
        Assert.Equal(new[] { (60, 3), (70, 3), (70, 3) }, ui);
        Assert.Same(fx, combo.transFx);
        Assert.Same(s.Scene.camScene!.Node, fx!.Parent);
        // Counting by name under the camera finds a second copy even if transFx still pointed at
        // the first.
        Assert.Single(s.Scene.camScene.Node.Children, c => c.Name.StartsWith("Effect_Hero_QuanPing_JinBiGuanKa", StringComparison.Ordinal));
    }

    [Fact]
    public void TheComboStopsListeningWhenTheBattleEnds()
    {
        var combo = Combo();
        s.Mgr.Clear();
        s.Frames(1);
        // If the skill were still registered, its comboNum would become 99.
        EventMgr.SendEvent(ET.OnCombo, 99);
        Assert.Equal(0, combo.comboNum);
    }

    [Fact]
    public void TheWarningShowsBelowItsFractionUnlessTheComboEffectShows()
    {
        var warning = (Skill_HPWarning)s.Mgr.AddAuxiliarySkill(typeof(Skill_HPWarning), null);
        Combo();
        Assert.Equal(0.2f, warning.hp_p);
        var seen = new List<bool>();
        // Sets the health, runs a frame so the warning can react, and notes whether its effect is
        // on. With 1000 maximum, 190 is 0.19 and shows, while exactly 200 is 0.2 and does not.
        void At(long hp) { s.Hero.Hp = hp; s.Frames(1); seen.Add(warning.objFx!.ActiveSelf); }
        At(190);
        At(200);
        At(190);
        EventMgr.SendEvent(ET.OnCombo, 51);
        At(190);
        EventMgr.SendEvent(ET.OnCombo, 0);
        At(190);
        Assert.Equal(new[] { true, false, true, false, true }, seen);
    }

    [Fact]
    public void AWarningWithoutItsEffectNeverShows()
    {
        // The camera is taken away before the skill is added. Health at 1% would call for the
        // warning, yet no effect is made and the frames pass without an exception.
        s.Scene.camScene = null;
        var warning = (Skill_HPWarning)s.Mgr.AddAuxiliarySkill(typeof(Skill_HPWarning), null);
        s.Hero.Hp = 10;
        s.Frames(2);
        Assert.Null(warning.objFx);
    }

    [Fact]
    public void AutoAttackSwitchesOnAtOnceAndAttacksEveryTickOnlyWhileTheStageRuns()
    {
        // The stage is already over when the skill is granted, which separates switching on,
        // reported at once, from attacking, which waits for a running stage.
        s.Scene.stageState = FightScene.StageState.Complete;
        var states = SkillScope.Record<bool>(ET.Skill_ChangeAutoAtkState);
        var attacks = SkillScope.RecordBare(ET.Skill_AutoAtk);
        s.Grant(28);
        Assert.Equal(new[] { true }, states);
        s.Frames(60);
        Assert.Empty(attacks);
        s.Scene.stageState = FightScene.StageState.Start;
        Runtime.Current.RunSeconds(1.0);
        // About ten attacks a second; one either way is allowed, since the second need not begin
        // on a tick.
        Assert.InRange(attacks.Count, 9, 11);
        Assert.True(s.Mgr.IsAutoAtk());
        Assert.Equal(new[] { true }, states);
    }

    [Fact]
    public void AutoAttackEndsWithTheHeroAndStillCountsAsGrantedUntilTheBattleEnds()
    {
        var attacks = SkillScope.RecordBare(ET.Skill_AutoAtk);
        Assert.False(s.Mgr.IsAutoAtk());
        s.Grant(28);
        s.Hero.Node.Destroy();
        s.Frames(1);
        // The count is taken after the destroyed hero's frame, so an attack sent up to then does
        // not matter, but none may follow.
        int before = attacks.Count;
        s.Frames(60);
        Assert.Equal(before, attacks.Count);
        Assert.True(s.Mgr.IsAutoAtk());
        s.Mgr.Clear();
        Assert.False(s.Mgr.IsAutoAtk());
    }

    [Fact]
    public void TwoTemporaryWeaponsBothCountEveryHitAndTheHeroGoesBackToItsOwn()
    {
        var weapons = SkillScope.Record<int>(ET.ChangeWeapID);
        var reselect = SkillScope.RecordBare(ET.ChangeWeapID_NewSelect);
        // The arguments after the id are the number of hits the weapon lasts and the weapon's own
        // id, which is the value sent with ChangeWeapID.
        var first = (Skill_ChangeWeap)s.Grant(50, 3, 2);
        var second = (Skill_ChangeWeap)s.Grant(50, 3, 4);
        Assert.Equal(new[] { 2, 4 }, weapons);
        Assert.Same(second, s.Mgr.GetWeapSkill());
        // Three hits use up both weapons, since each hit counts for both; counted one after the
        // other they would need six. Each spent weapon then sends its own reselect event.
        for (int hit = 0; hit < 3; hit++) s.Mgr.ChangeWeapSkill();
        Assert.True(first.isDied && second.isDied);
        Assert.Equal(2, reselect.Count);
        Assert.Null(s.Mgr.GetWeapSkill());
    }

    [Fact]
    public void WhenTheOlderWeaponIsSpentTheNewerOneStaysInHand()
    {
        // The older weapon lasts two hits and the newer five, so two hits end only the older.
        var older = s.Grant(50, 2, 2);
        var newer = s.Grant(50, 5, 3);
        var reselect = SkillScope.RecordBare(ET.ChangeWeapID_NewSelect);
        s.Mgr.ChangeWeapSkill();
        s.Mgr.ChangeWeapSkill();
        Assert.True(older.isDied);
        Assert.Single(reselect);
        // The reselect event does not take the newer weapon away: it stays the current one, with
        // both hits counted.
        Assert.Same(newer, s.Mgr.GetWeapSkill());
        Assert.Equal(2, newer.runTimes);
    }

    [Fact]
    public void ATemporaryWeaponWithoutAWeaponEndsAtOnce()
    {
        var weapons = SkillScope.Record<int>(ET.ChangeWeapID);
        // Without a weapon id the skill dies while being granted and sends no weapon change, so
        // the later hit has nothing to count on.
        var skill = s.Grant(50, 3);
        Assert.True(skill.isDied);
        Assert.Empty(weapons);
        Assert.Null(s.Mgr.GetWeapSkill());
        s.Mgr.ChangeWeapSkill();
        Assert.Equal(0, skill.runTimes);
    }
}
