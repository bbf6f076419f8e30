using System.Collections;
using Engine;
using vx;

/// <summary>Type 26: a poison field around the hero, poisoning what stands in it every second for the whole battle.</summary>
public class Skill_26 : Skill_Timer
{
    public const string FieldEffect = "Effect/Effect_Hero_Skill_FeiDaoHuanRao_A_01";

    public Node? transFx;
    public Bone? bone;

    public override void Release(object? sender)
    {
        RestartTiming(Timering());
        transFx = SkillFx.PlayOnHeroModel(FieldEffect);
        bone = SkillFx.FindHeroBone();
    }

    private IEnumerator Timering()
    {
        Send();
        var second = Wait.Seconds(1f);
        while (true)
        {
            yield return second;
            OnRelease();
            Send();
        }
    }

    private void Send() => mMgr.CheckSkillAction(SkillType.ST_26, mPara[1] * mMgr.CurrentAtk, mPara[0], mPara[2]);

    protected override void OnUpdate() => SkillFx.FollowBone(transFx, bone);
}
