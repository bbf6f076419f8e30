using Engine;

namespace vx;

/// <summary>
/// The game's window locator, registered as the window-locator service at start-up: windows are templates of the
/// resources by path ("UI/Main"), each load a new instance under the global window manager.
/// </summary>
public sealed class UIViewLocator : IViewLocator
{
    private readonly ResourceViewLocator resources;

    public UIViewLocator(Runtime runtime) => resources = new ResourceViewLocator(runtime);

    /// <summary>A new, not yet created window of the path; nothing (logged) when there is no such template or no window manager.</summary>
    public T? LoadWindow<T>(string path) where T : Window => resources.LoadWindow<T>(path);
}
