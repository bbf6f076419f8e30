using Engine;

namespace vx;

/// <summary>
/// Shared operations and values of the game. This part opens, shows and closes windows by resource path
/// ("UI/" + name), one live instance per path, and wires buttons.
/// </summary>
public static partial class Utils
{
    /// <summary>
    /// The window opened for each path. An entry counts only while its window lives: a window being dismissed or
    /// destroyed is absent, and the next open of its path makes a fresh one.
    /// </summary>
    public static Dictionary<string, UIWindow> _windowsCacheDict => Windows.cache;

    /// <summary>The view locator, fetched from the runtime's services on the first load that needs it.</summary>
    public static IViewLocator? uiLacator
    {
        get => Windows.locator;
        set => Windows.locator = value;
    }

    // The cache and the locator belong to one running engine.
    private static WindowCache Windows => Runtime.Current.Registry.Get<WindowCache>();

    private sealed class WindowCache
    {
        public readonly Dictionary<string, UIWindow> cache = new(StringComparer.Ordinal);
        public IViewLocator? locator;
    }

    /// <summary>
    /// The live window of a path, loaded and created on first use (hidden until shown). A new window gets
    /// <paramref name="dataContext"/> when one is given, runs its creation step and then receives the texts of its
    /// group in the current language (the path without "UI/"). A live window is returned as it is.
    /// </summary>
    /// <exception cref="InvalidOperationException">No view locator is registered, or the path gives no window of class T.</exception>
    /// <exception cref="InvalidCastException">The live window of the path is of another class.</exception>
    public static T OpenUI<T>(string strPrefab, object? dataContext = null) where T : UIWindow
    {
        ArgumentNullException.ThrowIfNull(strPrefab);
        if (TryGetLive(strPrefab, out var live)) return (T)live;

        uiLacator ??= Runtime.Current.Services.Resolve<IViewLocator>()
            ?? throw new InvalidOperationException("No view locator is registered with the application's services.");
        var window = uiLacator.LoadWindow<T>(strPrefab)
            ?? throw new InvalidOperationException($"The window \"{strPrefab}\" could not be loaded.");
        if (dataContext != null) window.DataContext = dataContext;
        window.Create();

        string name = strPrefab.Length > 3 ? strPrefab[3..] : string.Empty;
        if (Language.dicUiLang != null && Language.dicUiLang.TryGetValue(name, out var group)) window.InitLang(group);

        _windowsCacheDict[strPrefab] = window;
        return window;
    }

    /// <summary><see cref="OpenUI{T}"/>, then shows the window unless it is already showing.</summary>
    public static T OpenUIAndShow<T>(string strPrefab, object? dataContext = null, bool ignoreAnimation = false) where T : UIWindow
    {
        var window = OpenUI<T>(strPrefab, dataContext);
        if (window.Exists && !window.IsActive) window.Show(immediate: ignoreAnimation);
        return window;
    }

    /// <summary>Dismisses the live window of the path, with its closing animation; nothing when there is none.</summary>
    public static void CloseUI<T>(string strPrefab) where T : UIWindow
    {
        if (TryGetLive(strPrefab, out var window)) window.Dismiss();
    }

    /// <summary>Dismisses every live cached window and empties the cache.</summary>
    public static void ClearWindowCache()
    {
        foreach (var window in _windowsCacheDict.Values.ToArray())
            if (IsLive(window)) window.Dismiss();
        _windowsCacheDict.Clear();
    }

    /// <summary>
    /// Replaces every click listener that code added to the button with one that runs <paramref name="action"/>
    /// (a listener without an action does nothing); listeners of the button's template stay. No button, nothing.
    /// </summary>
    public static void SetBtnFunc(Button? button, Action? action)
    {
        if (button == null) return;
        button.Clicked.RemoveAll();
        button.Clicked.Add(() => action?.Invoke());
    }

    /// <summary>The same as <see cref="SetBtnFunc(Button?, Action?)"/> with a listener that runs <paramref name="action"/>(<paramref name="data"/>).</summary>
    public static void SetBtnFunc(Button? button, Action<object?>? action, object? data)
    {
        if (button == null) return;
        button.Clicked.RemoveAll();
        button.Clicked.Add(() => action?.Invoke(data));
    }

    /// <summary>Opens the gem shop; there is none in this game, so it does nothing.</summary>
    public static void OpenDiamonUI(bool inGame) { }

    private static bool TryGetLive(string path, out UIWindow window) =>
        _windowsCacheDict.TryGetValue(path, out window!) && IsLive(window);

    private static bool IsLive(UIWindow window) => window.Exists && !window.IsDismissing;
}
