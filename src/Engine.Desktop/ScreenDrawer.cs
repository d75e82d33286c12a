using System.Numerics;
using Raylib_cs;

namespace Swivel.Engine.Desktop;

/// <summary>
/// 2D primitives for the UI pass: rounded panels and pills with a corner radius in pixels, images
/// with a fill amount, textures, and a soft vignette over the 3D view. Coordinates are window
/// pixels with the origin at the top-left, y down (raylib's); the UI renderer flips from its
/// bottom-left space with <see cref="FromBottomLeft"/>.
/// </summary>
public sealed class ScreenDrawer
{
    private const int VignetteSize = 128;
    private readonly Texture2D _vignette;

    /// <summary>Makes the drawer's vignette texture (owned by <paramref name="resources"/>).</summary>
    public ScreenDrawer(DesktopResources resources)
    {
        ArgumentNullException.ThrowIfNull(resources);
        _vignette = MakeVignette(resources);
    }

    /// <summary>A rectangle given with a bottom-left origin and y up, in raylib's top-left, y-down window space.</summary>
    public static Rectangle FromBottomLeft(float x, float y, float width, float height, float screenHeight) =>
        new(x, screenHeight - y - height, width, height);

    /// <summary>A filled rectangle.</summary>
    public void FillRect(Rectangle box, Color colour) => Raylib.DrawRectangleRec(box, colour);

    /// <summary>A filled rectangle with round corners of <paramref name="radius"/> pixels (capped at half the shorter side).</summary>
    public void FillRoundedRect(Rectangle box, float radius, Color colour)
    {
        if (box.Width <= 0f || box.Height <= 0f)
        {
            return;
        }
        float roundness = Roundness(box, radius);
        if (roundness <= 0f)
        {
            Raylib.DrawRectangleRec(box, colour);
            return;
        }
        Raylib.DrawRectangleRounded(box, roundness, Segments(box, radius), colour);
    }

    /// <summary>The outline of a rounded rectangle, <paramref name="thickness"/> pixels wide, drawn inside <paramref name="box"/>.</summary>
    public void OutlineRoundedRect(Rectangle box, float radius, float thickness, Color colour)
    {
        if (box.Width <= 0f || box.Height <= 0f || thickness <= 0f)
        {
            return;
        }
        // raylib centres the line on the edge; shrink by half the thickness so it stays inside the box.
        float half = thickness * 0.5f;
        var inner = new Rectangle(box.X + half, box.Y + half, box.Width - thickness, box.Height - thickness);
        Raylib.DrawRectangleRoundedLinesEx(inner, Roundness(inner, MathF.Max(0f, radius - half)), Segments(box, radius), thickness, colour);
    }

    /// <summary>A pill: a rectangle whose short sides are half circles.</summary>
    public void FillPill(Rectangle box, Color colour) => FillRoundedRect(box, MathF.Min(box.Width, box.Height) * 0.5f, colour);

    /// <summary>
    /// An image (a texture, or a plain colour when <paramref name="texture"/> is null) of which only
    /// <paramref name="fill"/> (0 to 1) is shown, growing from <paramref name="origin"/>. A plain-colour
    /// image with a corner radius keeps its round corners and the fill cuts it with a clip (a
    /// progress bar); textured images are drawn square.
    /// </summary>
    public void Image(Rectangle box, Color tint, float fill = 1f, FillOrigin origin = FillOrigin.Left, Texture2D? texture = null, float cornerRadius = 0f)
    {
        fill = Math.Clamp(fill, 0f, 1f);
        if (fill <= 0f || box.Width <= 0f || box.Height <= 0f)
        {
            return;
        }
        Rectangle shown = FilledPart(box, fill, origin);
        if (cornerRadius > 0f && texture is null)
        {
            if (fill >= 1f)
            {
                FillRoundedRect(box, cornerRadius, tint);
                return;
            }
            Raylib.BeginScissorMode((int)MathF.Floor(shown.X), (int)MathF.Floor(shown.Y), (int)MathF.Ceiling(shown.Width), (int)MathF.Ceiling(shown.Height));
            try
            {
                FillRoundedRect(box, cornerRadius, tint);
            }
            finally
            {
                Raylib.EndScissorMode();
            }
            return;
        }
        if (texture is not { } image)
        {
            Raylib.DrawRectangleRec(shown, tint);
            return;
        }
        Rectangle whole = new(0, 0, image.Width, image.Height);
        Rectangle source = FilledPart(whole, fill, origin);
        Raylib.DrawTexturePro(image, source, shown, Vector2.Zero, 0f, tint);
    }

    /// <summary>A whole texture stretched over <paramref name="box"/>.</summary>
    public void Texture(Texture2D texture, Rectangle box, Color tint) =>
        Raylib.DrawTexturePro(texture, new Rectangle(0, 0, texture.Width, texture.Height), box, Vector2.Zero, 0f, tint);

    /// <summary>Darkens the edges of <paramref name="area"/> towards <paramref name="colour"/>; <paramref name="strength"/> is the corner opacity (0 to 1).</summary>
    public void Vignette(Rectangle area, Color colour, float strength)
    {
        colour.A = (byte)(Math.Clamp(strength, 0f, 1f) * 255f);
        Texture(_vignette, area, colour);
    }

    /// <summary>The part of <paramref name="box"/> that a fill of <paramref name="fill"/> from <paramref name="origin"/> covers.</summary>
    internal static Rectangle FilledPart(Rectangle box, float fill, FillOrigin origin) => origin switch
    {
        FillOrigin.Right => new Rectangle(box.X + box.Width * (1f - fill), box.Y, box.Width * fill, box.Height),
        FillOrigin.Bottom => new Rectangle(box.X, box.Y + box.Height * (1f - fill), box.Width, box.Height * fill),
        FillOrigin.Top => new Rectangle(box.X, box.Y, box.Width, box.Height * fill),
        _ => new Rectangle(box.X, box.Y, box.Width * fill, box.Height),
    };

    /// <summary>raylib's roundness: the corner radius as a fraction of half the shorter side.</summary>
    internal static float Roundness(Rectangle box, float radius)
    {
        float shorter = MathF.Min(box.Width, box.Height);
        return shorter <= 0f ? 0f : Math.Clamp(2f * radius / shorter, 0f, 1f);
    }

    private static int Segments(Rectangle box, float radius)
    {
        float r = MathF.Min(radius, MathF.Min(box.Width, box.Height) * 0.5f);
        return Math.Clamp((int)(r / 2f), 6, 24);
    }

    private static Texture2D MakeVignette(DesktopResources resources)
    {
        Image image = Raylib.GenImageColor(VignetteSize, VignetteSize, new Color(255, 255, 255, 0));
        try
        {
            float half = (VignetteSize - 1) * 0.5f;
            for (int y = 0; y < VignetteSize; y++)
            {
                for (int x = 0; x < VignetteSize; x++)
                {
                    float u = (x - half) / half;
                    float v = (y - half) / half;
                    // 0 in the middle, 1 in the corners; clear over the central two thirds.
                    float r = MathF.Sqrt(u * u + v * v) / MathF.Sqrt(2f);
                    float t = Math.Clamp((r - 0.45f) / 0.55f, 0f, 1f);
                    float alpha = t * t * (3f - 2f * t);
                    Raylib.ImageDrawPixel(ref image, x, y, new Color((byte)255, (byte)255, (byte)255, (byte)(alpha * 255f)));
                }
            }
            return resources.CreateTexture(image, TextureFilter.Bilinear, "vignette");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
