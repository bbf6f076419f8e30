using vx;

/// <summary>Fire: a hit may set its target burning (immediate damage, and an explosion when it dies soon after).</summary>
public class Skill_100 : SkillBase
{
    public override float GetPropPower() => mPara[0];

    /// <summary>[immediate damage, explosion damage, seconds the enemy is watched].</summary>
    protected override void FillData(List<object> data)
    {
        float atk = mMgr.CurrentAtk;
        SetData(data, 0, atk * mPara[1]);
        SetData(data, 1, atk * mPara[3]);
        SetData(data, 2, mPara[2]);
    }

    /// <summary>One roll at a hero hit; 1 when the element was sent.</summary>
    public int Atk(float atk)
    {
        var info = RollElement(PROP_TYPE.FIRE);
        if (info == null) return 0;
        EventMgr.SendEvent(ET.Skill_Prop100, info);
        return 1;
    }
}
