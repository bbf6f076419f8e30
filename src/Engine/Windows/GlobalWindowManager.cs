namespace Engine;

/// <summary>
/// The scene's one window manager, under which windows loaded by path are placed. A second one destroys its own
/// object. <see cref="Find"/> gives null when the scene has none, so start-up can say so and stop.
/// </summary>
public class GlobalWindowManager : WindowManager
{
    /// <summary>The audio source the game sets up for window sounds; nothing plays without one.</summary>
    public AudioSource? AudioSource { get; set; }

    /// <summary>Asked before every window sound: false keeps it silent (the game's sound setting). Unset, sounds play.</summary>
    public Func<bool>? SoundOn { get; set; }

    /// <summary>Plays the clip once on <see cref="AudioSource"/> at volume 1; nothing without a clip, a source, or while sound is off.</summary>
    public override void PlaySound(object? clip)
    {
        if (clip is not AudioClip sound || AudioSource == null) return;
        if (SoundOn != null && !SoundOn()) return;
        AudioSource.PlayOnce(sound, 1f);
    }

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
