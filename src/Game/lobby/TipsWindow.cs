using Engine;

namespace vx;

/// <summary>"UI/Tips": a toast saying that a feature opens after a chapter; it goes by itself after a second.</summary>
public sealed class TipsWindow : UIWindow
{
    public const string Path = "UI/Tips";
    private const float ShowSeconds = 1f;

    public CallHandle? corout;

    /// <summary>Shows the toast for chapter <paramref name="num"/> (values below 2 show 1) and restarts its second.</summary>
    public void Init(int num)
    {
        corout?.Kill();
        var text = Node.GetComponentInChildren<Label>(includeInactive: true);
        if (text != null) text.Text = Language.GetCustomLang("TipsWindow_Unlock", num < 2 ? 1 : num);
        Toasts.RestartAnimation(Node);
        // Real time: the toast also goes over a paused battle.
        corout = Runtime.Scheduler.Delay(ShowSeconds, () =>
        {
            if (IsActive) Dismiss();
        }, realTime: true, owner: this);
    }
}
