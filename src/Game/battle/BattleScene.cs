/*
 * Ties the battle's build index to a callback that instantiates its template, so Register has to
 * run before BattleLauncher loads that index.
 */
using Engine;

namespace vx;

/// <summary>Scene 1, the battle, built over the lobby from its template "Scene/Fight".</summary>
public static class BattleScene
{
    public const int BuildIndex = 1;
    public const string TemplatePath = "Scene/Fight";

    public static void Register(Runtime runtime) =>
        runtime.Scenes.Register(BuildIndex, "Battle", scene => Build(runtime));

    /// <summary>
    /// Null when the template is missing, which is logged, or when its root carries no FightScene,
    /// which is not.
    /// </summary>
    public static FightScene? Build(Runtime runtime)
    {
        var root = runtime.Resources.Instantiate(TemplatePath);
        if (root == null)
        {
            Log.Error($"[zt] battle scene template \"{TemplatePath}\" not found");
            return null;
        }
        return root.GetComponent<FightScene>();
    }
}
