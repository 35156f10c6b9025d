using System.Numerics;
using Gravesteel.Desktop.Rendering.Shaders;
using Gravesteel.Engine.Logging;
using Raylib_cs;

namespace Gravesteel.Desktop.Rendering;

/// <summary>
/// The edge-smoothing pass: the world drawn into an off-screen picture is stretched over the window through a
/// shader that softens its edges, the anti-aliasing used where multisampling is dearer (software rendering).
/// </summary>
internal sealed class EdgeSmoothing : IDisposable
{
    private Shader shader;
    private int texelSizeLocation;
    private Vector2 texelSize;
    private bool tried;

    /// <summary>True once the shader compiled; false means the picture is stretched over the window as it is.</summary>
    public bool IsReady { get; private set; }

    /// <summary>Compiles the shader the first time it is asked for (a failure is not tried again); true when it is ready.</summary>
    public bool Load(ILog log)
    {
        if (tried)
        {
            return IsReady;
        }

        tried = true;
        shader = Raylib.LoadShaderFromMemory(null, WorldShaderSource.Smoothing);
        if (!Raylib.IsShaderValid(shader))
        {
            log.Warning("The edge-smoothing shader did not compile; the world is drawn without anti-aliasing.");
            shader = default;
            return false;
        }

        texelSizeLocation = Raylib.GetShaderLocation(shader, "texelSize");
        IsReady = true;
        return true;
    }

    /// <summary>Draws the picture over the rectangle, smoothed; between BeginDrawing and EndDrawing.</summary>
    public void Draw(Texture2D picture, Rectangle source, Rectangle destination)
    {
        var size = new Vector2(1f / Math.Max(picture.Width, 1), 1f / Math.Max(picture.Height, 1));
        if (size != texelSize)
        {
            texelSize = size;
            Raylib.SetShaderValue(shader, texelSizeLocation, size, ShaderUniformDataType.Vec2);
        }

        Raylib.BeginShaderMode(shader);
        Raylib.DrawTexturePro(picture, source, destination, Vector2.Zero, 0f, Color.White);
        Raylib.EndShaderMode();
    }

    public void Dispose()
    {
        if (IsReady)
        {
            Raylib.UnloadShader(shader);
            IsReady = false;
        }
    }
}
