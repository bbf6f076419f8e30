using vx;

/// <summary>Ice: a hit may freeze its target.</summary>
public class Skill_102 : Skill_Timer
{
    public override float GetPropPower() => mPara[0];

    /// <summary>[freeze seconds].</summary>
    protected override void FillData(List<object> data) => SetData(data, 0, mPara[1]);

    /// <summary>One roll at a hero hit; 1 when the element was sent.</summary>
    public int Atk(float atk)
    {
        var info = RollElement(PROP_TYPE.ICE);
        if (info == null) return 0;
        EventMgr.SendEvent(ET.Skill_Prop102, info);
        return 1;
    }
}
