using Gravesteel.Desktop.Hosting;

namespace Gravesteel.Desktop.Tests;

/// <summary>
/// How fast the window draws: what the game asks for is a cap, never above what the display shows, and a
/// fixed-step run is never held back.
/// </summary>
public sealed class FramePacingTests
{
    [Theory]
    [InlineData(300, 60, false, 60)] // the menu's rate on a 60 Hz screen: no busy loop
    [InlineData(300, 144, false, 144)]
    [InlineData(300, 360, false, 300)] // a screen faster than the request: the request holds
    [InlineData(30, 60, false, 30)]
    [InlineData(60, 60, false, 60)]
    [InlineData(-1, 75, false, 75)] // no request: the display's rate
    [InlineData(0, 120, false, 120)]
    [InlineData(300, 0, false, 60)] // a display that does not say: 60
    [InlineData(-1, 0, false, 60)]
    [InlineData(300, -5, false, 60)]
    [InlineData(1000, 100000, false, 500)] // a monitor's nonsense is not believed
    [InlineData(300, 60, true, 0)] // a fixed step runs as fast as it can
    [InlineData(-1, 0, true, 0)]
    public void TheCapIsTheRequestNoFasterThanTheDisplay(int requested, int display, bool fixedStep, int cap)
    {
        Assert.Equal(cap, DesktopHost.FrameCap(requested, display, fixedStep));
    }

    [Fact]
    public void VerticalSyncIsOnUnlessAskedOtherwise()
    {
        Assert.True(new DesktopOptions().VerticalSync);
    }
}
