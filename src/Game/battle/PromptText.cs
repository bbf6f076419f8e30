using Engine;

namespace vx;

/// <summary>
/// The floating texts of the battle. Until the battle scene brings its pooled texts, a text is only noted in
/// <see cref="FightScene.shownPrompts"/>, so the fighters' numbers can be checked.
/// </summary>
public sealed class PromptText : Component
{
    public enum PromptType
    {
        Enemy_Damage = 1,
        Enemy_Crit = 2,
        Hero_Damage = 3,
        Hero_Treat = 4,
        Hero_Skill = 5,
    }

    public static void Show(string text, FightScene fightScene, IActor actor, PromptType type, float delayTime) =>
        fightScene.NotePrompt(text, type, delayTime);
}
