using System.Globalization;
using Engine;

namespace vx;

/// <summary>A countdown text to an end time of the network clock, as minutes and seconds, refreshed every real second.</summary>
public sealed class TimeCounter : Component
{
    [TemplateField] public Label? content;
    public DateTime endTime;

    /// <summary>Seconds to the next refresh; nothing refreshes before an end time is set.</summary>
    public float tick = float.MaxValue;

    public void SetEndTime(DateTime endTime)
    {
        this.endTime = endTime;
        tick = 1f;
        SetContent();
    }

    protected override void OnUpdate()
    {
        if (tick == float.MaxValue) return;
        tick -= Runtime.Time.UnscaledDeltaTime;
        if (tick > 0f) return;
        tick = 1f;
        SetContent();
    }

    /// <summary>The minutes part (0 to 59) and seconds of the time left; past the end the text keeps its last value.</summary>
    public void SetContent()
    {
        var span = endTime - DataMgr.Instance.GetNowNetTime();
        if (span < TimeSpan.Zero || content == null) return;
        content.Text = string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}", span.Minutes, span.Seconds);
    }
}
