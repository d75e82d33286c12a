using Swivel.Engine.Scene;

namespace Swivel.Engine.UserInterface;

/// <summary>A control that a press selects (it becomes the event system's currently selected control) while it is interactable.</summary>
public abstract class Selectable : Component
{
    /// <summary>The control's own switch; a switched-off control ignores presses and is never selected.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>True when the control is switched on, interactable, and no UI group above it forbids interaction.</summary>
    public bool IsInteractable => Interactable && IsActiveAndEnabled && UiGroup.AllowsInteraction(SceneObject);
}
