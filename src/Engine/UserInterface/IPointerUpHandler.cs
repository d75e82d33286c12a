namespace Swivel.Engine.UserInterface;

/// <summary>A UI component that wants the release of a press that landed on it, wherever the pointer is released.</summary>
public interface IPointerUpHandler
{
    void HandlePointerUp(PointerEvent pointer);
}
