using System.Reflection;
using vx;

namespace Game.Tests.Fighters;

/// <summary>A hero that only stands in the arena: a hit box, hit points and an attack, no weapons or skills.</summary>
internal static class HeroSetup
{
    public const int HeroHp = 100000;

    public static void Stand(Hero hero, float width)
    {
        if (hero.TransSelf == null)
            typeof(Hero).GetProperty(nameof(Hero.TransSelf), BindingFlags.Public | BindingFlags.Instance)!.SetValue(hero, hero.Node);
        // A hero that can be hurt: its state machine and its set-up flag, without the rest of its battle set-up.
        typeof(Hero).GetProperty(nameof(Hero.StateMachine), BindingFlags.Public | BindingFlags.Instance)!.SetValue(hero, new StateMachine(hero, IdleState.Instance));
        typeof(Hero).GetField("isSetUp", BindingFlags.NonPublic | BindingFlags.Instance)!.SetValue(hero, true);
        hero.Size = new Vector2(width, 4f);
        hero.basicHP = HeroHp;
        hero.Hp = HeroHp;
        hero.basicAtk = 100;
        hero.curAtk = 100;
    }
}
