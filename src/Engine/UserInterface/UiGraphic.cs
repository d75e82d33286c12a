using Swivel.Engine.Mathematics;
using Swivel.Engine.Scene;

namespace Swivel.Engine.UserInterface;

/// <summary>
/// Something a canvas draws in its object's layout rectangle: a colour, and whether it catches the pointer
/// (a graphic that catches it hides whatever lies behind it from the pointer, handled or not).
/// </summary>
public abstract class UiGraphic : Component
{
    /// <summary>Tint and opacity.</summary>
    public Rgba Colour { get; set; } = Rgba.White;

    /// <summary>True when a press on this graphic's rectangle lands on it.</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>False for graphics that only catch the pointer and draw nothing.</summary>
    public virtual bool Draws => true;

    /// <summary>The layout rectangle of this graphic's object (null when the object has none, and nothing is drawn).</summary>
    public UiRect? Rect => SceneObject.GetComponent<UiRect>();

    /// <summary>The colour's alpha times the alpha of every UI group above it.</summary>
    public float EffectiveAlpha => Colour.A * UiGroup.AlphaAt(SceneObject);
}
