using Engine;

namespace vx;

/// <summary>Tells its owner when the pointer goes down on it and when it comes up again (press-and-hold buttons).</summary>
public sealed class ImagePress : Component, IPressReceiver, IReleaseReceiver
{
    public Action? OnPress;
    public Action? OnUp;

    void IPressReceiver.Pressed(PointerEvent e) => OnPress?.Invoke();

    void IReleaseReceiver.Released(PointerEvent e) => OnUp?.Invoke();
}
