namespace Swivel.Engine.UserInterface;

/// <summary>A UI component that wants a click: a press and its release both over it.</summary>
public interface IPointerClickHandler
{
    void HandlePointerClick(PointerEvent pointer);
}
