using Engine;

namespace vx;

/// <summary>"UI/ShortTips": a one-line toast, hidden (not closed) a second after it was last shown, and reused.</summary>
public sealed class ShortTips : UIWindow
{
    public const string Path = "UI/ShortTips";
    private const float ShowSeconds = 1f;

    public CallHandle? corout;

    [TemplateField] public Label? tips;

    public void Init(string text)
    {
        if (tips != null) tips.Text = text ?? string.Empty;
        corout?.Kill();
        Toasts.RestartAnimation(Node);
        corout = Runtime.Scheduler.Delay(ShowSeconds, () =>
        {
            if (tips.IsAlive() && IsActive) Hide();
        }, realTime: true, owner: this);
    }
}
