using Swivel.Engine.Content;

namespace Swivel.Engine.UserInterface;

/// <summary>
/// A push control: pointer down, up and click events, and its editor-wired <see cref="ClickCallbacks"/>. It is pressed
/// from the press until the release; the drawing squeezes a pressed button to <see cref="PressedScale"/> about its centre.
/// A click needs the release over the same button; a button that is not interactable ignores all three.
/// </summary>
public class Button : Selectable, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IContentValidation
{
    /// <summary>Raised at a press on the button.</summary>
    public event Action<PointerEvent>? PointerDown;

    /// <summary>Raised at the release of a press that started on the button, wherever it ends.</summary>
    public event Action<PointerEvent>? PointerUp;

    /// <summary>Raised at a click, after <see cref="ClickCallbacks"/>.</summary>
    public event Action? Clicked;

    /// <summary>The editor-wired callbacks of a click.</summary>
    public CallbackList ClickCallbacks { get; set; } = new();

    /// <summary>True from a press on the button until its release (or until the button is switched off).</summary>
    public bool IsPressed { get; private set; }

    /// <summary>How much the drawing shrinks the button while it is pressed.</summary>
    public float PressedScale { get; set; } = 0.95f;

    public void HandlePointerDown(PointerEvent pointer)
    {
        if (!IsInteractable)
            return;
        IsPressed = true;
        PointerDown?.Invoke(pointer);
    }

    public void HandlePointerUp(PointerEvent pointer)
    {
        if (!IsPressed)
            return;
        IsPressed = false;
        PointerUp?.Invoke(pointer);
    }

    public void HandlePointerClick(PointerEvent pointer)
    {
        if (IsInteractable)
            Click();
    }

    /// <summary>Runs the click's callbacks and event as a click by the pointer would.</summary>
    public void Click()
    {
        ClickCallbacks.Invoke();
        Clicked?.Invoke();
    }

    public virtual string? ValidateContent() =>
        PressedScale is > 0f and <= 2f ? null : $"Button: PressedScale must lie above 0 and at most 2, not {PressedScale}";

    protected override void OnSwitchedOff() => IsPressed = false;
}
