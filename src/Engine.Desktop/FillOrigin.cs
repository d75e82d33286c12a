namespace Swivel.Engine.Desktop;

/// <summary>The edge an image's fill grows from when its fill amount is below one.</summary>
public enum FillOrigin
{
    /// <summary>Grows rightwards from the left edge.</summary>
    Left,
    /// <summary>Grows leftwards from the right edge.</summary>
    Right,
    /// <summary>Grows upwards from the bottom edge.</summary>
    Bottom,
    /// <summary>Grows downwards from the top edge.</summary>
    Top,
}
