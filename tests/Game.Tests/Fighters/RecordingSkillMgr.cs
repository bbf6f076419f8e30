using vx;

namespace Game.Tests.Fighters;

/// <summary>A skill manager that writes down every question the hero asks, with answers a test can set.</summary>
internal sealed class RecordingSkillMgr : SkillMgr
{
    public readonly List<string> Calls = new();

    /// <summary>Something to read at each call (for instance the target's HP), written beside the call.</summary>
    public Func<string>? Probe;

    public float Heal;
    public bool Miss;
    public float Reduce;

    private void Note(string call) => Calls.Add(Probe == null ? call : $"{call} {Probe()}");

    public override float GetAtkAddition_BattleAtk(float basic) { Note("BattleAtk"); return 0f; }
    public override float GetAtkAddition_BattleAtkBasic(float basic) { Note("BattleAtkBasic"); return 0f; }
    public override float GetAtkAddition_BattleAtkLast(float basic) { Note("BattleAtkLast"); return 0f; }
    public override float GetHpFromAtkAddtion(float atk) { Note("HpFromAtk"); return Heal; }
    public override bool IsSpikeEnemy() { Note("IsSpike"); return false; }
    public override float GetFreezeEnemyTime(float atk) { Note("FreezeTime"); return 0f; }
    public override void TriggerSkillProp(float atk) => Note("TriggerProp");
    public override float GetAtkForAddtionEnemy(float atk) { Note("AfterHit"); return 0f; }
    public override void ChangeWeapSkill() => Note("ChangeWeapSkill");
    public override void CheckPlayerAction(PlayerAction pa, float basic) => Note("PlayerAction " + pa);
    public override bool IsOnHurtMiss() { Note("IsMiss"); return Miss; }
    public override float GetReducingdamage(float damage) { Note("Reduce"); return Reduce; }
}
