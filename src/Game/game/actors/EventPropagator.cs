using Swivel.Engine.Content;
using Swivel.Engine.Scene;

/// <summary>Forwards a call from editor wiring or an animation event to its own wired callbacks.</summary>
public class EventPropagator : Component
{
    public CallbackList m_event = new();

    public void PropagateEvent() => m_event?.Invoke();
}
