using Raylib_cs;

namespace Swivel.Engine.Desktop;

/// <summary>One frame of drawing: begun by <see cref="DesktopWindow.BeginFrame"/>, presented when disposed (even when drawing throws).</summary>
public readonly ref struct FrameScope
{
    private readonly bool _open;

    internal FrameScope(bool open) => _open = open;

    /// <summary>Ends drawing and presents the frame.</summary>
    public void Dispose()
    {
        if (_open)
        {
            Raylib.EndDrawing();
        }
    }
}
