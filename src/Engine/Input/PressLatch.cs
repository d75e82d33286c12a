namespace Swivel.Engine.Input;

/// <summary>
/// Keeps a button's presses and releases in the order they happened and hands them out a frame at a time, so a press
/// and release that both fall between two frames still reach the game as a press and a release in that frame.
/// A frame takes at most one press and one release, press first; an event that would break that order (a release then
/// a new press, or a second click) waits for the next frame, so nothing is lost and nothing is reordered.
/// </summary>
public sealed class PressLatch
{
    private readonly Queue<bool> _events = new();
    private bool _held;

    /// <summary>The button as the frames have seen it so far.</summary>
    public bool Held => _held;

    /// <summary>Events not yet handed to a frame.</summary>
    public int Pending => _events.Count;

    /// <summary>Notes that the button went down (true) or up (false).</summary>
    public void Record(bool down) => _events.Enqueue(down);

    /// <summary>The button's state for the next frame: held at its end, pressed and released during it.</summary>
    public (bool Held, bool Pressed, bool Released) TakeFrame()
    {
        bool pressed = false, released = false;
        while (_events.TryPeek(out var down))
        {
            if (down == _held)
            {
                // A repeat of the state already seen (a press while held): nothing to hand out.
                _events.Dequeue();
                continue;
            }
            if (down ? pressed || released : released)
                break;
            _events.Dequeue();
            _held = down;
            if (down)
                pressed = true;
            else
                released = true;
        }
        return (_held, pressed, released);
    }

    /// <summary>Forgets pending events and sets the state (the device was lost, or the window lost focus).</summary>
    public void Reset(bool held)
    {
        _events.Clear();
        _held = held;
    }
}
