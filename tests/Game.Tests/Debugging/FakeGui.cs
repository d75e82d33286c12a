using Swivel.Engine.Gui;

namespace Swivel.Game.Tests.Debugging;

/// <summary>An immediate-mode GUI surface that records what is drawn and clicks the button it is told to.</summary>
internal sealed class FakeGui : IImmediateGui
{
    public float Width { get; init; } = 1000;
    public float Height { get; init; } = 2000;

    /// <summary>The caption of the button that reports a click in the next pass; cleared by the click.</summary>
    public string? Click { get; set; }

    public List<(string Kind, GuiRect Rect, string Text, GuiStyle Style)> Drawn { get; } = new();

    public void Box(GuiRect rect, string text, GuiStyle style) => Drawn.Add(("box", rect, text, style));

    public void Label(GuiRect rect, string text, GuiStyle style) => Drawn.Add(("label", rect, text, style));

    public bool Button(GuiRect rect, string text, GuiStyle style)
    {
        Drawn.Add(("button", rect, text, style));
        if (Click != text)
            return false;
        Click = null;
        return true;
    }
}
