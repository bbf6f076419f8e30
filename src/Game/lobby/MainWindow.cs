namespace vx;

// A stand-in for start-up: the lobby issue completes the main window (tabs, pages, checks).
/// <summary>The lobby's main window: its pages, one shown at a time.</summary>
public class MainWindow : UIWindow
{
    /// <summary>The lobby pages, by tab.</summary>
    public enum PageType
    {
        Task = 0,
        Train = 1,
        Fight = 2,
        Enuip = 3,
        Shop = 4,
    }

    /// <summary>The page whose tab is current.</summary>
    public PageType curPage { get; private set; } = PageType.Fight;

    /// <summary>Selects a page; <paramref name="init"/> is the first selection at start-up, without the slide.</summary>
    public void ChangePage(PageType type, bool init) => curPage = type;
}
