namespace Engine;

/// <summary>Loads windows by path.</summary>
public interface IViewLocator
{
    /// <summary>A new instance of the window at the path, not yet through its create step; null (logged) when it cannot be made.</summary>
    T? LoadWindow<T>(string path) where T : Window;
}
