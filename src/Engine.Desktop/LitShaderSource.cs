namespace Swivel.Engine.Desktop;

/// <summary>
/// GLSL 330 source of the shape lighting: a warm sun, a sky/floor-bounce hemisphere ambient, a soft rim and distance fog.
/// Two programs share the light: one for a single draw (placement and colour as uniforms) and one for instanced draws
/// (each instance's placement and colour in its per-instance matrix).
/// </summary>
internal static class LitShaderSource
{
    // The attribute and matrix names are raylib's defaults, so DrawMesh feeds them (mvp, matModel, matNormal, colDiffuse).
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;

        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;

        out vec3 fragPosition;
        out vec3 fragNormal;

        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// The instanced vertex stage. An affine placement's bottom row is always (0, 0, 0, 1), so raylib's per-instance
    /// matrix carries the instance's colour there instead (see <see cref="ShapeBatch"/>); the row is restored before
    /// use. Normals use the cofactor matrix (the inverse transpose up to a positive factor), which handles any scale.
    /// </summary>
    public const string InstancedVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in mat4 instanceTransform;

        uniform mat4 mvp;

        out vec3 fragPosition;
        out vec3 fragNormal;
        out vec4 fragColour;

        void main()
        {
            mat4 model = instanceTransform;
            fragColour = vec4(model[0].w, model[1].w, model[2].w, model[3].w);
            model[0].w = 0.0;
            model[1].w = 0.0;
            model[2].w = 0.0;
            model[3].w = 1.0;
            vec4 world = model * vec4(vertexPosition, 1.0);
            fragPosition = world.xyz;
            mat3 basis = mat3(model);
            mat3 cofactor = mat3(cross(basis[1], basis[2]), cross(basis[2], basis[0]), cross(basis[0], basis[1]));
            float handedness = dot(basis[0], cofactor[0]) < 0.0 ? -1.0 : 1.0;
            fragNormal = normalize(cofactor * vertexNormal * handedness);
            gl_Position = mvp * world;
        }
        """;

    /// <summary>The fragment stage of single draws: the colour is raylib's material colour uniform.</summary>
    public const string Fragment = """
        #version 330
        uniform vec4 colDiffuse;      // material colour with alpha

        """ + FragmentLight;

    /// <summary>The fragment stage of instanced draws: the colour comes from the instance.</summary>
    public const string InstancedFragment = """
        #version 330
        in vec4 fragColour;
        #define colDiffuse fragColour

        """ + FragmentLight;

    private const string FragmentLight = """
        in vec3 fragPosition;
        in vec3 fragNormal;

        uniform vec3 sunDirection;    // direction the light travels, normalised
        uniform vec3 sunColour;
        uniform vec3 skyColour;       // ambient from above
        uniform vec3 groundColour;    // ambient bounced off the floor, from below
        uniform vec3 rimColour;
        uniform float rimStrength;
        uniform vec3 eyePosition;
        uniform vec3 fogColour;
        uniform vec3 fogParameters;   // start, end, amount; off when end <= start

        out vec4 finalColor;

        void main()
        {
            vec3 normal = normalize(fragNormal);
            if (!gl_FrontFacing) normal = -normal;
            vec3 toEye = eyePosition - fragPosition;
            float distance = length(toEye);
            vec3 view = toEye / max(distance, 1e-4);

            // Wrapped diffuse: the terminator is pushed past 90 degrees so the light rolls off softly.
            float wrapped = clamp((dot(normal, -sunDirection) + 0.35) / 1.35, 0.0, 1.0);
            vec3 ambient = mix(groundColour, skyColour, normal.y * 0.5 + 0.5);
            float rim = pow(1.0 - clamp(dot(normal, view), 0.0, 1.0), 3.0) * rimStrength;

            vec3 colour = colDiffuse.rgb * (ambient + sunColour * wrapped) + rimColour * rim;
            // Soft shoulder instead of a hard clip for bright colours under full sun.
            colour = colour / (1.0 + max(colour - 1.0, 0.0));

            if (fogParameters.y > fogParameters.x)
            {
                float fog = clamp((distance - fogParameters.x) / (fogParameters.y - fogParameters.x), 0.0, 1.0);
                colour = mix(colour, fogColour, fog * fogParameters.z);
            }
            finalColor = vec4(colour, colDiffuse.a);
        }
        """;
}
