/// <summary>Type 28: auto attack.</summary>
public class Skill_28 : Skill_AutoAtk
{
}
