/*
 * Takes the hero's right-button guide through two routes: following its window to the end, and
 * tapping with no window open. Each test builds a BattleRig with guide: true on the data of a
 * started GameHarness, then reads the hero's isGuideRight flag and the saved newUserState slots.
 */
using Game.Tests.Harness;
using vx;

namespace Game.Tests.Fighters;

public sealed class HeroGuideTests
{
    [Fact]
    public void TheRightButtonGuidePausesTheBattleOnceAndTheHudTakesOverWhenItIsDone()
    {
        using var h = new GameHarness().Start();
        using var rig = new BattleRig(h.Data, booted: true, guide: true);
        Assert.True(rig.Hero.isGuideRight);
        var continued = 0;
        EventMgr.Register(ET.GuideCheckBattleRightBtn, () => continued++);

        rig.Spawn(5f);
        h.RunFrames(5);
        Assert.Null(h.Window<NewUserWindow>());   // not yet within 1.5 units of contact
        rig.Scene.listEnemy[0].Node.Position = new Vector3(3f, 0, 0);
        h.RunUntil(() => h.Window<NewUserWindow>() != null, 120);
        Assert.True(rig.Scene.isPause);
        Assert.False(rig.Hero.isGuideRight);

        h.RunSeconds(1);
        // A step with a target is completed on its highlight, one without anywhere on the backdrop.
        var button = h.Shows<NewUserWindow>("Group/Center") ? "Group/Center/BtnOk" : "Group/BtnClose";
        Assert.True(h.Tap<NewUserWindow>(button));
        // RunUntil stops at the first event, so the extra second and the second count below are
        // what catch a guide that reports twice or opens its window again.
        Assert.True(h.RunUntil(() => continued == 1, 300));
        Assert.False(rig.Scene.isPause);
        Assert.Equal(1, rig.Hub.playerData.newUserState[2]);
        h.RunSeconds(1);
        Assert.Null(h.Window<NewUserWindow>());
        Assert.Equal(1, continued);
    }

    [Fact]
    public void TheFirstTapMarksBothGuideStepsDone()
    {
        using var h = new GameHarness().Start();
        using var rig = new BattleRig(h.Data, booted: true, guide: true);
        // No enemy is spawned here, so the tap alone has to clear the flag and set slots 2 and 3.
        rig.Tap(true);
        Assert.False(rig.Hero.isGuideRight);
        Assert.Equal(1, rig.Hub.playerData.newUserState[2]);
        Assert.Equal(1, rig.Hub.playerData.newUserState[3]);
    }
}
