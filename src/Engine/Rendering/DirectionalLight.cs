using System.Numerics;
using Swivel.Engine.Mathematics;
using Swivel.Engine.Scene;

namespace Swivel.Engine.Rendering;

/// <summary>
/// The scene's sun: light travelling along its object's +z, with a colour and intensity, plus a two-colour ambient
/// (sky above, floor bounce below) so that no face is black.
/// </summary>
public sealed class DirectionalLight : Component
{
    public Rgba Colour { get; set; } = Rgba.Hex("#FFF1DC");

    /// <summary>Brightness multiplier of <see cref="Colour"/>.</summary>
    public float Intensity { get; set; } = 1f;

    /// <summary>Ambient light reaching faces that point up.</summary>
    public Rgba AmbientSky { get; set; } = Rgba.Hex("#808A99");

    /// <summary>Ambient light reaching faces that point down.</summary>
    public Rgba AmbientGround { get; set; } = Rgba.Hex("#6E6458");

    /// <summary>The direction the light travels, in world space (the object's forward); setting it turns the object.</summary>
    public Vector3 Direction
    {
        get => SceneObject.Forward;
        set => SceneObject.Rotation = Rotations.LookRotation(value, MathF.Abs(Vector3.Normalize(value).Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY);
    }

    /// <summary>The first switched-on light, or null.</summary>
    public static DirectionalLight? Main => SwitchedOnList<DirectionalLight>.Items.Count > 0 ? SwitchedOnList<DirectionalLight>.Items[0] : null;

    /// <summary>Switched-on lights, in the order they were switched on.</summary>
    public static IReadOnlyList<DirectionalLight> Active => SwitchedOnList<DirectionalLight>.Items;

    protected override void OnSwitchedOn() => SwitchedOnList<DirectionalLight>.Add(this);

    protected override void OnSwitchedOff() => SwitchedOnList<DirectionalLight>.Remove(this);
}
