using Engine;

// A stand-in for the battle's floating texts, holding only what the skills call, until the battle's own class
// arrives. This file goes when it does.

namespace vx;

/// <summary>Floating battle texts.</summary>
public static class PromptText
{
    public enum PromptType { Enemy_Damage = 1, Enemy_Crit = 2, Hero_Damage = 3, Hero_Treat = 4, Hero_Skill = 5 }

    public static void Show(string text, FightScene? scene, Component? actor, PromptType type, float delay)
    {
        if (scene == null || actor == null) return;
        Log.Info($"[zt] prompt {type}: {text}");
    }
}
