namespace Swivel.Engine.UserInterface;

/// <summary>How a canvas reaches the screen. Every canvas is drawn over the 3D view, covering the whole window.</summary>
public enum CanvasRenderMode
{
    /// <summary>Drawn after the cameras, over the whole screen, in canvas sort order.</summary>
    ScreenOverlay,
}
