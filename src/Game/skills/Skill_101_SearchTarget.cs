using System.Numerics;
using Engine;
using vx;

/// <summary>
/// One link of a thunder chain: a bolt that travels along x to its target, strikes it and may send the chain on to
/// another enemy. Each chain carries its own copy of the payload, so two chains started from one payload (a wave
/// striking several enemies) never step on each other's link count or last target.
/// </summary>
public sealed class Skill_101_SearchTarget : Component
{
    public const string EffectPath = "Effect/Effect_Hero_Skill_LianSuoShanDian_A_01";

    public Enemy? targt;
    public float atk;
    public float moveSpeed = 45f;
    public Node? eff;
    public SkillPropInfo? sInfo;

    public void Init(SkillPropInfo info, Enemy en)
    {
        sInfo = info.loopIndex == 1 ? Copy(info) : info;
        Node.Position = info.GetPropData<Vector3>(2);
        atk = info.GetPropData<float>(1);
        targt = en;
        eff = FxMgr.Play(EffectPath, Node);
    }

    protected override void OnUpdate()
    {
        if (sInfo == null) return;
        var target = targt;
        if (!target.IsAlive() || target!.IsDead)
        {
            Remove();
            return;
        }
        var pos = Node.Position;
        float tx = target.PosX;
        float step = moveSpeed * Runtime.Time.DeltaTime;
        if (pos.X < tx) pos.X = Math.Min(pos.X + step, tx);
        else if (pos.X > tx) pos.X = Math.Max(pos.X - step, tx);
        Node.Position = pos;
        if (Math.Abs(pos.X - tx) < 0.01f) Arrive(target);
    }

    private void Arrive(Enemy target)
    {
        var info = sInfo!;
        Remove();
        target.OnHurt((int)atk, false);
        FxMgr.Play(Utils.GetPropHitEffect((int)PROP_TYPE.THUNDER), SkillMgr.Instance.SkillEff, target.Node.Position - SkillMgr.Instance.SkillEff.Position, Quaternion.Identity, true, 2f);

        float chance = info.triggerPropPower <= 0f ? info.GetPropData<float>(0)
            : info.loopIndex == 1 ? info.triggerPropPower : info.skillAddPower;
        if (!SkillMgr.Chance(chance)) return;
        info.oldEn = target;
        info.loopIndex++;
        EventMgr.SendEvent(ET.Skill_Prop101, info);
    }

    private void Remove()
    {
        if (eff != null)
        {
            ObjectCache.Put(EffectPath, eff, grow: true);
            eff = null;
        }
        sInfo = null;
        Node.Destroy();
    }

    private static SkillPropInfo Copy(SkillPropInfo info)
    {
        var copy = new SkillPropInfo
        {
            prop = info.prop,
            // Its own values: the payload it came with is filled again by the next roll.
            propData = new List<object>(info.propData),
            skillData = info.skillData,
            skillAddPower = info.skillAddPower,
            triggerPropPower = info.triggerPropPower,
            loopIndex = info.loopIndex,
            oldEn = info.oldEn,
        };
        copy.target.AddRange(info.target);
        return copy;
    }
}
