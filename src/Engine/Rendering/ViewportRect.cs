namespace Swivel.Engine.Rendering;

/// <summary>A camera's part of the screen in normalized coordinates: origin at the bottom-left, 1 = the full width or height.</summary>
public readonly record struct ViewportRect(float X, float Y, float Width, float Height)
{
    /// <summary>The whole screen.</summary>
    public static ViewportRect Full { get; } = new(0f, 0f, 1f, 1f);
}
