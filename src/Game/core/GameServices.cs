using Engine;

namespace vx;

/// <summary>
/// The managers every game has from its boot: the data hub, the skill manager and the event hub. They are set up
/// here, once per runtime, and looked up strictly afterwards, so a runtime that was never booted fails with the
/// manager's name instead of quietly working on a fresh, empty one.
/// </summary>
public static class GameServices
{
    /// <summary>Sets up what is not set up yet; what a runtime already holds is kept. Gives back the runtime.</summary>
    public static Runtime SetUp(Runtime runtime)
    {
        using var _ = runtime.Use();
        var registry = runtime.Registry;
        if (registry.Find<DataMgr>() == null) registry.Set(DataMgr.Create());
        if (registry.Find<SkillMgr>() == null) registry.Set(new SkillMgr());
        EventMgr.SetUp(registry);
        return runtime;
    }
}
