using System.Numerics;

namespace Swivel.Engine.Desktop;

/// <summary>Draws the UI canvases over the 3D view, in sort order.</summary>
public sealed class CanvasRenderer
{
    private readonly DesktopResources _resources;
    private readonly FontLibrary _fonts;
    private readonly Runtime _runtime;

    public CanvasRenderer(DesktopResources resources, FontLibrary fonts, Runtime runtime)
    {
        _resources = resources;
        _fonts = fonts;
        _runtime = runtime;
    }

    public void Draw(Vector2 shake)
    {
    }
}
