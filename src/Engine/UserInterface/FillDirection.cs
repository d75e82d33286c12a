namespace Swivel.Engine.UserInterface;

/// <summary>The edge an image's fill grows from when its fill amount is below one.</summary>
public enum FillDirection
{
    /// <summary>Grows rightwards from the left edge.</summary>
    FromLeft,
    /// <summary>Grows leftwards from the right edge.</summary>
    FromRight,
    /// <summary>Grows upwards from the bottom edge.</summary>
    FromBottom,
    /// <summary>Grows downwards from the top edge.</summary>
    FromTop,
}
