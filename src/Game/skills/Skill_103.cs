using vx;

/// <summary>Poison: a hit may poison its target.</summary>
public class Skill_103 : SkillBase
{
    public override float GetPropPower() => mPara[0];

    /// <summary>[whole poison seconds, damage per tick, seconds between ticks].</summary>
    protected override void FillData(List<object> data)
    {
        SetData(data, 0, (int)mPara[3]);
        SetData(data, 1, mPara[1] * mMgr.CurrentAtk);
        SetData(data, 2, mPara[2]);
    }

    /// <summary>One roll at a hero hit; 1 when the element was sent.</summary>
    public int Atk(float atk)
    {
        var info = RollElement(PROP_TYPE.POISON);
        if (info == null) return 0;
        EventMgr.SendEvent(ET.Skill_Prop103, info);
        return 1;
    }
}
