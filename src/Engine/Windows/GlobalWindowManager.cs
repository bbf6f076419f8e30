namespace Engine;

/// <summary>
/// The scene's one window manager, under which windows loaded by path are placed. A second one destroys its own
/// object. <see cref="Find"/> gives null when the scene has none, so start-up can say so and stop.
/// </summary>
public class GlobalWindowManager : WindowManager
{
    /// <summary>The audio source the game sets up for window sounds; any object until audio exists.</summary>
    public object? AudioSource { get; set; }

    protected internal override void OnCreate()
    {
        if (Runtime.GlobalWindowManagerSlot.IsAlive() && Runtime.GlobalWindowManagerSlot != this)
            Log.Warning($"A second global window manager on '{Node.PathFromRoot}' is removed.");
        ClaimSingleton(ref Runtime.GlobalWindowManagerSlot, this);
    }

    /// <summary>The live global window manager of the running engine, or null when there is none.</summary>
    public static GlobalWindowManager? Find() => Find(Runtime.Current);

    public static GlobalWindowManager? Find(Runtime runtime)
    {
        var slot = runtime.GlobalWindowManagerSlot;
        if (slot.IsAlive() && !slot!.Node.IsDestroyRequested) return slot;
        // One made in an inactive object has not claimed the slot yet.
        foreach (var c in runtime.AllComponents)
            if (c is GlobalWindowManager m && m.IsAlive() && !m.Node.IsDestroyRequested) return m;
        return null;
    }
}
