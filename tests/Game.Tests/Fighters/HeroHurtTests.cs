/*
 * Checks what hits, heals, death and revival do to the hero by calling its methods directly on a
 * BattleRig and reading hit points, combo, state and the hub's hit counter. xUnit builds a new
 * instance of the class for each case, so every case has its own rig, which Dispose ends. Effects
 * that take time appear only when the runtime is advanced, and the frame counts rest on 60 frames
 * a second. Events are gathered by handlers that must be registered before the action that sends
 * them.
 */
using Engine;
using vx;

namespace Game.Tests.Fighters;

public sealed class HeroHurtTests : IDisposable
{
    private readonly BattleRig rig = new();
    private Hero Hero => rig.Hero;
    private Runtime Rt => rig.Rt;

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// The returned list stays live: the handler keeps adding to it, so a test can compare it again
    /// after later frames and see a battle end that was told twice.
    /// </summary>
    private List<bool> GameEnds()
    {
        var seen = new List<bool>();
        EventMgr.Register<bool>(ET.GameEnd, v => seen.Add(v));
        return seen;
    }

    [Fact]
    public void AHitFromIdleCostsHpResetsTheComboAndReels()
    {
        Hero.ComboNum = 12;
        long hp = Hero.Hp;
        int hits = rig.Hub.byHitNum;
        Hero.OnHurt(40);
        Assert.Equal(hp - 40, Hero.Hp);
        Assert.Equal(0, Hero.ComboNum);
        Assert.Same(HurtState.Instance, rig.State);
        Assert.Equal(hits + 1, rig.Hub.byHitNum);
        Assert.Contains("-40", rig.Texts());
        Assert.Equal(Hero.Hp, Hero.HpItem!.curHp);
        // By the death's figures one animation frame lasts 0.9845 / 34 = 0.02896 s. Six of them
        // last 0.174 s, or 10.4 runtime frames, so the reel ends on the 11th.
        Assert.Equal(11, rig.UntilIdle()); // 6 frames of the hero's hurt at 60 frames a second
    }

    [Fact]
    public void DefenceAboveTheDamageStillCountsAsAHitOfZero()
    {
        // 10 - 50 would be -40 and would heal the hero. The damage stops at zero instead, while
        // the combo reset and the reel still happen.
        Hero.basicDefense = 50;
        Hero.ComboNum = 3;
        long hp = Hero.Hp;
        Hero.OnHurt(10);
        Assert.Equal(hp, Hero.Hp);
        Assert.Equal(0, Hero.ComboNum);
        Assert.Same(HurtState.Instance, rig.State);
        Assert.Contains("-0", rig.Texts());
    }

    [Fact]
    public void AMissChangesNothingButItsText()
    {
        Hero.ComboNum = 5;
        var recorder = new RecordingSkillMgr { Miss = true };
        Hero.skillMgr = recorder;
        long hp = Hero.Hp;
        int hits = rig.Hub.byHitNum;
        Hero.OnHurt(40);
        Assert.Equal(hp, Hero.Hp);
        Assert.Equal(5, Hero.ComboNum);
        Assert.Same(IdleState.Instance, rig.State);
        Assert.Equal(hits, rig.Hub.byHitNum);
        // The single recorded call shows that a miss ends the hit before the skills are told of it
        // or asked to reduce it.
        Assert.Equal(new[] { "IsMiss" }, recorder.Calls);
        Assert.Contains("Miss", rig.Texts());
    }

    [Fact]
    public void TheSkillsReduceAHitBeforeTheDefence()
    {
        Hero.basicDefense = 5;
        var recorder = new RecordingSkillMgr { Reduce = 10 };
        Hero.skillMgr = recorder;
        long hp = Hero.Hp;
        Hero.OnHurt(40);
        // 40 less the skills' 10 less the defence of 5 leaves 25. The recorded calls also fix the
        // order: the miss check, the notice to the skills, then the reduction.
        Assert.Equal(hp - 25, Hero.Hp);
        Assert.Equal(new[] { "IsMiss", "PlayerAction ByHurt", "Reduce" }, recorder.Calls);
    }

