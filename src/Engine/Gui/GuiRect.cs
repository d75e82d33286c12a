namespace Swivel.Engine.Gui;

/// <summary>
/// A rectangle of the immediate-mode GUI in screen pixels. Unlike pointer and UI positions, GUI
/// rectangles are laid out from the top-left corner with y growing downwards, the way dialogs are
/// composed from the top of the screen.
/// </summary>
public readonly record struct GuiRect(float X, float Y, float Width, float Height)
{
    /// <summary>A rectangle of the given size centred on the point (<paramref name="centreX"/>, <paramref name="centreY"/>).</summary>
    public static GuiRect Centred(float centreX, float centreY, float width, float height) =>
        new(centreX - width * 0.5f, centreY - height * 0.5f, width, height);
}
