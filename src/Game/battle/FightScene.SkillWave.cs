namespace vx;

// The travelling skill wave starts from the request the scene completed.
public partial class FightScene
{
    partial void StartSkillWave(Skill_EffectAtkEnemy wave, Skill_EffectAtkEnemy.Info info) => wave.Init(this, info);
}
