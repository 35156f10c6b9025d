using System.Numerics;
using System.Runtime.InteropServices;
using Gravesteel.Desktop.Rendering.Shaders;
using Gravesteel.Engine.Logging;
using Raylib_cs;

namespace Gravesteel.Desktop.Rendering;

/// <summary>
/// The world's lighting shader: the moon's directional light, a sky-tinted ambient, up to four warm point lights
/// and distance fog towards the sky colour, per fragment, on instanced meshes whose instances carry their own
/// colour, glow and highlight; a warm rim on highlighted parts and a soft ring on a ground quad mark the player.
/// When it does not compile the renderer draws with raylib's default shader instead.
/// </summary>
internal sealed unsafe class LitShader : IDisposable
{
    public const int MaxPointLights = 4;

    private readonly Vector4[] pointPositions = new Vector4[MaxPointLights];
    private readonly Vector3[] pointColours = new Vector3[MaxPointLights];
    private Shader shader;
    private int lightDirectionLocation;
    private int lightColourLocation;
    private int ambientColourLocation;
    private int viewPositionLocation;
    private int fogColourLocation;
    private int fogDensityLocation;
    private int ringLocation;
    private int pointCountLocation;
    private int pointPositionsLocation;
    private int pointColoursLocation;
    private float ring = -1f;

    /// <summary>True when the lighting shader compiled; false means raylib's default shader is in use.</summary>
    public bool IsLit { get; private set; }

    public Shader Shader => shader;

    public void Load(ILog log)
    {
        shader = Raylib.LoadShaderFromMemory(WorldShaderSource.Vertex, WorldShaderSource.Fragment);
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
        ringLocation = Raylib.GetShaderLocation(shader, "ring");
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
        if (DrawRecorder.Current is { } recorder)
        {
            recorder.Uniform("lightDirection", ShaderUniformDataType.Vec3, [lightDirection.X, lightDirection.Y, lightDirection.Z], 1);
            recorder.Uniform("lightColour", ShaderUniformDataType.Vec3, [lightColour.X, lightColour.Y, lightColour.Z], 1);
            recorder.Uniform("ambientColour", ShaderUniformDataType.Vec3, [ambientColour.X, ambientColour.Y, ambientColour.Z], 1);
            recorder.Uniform("viewPosition", ShaderUniformDataType.Vec3, [viewPosition.X, viewPosition.Y, viewPosition.Z], 1);
            recorder.Uniform("fogColour", ShaderUniformDataType.Vec3, [fogColour.X, fogColour.Y, fogColour.Z], 1);
            recorder.Uniform("fogDensity", ShaderUniformDataType.Float, [fogDensity], 1);
        }

        ring = -1f;
        SetRing(0f);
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

        if (DrawRecorder.Current is { } recorder)
        {
            recorder.Uniform("pointCount", ShaderUniformDataType.Int, [count], 1);
            recorder.Uniform("pointPositions", ShaderUniformDataType.Vec4, MemoryMarshal.Cast<Vector4, float>(pointPositions), MaxPointLights);
            recorder.Uniform("pointColours", ShaderUniformDataType.Vec3, MemoryMarshal.Cast<Vector3, float>(pointColours), MaxPointLights);
        }
    }

    /// <summary>1 draws a ground quad as a soft ring instead of a surface; set before each batch that changes it.</summary>
    public void SetRing(float value) => Set(ringLocation, "ring", ref ring, value);

    public void Dispose()
    {
        if (IsLit)
        {
            Raylib.UnloadShader(shader);
            IsLit = false;
        }

        shader = default;
    }

    // Only a change reaches the GPU.
    private void Set(int location, string name, ref float current, float value)
    {
        if (!IsLit || value == current)
        {
            return;
        }

        current = value;
        Raylib.SetShaderValue(shader, location, value, ShaderUniformDataType.Float);
        DrawRecorder.Current?.Uniform(name, ShaderUniformDataType.Float, [value], 1);
    }
}
