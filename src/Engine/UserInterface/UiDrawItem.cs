namespace Swivel.Engine.UserInterface;

/// <summary>One graphic as it is to be drawn: where on screen (pixels, origin bottom-left), how opaque, and how many pixels a canvas unit is.</summary>
/// <param name="Graphic">The image, label or other graphic.</param>
/// <param name="ScreenRect">Its rectangle on screen, with poses and the squeeze of a pressed button.</param>
/// <param name="Alpha">The graphic's colour alpha times the alpha of every UI group above it.</param>
/// <param name="Scale">Screen pixels per canvas unit here: font sizes and corner radii are multiplied by it.</param>
public readonly record struct UiDrawItem(UiGraphic Graphic, UiBox ScreenRect, float Alpha, float Scale);