    [Theory]
    [InlineData("attack")]
    [InlineData("dodge")]
    public void AttacksAndDodgesAreNotInterrupted(string action)
    {
        // Distance and side choose the action: a tap towards an enemy at 1.7 attacks, and a tap
        // away from one at 3 dodges.
        rig.Spawn(action == "attack" ? 1.7f : 3f);
        rig.Tap(action == "attack");
        var state = rig.State;
        long hp = Hero.Hp;
        Hero.OnHurt(30);
        Assert.Same(state, rig.State);
        // Only the reel is skipped; the full 30 is still lost.
        Assert.Equal(hp - 30, Hero.Hp);
    }

    [Theory]
    [InlineData("paused")]
    [InlineData("invincible")]
    [InlineData("complete")]
    public void NoHitLandsWhilePausedInvincibleOrBetweenStages(string why)
    {
        // Each case sets one reason to refuse a hit. Both forms of OnHurt are then tried, the bare
        // number and the attacker, because either could let damage through on its own.
        if (why == "paused") EventMgr.SendEvent(ET.GamePause, true);
        if (why == "invincible") Hero.skill_InvincibleTime = true;
        if (why == "complete") rig.Scene.stageState = FightScene.StageState.Complete;
        Hero.ComboNum = 4;
        long hp = Hero.Hp;
        int hits = rig.Hub.byHitNum;
        Hero.OnHurt(30);
        var attacker = rig.Spawn(1);
        attacker.Attack = 30;
        Hero.OnHurt(attacker, true);
        Assert.Equal((hp, 4, hits), (Hero.Hp, Hero.ComboNum, rig.Hub.byHitNum));
        Assert.Same(IdleState.Instance, rig.State);
        EventMgr.SendEvent(ET.GamePause, false);
    }

    [Fact]
    public void DeathEndsTheBattleOnceAfterItsFrames()
    {
        var ends = GameEnds();
        // Damage beyond what is left must stop at 0 and not leave negative hit points.
        Hero.OnHurt(Hero.Hp + 100);
        Assert.Equal(0, Hero.Hp);
        Assert.Same(DeadState.Instance, rig.State);
        Rt.RunFrames(59);               // 34 frames of the death are 0.9845 s
        Assert.Empty(ends);
        Assert.True(rig.Model.ActiveSelf);
        // 0.9845 s is 59.07 frames, so the 60th is the first one past the end of the death. The
        // model is hidden and the battle's end is sent on that same frame.
        Rt.RunFrames(1);
        Assert.Equal(new[] { false }, ends);
        Assert.False(rig.Model.ActiveSelf);
        Rt.RunFrames(120);              // the dead state goes on calling its exit: the battle is told once
        Assert.Equal(new[] { false }, ends);
    }

    [Fact]
    public void ADeadHeroIgnoresHitsAndHeals()
    {
        Hero.OnHurt(Hero.Hp);
        Hero.SupplyHP(500);
        Assert.Equal(0, Hero.Hp);
        // A loss by healing leaves a living hero at least 1 hit point. That floor must not lift a
        // dead one from 0 to 1.
        Hero.SupplyHP(-500);
        Assert.Equal(0, Hero.Hp);
        Hero.IncreaseMaxHp(100);
        Assert.Equal(0, Hero.Hp);
        Hero.OnHurt(10);
        Assert.Same(DeadState.Instance, rig.State);
    }

    [Fact]
    public void ARevivedHeroComesBackAfterAShortDelayAndRestartsItsWeapon()
    {
        var ends = GameEnds();
        // Any value other than 1 would do: it makes the weapon's restart visible when the index is
        // read after the revival.
        Hero.atkIndex = 3;
        Hero.OnHurt(Hero.Hp);
        Rt.RunFrames(61);
        // An amount of 0 brings back the full maximum. The hit points return at once, but the
        // state stays null and the model hidden until the delay has passed.
        Hero.Restore(0);
        Assert.Equal(Hero.MaxHp, Hero.Hp);
        Assert.Null(rig.State);
        Rt.RunFrames(2);                // 0.033 s
        Assert.Null(rig.State);
        Assert.False(rig.Model.ActiveSelf);
        Rt.RunFrames(2);                // 0.067 s: past 0.05 s
        Assert.Same(ReviveState.Instance, rig.State);
        Assert.True(rig.Model.ActiveSelf);
        Assert.Equal(1, Hero.atkIndex);
        // 15 frames of 0.02896 s are 0.434 s, about 26 runtime frames; the range allows one on
        // either side.
        Assert.InRange(rig.UntilIdle(), 25, 27); // 15 frames of revive, one tick of which has run
        Assert.Equal(new[] { false }, ends);

        // The end of the battle is told once per life, so a revival has to make the hero able to
        // report its death again.
        Hero.OnHurt(Hero.Hp);           // a second death is told again
        Rt.RunFrames(61);
        Assert.Equal(new[] { false, false }, ends);
    }

