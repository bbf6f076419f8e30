namespace vx;

/// <summary>Ranged with two volleys in turn, each fired by its own skill.</summary>
public class Enemy5 : EnemyFar
{
    public int skillTimes;

    public override void DoAtk()
    {
        if (skillTimes % 2 == 0) Fire(ref mSkill);
        else Fire(ref mSkill2);
        skillTimes++;
    }

    public override string GetBulletIDs()
    {
        int i = skillTimes % 2;
        return i < mSkillPara.Count ? mSkillPara[i] : "";
    }
}
