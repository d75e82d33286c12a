using System.Numerics;
using Raylib_cs;
using Swivel.Engine.UserInterface;

namespace Swivel.Engine.Desktop;

/// <summary>Draws the UI canvases over the 3D view in sort order: images (rounded, filled, with sprites) and labels.</summary>
public sealed class CanvasRenderer
{
    private readonly DesktopResources _resources;
    private readonly FontLibrary _fonts;
    private readonly string _contentRoot;
    private readonly Dictionary<string, Texture2D?> _sprites = new(StringComparer.Ordinal);
    private readonly ScreenDrawer _screen;
    private readonly TextDrawer _text = new();

    public CanvasRenderer(DesktopResources resources, FontLibrary fonts, Runtime runtime)
    {
        _resources = resources;
        _fonts = fonts;
        _contentRoot = runtime.Content.Root;
        _screen = new ScreenDrawer(resources);
    }

    /// <summary>Draws every switched-on canvas; <paramref name="shake"/> moves the whole UI with the view.</summary>
    public void Draw(Vector2 shake)
    {
        var height = Raylib.GetScreenHeight();
        var visitor = new Visitor(this, height, shake * height);
        var canvases = Canvas.Active;
        for (var i = 0; i < canvases.Count; i++)
            canvases[i].Walk(ref visitor);
    }

    private struct Visitor(CanvasRenderer owner, float screenHeight, Vector2 offset) : IUiGraphicVisitor
    {
        public void Visit(in UiDrawItem item)
        {
            var b = item.ScreenRect;
            // UI boxes are measured from the bottom-left; raylib draws from the top-left.
            var box = new Rectangle(b.X + offset.X, screenHeight - (b.Y + b.Height) - offset.Y, b.Width, b.Height);
            switch (item.Graphic)
            {
                case UiImage image:
                    owner.DrawImage(image, box, item.Alpha, item.Scale);
                    break;
                case TextLabel label:
                    owner.DrawLabel(label, box, item.Alpha, item.Scale);
                    break;
            }
        }
    }

    private void DrawImage(UiImage image, Rectangle box, float alpha, float scale)
    {
        var colour = SceneRenderer.ToColor(image.Colour.WithAlpha(alpha));
        if (colour.A == 0)
            return;
        var origin = image.FillDirection switch
        {
            FillDirection.FromRight => FillOrigin.Right,
            FillDirection.FromBottom => FillOrigin.Bottom,
            FillDirection.FromTop => FillOrigin.Top,
            _ => FillOrigin.Left,
        };
        _screen.Image(box, colour, image.FillAmount, origin, SpriteOf(image.Sprite), image.CornerRadius * scale);
    }

    private void DrawLabel(TextLabel label, Rectangle box, float alpha, float scale)
    {
        if (string.IsNullOrEmpty(label.Text))
            return;
        var colour = SceneRenderer.ToColor(label.Colour.WithAlpha(alpha));
        if (colour.A == 0)
            return;
        var effect = label.EffectColour;
        var style = new TextStyle(label.FontSize * scale, colour)
        {
            Horizontal = label.Horizontal switch
            {
                HorizontalPlacement.Left => HorizontalAlignment.Left,
                HorizontalPlacement.Right => HorizontalAlignment.Right,
                _ => HorizontalAlignment.Centre,
            },
            Vertical = label.Vertical switch
            {
                VerticalPlacement.Top => VerticalAlignment.Top,
                VerticalPlacement.Bottom => VerticalAlignment.Bottom,
                _ => VerticalAlignment.Middle,
            },
            Wrap = label.Wrap,
            Rich = label.RichText,
            Effect = label.Effect switch
            {
                LabelEffect.Outline => TextEffect.Outline,
                LabelEffect.Shadow => TextEffect.DropShadow,
                _ => TextEffect.None,
            },
            EffectColour = SceneRenderer.ToColor(effect.WithAlpha(effect.A * alpha)),
            EffectSize = MathF.Max(1f, 3f * scale),
        };
        _text.Draw(_fonts.Get(label.Font), label.Text, box, style);
    }

    private Texture2D? SpriteOf(string? resourcePath)
    {
        if (string.IsNullOrEmpty(resourcePath))
            return null;
        if (_sprites.TryGetValue(resourcePath, out var texture))
            return texture;
        var file = Path.Combine(_contentRoot, resourcePath + ".png");
        texture = File.Exists(file) ? _resources.LoadTexture(file) : null;
        if (texture is null)
            Console.Error.WriteLine($"sprite '{resourcePath}' not found at {file}; drawing its colour only");
        _sprites[resourcePath] = texture;
        return texture;
    }
}
