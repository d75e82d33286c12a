namespace Swivel.Engine.UserInterface;

/// <summary>How a canvas's scaler turns the screen's size into its scale factor.</summary>
public enum CanvasScaleMode
{
    /// <summary>The width and height ratios against the reference, blended by the canvas's match value.</summary>
    MatchWidthOrHeight,

    /// <summary>
    /// The smaller of the two ratios: the canvas is never smaller than the reference in either direction, so a layout
    /// made for the reference fits any window shape whole, and a window of another shape gains room at its sides
    /// (wide) or above and below (tall). On a screen of the reference's shape it scales as matching does.
    /// </summary>
    Expand,
}
