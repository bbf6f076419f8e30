using Engine;

namespace vx;

// What the scene does for the events the skills send. Every pass over the enemies walks a copy of the list as it
// stood when the pass began, so a kill on the way neither skips nor repeats anyone.
public partial class FightScene
{
    /// <summary>The skills' damage rule: a non-zero value below 1 counts as 1, else the whole part.</summary>
    public static long SkillDamage(float value) => value != 0f && value < 1f ? 1 : (long)value;

    private bool HeroReach(Enemy e) => hero != null && Math.Abs(e.PosX - hero.PosX) < hero.HarfWidth + 1f + e.HarfWidth;

    private void OnSkillAtkDirEnemys(Skill_EffectAtkEnemy.Info info)
    {
        if (hero == null) return;
        if (info.damage != 0f && info.damage < 1f) info.damage = 1f;
        info.pos = hero.IconPos;
        info.right = hero.forwardRight ? info.right : !info.right;
        // The wave itself belongs to the skills; it starts from the request it is handed, and it is part of this
        // battle's scene, so it goes with it (and so do the objects finished waves leave for the next ones).
        var wave = Skill_EffectAtkEnemy.Make(waveSpares, Node);
        wave.Init(this, info);
    }

    private void OnSkillInvincibleTime(float t)
    {
        if (hero != null) hero.skill_InvincibleTime = t > 0f;
    }

    private void OnSkillFreezeEnemys(float t)
    {
        var copy = SnapshotEnemies();
        for (int i = 0; i < copy.Count; i++)
            if (copy[i].IsAlive() && !copy[i].IsDead) copy[i].SetSkillFreezeState(t > 0f);
        ReleaseSnapshot(copy);
    }

    private void OnSkillHurtEnemys(float d)
    {
        var target = hero?.lastSelectTarget;
        if (target.IsAlive()) target!.OnHurt(SkillDamage(d), false);
    }

    private void OnSkillAtkFullScreenEnemys(float atk, int unused, float y) => StartRoutine(FullScreenStrike(SkillDamage(atk), y));

    private System.Collections.IEnumerator FullScreenStrike(long atk, float y)
    {
        int n = Utils.Skill23Indexs.Length;
        float w = 2f * Hero.screenHarlfDis / n;
        float left = (camScene != null ? camScene.Node.Position.X : 0f) - Hero.screenHarlfDis;
        for (int m = 0; m < n; m++)
        {
            int k = Utils.Skill23Indexs[m];
            float lo = left + w * (k - 1), hi = left + w * k;
            var copy = SnapshotEnemies();
            for (int i = 0; i < copy.Count; i++)
            {
                var e = copy[i];
                if (e.IsAlive() && e.PosX > lo && e.PosX <= hi) e.OnHurt(atk, false);
            }
            ReleaseSnapshot(copy);
            yield return Wait.Seconds(y);
        }
    }

    private void OnSkillAtkUnitEnemys(float atk, float x)
    {
        long d = SkillDamage(atk);
        var copy = SnapshotEnemies();
        for (int i = 0; i < copy.Count; i++)
        {
            var e = copy[i];
            if (e.IsAlive() && Math.Abs(e.PosX - x) < e.HarfWidth + 2f) e.OnHurt(d, false);
        }
        ReleaseSnapshot(copy);
    }

    private void OnSkillAtkRangeEnemys(SkillPropInfo info)
    {
        long d = SkillDamage(info.GetSkillData<float>(0));
        string effect = info.prop > 0 ? Utils.GetPropHitEffect(info.prop) : "Effect/Effect_Hero_Skill_FeiDaoHuanRao_Hit_A_01";
        var copy = SnapshotEnemies();
        for (int i = 0; i < copy.Count; i++)
        {
            var e = copy[i];
            if (!e.IsAlive() || !HeroReach(e)) continue;
            e.OnHurt(d, false);
            if (info.prop > 0 && e.IsAlive()) e.TriggerProp(info);
            var parent = SkillMgr.Instance.SkillEff;
            FxMgr.Play(effect, parent, e.TransSelf.Position - parent.Position, System.Numerics.Quaternion.Identity, true, 1f);
        }
        ReleaseSnapshot(copy);
    }

    private void OnSkillAtkRangeEnemysZhongDu(int time, float atk, float interval)
    {
        int d = (int)SkillDamage(atk);
        var copy = SnapshotEnemies();
        for (int i = 0; i < copy.Count; i++)
            if (copy[i].IsAlive() && HeroReach(copy[i])) copy[i].SetZhongDu(time, d, interval);
        ReleaseSnapshot(copy);
    }

    private void OnSkillRestoreHP(float hp) => hero?.SupplyHP(hp);

    private void OnSkillAutoAtk() => hero?.AutoAtk();

    private void OnChangeWeapID(int id) => hero?.DoChangeWeapon(id);

    private void OnChangeWeapIDNewSelect()
    {
        if (hero == null) return;
        var weap = SkillMgr.Instance.GetWeapSkill();
        hero.DoChangeWeapon(weap != null ? weap.changeWeapID : hero.orginWeapID);
    }

    private void OnSkillIncreaseHP(float value) => hero?.IncreaseMaxHp(value);

    private void OnSkillIncreaseAtk(float value) => hero?.IncreaseMaxAtk(value);

    /// <summary>Elements 100, 102 and 103: the element on every target of the payload.</summary>
    private void OnSkillPropAll(SkillPropInfo info)
    {
        var targets = info.target;
        if (targets == null) return;
        for (int i = 0; i < targets.Count; i++)
            if (targets[i] is { } e && e.IsAlive()) e.TriggerProp(info);
    }
}
