/*
 * Gives the hero's action callbacks empty bodies and a zero attack range and duration, so a state
 * that calls back into the hero here, as FlyState does through DoFlyEnter, DoFly and DoFlyExit,
 * changes nothing on him and only its own timing counts.
 */
namespace vx;

public partial class Hero
{
    public float AtkRange => 0f;
    public float AtkDuration => 0f;
    public void Init() { }
    public void DoReviveEnter() { }
    public void DoRevive(float dt) { }
    public void DoReviveExit() { }
    public void DoIdle() { }
    public void DoIdleExit() { }
    public void DoAttackEnter() { }
    public void DoAttack(float dt) { }
    public void DoAttackExit() { }
    public void OnHurt(IActor attacker, bool byAttack) { }
    public void DoHurtEnter() { }
    public void DoDeadEnter() { }
    public void DoDead(float dt) { }
    public void DoDeadExit() { }
    public void DoJumpEnter() { }
    public void DoMoveEnter() { }
    public void DoMove(float dt) { }
    public void DoMoveExit() { }
    public void DoFlyEnter() { }
    public void DoFly(float dt) { }
    public void DoFlyExit() { }
    public void CheckSkillLeftTimes(SkillBase sb) { }
}
