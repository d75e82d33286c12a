namespace Swivel.Engine.Input;

/// <summary>Fills the input of a frame: the window's devices, or a script in the headless host and tests.</summary>
public interface IInputSource
{
    void Poll(InputState state);
}
