using System.Numerics;
using Swivel.Engine.Input;
using Swivel.Engine.Scene;

namespace Swivel.Engine.UserInterface;

/// <summary>
/// Keyboard and gamepad navigation of whatever controls are on screen: the focus is on one interactable control
/// that a pointer press at its centre would reach (so a pop-up or an overlay with a backdrop takes the navigation
/// from the screen below it). A new screen focuses its <see cref="DefaultFocus"/> control, else its first control in
/// reading order; when an overlay goes, the focus returns to the control it had before. Tab and Shift+Tab step through the controls in reading order, the arrows and the D-pad move to the
/// nearest control in that direction (a control that uses the step itself, such as a slider, keeps it), and press
/// clicks the focused button. The focus ring shows while the keyboard or a gamepad was used last; a pointer press
/// hides it and moves the focus to the control it selected.
/// </summary>
public sealed class UiNavigator : Component
{
    private static UiNavigator? s_current;
    private static readonly Comparison<Selectable> s_readingOrder = ReadingOrder;

    private readonly List<Selectable> _controls = new();
    private readonly List<Selectable> _found = new();
    // Controls that lost the focus because something covered or hid them, latest last: when they can be reached
    // again (an overlay closed) the focus goes back to where it was.
    private readonly List<Selectable> _covered = new();
    private const int MaxCovered = 8;
    private Selectable? _focus;
    private bool _ringShown = true;

    static UiNavigator() => StaticState.OnReset(() => s_current = null);

    /// <summary>The navigator in use, or null.</summary>
    public static UiNavigator? Current => s_current is { IsActiveAndEnabled: true } live ? live : null;

    /// <summary>The focused control, or null when nothing on screen can be focused.</summary>
    public Selectable? Focused => _focus is { IsAlive: true } f ? f : null;

    /// <summary>Whether the focus ring is to be drawn now.</summary>
    public bool RingVisible => _ringShown && Focused is not null;

    /// <summary>Raised when a key or gamepad button pressed the focused control, after its click.</summary>
    public event Action<Selectable>? Submitted;

    /// <summary>The frame of the last press by key or gamepad (sounds and pulses follow it as they follow a pointer press).</summary>
    public long SubmittedFrame { get; private set; } = -1;

    /// <summary>Raised when a key or gamepad button moved the focus to another control (a light pulse follows it).</summary>
    public event Action<Selectable>? FocusMoved;

    /// <summary>The controls navigation can reach now, in reading order (top row first, left to right).</summary>
    public IReadOnlyList<Selectable> Controls
    {
        get
        {
            Collect();
            return _controls;
        }
    }

    /// <summary>Moves the focus to a control (a screen may choose what is focused).</summary>
    public void Focus(Selectable? control) => _focus = control;

    protected override void OnSwitchedOn() => s_current = this;

    protected override void OnSwitchedOff()
    {
        if (s_current == this)
            s_current = null;
    }

    protected override void OnEveryFrame()
    {
        var input = Runtime.Current.Input;
        if (input.PrimaryPressed)
        {
            _ringShown = false;
            if (UiEventSystem.Current?.CurrentSelected?.GetComponent<Selectable>() is { } pressed)
                _focus = pressed;
        }
        var commands = NavigationInput.Current;
        if (_focus is null || !IsReachable(_focus))
        {
            Remember(_focus);
            Collect();
            _focus = Default();
        }
        if (_focus is null)
        {
            // A key or button used while nothing can be focused (steering a round by keys, then pausing) still means
            // the keys are in use: the next screen's focus shows at once and the first arrow moves it.
            if (commands.Any)
                _ringShown = true;
            return;
        }
        if (!(commands.Next || commands.Previous || commands.Move is not null || commands.Submit))
            return;
        if (!_ringShown)
        {
            // The first key after the pointer shows where the focus is rather than moving it; a press still presses.
            _ringShown = true;
            if (!commands.Submit)
                return;
        }
        if (commands.Submit)
        {
            Submit(_focus);
            return;
        }
        var from = _focus;
        if (commands.Move is { } move && _focus is INavigationHandler handler && handler.HandleNavigation(move))
        {
            NoteMove(from);
            return;
        }
        Collect();
        if (_controls.Count == 0)
            return;
        if (commands.Next || commands.Previous)
            _focus = Step(commands.Next ? 1 : -1);
        else if (commands.Move is { } direction)
            _focus = Nearest(direction) ?? _focus;
        NoteMove(from);
    }

