using Engine;
using vx;

/// <summary>The boss warning banner ("UI/BOSS"): shows the boss's title and closes itself after "BOSS_TIPS" seconds.</summary>
public sealed class BossWindow : UIWindow
{
    public const string Path = "UI/BOSS";

    [TemplateField] public Label? title;

    public void ShowTitle(string text)
    {
        if (title != null) title.Text = text;
    }

    protected override void OnShowStarted()
    {
        float wait = Tuning.Float(Tuning.BOSS_TIPS.Key);
        Runtime.Scheduler.Delay(wait, () =>
        {
            if (title.IsAlive()) Dismiss();
        }, owner: this);
    }

    /// <summary>Waits "BOSS_TIPS" seconds and closes the window.</summary>
    public System.Collections.IEnumerator DelayHide()
    {
        yield return Wait.Seconds(Tuning.Float(Tuning.BOSS_TIPS.Key));
        Dismiss();
    }
}
