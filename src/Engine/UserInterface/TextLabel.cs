using Swivel.Engine.Content;
using Swivel.Engine.Mathematics;

namespace Swivel.Engine.UserInterface;

/// <summary>
/// A text label drawn in its object's layout rectangle: a font (resource path of a font file under Content), a size in
/// canvas units, alignment, optional wrapping at the rectangle's width and optional rich-text tags. Labels do not
/// catch the pointer unless asked, so text on a button or over the touch area never swallows a press.
/// </summary>
public sealed class TextLabel : UiGraphic, IContentValidation
{
    private string _text = "";
    private string _font = "";

    public TextLabel()
    {
        Colour = Rgba.Black;
        RaycastTarget = false;
    }

    public string Text
    {
        get => _text;
        set => _text = value ?? "";
    }

    /// <summary>Resource path of the font file, e.g. "Fonts/Quicksand-Bold"; empty uses the game's default UI font.</summary>
    public string Font
    {
        get => _font;
        set => _font = value ?? "";
    }

    /// <summary>Height of the letters in canvas units (reference pixels).</summary>
    public float FontSize { get; set; } = 40f;

    public HorizontalPlacement Horizontal { get; set; } = HorizontalPlacement.Centre;

    public VerticalPlacement Vertical { get; set; } = VerticalPlacement.Middle;

    /// <summary>Reads &lt;b&gt;, &lt;i&gt; and &lt;color=#RRGGBB&gt; tags instead of showing them.</summary>
    public bool RichText { get; set; }

    /// <summary>Breaks lines to fit the rectangle's width.</summary>
    public bool Wrap { get; set; } = true;

    /// <summary>An outline or drop shadow behind the letters.</summary>
    public LabelEffect Effect { get; set; } = LabelEffect.None;

    public Rgba EffectColour { get; set; } = Rgba.Hex("#1D3557DC");

    public string? ValidateContent()
    {
        if (!(FontSize > 0f) || !float.IsFinite(FontSize))
            return $"TextLabel: FontSize must be above 0, not {FontSize}";
        return Font.Length > 0 ? ContentFileCheck.Problem("TextLabel", nameof(Font), Font) : null;
    }
}
