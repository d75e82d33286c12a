using System.Numerics;
using Raylib_cs;

namespace Swivel.Engine.Desktop;

/// <summary>The light of one 3D pass, in world space: a warm sun, a sky/floor-bounce ambient, a rim and optional fog.</summary>
/// <param name="SunDirection">The direction the sunlight travels (from the light towards the scene).</param>
/// <param name="SunColour">Sun colour; its brightness is its strength.</param>
/// <param name="SkyColour">Ambient reaching faces that point up.</param>
/// <param name="GroundColour">Ambient reaching faces that point down (light bounced off the floor).</param>
/// <param name="RimColour">Colour of the soft edge light that lifts shapes off the floor.</param>
/// <param name="RimStrength">0 switches the rim off.</param>
/// <param name="FogColour">Colour that distant fragments fade towards.</param>
/// <param name="FogStart">Distance from the eye where fog begins.</param>
/// <param name="FogEnd">Distance where fog reaches <paramref name="FogAmount"/>; fog is off when it is not beyond <paramref name="FogStart"/>.</param>
/// <param name="FogAmount">Fog at and beyond <paramref name="FogEnd"/>, 0 to 1.</param>
public readonly record struct Lighting(
    Vector3 SunDirection,
    Color SunColour,
    Color SkyColour,
    Color GroundColour,
    Color RimColour,
    float RimStrength,
    Color FogColour,
    float FogStart,
    float FogEnd,
    float FogAmount)
{
    /// <summary>The bright toy-office look: warm light from the upper front-left, a cool sky and a warm floor bounce, no black faces.</summary>
    public static Lighting Office { get; } = new(
        SunDirection: Vector3.Normalize(new Vector3(0.55f, -1f, 0.45f)),
        SunColour: new Color(160, 148, 131, 255),
        SkyColour: new Color(128, 138, 153, 255),
        GroundColour: new Color(110, 100, 88, 255),
        RimColour: new Color(255, 255, 255, 255),
        RimStrength: 0.18f,
        FogColour: new Color(233, 228, 220, 255),
        FogStart: 18f,
        FogEnd: 45f,
        FogAmount: 0.35f);

    /// <summary>The same light with fog switched off.</summary>
    public Lighting WithoutFog() => this with { FogEnd = FogStart };
}
