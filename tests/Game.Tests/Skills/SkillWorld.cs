using Engine;
using vx;

namespace Game.Tests.Skills;

/// <summary>The objects the skills leave in the world (waves, traps, projectiles), anywhere in a scene's tree, and the arena they need.</summary>
internal static class SkillWorld
{
    public static List<T> All<T>() where T : Component
    {
        var found = new List<T>();
        var scenes = Runtime.Current.Scenes;
        foreach (var scene in scenes.LoadedScenes.Append(scenes.Persistent).Append(scenes.ActiveScene).Distinct())
            foreach (var root in scene.Roots)
                if (root.IsAlive())
                    foreach (var c in root.GetComponentsInChildren<T>(true))
                        if (c.IsAlive()) found.Add(c);
        return found;
    }

    /// <summary>Loads the model content (effects among it) by making an enemy far away and sending it off again.</summary>
    public static SkillScope Arena(this SkillScope s)
    {
        var e = s.Enemy(1000f);
        s.Scene.listEnemy.Remove(e);
        e.Node.Destroy();
        return s;
    }
}
