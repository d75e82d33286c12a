using System.Numerics;
using Raylib_cs;

namespace Swivel.Engine.Desktop;

/// <summary>Placing content of a known size inside a box (window pixels, origin top-left, y down).</summary>
public static class Alignment
{
    /// <summary>Start of content of length <paramref name="size"/> aligned in [start, start + length).</summary>
    public static float Place(float size, float start, float length, HorizontalAlignment alignment) => alignment switch
    {
        HorizontalAlignment.Centre => start + (length - size) * 0.5f,
        HorizontalAlignment.Right => start + length - size,
        _ => start,
    };

    /// <summary>Start of content of length <paramref name="size"/> aligned in [start, start + length).</summary>
    public static float Place(float size, float start, float length, VerticalAlignment alignment) => alignment switch
    {
        VerticalAlignment.Middle => start + (length - size) * 0.5f,
        VerticalAlignment.Bottom => start + length - size,
        _ => start,
    };

    /// <summary>Top-left corner of content of <paramref name="size"/> aligned inside <paramref name="box"/>.</summary>
    public static Vector2 Place(Vector2 size, Rectangle box, HorizontalAlignment horizontal, VerticalAlignment vertical) =>
        new(Place(size.X, box.X, box.Width, horizontal), Place(size.Y, box.Y, box.Height, vertical));

    /// <summary><paramref name="box"/> scaled by <paramref name="scale"/> about its centre (a pressed button at 0.95).</summary>
    public static Rectangle ScaleAboutCentre(Rectangle box, float scale)
    {
        float width = box.Width * scale;
        float height = box.Height * scale;
        return new Rectangle(box.X + (box.Width - width) * 0.5f, box.Y + (box.Height - height) * 0.5f, width, height);
    }
}
