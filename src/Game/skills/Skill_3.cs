/// <summary>Type 3: a share of every incoming hit taken off; a book's grant lasts one hurt.</summary>
public class Skill_3 : SkillBase
{
    public override void Register(int id, object[]? ancillaryData)
    {
        base.Register(id, ancillaryData);
        if (ancillaryData == null) totalTimes = 1;
    }

    public float GetAdditionalReducingdamage(float basicDamage)
    {
        RunSkill();
        OnRelease();
        return mPara[0] * basicDamage;
    }
}