    private void NoteMove(Selectable? from)
    {
        if (_focus is not null && _focus != from)
            FocusMoved?.Invoke(_focus);
    }

    private void Submit(Selectable control)
    {
        if (control is Button button && button.IsInteractable)
            button.Click();
        SubmittedFrame = Runtime.Current.Clock.FrameCount;
        Submitted?.Invoke(control);
    }

    private void Remember(Selectable? lost)
    {
        if (lost is null || !lost.IsAlive)
            return;
        _covered.Remove(lost);
        _covered.Add(lost);
        if (_covered.Count > MaxCovered)
            _covered.RemoveAt(0);
    }

    private Selectable? Default()
    {
        for (var i = _covered.Count - 1; i >= 0; i--)
        {
            var c = _covered[i];
            if (!c.IsAlive)
                _covered.RemoveAt(i);
            else if (_controls.Contains(c))
            {
                _covered.RemoveAt(i);
                return c;
            }
        }
        foreach (var c in _controls)
            if (c.SceneObject.GetComponent<DefaultFocus>() is not null)
                return c;
        return _controls.Count > 0 ? _controls[0] : null;
    }

    private Selectable Step(int by)
    {
        var i = _focus is null ? -1 : _controls.IndexOf(_focus);
        if (i < 0)
            return _controls[0];
        return _controls[((i + by) % _controls.Count + _controls.Count) % _controls.Count];
    }

    // The control whose centre lies most nearly in the direction asked; one straight along it beats one far to a side.
    private Selectable? Nearest(NavigationMove move)
    {
        var from = CentreOf(_focus!);
        var axis = move switch
        {
            NavigationMove.Up => Vector2.UnitY,
            NavigationMove.Down => -Vector2.UnitY,
            NavigationMove.Left => -Vector2.UnitX,
            _ => Vector2.UnitX,
        };
        Selectable? best = null;
        var bestScore = float.MaxValue;
        foreach (var c in _controls)
        {
            if (c == _focus)
                continue;
            var d = CentreOf(c) - from;
            var along = Vector2.Dot(d, axis);
            if (along <= 1f)
                continue;
            var across = MathF.Abs(d.X * axis.Y - d.Y * axis.X);
            var score = along + across * 2f;
            if (score < bestScore)
            {
                bestScore = score;
                best = c;
            }
        }
        return best;
    }

    private void Collect()
    {
        _controls.Clear();
        var canvases = Canvas.Active;
        for (var i = 0; i < canvases.Count; i++)
        {
            _found.Clear();
            canvases[i].SceneObject.GetComponentsInChildren(_found);
            foreach (var c in _found)
                if (!_controls.Contains(c) && IsReachable(c))
                    _controls.Add(c);
        }
        _controls.Sort(s_readingOrder);
    }

    private static int ReadingOrder(Selectable a, Selectable b)
    {
        var ra = RectOf(a);
        var rb = RectOf(b);
        // One row when their vertical spans overlap by more than half of the smaller height.
        var overlap = MathF.Min(ra.YMax, rb.YMax) - MathF.Max(ra.Y, rb.Y);
        if (overlap > 0.5f * MathF.Min(ra.Height, rb.Height))
            return ra.X.CompareTo(rb.X);
        return rb.Centre.Y.CompareTo(ra.Centre.Y);
    }

    private static bool IsReachable(Selectable control)
    {
        if (!control.IsAlive || !control.IsInteractable)
            return false;
        var rect = control.SceneObject.GetComponent<UiRect>();
        if (rect is null)
            return false;
        var hit = UiEventSystem.HitTest(rect.ScreenRect.Centre)?.SceneObject;
        for (var o = hit; o is not null; o = o.Parent)
        {
            var s = o.GetComponent<Selectable>();
            if (s is not null && s.IsActiveAndEnabled)
                return s == control;
        }
        return false;
    }

    private static UiBox RectOf(Selectable c) => c.SceneObject.GetComponent<UiRect>()?.ScreenRect ?? default;

    private static Vector2 CentreOf(Selectable c) => RectOf(c).Centre;
}
