using Engine;
using vx;

/// <summary>The pointer receiver of a board cell: press, drag, enter, leave and release go to the board with the cell.</summary>
public sealed class DragItem : Component, IPressReceiver, IDragReceiver, IEnterReceiver, IExitReceiver, IReleaseReceiver
{
    public ElementItem? ele;

    public void Init(ElementItem item) => ele = item;

    public void Pressed(PointerEvent e) { if (ele?.mWindow is { } w) w.OnPointerDown(e, ele); }

    public void Dragged(PointerEvent e) { if (ele?.mWindow is { } w) w.OnDrag(e, ele); }

    public void PointerEntered(PointerEvent e) { if (ele?.mWindow is { } w) w.OnPointerEnter(e, ele); }

    public void PointerLeft(PointerEvent e) { if (ele?.mWindow is { } w) w.OnPointerExit(e, ele); }

    public void Released(PointerEvent e) { if (ele?.mWindow is { } w) w.OnPointerUp(e, ele); }
}
