/*
 * Converts positions to canvas units by way of viewport space, where the screen spans 0 to 1 on
 * each axis. World and screen inputs are first brought to that range, then
 * ViewportToCanvasPosition centres and scales them. The random point goes the other way, from
 * viewport to world.
 */
using System.Numerics;
using Swivel.Engine;
using Swivel.Engine.Rendering;
using Swivel.Engine.Services;
using Swivel.Engine.UserInterface;

/// <summary>Conversions between world, screen, viewport and canvas positions (relative to the canvas centre).</summary>
public static class CanvasPositioningExtensions
{
    public static Vector3 WorldToCanvasPosition(this Canvas canvas, Vector3 worldPosition, Camera? camera = null)
    {
        camera ??= Camera.Main;
        // Without any camera the result is minus half the canvas size, not the centre.
        var v = camera is null ? Vector3.Zero : camera.WorldToViewportPoint(worldPosition);
        return ViewportToCanvasPosition(canvas, v);
    }

    public static Vector3 ScreenToCanvasPosition(this Canvas canvas, Vector3 screenPosition)
    {
        var device = Runtime.Current.Device;
        return ViewportToCanvasPosition(canvas, new Vector3(screenPosition.X / device.ScreenWidth, screenPosition.Y / device.ScreenHeight, 0f));
    }

    public static Vector3 ViewportToCanvasPosition(this Canvas canvas, Vector3 viewportPosition)
    {
        var size = canvas.Rect.Rect.Size;
        // The zero Z factor drops depth: viewport (0.75, 0.5) on an 800 by 600 canvas gives (200,
        // 0, 0).
        return (viewportPosition - new Vector3(0.5f, 0.5f, 0f)) * new Vector3(size.X, size.Y, 0f);
    }

    public static Vector3 GetRandomVisableWorldPoint(float zPos)
    {
        var camera = Camera.Main;
        if (camera is null)
            return new Vector3(0f, 0f, zPos);
        var p = camera.ViewportToWorldPoint(new Vector3(Rng.Value, Rng.Value, 0f));
        return p with { Z = zPos };
    }
}
