namespace Engine;

/// <summary>Something above a control that can switch off the controls below it, such as a covered window.</summary>
public interface IInteractionGate
{
    bool AllowsInteraction { get; }
}

/// <summary>
/// The base of the widgets the player works (buttons, toggles, sliders, text fields, scroll views). The pointer
/// reaches a control only while it is interactable, active and enabled, and no gate above it is closed; code may
/// still set its values and raise its notices directly.
/// </summary>
public abstract class Control : Component
{
    public bool Interactable { get; set; } = true;

    /// <summary>Interactable here and not shut off by any gate on this object or above it.</summary>
    public bool IsInteractable
    {
        get
        {
            if (!Interactable || !IsActiveAndEnabled) return false;
            for (var n = Node; n != null; n = n.Parent)
                foreach (var c in n.ComponentList)
                    if (c is IInteractionGate gate && !c.IsDestroyed && !gate.AllowsInteraction) return false;
            return true;
        }
    }
}
