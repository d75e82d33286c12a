using System.Numerics;
using System.Text;
using Raylib_cs;

namespace Swivel.Engine.Desktop;

/// <summary>
/// Sets text with a <see cref="DesktopFont"/>: measuring, alignment in a box, word wrapping, rich-text
/// runs (bold face, slanted italics, colours) and an outline or drop shadow for text over the 3D view.
/// Coordinates are window pixels, origin top-left, y down. Scratch lists are reused, so a steady
/// frame allocates nothing; one drawer is not for use from two threads.
/// </summary>
public sealed class TextDrawer
{
    // Italic is a shear of the regular face: Quicksand ships no italic.
    private const float ItalicSlant = 0.2f;

    private readonly List<TextRun> _runs = [];
    private readonly List<TextLine> _lines = [];

    private static readonly Vector2[] s_outlineDirections =
    [
        new(-1, -1), new(0, -1), new(1, -1), new(-1, 0),
        new(1, 0), new(-1, 1), new(0, 1), new(1, 1),
    ];

    /// <summary>Width of the widest line and height of all lines, wrapping at <paramref name="maxWidth"/> when the style wraps.</summary>
    public Vector2 Measure(DesktopFont font, string text, in TextStyle style, float maxWidth = 0f)
    {
        Layout(font, text, style, style.Wrap ? maxWidth : 0f);
        return BlockSize(style);
    }

    /// <summary>Draws text aligned inside <paramref name="box"/> (wrapping at its width when the style wraps) and returns the block's size.</summary>
    public Vector2 Draw(DesktopFont font, string text, Rectangle box, in TextStyle style)
    {
        ArgumentNullException.ThrowIfNull(font);
        Layout(font, text, style, style.Wrap ? box.Width : 0f);
        Vector2 size = BlockSize(style);
        switch (style.Effect)
        {
            case TextEffect.Outline:
                float step = MathF.Max(1f, style.EffectSize);
                foreach (Vector2 direction in s_outlineDirections)
                {
                    Vector2 offset = direction * (direction.X != 0 && direction.Y != 0 ? step * 0.7071f : step);
                    DrawLines(font, text, box, style, offset, style.EffectColour);
                }
                break;
            case TextEffect.DropShadow:
                DrawLines(font, text, box, style, new Vector2(style.EffectSize, style.EffectSize), style.EffectColour);
                break;
        }
        DrawLines(font, text, box, style, Vector2.Zero, null);
        return size;
    }

    /// <summary>Draws one block at a point: left/top alignment puts its top-left there, centre/middle centre it on the point.</summary>
    public Vector2 Draw(DesktopFont font, string text, Vector2 point, in TextStyle style) =>
        Draw(font, text, new Rectangle(point.X, point.Y, 0f, 0f), style with { Wrap = false });

    private Vector2 BlockSize(in TextStyle style)
    {
        float width = 0f;
        foreach (TextLine line in _lines)
        {
            width = MathF.Max(width, line.Width);
        }
        return new Vector2(width, _lines.Count * style.LineHeight);
    }

