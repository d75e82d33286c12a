using Raylib_cs;

namespace Swivel.Engine.Desktop;

/// <summary>Round white textures whose alpha falls off from the centre by a given curve (particle dots, blob shadows).</summary>
internal static class RadialTexture
{
    /// <summary>A square texture of <paramref name="size"/> pixels; <paramref name="alphaAt"/> maps the distance from the centre (0 to 1 at the edge, more in the corners) to alpha in [0, 1].</summary>
    public static Texture2D Make(DesktopResources resources, int size, Func<float, float> alphaAt, string what)
    {
        Image image = Raylib.GenImageColor(size, size, new Color(255, 255, 255, 0));
        try
        {
            float half = size * 0.5f;
            for (int y = 0; y < size; y++)
            {
                for (int x = 0; x < size; x++)
                {
                    float u = (x + 0.5f - half) / half;
                    float v = (y + 0.5f - half) / half;
                    float alpha = Math.Clamp(alphaAt(MathF.Sqrt(u * u + v * v)), 0f, 1f);
                    Raylib.ImageDrawPixel(ref image, x, y, new Color((byte)255, (byte)255, (byte)255, (byte)(alpha * 255f)));
                }
            }
            return resources.CreateTexture(image, TextureFilter.Bilinear, what);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
