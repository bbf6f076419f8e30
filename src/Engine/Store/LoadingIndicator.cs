namespace Engine;

/// <summary>The "please wait" cover over the windows. Headless, it is a flag the game sets and tests read.</summary>
public sealed class LoadingIndicator
{
    public bool IsShown { get; private set; }

    /// <summary>How many times it was shown in this run.</summary>
    public int TimesShown { get; private set; }

    public void Show()
    {
        if (!IsShown) TimesShown++;
        IsShown = true;
    }

    public void Hide() => IsShown = false;
}
