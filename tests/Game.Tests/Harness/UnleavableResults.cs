using Engine;
using vx;

namespace Game.Tests.Harness;

/// <summary>
/// A battle's end the player cannot leave: once the results show, their buttons and those of a window over them take
/// taps and do nothing. <see cref="Check"/> after each frame the battle is played.
/// </summary>
internal sealed class UnleavableResults(GameHarness game)
{
    /// <summary>The dead window over the results, once they have shown.</summary>
    public ItemTipsWindow? Tips { get; private set; }

    /// <summary>When it was opened, in the runtime's real seconds.</summary>
    public double ShownAt { get; private set; }

    public void Check()
    {
        if (Tips != null || game.Window<NewEndWindow>() is not { Visibility: WindowVisibility.Shown, IsReviveOffer: false } results) return;
        results.Node.GetComponentsInChildren<Button>(includeInactive: true).ForEach(b => b.Clicked.RemoveAll());
        Tips = game.Read(() => Utils.OpenUIAndShow<ItemTipsWindow>(ItemTipsWindow.Path));
        Tips.Node.GetComponentsInChildren<Button>().ForEach(b => b.Clicked.RemoveAll());
        ShownAt = game.Rt.Time.RealTimeSinceStartup;
    }
}
