using Swivel.Engine.Mathematics;

namespace Swivel.Engine.Gui;

/// <summary>
/// How one immediate-mode GUI element is drawn: the text's font size in pixels, the colour of the
/// element's background (box and button fill) and the colour of its content (text).
/// </summary>
public sealed record GuiStyle
{
    public int FontSize { get; init; } = 20;
    public Rgba Background { get; init; } = new(0.5f, 0.5f, 0.5f);
    public Rgba Content { get; init; } = Rgba.White;
}
