namespace Swivel.Engine.UserInterface;

/// <summary>A UI component that wants the press of the pointer when it lands on its object or a child of it.</summary>
public interface IPointerDownHandler
{
    void HandlePointerDown(PointerEvent pointer);
}
