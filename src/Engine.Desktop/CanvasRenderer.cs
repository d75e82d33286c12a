/*
 * Turns the engine's UI tree into raylib draw calls, once per call of Draw. Each active canvas is
 * walked with a Visitor, which converts a graphic's box to window pixels and hands it to DrawImage
 * or DrawLabel; these translate engine settings into the drawers' own and skip what is invisible.
 * The keyboard focus ring follows right after the canvas that holds the focused control. Sprites
 * are loaded on first use and kept in a cache that lasts as long as the renderer.
 */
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
    /// <summary>
    /// Keyed by resource path, case-sensitively. A null value records a sprite whose file was not
    /// found.
    /// </summary>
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
        // The shake is a fraction of the screen height on both axes: 0.01 on a 2400-pixel-high
        // window is 24 pixels.
        var visitor = new Visitor(this, height, shake * height);
        var canvases = Canvas.Active;
        var navigator = UiNavigator.Current;
        // Without a visible ring focused stays null, and so does focusCanvas. No canvas in the
        // loop then matches, which is why focused! below holds.
        var focused = navigator is { RingVisible: true } ? navigator.Focused : null;
        var focusCanvas = focused is null ? null : CanvasOf(focused.SceneObject);
        for (var i = 0; i < canvases.Count; i++)
        {
            canvases[i].Walk(ref visitor);
            // Drawn with its canvas, so a canvas above (a pop-up) still covers it.
            if (canvases[i] == focusCanvas)
                DrawFocusRing(focused!, height, shake * height);
        }
    }

    private static readonly Color RingOuter = new(29, 53, 87, 255);
    private static readonly Color RingInner = new(255, 255, 255, 255);

    // A ring just outside the focused control (a pill, or the control's own rounded corners when its image has them):
    // a navy band with a white line inside, visible on light and dark.
    private void DrawFocusRing(Selectable focused, float screenHeight, Vector2 offset)
    {
        var rect = focused.SceneObject.GetComponent<UiRect>();
        if (rect is null)
            return;
        var b = rect.ScreenRect;
        var scale = rect.ScreenScale.X;
        var margin = 14f * scale;
        // Converts from bottom-left to top-left origin and grows the box by the margin. At scale 1
        // without shake, a 200 x 80 control at (40, 100) on a 2400-pixel-high screen gives a 228 x
        // 108 box at (26, 2206).
        var box = new Rectangle(b.X - margin + offset.X, screenHeight - (b.Y + b.Height) - margin - offset.Y, b.Width + 2f * margin, b.Height + 2f * margin);
        // Half the shorter side makes a pill, 54 for that box. An image with corner radius 24
        // lowers it to 24 + 14 = 38, so the ring runs parallel to the control's corners.
        var radius = MathF.Min(box.Width, box.Height) * 0.5f;
        if (focused.SceneObject.GetComponent<UiImage>() is { CornerRadius: > 0f } image)
            radius = MathF.Min(radius, image.CornerRadius * scale + margin);
        _screen.OutlineRoundedRect(box, radius, MathF.Max(3f, 10f * scale), RingOuter);
        // The radius shrinks by the same inset as the box, which keeps both outlines' corners
        // concentric. The minimum widths and inset keep the two lines apart and visible at small
        // scales.
        var inset = MathF.Max(1f, 3f * scale);
        var inner = new Rectangle(box.X + inset, box.Y + inset, box.Width - 2f * inset, box.Height - 2f * inset);
        _screen.OutlineRoundedRect(inner, radius - inset, MathF.Max(2f, 4f * scale), RingInner);
    }

    /// <summary>
    /// Climbs from the object itself through its parents and returns the nearest canvas, or null
    /// when there is none.
    /// </summary>
    private static Canvas? CanvasOf(Swivel.Engine.Scene.SceneObject? obj)
    {
        for (var o = obj; o is not null; o = o.Parent)
            if (o.GetComponent<Canvas>() is { } c)
                return c;
        return null;
    }

    /// <summary>
    /// Passed by reference through a generic Walk, so the struct is neither boxed nor copied for
    /// each canvas.
    /// </summary>
    private struct Visitor(CanvasRenderer owner, float screenHeight, Vector2 offset) : IUiGraphicVisitor
    {
        public void Visit(in UiDrawItem item)
        {
            var b = item.ScreenRect;
            // UI boxes are measured from the bottom-left; raylib draws from the top-left.
            var box = new Rectangle(b.X + offset.X, screenHeight - (b.Y + b.Height) - offset.Y, b.Width, b.Height);
            // A graphic of another type is passed over without drawing.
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
        var colour = WorldToRaylib.Colour(image.Colour.WithAlpha(alpha));
        // Tested after conversion to bytes, so an alpha too faint to show also counts as zero.
        // Returning here also avoids loading the sprite of an invisible image.
        if (colour.A == 0)
            return;
        var origin = image.FillDirection switch
        {
            FillDirection.FromRight => FillOrigin.Right,
            FillDirection.FromBottom => FillOrigin.Bottom,
            FillDirection.FromTop => FillOrigin.Top,
            _ => FillOrigin.Left,
        };
        // The corner radius is in canvas units and needs the scale to become pixels; the box is
        // already in pixels.
        _screen.Image(box, colour, image.FillAmount, origin, SpriteOf(image.Sprite), image.CornerRadius * scale);
    }

    private void DrawLabel(TextLabel label, Rectangle box, float alpha, float scale)
    {
        if (string.IsNullOrEmpty(label.Text))
            return;
        var colour = WorldToRaylib.Colour(label.Colour.WithAlpha(alpha));
        if (colour.A == 0)
            return;
        // The effect's own alpha is multiplied by the item's, so that an outline or shadow fades
        // with its text: 0.5 at an item alpha of 0.4 becomes 0.2.
        var effect = label.EffectColour;
        // Placements not named in the switches fall back to the centre and the middle. The effect
        // size is 3 units scaled, but at least one pixel: a scale of 0.25 would give 0.75 and is
        // raised to 1.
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
            EffectColour = WorldToRaylib.Colour(effect.WithAlpha(effect.A * alpha)),
            EffectSize = MathF.Max(1f, 3f * scale),
        };
        _text.Draw(_fonts.Get(label.Font), label.Text, box, style);
    }

    private Texture2D? SpriteOf(string? resourcePath)
    {
        if (string.IsNullOrEmpty(resourcePath))
            return null;
        // Succeeds for a stored null too, so a missing sprite costs one file check and one
        // message, not one per frame.
        if (_sprites.TryGetValue(resourcePath, out var texture))
            return texture;
        var file = Path.Combine(_contentRoot, resourcePath + ".png");
        texture = File.Exists(file) ? _resources.LoadTexture(file) : null;
        if (texture is null)
            Console.Error.WriteLine($"sprite '{resourcePath}' not found at {file}; drawing its colour only");
        // Stored whether or not the file was found; a file added later is therefore not noticed by
        // this renderer.
        _sprites[resourcePath] = texture;
        return texture;
    }
}
