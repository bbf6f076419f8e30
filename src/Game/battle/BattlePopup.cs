using Engine;

namespace vx;

/// <summary>
/// A window that opens over the battle. The HUD lies under every such window, but when it is opened again (after
/// a pause or a revive) it lands on top of a choice that is already up; that must not shut the choice off. A
/// window that only the HUD covers takes taps. Such a window belongs to its battle: when the battle is left it
/// goes with it rather than staying over the lobby.
/// </summary>
public class BattlePopup : UIWindow
{
    private readonly EventMgr.EventHandler<bool> enterExit;

    public BattlePopup() => enterExit = EnterExitBattle;

    protected override void OnEnable() => EventMgr.Register(ET.EnterExitBattle, enterExit);

    protected override void OnDisable() => EventMgr.Unregister(ET.EnterExitBattle, enterExit);

    private void EnterExitBattle(bool isEnter)
    {
        if (!isEnter && !IsDismissing) Dismiss();
    }

    protected override void OnActivationChanged(bool interactable) => KeepLiveUnderHud();

    protected override void OnUpdate() => KeepLiveUnderHud();

    private void KeepLiveUnderHud()
    {
        if (Interactable || IsDismissing || Manager == null) return;
        var open = Manager.OpenWindows;
        int at = -1;
        for (int i = 0; i < open.Count; i++)
            if (ReferenceEquals(open[i], this)) at = i;
        if (at < 0 || at == open.Count - 1) return;
        for (int i = at + 1; i < open.Count; i++)
            if (open[i] is not PlayWindow) return;
        Interactable = true;
    }
}
