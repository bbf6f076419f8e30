using System.Numerics;
using Engine;

namespace vx;

/// <summary>
/// Where skill effects sit: under the hero's animated model (kept, following the skeleton bone "bone") or under
/// the skill effects parent at a world point. Holds nothing; every answer is read from the current battle.
/// </summary>
public static class SkillFx
{
    public const string BoneName = "bone";

    /// <summary>Whether an effect can be played: pooled copies or a template at the path.</summary>
    public static bool Exists(string path) => ObjectCache.Exist(path) || Runtime.Current.Resources.Exists(path);

    /// <summary>An effect kept under the hero's model without a timed recycle; none without a hero or the effect.</summary>
    public static Node? PlayOnHeroModel(string path)
    {
        var hero = SkillMgr.Instance.CurHero;
        if (hero == null || !Exists(path)) return null;
        var model = hero.animator?.Node ?? hero.TransSelf;
        return FxMgr.Play(path, model);
    }

    /// <summary>The hero skeleton's bone "bone", or none.</summary>
    public static Bone? FindHeroBone()
    {
        var hero = SkillMgr.Instance.CurHero;
        return hero?.animHandle?.skeletonAnimation?.Skeleton.FindBone(BoneName);
    }

    /// <summary>Keeps a kept effect on the bone's local position; nothing unless both exist.</summary>
    public static bool FollowBone(Node? fx, Bone? bone)
    {
        if (bone == null || !fx.IsAlive()) return false;
        fx!.LocalPosition = new Vector3(bone.X, bone.Y, 0f);
        return true;
    }

    /// <summary>A pooled effect under the skill effects parent at a world point, recycled after <paramref name="seconds"/>; none without the effect.</summary>
    public static Node? PlayAt(string path, Vector3 world, float seconds)
    {
        if (!Exists(path)) return null;
        var parent = SkillMgr.Instance.SkillEff;
        return FxMgr.Play(path, parent, world - parent.Position, Quaternion.Identity, true, seconds);
    }
}