    private void Layout(DesktopFont font, string text, in TextStyle style, float maxWidth)
    {
        ArgumentNullException.ThrowIfNull(font);
        ArgumentNullException.ThrowIfNull(text);
        if (style.Rich)
        {
            RichText.Parse(text, _runs);
        }
        else
        {
            _runs.Clear();
            _runs.Add(TextRun.Plain(text));
        }
        if (style.Bold)
        {
            for (int i = 0; i < _runs.Count; i++)
            {
                _runs[i] = _runs[i] with { Bold = true };
            }
        }
        var metrics = new FontAdvance(font, style.Size);
        TextLayout.BreakLines(text, System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_runs), maxWidth, ref metrics, _lines);
    }

    private void DrawLines(DesktopFont font, string text, Rectangle box, in TextStyle style, Vector2 offset, Color? effectColour)
    {
        float lineHeight = style.LineHeight;
        float y = Alignment.Place(_lines.Count * lineHeight, box.Y, box.Height, style.Vertical) + offset.Y;
        int firstRun = 0;
        foreach (TextLine line in _lines)
        {
            float x = Alignment.Place(line.Width, box.X, box.Width, style.Horizontal) + offset.X;
            float glyphTop = y + (lineHeight - style.Size) * 0.5f;
            while (firstRun < _runs.Count && _runs[firstRun].End <= line.Start)
            {
                firstRun++;
            }
            for (int r = firstRun; r < _runs.Count && _runs[r].Start < line.End; r++)
            {
                TextRun run = _runs[r];
                Color colour = effectColour ?? RunColour(run, style.Colour);
                ref readonly Font face = ref font.Face(run.Bold);
                bool fakeBold = run.Bold && !font.HasBold;
                float skew = run.Italic ? ItalicSlant : 0f;
                int end = Math.Min(run.End, line.End);
                for (int i = Math.Max(run.Start, line.Start); i < end;)
                {
                    Rune.DecodeFromUtf16(text.AsSpan(i, end - i), out Rune rune, out int used);
                    i += used;
                    int codepoint = rune.Value;
                    if (codepoint is '\n' or '\r')
                    {
                        continue;
                    }
                    if (codepoint != ' ')
                    {
                        int index = font.GlyphIndex(codepoint, run.Bold);
                        DrawGlyph(face, index, x, glyphTop, style.Size, skew, colour);
                        if (fakeBold)
                        {
                            DrawGlyph(face, index, x + MathF.Max(1f, style.Size / 40f), glyphTop, style.Size, skew, colour);
                        }
                    }
                    x += font.Advance(codepoint, style.Size, run.Bold);
                }
            }
            y += lineHeight;
        }
    }

    private static Color RunColour(in TextRun run, Color baseColour)
    {
        if (!run.HasColour)
        {
            return baseColour;
        }
        Color colour = run.Colour;
        colour.A = (byte)(colour.A * baseColour.A / 255);
        return colour;
    }

    /// <summary>One glyph as a textured quad (as raylib's own text drawing does it), sheared for italics.</summary>
    private static unsafe void DrawGlyph(in Font font, int index, float x, float top, float size, float skew, Color colour)
    {
        GlyphInfo glyph = font.Glyphs[index];
        Rectangle source = font.Recs[index];
        float scale = size / font.BaseSize;
        float padding = font.GlyphPadding;
        float left = x + (glyph.OffsetX - padding) * scale;
        float upper = top + (glyph.OffsetY - padding) * scale;
        float width = (source.Width + 2f * padding) * scale;
        float height = (source.Height + 2f * padding) * scale;
        float textureWidth = font.Texture.Width;
        float textureHeight = font.Texture.Height;
        float u0 = (source.X - padding) / textureWidth;
        float v0 = (source.Y - padding) / textureHeight;
        float u1 = (source.X + source.Width + padding) / textureWidth;
        float v1 = (source.Y + source.Height + padding) / textureHeight;
        // Shear about the middle of the letters, so a slanted word leans evenly into the spaces on both sides.
        float pivot = top + size * 0.6f;
        float shearTop = skew * (pivot - upper);
        float shearBottom = skew * (pivot - (upper + height));

        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(font.Texture.Id);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(colour.R, colour.G, colour.B, colour.A);
        Rlgl.Normal3f(0f, 0f, 1f);
        Rlgl.TexCoord2f(u0, v0);
        Rlgl.Vertex2f(left + shearTop, upper);
        Rlgl.TexCoord2f(u0, v1);
        Rlgl.Vertex2f(left + shearBottom, upper + height);
        Rlgl.TexCoord2f(u1, v1);
        Rlgl.Vertex2f(left + width + shearBottom, upper + height);
        Rlgl.TexCoord2f(u1, v0);
        Rlgl.Vertex2f(left + width + shearTop, upper);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private readonly struct FontAdvance(DesktopFont font, float size) : IGlyphAdvance
    {
        public float Advance(int codepoint, bool bold) => font.Advance(codepoint, size, bold);
    }
}
