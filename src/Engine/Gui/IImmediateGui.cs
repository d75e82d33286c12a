namespace Swivel.Engine.Gui;

/// <summary>
/// The drawing surface of the immediate-mode GUI pass: each call draws one element now, for this
/// pass only. Rectangles are in pixels from the top-left corner (see <see cref="GuiRect"/>).
/// </summary>
public interface IImmediateGui
{
    /// <summary>Width of the surface in pixels.</summary>
    float Width { get; }

    /// <summary>Height of the surface in pixels.</summary>
    float Height { get; }

    /// <summary>A filled box with its title at the top centre.</summary>
    void Box(GuiRect rect, string text, GuiStyle style);

    /// <summary>Text wrapped inside the rectangle, from its top-left corner.</summary>
    void Label(GuiRect rect, string text, GuiStyle style);

    /// <summary>A push button with its caption centred; true in the pass in which it was clicked (pressed and released over it).</summary>
    bool Button(GuiRect rect, string text, GuiStyle style);
}
