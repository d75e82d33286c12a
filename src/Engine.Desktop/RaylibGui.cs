/*
 * Draws immediate-mode widgets with raylib and reports button clicks. BeginPass must run before
 * the widgets of each pass, because Button tests the mouse state stored there rather than asking
 * raylib again. Box, Label and Button then draw at once, each converting its rectangle and style
 * through ToRect and Style, so later calls paint over earlier ones.
 */
using System.Numerics;
using Raylib_cs;
using Swivel.Engine.Gui;

namespace Swivel.Engine.Desktop;

/// <summary>The immediate-mode GUI pass drawn with raylib: boxes, labels and buttons over everything else.</summary>
public sealed class RaylibGui : IImmediateGui
{
    private readonly DesktopFont _font;
    private readonly TextDrawer _text = new();
    private Vector2 _mouse;
    private bool _released;
    private bool _held;

    public RaylibGui(DesktopFont font) => _font = font;

    public float Width => Raylib.GetScreenWidth();

    public float Height => Raylib.GetScreenHeight();

    /// <summary>Reads the mouse once for the pass so every button sees the same press.</summary>
    public void BeginPass()
    {
        _mouse = Raylib.GetMousePosition();
        _released = Raylib.IsMouseButtonReleased(MouseButton.Left);
        _held = Raylib.IsMouseButtonDown(MouseButton.Left);
    }

    public void Box(GuiRect rect, string text, GuiStyle style)
    {
        var r = ToRect(rect);
        Raylib.DrawRectangleRounded(r, 0.08f, 8, WorldToRaylib.Colour(style.Background));
        // The title gets its own strip, starting 6 below the top edge: a font size of 20 makes it
        // 28 high.
        _text.Draw(_font, text, new Rectangle(r.X, r.Y + 6, r.Width, style.FontSize * 1.4f), Style(style, HorizontalAlignment.Centre, VerticalAlignment.Top));
    }

    public void Label(GuiRect rect, string text, GuiStyle style) =>
        _text.Draw(_font, text, ToRect(rect), Style(style, HorizontalAlignment.Left, VerticalAlignment.Top) with { Wrap = true });

    public bool Button(GuiRect rect, string text, GuiStyle style)
    {
        var r = ToRect(rect);
        var over = Raylib.CheckCollisionPointRec(_mouse, r);
        var fill = WorldToRaylib.Colour(style.Background);
        // Darkens the fill by 15% while pressed, so a channel of 200 becomes 170; alpha is kept.
        if (over && _held)
            fill = new Color((byte)(fill.R * 0.85f), (byte)(fill.G * 0.85f), (byte)(fill.B * 0.85f), fill.A);
        Raylib.DrawRectangleRounded(r, 0.3f, 8, fill);
        _text.Draw(_font, text, r, Style(style, HorizontalAlignment.Centre, VerticalAlignment.Middle));
        // True only in a pass where the button was released over this rectangle; holding it down
        // changes just the fill.
        return over && _released;
    }

    private static Rectangle ToRect(GuiRect r) => new(r.X, r.Y, r.Width, r.Height);

    private static TextStyle Style(GuiStyle s, HorizontalAlignment h, VerticalAlignment v) => new(s.FontSize, WorldToRaylib.Colour(s.Content))
    {
        Horizontal = h,
        Vertical = v,
    };
}