    [Fact]
    public void ARestoreIsCappedAtTheMaximum()
    {
        Hero.OnHurt(Hero.Hp);
        Hero.Restore(Hero.MaxHp * 10);
        Assert.Equal(Hero.MaxHp, Hero.Hp);
    }

    [Fact]
    public void HealsShowWhatWasAskedAndALossByHealingNeverKills()
    {
        Hero.OnHurt(100);
        Hero.SupplyHP(1000);
        Assert.Equal(Hero.MaxHp, Hero.Hp);
        // Only 100 was missing, yet the text shows the 1000 asked for, not the amount gained.
        Assert.Contains("+" + Utils.FormatNumber(1000), rig.Texts());
        // This asks for 50 more than the hero has, which would end at -50; the floor keeps 1 and
        // the hero stays out of the dead state.
        Hero.SupplyHP(-(Hero.Hp + 50));
        Assert.Equal(1, Hero.Hp);
        Assert.NotSame(DeadState.Instance, rig.State);
    }

    [Fact]
    public void SkillsThatRaiseTheMaximumHealToo()
    {
        int max = Hero.MaxHp;
        Hero.OnHurt(100);
        // The fraction is cut, not rounded: 50.9 adds 50. The bar holds its own copy of the
        // maximum, which has to follow.
        Hero.IncreaseMaxHp(50.9f);
        Assert.Equal(max + 50, Hero.MaxHp);
        Assert.Equal(max + 50, Hero.HpItem!.maxHp);
        int atk = Hero.basicAtk;
        Hero.IncreaseATK_DEF_HP(0.5f);
        Assert.Equal((int)(atk * 1.5f), Hero.basicAtk);
        // The half is taken from basicHP and not from the raised maximum, so the 50 gained above
        // is not multiplied.
        Assert.Equal(max + 50 + (int)(Hero.basicHP * 0.5f), Hero.MaxHp);
    }

    [Fact]
    public void TheWarningPointsAtTheFirstListedEnemyWhenAllAreOffScreen()
    {
        var sent = new List<int>();
        EventMgr.Register<int>(ET.OnWarningEnemy, v => sent.Add(v));
        float half = Hero.screenHarlfDis;
        Assert.True(half > 5f);
        // Both enemies are beyond the edges, one 20 units past the left and the other 2 past the
        // right, so distance and list order give different answers.
        rig.Spawn(-half - 20);
        rig.Spawn(half + 2);
        Rt.RunSeconds(0.6);
        Assert.Equal(2, sent[^1]);  // the left one is listed first, though the right one is nearer

        var onScreen = rig.Spawn(2f);
        Hero.lastSelectTarget = onScreen;
        Rt.RunSeconds(0.6);
        // 0 means no warning. The two far enemies are still there, so a visible target is enough
        // to silence it.
        Assert.Equal(0, sent[^1]);
    }

    [Fact]
    public void TheScreenIsMeasuredAtTheBattlesNormalZoom()
    {
        // The battle opens zoomed in; the measure must not keep that narrower view.
        float aspect = (float)Rt.Device.ScreenWidth / Rt.Device.ScreenHeight;
        // Half the width is the camera's size times the aspect: a size of 5 on a 16:9 screen would
        // give 8.89. Reading backupFOV keeps the opening zoom out of the expected value.
        Assert.Equal(rig.Scene.backupFOV * aspect, Hero.screenHarlfDis, 3);
    }
}
