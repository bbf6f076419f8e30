/// <summary>The class of every skill type without behaviour of its own (and of any type without a class).</summary>
public sealed class Skill_Common : SkillBase
{
}
