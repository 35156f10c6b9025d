/*
 * Checks the arithmetic that places and sizes billboards, with cameras simple enough to work out
 * by hand.
 */
using System.Numerics;
using Gravesteel.Desktop.Ui;

namespace Gravesteel.Desktop.Tests.Ui;

public sealed class BillboardMathTests
{
    [Fact]
    public void DepthIsMeasuredAlongTheViewAndIsNegativeBehindTheCamera()
    {
        var camera = new Vector3(0f, 2f, 10f);
        var target = new Vector3(0f, 2f, 0f);

        Assert.Equal(10f, BillboardMath.Depth(new Vector3(0f, 2f, 0f), camera, target), 4);
        // Moving sideways by 3 and up by 3 leaves the depth at 10, as only the part along the view
        // counts.
        Assert.Equal(10f, BillboardMath.Depth(new Vector3(3f, 5f, 0f), camera, target), 4);
        Assert.Equal(-2f, BillboardMath.Depth(new Vector3(0f, 2f, 12f), camera, target), 4);
    }

    [Fact]
    public void ACameraWithNoViewDirectionSeesNothingInFront()
    {
        // Camera and target coincide, so there is no direction to measure along, and the result
        // must be 0, not NaN.
        Assert.Equal(0f, BillboardMath.Depth(Vector3.One, Vector3.Zero, Vector3.Zero));
    }

    [Fact]
    public void APerspectiveBillboardShrinksWithDistance()
    {
        // At 90 degrees the view is twice the depth high.
        Assert.Equal(72f, BillboardMath.PixelsPerWorldUnit(5f, 90f, orthographic: false, 720f), 2);
        // 2 x 10 x tan 45° = 20 units fill 720 pixels, so one unit takes 36.
        Assert.Equal(36f, BillboardMath.PixelsPerWorldUnit(10f, 90f, orthographic: false, 720f), 2);
    }

    [Fact]
    public void AnOrthographicBillboardKeepsItsSizeAtEveryDistance()
    {
        // Here the second number is the view's height in units, not an angle: 720 / 20 = 36.
        Assert.Equal(36f, BillboardMath.PixelsPerWorldUnit(1f, 20f, orthographic: true, 720f), 3);
        Assert.Equal(36f, BillboardMath.PixelsPerWorldUnit(50f, 20f, orthographic: true, 720f), 3);
    }

    [Fact]
    public void NothingAtOrBehindTheCameraGetsASize()
    {
        Assert.Equal(0f, BillboardMath.PixelsPerWorldUnit(0f, 60f, orthographic: false, 720f));
        Assert.Equal(0f, BillboardMath.PixelsPerWorldUnit(-3f, 60f, orthographic: false, 720f));
    }
}
