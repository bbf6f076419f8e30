namespace Engine;

/// <summary>
/// A button. <see cref="Clicked"/> keeps the listeners of the template (a bound click sound, say) apart from those code
/// adds at run time, so code can rewire a button with <see cref="UiEvent.RemoveAll"/> without losing them.
/// </summary>
public sealed class Button : Control, ITapReceiver
{
    public UiEvent Clicked { get; } = new();

    /// <summary>Runs the click listeners as a tap would, whether or not the button is interactable.</summary>
    public void Click() => Clicked.Invoke();

    void ITapReceiver.Tapped(PointerEvent e)
    {
        if (IsInteractable) Click();
    }
}
