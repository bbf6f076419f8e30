using Engine;

/// <summary>Turns a press on its UI element into an action; the release does nothing, so buttons act on touch-down.</summary>
public sealed class OnPointerEvent : Component, IPressReceiver
{
    public Action? onDown;

    public void Pressed(PointerEvent e) => onDown?.Invoke();
}
