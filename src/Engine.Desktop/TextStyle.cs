using Raylib_cs;

namespace Swivel.Engine.Desktop;

/// <summary>How <see cref="TextDrawer"/> sets a piece of text: size in pixels, colour, alignment in its box, wrapping, rich-text tags and a readability effect.</summary>
public readonly record struct TextStyle(float Size, Color Colour)
{
    /// <summary>Alignment of each line across the box.</summary>
    public HorizontalAlignment Horizontal { get; init; } = HorizontalAlignment.Left;

    /// <summary>Alignment of the block of lines down the box.</summary>
    public VerticalAlignment Vertical { get; init; } = VerticalAlignment.Top;

    /// <summary>Break lines at spaces (or inside a word longer than the box) to fit the box width.</summary>
    public bool Wrap { get; init; }

    /// <summary>Read &lt;b&gt;, &lt;i&gt; and &lt;color=#RRGGBB&gt; tags instead of showing them.</summary>
    public bool Rich { get; init; }

    /// <summary>Set the whole text in the bold face.</summary>
    public bool Bold { get; init; }

    /// <summary>Outline or drop shadow behind the text.</summary>
    public TextEffect Effect { get; init; } = TextEffect.None;

    /// <summary>Colour of the outline or shadow.</summary>
    public Color EffectColour { get; init; } = new Color(29, 53, 87, 220);

    /// <summary>Outline width or shadow offset, in pixels.</summary>
    public float EffectSize { get; init; } = 2f;

    /// <summary>Multiplier of the font's line height.</summary>
    public float LineSpacing { get; init; } = 1f;

    /// <summary>Distance between two lines in pixels.</summary>
    public float LineHeight => DesktopFont.LineHeight(Size) * LineSpacing;
}
