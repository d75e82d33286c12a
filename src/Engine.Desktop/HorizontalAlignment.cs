namespace Swivel.Engine.Desktop;

/// <summary>Where content sits across a box.</summary>
public enum HorizontalAlignment
{
    /// <summary>Against the left edge.</summary>
    Left,
    /// <summary>Centred.</summary>
    Centre,
    /// <summary>Against the right edge.</summary>
    Right,
}
