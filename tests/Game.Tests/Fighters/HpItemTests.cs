/*
 * Checks the bars above fighters: the number changes at once, while the fill moves to its new
 * share over about 0.3 s. The tests create bars through HpItem.Create, change them with SetHp and
 * advance the runtime to see the fill move. An enemy's bar is separate from the scene's template,
 * but the skill bar is the scene's own skillHP. A destroyed bar can be handed out again, so Create
 * has to reset what the last use left.
 */
using Engine;
using vx;

namespace Game.Tests.Fighters;

public sealed class HpItemTests : IDisposable
{
    private readonly BattleRig rig = new();
    private Runtime Rt => rig.Rt;

    public void Dispose() => rig.Dispose();

    private static float Fill(HpItem bar) => bar.picSlider!.Fill;

    [Fact]
    public void ANewEnemyBarShowsItsFullMaximumWithoutATween()
    {
        var enemy = rig.Spawn(3);
        enemy.TransHp = new Node("HpNode", enemy.Node) { LocalPosition = new Vector3(0, 4, 0) };
        var bar = HpItem.Create(rig.Scene, enemy, 12500, HPTYPE.Enemy)!;
        Assert.NotSame(rig.Scene.enemyHpTempl, bar);
        Assert.Same(rig.Canvas, bar.Node.Parent);
        Assert.Equal(Utils.GetFormatNumber(12500), bar.lblHp!.Text);
        Assert.Equal(1f, Fill(bar));
        Assert.Null(bar.tweener);
    }

    [Fact]
    public void AChangeTweensTheFillWhileTheNumberShowsAtOnce()
    {
        var bar = HpItem.Create(rig.Scene, rig.Spawn(3), 1000, HPTYPE.Enemy)!;
        bar.SetHp(250);
        Assert.Equal("250", bar.lblHp!.Text);
        Rt.RunSeconds(0.15);
        // The fill is on its way from 1 to 250 / 1000 = 0.25. The range leaves out both ends, so
        // neither a jump nor a tween that has not begun would pass.
        Assert.InRange(Fill(bar), 0.26f, 0.99f);
        Rt.RunSeconds(0.2);
        Assert.Equal(0.25f, Fill(bar), 3);
    }

    [Fact]
    public void TheSameValueTwiceStartsOneTweenAndWritesTheLabelTwice()
    {
        var bar = HpItem.Create(rig.Scene, rig.Spawn(3), 1000, HPTYPE.Enemy)!;
        bar.SetHp(600);
        var first = bar.tweener;
        // Blanking the label makes the second write visible, since the number itself does not
        // change.
        bar.lblHp!.Text = "";
        bar.SetHp(600);
        Assert.Same(first, bar.tweener);
        Assert.Equal("600", bar.lblHp.Text);
    }

    [Fact]
    public void ASkillBarCountsWhatIsLeftAndSitsHigher()
    {
        var hero = rig.Hero;
        var hpBar = rig.Scene.heroHp!;
        var skill = HpItem.Create(rig.Scene, hero, 5, HPTYPE.Skill)!;
        Assert.Same(rig.Scene.skillHP, skill);
        // A skill bar is given the uses spent, not those left: 5 - 2 = 3 gives the label 3/5 and a
        // fill of 0.6.
        skill.SetHp(2);
        Assert.Equal("3/5", skill.lblHp!.Text);
        Rt.RunSeconds(0.35);
        Assert.Equal(0.6f, Fill(skill), 3);
        // Both bars are placed in the same frame, so the difference is just the skill bar's offset
        // of 20.
        hpBar.UpdatePosition();
        skill.UpdatePosition();
        Assert.Equal(hpBar.Node.LocalPosition + new Vector3(0, 20, 0), skill.Node.LocalPosition);
    }

    [Fact]
    public void ABarWithoutAMaximumEmptiesInsteadOfBreaking()
    {
        var bar = HpItem.Create(rig.Scene, rig.Spawn(3), 0, HPTYPE.Enemy)!;
        // Dividing by a maximum of 0 would give an infinite fill, which the finite check below
        // rules out along with a negative one.
        bar.SetHp(-5);
        Rt.RunSeconds(0.35);
        Assert.Equal(0f, Fill(bar));
        Assert.True(float.IsFinite(Fill(bar)));
    }

    [Fact]
    public void DestroyStopsARunningFillAndTheNextCreateResetsIt()
    {
        var enemy = rig.Spawn(3);
        var bar = HpItem.Create(rig.Scene, enemy, 1000, HPTYPE.Enemy)!;
        bar.SetHp(0);
        Rt.RunSeconds(0.1);
        // Taken in the middle of the tween: if Destroy left it running, the fill would move on
        // during the next half second.
        float stopped = Fill(bar);
        bar.Destroy();
        Rt.RunSeconds(0.5);
        Assert.Equal(stopped, Fill(bar));
        Assert.InRange(stopped, 0.01f, 0.99f);
        var again = HpItem.Create(rig.Scene, enemy, 800, HPTYPE.Enemy)!;
        // The same bar comes back, still partly empty from its last use, and must start full for
        // the new maximum.
        Assert.Same(bar, again);
        Assert.Equal(1f, Fill(again));
    }

    [Fact]
    public void TheUsesBarFollowsTheNewestLimitedSkillAndHidesWhenItIsSpent()
    {
        var hero = rig.Hero;
        var mgr = SkillMgr.Instance;
        var older = mgr.AddSkill(13, new object[] { 4 })!;
        var newer = mgr.AddSkill(13, new object[] { 3 })!;
        Assert.Same(rig.Scene.skillHP, hero.skillItem);
        Assert.Equal("3/3", hero.skillItem!.lblHp!.Text);
        // Setting runTimes changes no display by itself; RefreshLeftTimesUI does. With 3 of 3
        // used, the bar is hidden even though the older skill has uses left.
        newer.runTimes = 3;
        newer.RefreshLeftTimesUI();
        Assert.Null(hero.skillItem);
        Assert.False(rig.Scene.skillHP!.Node.ActiveSelf);
        newer.Clear();
        Rt.RunFrames(1);
        // One of the older skill's 4 uses is spent, which leaves 3.
        older.runTimes = 1;
        older.RefreshLeftTimesUI();  // the spent one is dropped from the front; the older one shows again
        Assert.Equal("3/4", hero.skillItem!.lblHp!.Text);
    }
}
