/*
 * Checks that the vertical view angle widens in narrow windows, so that none loses width or height
 * against 16:9.
 */
using Gravesteel.Desktop.Rendering;

namespace Gravesteel.Desktop.Tests.Rendering;

public sealed class ViewAngleTests
{
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    [InlineData(1280, 1024)]
    [InlineData(800, 1080)]
    [InlineData(2560, 1080)]
    public void EveryWindowSeesAtLeastTheWidthAndHeightASixteenByNineWindowSees(int width, int height)
    {
        const float framed = 60f;
        var fov = ViewAngle.VerticalDegrees(framed, width, height);
        // The tangent of half the angle is half the height seen at depth 1, and times the aspect
        // it is half the width. At 1024x768, keeping the 16:9 width takes about 75 degrees.
        var tanY = MathF.Tan(fov * MathF.PI / 360f);
        var tanX = tanY * width / height;
        var framedTanY = MathF.Tan(framed * MathF.PI / 360f);

        Assert.True(tanY >= framedTanY - 1e-4f, $"{width}x{height}: {fov} degrees shows less height than 16:9");
        Assert.True(tanX >= (framedTanY * 16f / 9f) - 1e-4f, $"{width}x{height}: {fov} degrees shows less width than 16:9");
        if ((float)width / height >= 16f / 9f)
        {
            Assert.Equal(framed, fov);
        }
    }
}
