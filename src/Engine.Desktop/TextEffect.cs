namespace Swivel.Engine.Desktop;

/// <summary>What is drawn behind text so it stays readable over the 3D view.</summary>
public enum TextEffect
{
    /// <summary>Nothing.</summary>
    None,
    /// <summary>A ring of copies in the effect colour, <see cref="TextStyle.EffectSize"/> pixels out.</summary>
    Outline,
    /// <summary>One copy offset down and right by <see cref="TextStyle.EffectSize"/> pixels.</summary>
    DropShadow,
}
