namespace Gravesteel.Desktop.Rendering.Shaders;

/// <summary>
/// The world's lighting shader and the edge-smoothing pass, from the GLSL files beside this one, built into the
/// assembly as resources. The bare renderer benchmark builds in the same files, so both draw with the very same
/// shaders.
/// </summary>
internal static class WorldShaderSource
{
    public const string VertexResource = "Gravesteel.Shaders.world.vert";
    public const string FragmentResource = "Gravesteel.Shaders.world.frag";
    public const string SmoothingResource = "Gravesteel.Shaders.smooth.frag";

    public static string Vertex => Read(VertexResource);

    public static string Fragment => Read(FragmentResource);

    /// <summary>The edge-smoothing pass's fragment shader (raylib's default vertex shader goes with it).</summary>
    public static string Smoothing => Read(SmoothingResource);

    private static string Read(string name)
    {
        using var stream = typeof(WorldShaderSource).Assembly.GetManifestResourceStream(name)
            ?? throw new InvalidOperationException($"The shader resource \"{name}\" is not built into {typeof(WorldShaderSource).Assembly.GetName().Name}.");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }
}
