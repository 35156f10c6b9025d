using System.Numerics;
using Raylib_cs;

namespace Gravesteel.Desktop.Rendering;

/// <summary>
/// Carries a part's colour, glow and highlight inside its instance transform, so every part of one mesh draws in
/// one instanced call whatever its colour. An affine transform's projective row is always (0, 0, 0, 1); the world
/// shader reads colour and effects from it and puts the row back before transforming.
/// </summary>
/// <remarks>
/// Raylib reads the transposed matrix, whose M41..M43 hold red, green and blue (0..1) and M44 packs alpha
/// (0..255), the glow in hundredths (0..100) and the highlight flag as one whole number, exact in a float.
/// </remarks>
internal static class InstanceTint
{
    public const int GlowSteps = 100;

    /// <summary>The glow quantised as the batcher and the shader see it.</summary>
    public static int GlowStep(float glow) => Math.Clamp((int)(glow * GlowSteps), 0, GlowSteps);

    /// <summary>Writes the tint into a transform already transposed for raylib.</summary>
    public static void Pack(ref Matrix4x4 transposed, Color colour, int glowStep, bool highlighted)
    {
        transposed.M41 = colour.R / 255f;
        transposed.M42 = colour.G / 255f;
        transposed.M43 = colour.B / 255f;
        transposed.M44 = colour.A + (256 * (glowStep + ((GlowSteps + 1) * (highlighted ? 1 : 0))));
    }

    /// <summary>The colour, glow step and highlight a packed transform carries, and the plain transform.</summary>
    public static Matrix4x4 Unpack(in Matrix4x4 packed, out Color colour, out int glowStep, out bool highlighted)
    {
        var code = (int)MathF.Round(packed.M44);
        var effects = code / 256;
        colour = new Color(
            (byte)MathF.Round(packed.M41 * 255f),
            (byte)MathF.Round(packed.M42 * 255f),
            (byte)MathF.Round(packed.M43 * 255f),
            (byte)(code % 256));
        glowStep = effects % (GlowSteps + 1);
        highlighted = effects / (GlowSteps + 1) == 1;
        var plain = packed;
        plain.M41 = 0f;
        plain.M42 = 0f;
        plain.M43 = 0f;
        plain.M44 = 1f;
        return plain;
    }
}
