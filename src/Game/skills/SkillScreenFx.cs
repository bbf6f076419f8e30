using Engine;
using vx;

/// <summary>Full-screen skill effects: loaded (not pooled) under the battle camera, in the variant of the screen's shape.</summary>
public static class SkillScreenFx
{
    /// <summary>The effect at <paramref name="path"/> (with "_big" or "_pad" for tall and tablet screens); nothing when it cannot be loaded.</summary>
    public static Node? Load(string path)
    {
        path += Utils.ScreenMode() switch { 1 => "_big", 2 => "_pad", _ => "" };
        var camera = SkillMgr.Instance.fightScene is { } scene && scene.IsAlive() ? scene.camScene?.Node : null;
        if (!camera.IsAlive()) return null;
        return Runtime.Current.Resources.Instantiate(path, camera);
    }
}
