/// <summary>What the hero just did, for <c>SkillMgr.CheckPlayerAction</c>.</summary>
public enum PlayerAction
{
    Atk = 0,
    ByHurt = 1,
    Back = 2,
}
