namespace Swivel.Engine.Desktop;

/// <summary>Where content sits down a box (screen y grows downwards).</summary>
public enum VerticalAlignment
{
    /// <summary>Against the top edge.</summary>
    Top,
    /// <summary>Centred.</summary>
    Middle,
    /// <summary>Against the bottom edge.</summary>
    Bottom,
}
