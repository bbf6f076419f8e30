using System.Numerics;
using vx;

/// <summary>Thunder: a hit may start a bolt that chains from enemy to enemy.</summary>
public class Skill_101 : SkillBase
{
    public override float GetPropPower() => mPara[0];

    /// <summary>[chain chance, bolt damage, bolt start: the hero's icon raised by half its height].</summary>
    protected override void FillData(List<object> data)
    {
        var hero = mMgr.CurHero;
        var start = hero == null ? Vector3.Zero : hero.IconPos + new Vector3(0f, hero.Size_y * 0.5f, 0f);
        SetData(data, 0, mPara[0]);
        SetData(data, 1, mMgr.CurrentAtk * mPara[1]);
        SetData(data, 2, start);
    }

    /// <summary>One roll at a hero hit; 1 when the element was sent.</summary>
    public int Atk(float atk)
    {
        var info = RollElement(PROP_TYPE.THUNDER);
        if (info == null) return 0;
        EventMgr.SendEvent(ET.Skill_Prop101, info);
        return 1;
    }
}
