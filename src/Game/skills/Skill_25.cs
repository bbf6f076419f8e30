using System.Collections;
using Engine;
using vx;

/// <summary>Type 25: blades orbit the hero and strike everything within its reach every p0 seconds.</summary>
public class Skill_25 : Skill_Timer
{
    public Node? transFx;
    public Bone? bone;
    public int prop;

    private SkillPropInfo? payload;

    public override void Release(object? sender)
    {
        RestartTiming(Timering());
        CheckEffect();
        bone = SkillFx.FindHeroBone();
    }

    /// <summary>The blades' look follows the element owned for this skill's type.</summary>
    public void CheckEffect()
    {
        if (transFx.IsAlive()) transFx!.Destroy();
        prop = GetExistProp();
        transFx = SkillFx.PlayOnHeroModel(EffectOf(prop));
    }

    public static string EffectOf(int prop) => prop switch
    {
        1 => "Effect/Effect_Hero_Skill_FeiDaoHuanRao_Huo_A_01",
        2 => "Effect/Effect_Hero_Skill_FeiDaoHuanRao_LeiDian_A_01",
        3 => "Effect/Effect_Hero_Skill_IceFeiDaoHuanRao_A_02",
        4 => "Effect/Effect_Hero_Skill_DuFeiDaoHuanRao_A_01",
        _ => "Effect/Effect_Hero_Skill_FeiDaoHuanRao_A_01",
    };

    private IEnumerator Timering()
    {
        var every = Wait.Seconds(mPara[0]);
        while (true)
        {
            yield return every;
            int e = GetExistProp();
            if (e != prop)
            {
                CheckEffect();
                prop = e;
            }
            // The battle strikes with the payload at once (a thunder chain takes its own copy), so each strike fills it again.
            var info = FillPropInfo(payload ??= new SkillPropInfo(), e);
            SetData(info.skillData, 0, mPara[1] * mMgr.CurrentAtk);
            EventMgr.SendEvent(ET.Skill_AtkRangeEnemys, info);
            RunSkill();
            OnRelease();
            CheckSkillState();
            if (isDied) yield break;
        }
    }

    protected override void OnUpdate() => SkillFx.FollowBone(transFx, bone);
}
