using System.Collections;
using Engine;
using vx;

/// <summary>Auto attack: switches the hero's auto attack on once, then asks it to attack every tick while the stage runs.</summary>
public class Skill_AutoAtk : Skill_Timer
{
    public override void Release(object? sender) => StartRoutine(Run());

    private IEnumerator Run()
    {
        EventMgr.SendEvent(ET.Skill_ChangeAutoAtkState, true);
        var wait = Wait.Seconds(interal);
        while (mMgr.CurHero != null)
        {
            var scene = mMgr.fightScene;
            if (scene != null && scene.stageState != FightScene.StageState.Complete) EventMgr.SendEvent(ET.Skill_AutoAtk);
            yield return wait;
        }
    }
}
