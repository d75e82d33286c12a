using System.Numerics;
using Swivel.Engine.Input;
using Swivel.Engine.Scene;

namespace Swivel.Engine.UserInterface;

/// <summary>
/// The UI event stage. At a press it finds the topmost graphic under the pointer (canvases from the highest sort
/// order down, inside one the later siblings first), delivers the press to the nearest pointer-down handler on that
/// graphic's object or above it, and selects the nearest interactable control there; a press that selects no control
/// clears the selection, so a steering press on the touch area never counts as a button press. At the release, the
/// handlers found at the press get the release, and the click handler a click when the pointer is released over it.
/// The latest switched-on event system is the runtime's <see cref="Runtime.UiEvents"/>.
/// </summary>
public sealed class UiEventSystem : Component
{
    private static readonly List<UiEventSystem> s_live = new();

    private SceneObject? _selected;
    private SceneObject? _pressHit;
    private IPointerDownHandler? _downHandler;
    private IPointerUpHandler? _upHandler;
    private IPointerClickHandler? _clickHandler;
    private Vector2 _pressPosition;
    private bool _pressing;

    static UiEventSystem() => StaticState.OnReset(s_live.Clear);

    /// <summary>The event system the runtime is using, or null.</summary>
    public static UiEventSystem? Current => Runtime.CurrentOrNull?.UiEvents;

    /// <summary>The object of the currently selected control, or null.</summary>
    public SceneObject? CurrentSelected => _selected is { IsDestroyed: false } ? _selected : null;

    /// <summary>The object whose graphic the current (or last) press landed on, or null.</summary>
    public SceneObject? PressedObject => _pressHit is { IsDestroyed: false } ? _pressHit : null;

    /// <summary>True between a press and its release.</summary>
    public bool IsPressing => _pressing;

    /// <summary>The handler the current press was delivered to, or null.</summary>
    public IPointerDownHandler? PressHandler => _downHandler;

    /// <summary>Selects an object's control from code (null clears the selection).</summary>
    public void SetSelected(SceneObject? obj) => _selected = obj;

    /// <summary>The topmost graphic that catches the pointer at <paramref name="pixel"/> on any switched-on canvas, or null.</summary>
    public static UiGraphic? HitTest(Vector2 pixel)
    {
        var canvases = Canvas.Active;
        for (var i = canvases.Count - 1; i >= 0; i--)
        {
            var canvas = canvases[i];
            canvas.UpdateLayout();
            var hit = canvas.HitTest(pixel);
            if (hit is not null)
                return hit;
        }
        return null;
    }

    /// <summary>Delivers the frame's press and release (the runtime calls it right after input is polled).</summary>
    internal void Process(InputState input)
    {
        if (input.PrimaryPressed)
            Press(input.PointerPosition);
        if (input.PrimaryReleased)
            Release(input.PointerPosition);
    }

    protected override void OnSwitchedOn()
    {
        s_live.Remove(this);
        s_live.Add(this);
        Runtime.Current.UiEvents = this;
    }

    protected override void OnSwitchedOff()
    {
        s_live.Remove(this);
        ForgetPress();
        var runtime = Runtime.CurrentOrNull;
        if (runtime is not null && runtime.UiEvents == this)
            runtime.UiEvents = s_live.Count > 0 ? s_live[^1] : null;
    }

    private void Press(Vector2 position)
    {
        var hit = HitTest(position)?.SceneObject;
        _pressing = true;
        _pressPosition = position;
        _pressHit = hit;
        _downHandler = Nearest<IPointerDownHandler>(hit);
        _upHandler = Nearest<IPointerUpHandler>(hit);
        _clickHandler = Nearest<IPointerClickHandler>(hit);
        _selected = Nearest<Selectable>(hit) is { IsInteractable: true } control ? control.SceneObject : null;
        _downHandler?.HandlePointerDown(new PointerEvent(position, position, hit));
    }

    private void Release(Vector2 position)
    {
        if (!_pressing)
            return;
        var up = _upHandler;
        var click = _clickHandler;
        var pressPosition = _pressPosition;
        ForgetPress();
        var hit = HitTest(position)?.SceneObject;
        var pointer = new PointerEvent(position, pressPosition, hit);
        if (IsLive(up))
            up!.HandlePointerUp(pointer);
        if (IsLive(click) && Nearest<IPointerClickHandler>(hit) == click)
            click!.HandlePointerClick(pointer);
    }

    private void ForgetPress()
    {
        _pressing = false;
        _downHandler = null;
        _upHandler = null;
        _clickHandler = null;
    }

    private static bool IsLive(object? handler) => handler is Component { IsActiveAndEnabled: true };

    /// <summary>The first switched-on component of type T on <paramref name="obj"/> or above it, up to its canvas's object.</summary>
    private static T? Nearest<T>(SceneObject? obj) where T : class
    {
        for (var o = obj; o is not null; o = o.Parent)
        {
            var components = o.ComponentList;
            var isCanvas = false;
            for (var i = 0; i < components.Count; i++)
            {
                var c = components[i];
                if (c is T found && c.IsActiveAndEnabled)
                    return found;
                isCanvas |= c is Canvas;
            }
            if (isCanvas)
                break;
        }
        return null;
    }
}
