using vx;

/// <summary>Fire: a hit may set its target burning (immediate damage, and an explosion when it dies soon after).</summary>
public class Skill_100 : SkillBase
{
    public override float GetPropPower() => mPara[0];

    /// <summary>[immediate damage, explosion damage, seconds the enemy is watched].</summary>
    public override List<object> GetData()
    {
        float atk = mMgr.CurrentAtk;
        return new List<object> { atk * mPara[1], atk * mPara[3], mPara[2] };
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
