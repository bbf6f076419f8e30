/// <summary>Type 30: the temporary weapon of the blacksmith's tools (skill id 50).</summary>
public class Skill_30 : Skill_ChangeWeap
{
}
