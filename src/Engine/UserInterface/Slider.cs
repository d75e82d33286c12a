using Swivel.Engine.Content;
using Swivel.Engine.Input;

namespace Swivel.Engine.UserInterface;

/// <summary>
/// A horizontal slider over its own rectangle with a value from 0 to 1: a press sets the value where it lands and
/// dragging follows the pointer until the release; with the focus, left and right step it by <see cref="Step"/>.
/// <see cref="Fill"/> shows the value as its fill amount and <see cref="Knob"/> is anchored at it.
/// </summary>
public sealed class Slider : Selectable, IPointerDownHandler, IPointerUpHandler, INavigationHandler, IContentValidation
{
    private float _value = 1f;
    [NotContent] private bool _dragging;

    /// <summary>Raised when the player changes the value (pointer or keys), with the new value.</summary>
    public event Action<float>? ValueChanged;

    /// <summary>Raised when the player lets go: at the release of a drag, and after each key step.</summary>
    public event Action<float>? Committed;

    /// <summary>The value in [0, 1]; setting it moves the visuals and raises nothing.</summary>
    public float Value
    {
        get => _value;
        set
        {
            _value = Math.Clamp(float.IsFinite(value) ? value : 0f, 0f, 1f);
            UpdateVisuals();
        }
    }

    /// <summary>How far one key or D-pad step moves the value.</summary>
    public float Step { get; set; } = 0.1f;

    /// <summary>An image whose fill amount shows the value; optional.</summary>
    public UiImage? Fill { get; set; }

    /// <summary>A rectangle whose horizontal anchors are set to the value; optional.</summary>
    public UiRect? Knob { get; set; }

    /// <summary>True from a press on the slider until its release.</summary>
    public bool IsDragging => _dragging;

    public void HandlePointerDown(PointerEvent pointer)
    {
        if (!IsInteractable)
            return;
        _dragging = true;
        SetFromPointer(pointer.Position.X);
    }

    public void HandlePointerUp(PointerEvent pointer)
    {
        if (!_dragging)
            return;
        _dragging = false;
        Committed?.Invoke(_value);
    }

    public bool HandleNavigation(NavigationMove move)
    {
        if (move is not (NavigationMove.Left or NavigationMove.Right))
            return false;
        if (IsInteractable)
        {
            // Steps land on multiples of the step, so ten presses always reach the ends exactly.
            var steps = MathF.Round(_value / Step) + (move == NavigationMove.Right ? 1 : -1);
            Change(steps * Step);
            Committed?.Invoke(_value);
        }
        return true;
    }

    public string? ValidateContent() =>
        Step is > 0f and <= 1f ? null : $"Slider: Step must lie above 0 and at most 1, not {Step}";

    protected override void OnCreate() => UpdateVisuals();

    protected override void OnEveryFrame()
    {
        if (!_dragging)
            return;
        if (PointerInput.Held)
            SetFromPointer(PointerInput.Position.X);
    }

    protected override void OnSwitchedOff() => _dragging = false;

    private void SetFromPointer(float x)
    {
        var rect = SceneObject.GetComponent<UiRect>()?.ScreenRect;
        if (rect is not { Width: > 0f } box)
            return;
        Change((x - box.X) / box.Width);
    }

    private void Change(float value)
    {
        var before = _value;
        Value = value;
        if (_value != before)
            ValueChanged?.Invoke(_value);
    }

    private void UpdateVisuals()
    {
        if (Fill is not null)
            Fill.FillAmount = _value;
        if (Knob is not null)
            Knob.SetAnchors(new System.Numerics.Vector2(_value, Knob.AnchorMin.Y), new System.Numerics.Vector2(_value, Knob.AnchorMax.Y));
    }
}
