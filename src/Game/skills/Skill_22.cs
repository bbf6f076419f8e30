using System.Collections;
using System.Numerics;
using Engine;
using vx;

/// <summary>
/// Type 22: each jump back throws a row of p0 traps around the spot the hero leaves, p3 hundredths apart, then
/// none for p1 seconds. Counts no uses.
/// </summary>
public class Skill_22 : SkillBase
{
    /// <summary>Traps start this far above the hero's model.</summary>
    public const float ThrowHeight = 1.5f;

    public bool isCD;
    public float atk;

    public void PlayerBack()
    {
        if (isCD) return;
        var hero = mMgr.CurHero;
        var scene = mMgr.fightScene;
        atk = mPara[2] * mMgr.CurrentAtk;
        int n = (int)mPara[0];
        float spacing = mPara[3] * 0.01f;
        int e = GetExistProp();
        float stay = mPara[4];
        if (hero != null && scene.IsAlive())
        {
            var d = new Vector3(hero.forwardRight ? 1f : -1f, 0f, 0f);
            var at = hero.IconPos;
            for (int k = -1; k <= n - 2; k++)
            {
                var info = NewPropInfo(e);
                info.skillData.Add(at + new Vector3(0f, ThrowHeight, 0f));
                info.skillData.Add(at + d * k * spacing);
                info.skillData.Add((int)atk);
                info.skillData.Add(stay);
                new Node("Skill_22_XianJing").AddComponent<Skill_22_XianJing>().Init(info, scene!);
            }
        }
        StartRoutine(Timing());
    }

    private IEnumerator Timing()
    {
        isCD = true;
        yield return Wait.Seconds(mPara[1]);
        isCD = false;
    }
}
