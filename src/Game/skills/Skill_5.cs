/// <summary>Type 5: the heal of type 4, totalled in its own list.</summary>
public class Skill_5 : Skill_4
{
}
