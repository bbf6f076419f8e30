using Engine;
using vx;

/// <summary>Reads the kind parameters of the enemy row (<c>Skill</c>, <c>Param</c>, <c>Posx</c>) for every kind.</summary>
public class EnemyPara : Enemy
{
    public readonly List<string> mSkillPara = new();
    public readonly List<float> mPara = new();
    public readonly List<float> mPosx = new();
    public int posxIndex;

    private bool paramReported;

    public override void OnInit()
    {
        base.OnInit();
        ReadParm();
    }

    /// <summary>Fills the three lists from the row; numbers are read the same on every device language.</summary>
    public virtual void ReadParm()
    {
        mSkillPara.Clear();
        mPara.Clear();
        mPosx.Clear();
        var skill = enemyCfg.Skill;
        if (string.IsNullOrEmpty(skill)) mSkillPara.Add("1");
        else mSkillPara.AddRange(skill.Split(';'));
        try
        {
            mPara.AddRange(Utils.SplitDataFloat(enemyCfg.Param, ';'));
            mPosx.AddRange(Utils.SplitDataFloat(enemyCfg.Posx, ';'));
        }
        catch (FormatException e)
        {
            Log.Error($"Enemy {enemyCfg.Id}: Param or Posx is malformed: {e.Message}");
        }
    }

    /// <summary>The next reappearance or spawn offset in turn (hundredths), 0 without any.</summary>
    public float GetPosX()
    {
        if (mPosx.Count == 0) return 0f;
        if (posxIndex >= mPosx.Count) posxIndex = 0;
        return mPosx[posxIndex++];
    }

    /// <summary>Entry <paramref name="i"/> of <c>Param</c>; a missing one is reported once (naming the row) and reads 0.</summary>
    public float Para(int i)
    {
        if (i < mPara.Count) return mPara[i];
        if (!paramReported)
        {
            paramReported = true;
            Log.Error($"Enemy {enemyCfg.Id}: kind {enemyCfg.Type} reads Param entry {i}, which the row does not have");
        }
        return 0f;
    }
}
