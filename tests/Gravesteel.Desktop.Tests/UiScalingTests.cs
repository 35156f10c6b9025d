using System.Numerics;
using Gravesteel.Desktop.Ui;

namespace Gravesteel.Desktop.Tests;

public sealed class UiScalingTests
{
    [Theory]
    [InlineData(1280, 720, 1f, 1280f)]
    [InlineData(1920, 1080, 1.5f, 1280f)]
    [InlineData(2560, 1080, 1.5f, 1706.6666f)]
    [InlineData(640, 480, 0.6666667f, 960f)]
    public void TheUiIsSevenHundredTwentyUnitsHighAndAsWideAsTheWindowAllows(int width, int height, float scale, float uiWidth)
    {
        var scaling = UiScaling.ForWindow(width, height);

        Assert.Equal(scale, scaling.Scale, 4);
        Assert.Equal(uiWidth, scaling.ScreenSize.X, 2);
        Assert.Equal(720f, scaling.ScreenSize.Y);
    }

    [Fact]
    public void WindowPointsMapToUiUnitsAndBack()
    {
        var scaling = UiScaling.ForWindow(1920, 1080);
        var ui = scaling.ToUi(new Vector2(960, 540));

        Assert.Equal(new Vector2(640, 360), ui);
        Assert.Equal(new Vector2(960, 540), scaling.ToWindow(ui));
    }

    [Fact]
    public void AWindowWithNoSizeDoesNotDivideByZero()
    {
        var scaling = UiScaling.ForWindow(0, 0);
        Assert.True(float.IsFinite(scaling.Scale) && scaling.Scale > 0f);
    }
}
