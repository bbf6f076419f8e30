using Engine;
using vx;

/// <summary>Base of the attack bonuses tied to the hero's health: a buff effect on the hero's bone, shown while the bonus holds.</summary>
public abstract class HeroBuffSkill : SkillBase
{
    public Node? transFx;
    public Bone? bone;
    public bool isActive;

    /// <summary>The buff effect's path.</summary>
    protected abstract string BuffPath { get; }

    /// <summary>Whether the buff shows at the hero's current share of health.</summary>
    protected abstract bool ShowsAt(float hpShare);

    public override void Release(object? sender)
    {
        transFx = SkillFx.PlayOnHeroModel(BuffPath);
        bone = SkillFx.FindHeroBone();
        transFx?.SetActive(false);
        isActive = false;
    }

    protected override void OnUpdate()
    {
        if (!transFx.IsAlive() || bone == null) return;
        bool want = ShowsAt(mMgr.CurHPP);
        if (isActive != want)
        {
            isActive = want;
            transFx!.SetActive(want);
        }
        SkillFx.FollowBone(transFx, bone);
    }
}
