namespace Engine;

/// <summary>Opens web and store links. Headless, it keeps them and writes them to the log.</summary>
public sealed class LinkOpener
{
    private readonly List<string> opened = new();

    public IReadOnlyList<string> Opened => opened;

    public void Open(string url)
    {
        ArgumentNullException.ThrowIfNull(url);
        opened.Add(url);
        Log.Info($"Open link: {url}");
    }
}
