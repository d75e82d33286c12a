/*
 * Loads one of two GLSL programs that share the same lighting code and feeds it the light of a
 * pass. The constructor compiles the chosen pair of sources, resolves the light uniforms and then
 * checks the slots raylib's mesh drawing reads, so a name that doesn't match the GLSL throws at
 * load. Apply then converts a Lighting value into those uniforms. Uniform values belong to one GL
 * program, so the single and instanced variants each need their own Apply before drawing with that
 * light.
 */
using System.Numerics;
using Raylib_cs;

namespace Swivel.Engine.Desktop;

/// <summary>A loaded shape-lighting program (single or instanced draws) with its uniform locations, looked up once at load and checked.</summary>
internal sealed class LitShader
{
    private readonly int _sunDirection;
    private readonly int _sunColour;
    private readonly int _skyColour;
    private readonly int _groundColour;
    private readonly int _rimColour;
    private readonly int _rimStrength;
    private readonly int _eyePosition;
    private readonly int _fogColour;
    /// <summary>
    /// Start, end and amount of the fog packed into one vec3, in the x, y, z order the fragment
    /// stage reads.
    /// </summary>
    private readonly int _fogParameters;

    private readonly string _name;

    public unsafe LitShader(DesktopResources resources, bool instanced = false)
    {
        _name = instanced ? "lit instanced" : "lit";
        Shader = instanced
            ? resources.LoadShaderFromSource(_name, LitShaderSource.InstancedVertex, LitShaderSource.InstancedFragment)
            : resources.LoadShaderFromSource(_name, LitShaderSource.Vertex, LitShaderSource.Fragment);
        _sunDirection = Location("sunDirection");
        _sunColour = Location("sunColour");
        _skyColour = Location("skyColour");
        _groundColour = Location("groundColour");
        _rimColour = Location("rimColour");
        _rimStrength = Location("rimStrength");
        _eyePosition = Location("eyePosition");
        _fogColour = Location("fogColour");
        _fogParameters = Location("fogParameters");
        // raylib fills these slots from its default names at load; DrawMesh skips a slot left at -1,
        // which would silently draw unlit, untransformed shapes.
        RequireSlot(ShaderLocationIndex.MatrixMvp, "mvp");
        if (instanced)
        {
            // raylib's DrawMeshInstanced feeds the per-instance matrices to the attribute in the model-matrix slot.
            int attribute = Raylib.GetShaderLocationAttrib(Shader, "instanceTransform");
            if (attribute < 0)
            {
                throw new InvalidOperationException($"shader '{_name}' has no active attribute 'instanceTransform'");
            }
            // Locs is a pointer, so this write reaches the table raylib reads even though the
            // property returns a copy of the struct. The early return is needed: the instanced
            // program takes placement and colour from the instance matrix and declares none of the
            // uniforms required below.
            Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = attribute;
            return;
        }
        RequireSlot(ShaderLocationIndex.MatrixModel, "matModel");
        RequireSlot(ShaderLocationIndex.MatrixNormal, "matNormal");
        RequireSlot(ShaderLocationIndex.ColorDiffuse, "colDiffuse");
    }

    public Shader Shader { get; }

    /// <summary>Sets the light of the pass; <paramref name="eye"/> is in raylib space.</summary>
    public void Apply(in Lighting lighting, Vector3 eye)
    {
        // The zero check must come before normalising, since a zero vector would turn into NaN and
        // spoil the shading.
        SetVector(_sunDirection, Vector3.Normalize(WorldToRaylib.Direction(NonZero(lighting.SunDirection))));
        SetVector(_sunColour, Rgb(lighting.SunColour));
        SetVector(_skyColour, Rgb(lighting.SkyColour));
        SetVector(_groundColour, Rgb(lighting.GroundColour));
        SetVector(_rimColour, Rgb(lighting.RimColour));
        Raylib.SetShaderValue(Shader, _rimStrength, MathF.Max(0f, lighting.RimStrength), ShaderUniformDataType.Float);
        // Passed on unconverted, unlike the sun direction, because the caller already supplies
        // raylib space.
        SetVector(_eyePosition, eye);
        SetVector(_fogColour, Rgb(lighting.FogColour));
        // An end not beyond the start passes through unchanged and makes the shader skip fog. With
        // 18, 45 and 0.35, a fragment 31.5 away is halfway, so it gets 0.5 * 0.35 = 0.175 of the
        // fog colour.
        SetVector(_fogParameters, new Vector3(lighting.FogStart, lighting.FogEnd, Math.Clamp(lighting.FogAmount, 0f, 1f)));
    }

    /// <summary>
    /// Directions of length 1e-6 or less (1e-12 squared) are replaced by straight down.
    /// </summary>
    private static Vector3 NonZero(Vector3 direction) => direction.LengthSquared() > 1e-12f ? direction : -Vector3.UnitY;

    /// <summary>
    /// Scales bytes to 0..1, so 255 gives 1; alpha is dropped.
    /// </summary>
    private static Vector3 Rgb(Color colour) => new(colour.R / 255f, colour.G / 255f, colour.B / 255f);

    private void SetVector(int location, Vector3 value) => Raylib.SetShaderValue(Shader, location, value, ShaderUniformDataType.Vec3);

    private int Location(string name)
    {
        int location = Raylib.GetShaderLocation(Shader, name);
        if (location < 0)
        {
            throw new InvalidOperationException($"shader '{_name}' has no active uniform '{name}' (misspelt, or optimised away because it is unused)");
        }
        return location;
    }

    /// <summary>
    /// Keeps a location raylib already found and looks the name up only when the slot is negative,
    /// throwing if the program lacks it.
    /// </summary>
    private unsafe void RequireSlot(ShaderLocationIndex slot, string name)
    {
        if (Shader.Locs[(int)slot] < 0)
        {
            int location = Raylib.GetShaderLocation(Shader, name);
            if (location < 0)
            {
                throw new InvalidOperationException($"shader '{_name}' has no active uniform '{name}' that raylib's DrawMesh feeds");
            }
            Shader.Locs[(int)slot] = location;
        }
    }
}
