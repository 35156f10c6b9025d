using System.Numerics;
using Gravesteel.Engine.Logging;
using Raylib_cs;

namespace Gravesteel.Desktop.Rendering;

/// <summary>
/// The world's lighting shader: the moon's directional light, a sky-tinted ambient, up to four warm point lights
/// and distance fog towards the sky colour, per fragment, on instanced meshes. When it does not compile the
/// renderer draws with raylib's default shader instead.
/// </summary>
internal sealed unsafe class LitShader : IDisposable
{
    public const int MaxPointLights = 4;

    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            mat3 linear = mat3(instanceTransform);
            // Dividing by each axis' squared scale turns the normal like the inverse transpose would.
            vec3 scale2 = vec3(dot(linear[0], linear[0]), dot(linear[1], linear[1]), dot(linear[2], linear[2]));
            fragNormal = linear * (vertexNormal / max(scale2, vec3(1e-8)));
            fragPosition = world.xyz;
            fragTexCoord = vertexTexCoord;
            gl_Position = mvp * world;
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 lightDirection;
        uniform vec3 lightColour;
        uniform vec3 ambientColour;
        uniform vec3 viewPosition;
        uniform vec3 fogColour;
        uniform float fogDensity;
        uniform float glow;
        uniform int pointCount;
        uniform vec4 pointPositions[4];
        uniform vec3 pointColours[4];
        out vec4 finalColor;
        void main()
        {
            vec4 albedo = texture(texture0, fragTexCoord) * colDiffuse;
            vec3 n = normalize(fragNormal);
            float direct = max(dot(n, -lightDirection), 0.0);
            float sky = 0.6 + 0.4 * n.y;
            vec3 light = ambientColour * sky + lightColour * direct;
            for (int i = 0; i < pointCount; i++)
            {
                vec3 toLight = pointPositions[i].xyz - fragPosition;
                float d = length(toLight);
                float fall = clamp(1.0 - d / pointPositions[i].w, 0.0, 1.0);
                float facing = 0.3 + 0.7 * max(dot(n, toLight / max(d, 1e-4)), 0.0);
                light += pointColours[i] * (fall * fall * facing);
            }
            vec3 toEye = viewPosition - fragPosition;
            float dist = length(toEye);
            float rim = pow(1.0 - max(dot(n, toEye / max(dist, 1e-4)), 0.0), 3.0);
            vec3 colour = albedo.rgb * mix(light, vec3(1.0), glow) + lightColour * (rim * 0.22 * (1.0 - glow));
            float depth = dist * fogDensity;
            float fog = 1.0 - exp(-depth * depth);
            finalColor = vec4(mix(colour, fogColour, fog), albedo.a);
        }
        """;

    private readonly Vector4[] pointPositions = new Vector4[MaxPointLights];
    private readonly Vector3[] pointColours = new Vector3[MaxPointLights];
    private Shader shader;
    private int lightDirectionLocation;
    private int lightColourLocation;
    private int ambientColourLocation;
    private int viewPositionLocation;
    private int fogColourLocation;
    private int fogDensityLocation;
    private int glowLocation;
    private int pointCountLocation;
    private int pointPositionsLocation;
    private int pointColoursLocation;
    private float glow = -1f;

    /// <summary>True when the lighting shader compiled; false means raylib's default shader is in use.</summary>
    public bool IsLit { get; private set; }

    public Shader Shader => shader;

    public void Load(ILog log)
    {
        shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        if (!Raylib.IsShaderValid(shader))
        {
            log.Warning("The world lighting shader did not compile; drawing unlit with the default shader.");
            shader = new Shader { Id = Rlgl.GetShaderIdDefault(), Locs = Rlgl.GetShaderLocsDefault() };
            IsLit = false;
            return;
        }

        IsLit = true;
        shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(shader, "instanceTransform");
        lightDirectionLocation = Raylib.GetShaderLocation(shader, "lightDirection");
        lightColourLocation = Raylib.GetShaderLocation(shader, "lightColour");
        ambientColourLocation = Raylib.GetShaderLocation(shader, "ambientColour");
        viewPositionLocation = Raylib.GetShaderLocation(shader, "viewPosition");
        fogColourLocation = Raylib.GetShaderLocation(shader, "fogColour");
        fogDensityLocation = Raylib.GetShaderLocation(shader, "fogDensity");
        glowLocation = Raylib.GetShaderLocation(shader, "glow");
        pointCountLocation = Raylib.GetShaderLocation(shader, "pointCount");
        pointPositionsLocation = Raylib.GetShaderLocation(shader, "pointPositions");
        pointColoursLocation = Raylib.GetShaderLocation(shader, "pointColours");
    }

    /// <summary>The frame's light, eye and fog.</summary>
    public void SetFrame(Vector3 lightDirection, Vector3 lightColour, Vector3 ambientColour, Vector3 viewPosition, Vector3 fogColour, float fogDensity)
    {
        if (!IsLit)
        {
            return;
        }

        Raylib.SetShaderValue(shader, lightDirectionLocation, lightDirection, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, lightColourLocation, lightColour, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, ambientColourLocation, ambientColour, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, viewPositionLocation, viewPosition, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, fogColourLocation, fogColour, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, fogDensityLocation, fogDensity, ShaderUniformDataType.Float);
        glow = -1f;
        SetGlow(0f);
    }

    /// <summary>Point lights as position and reach in metres, and colour; beyond the first four are ignored.</summary>
    public void SetPointLights(ReadOnlySpan<Vector4> positions, ReadOnlySpan<Vector3> colours)
    {
        if (!IsLit)
        {
            return;
        }

        var count = Math.Min(Math.Min(positions.Length, colours.Length), MaxPointLights);
        for (var i = 0; i < MaxPointLights; i++)
        {
            pointPositions[i] = i < count ? positions[i] : new Vector4(0f, -1000f, 0f, 1f);
            pointColours[i] = i < count ? colours[i] : Vector3.Zero;
        }

        Raylib.SetShaderValue(shader, pointCountLocation, count, ShaderUniformDataType.Int);
        fixed (Vector4* p = pointPositions)
        {
            Raylib.SetShaderValueV(shader, pointPositionsLocation, p, ShaderUniformDataType.Vec4, MaxPointLights);
        }

        fixed (Vector3* c = pointColours)
        {
            Raylib.SetShaderValueV(shader, pointColoursLocation, c, ShaderUniformDataType.Vec3, MaxPointLights);
        }
    }

    /// <summary>0 lit, 1 fully self-lit (lantern flames, eyes); set before each batch that changes it.</summary>
    public void SetGlow(float value)
    {
        if (!IsLit || value == glow)
        {
            return;
        }

        glow = value;
        Raylib.SetShaderValue(shader, glowLocation, value, ShaderUniformDataType.Float);
    }

    public void Dispose()
    {
        if (IsLit)
        {
            Raylib.UnloadShader(shader);
            IsLit = false;
        }

        shader = default;
    }
}
