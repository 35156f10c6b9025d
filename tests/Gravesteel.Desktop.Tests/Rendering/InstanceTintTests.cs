/*
 * Checks that a colour, a glow and a highlight flag can travel inside an instance's transform and
 * come out again without changing it.
 */
using System.Numerics;
using Gravesteel.Desktop.Rendering;
using Raylib_cs;

namespace Gravesteel.Desktop.Tests.Rendering;

public sealed class InstanceTintTests
{
    [Theory]
    [InlineData(0, 0, 0, 0, 0f, false)]
    [InlineData(255, 255, 255, 255, 1f, true)]
    [InlineData(12, 200, 37, 175, 0.35f, false)]
    [InlineData(231, 178, 61, 255, 0f, true)]
    [InlineData(1, 254, 128, 1, 0.999f, true)]
    [InlineData(90, 90, 90, 254, 3f, false)]
    [InlineData(90, 90, 90, 254, -1f, true)]
    public void ATintSurvivesThePackingAndTheTransformStaysWhole(byte r, byte g, byte b, byte a, float glow, bool highlighted)
    {
        // Scale, rotation and a far translation mix small and large values, and the comparison
        // below is exact, so any rounding of the transform shows.
        var toWorld = Matrix4x4.CreateScale(0.3f, 1.7f, 0.9f) * Matrix4x4.CreateRotationY(0.8f) * Matrix4x4.CreateTranslation(41.5f, -2.25f, 1e4f);
        // Transposing moves the translation into the fourth column, the layout Pack is given here.
        var packed = Matrix4x4.Transpose(toWorld);
        var step = InstanceTint.GlowStep(glow);

        InstanceTint.Pack(ref packed, new Color(r, g, b, a), step, highlighted);
        var plain = InstanceTint.Unpack(packed, out var colour, out var glowStep, out var lit);

        Assert.Equal((r, g, b, a), (colour.R, colour.G, colour.B, colour.A));
        // Glow is kept in whole hundredths, cut off rather than rounded: 0.999 becomes 99. Values
        // outside the range are clamped, so 3 gives 100 and -1 gives 0.
        Assert.Equal(Math.Clamp((int)(glow * 100f), 0, 100), glowStep);
        Assert.Equal(highlighted, lit);
        Assert.Equal(Matrix4x4.Transpose(toWorld), plain);

        // The rows the shader transforms with are the transform's own.
        Assert.Equal((packed.M11, packed.M12, packed.M13, packed.M14), (plain.M11, plain.M12, plain.M13, plain.M14));
        Assert.Equal((packed.M31, packed.M32, packed.M33, packed.M34), (plain.M31, plain.M32, plain.M33, plain.M34));
    }
}
