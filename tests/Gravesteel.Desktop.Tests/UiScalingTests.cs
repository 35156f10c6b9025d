/*
 * Checks how a window size turns into a UI scale and a screen size in UI units, around a reference
 * frame of 1280 x 720. ForWindow makes the scaling, and ToUi and ToWindow convert between window
 * pixels and UI units.
 */
using System.Numerics;
using Gravesteel.Desktop.Ui;

namespace Gravesteel.Desktop.Tests;

public sealed class UiScalingTests
{
    [Theory]
    [InlineData(1280, 720, 1f, 1280f, 720f)]
    [InlineData(1920, 1080, 1.5f, 1280f, 720f)]
    [InlineData(2560, 1080, 1.5f, 1706.6666f, 720f)]
    [InlineData(3440, 1440, 2f, 1720f, 720f)]
    [InlineData(640, 360, 0.5f, 1280f, 720f)]
    [InlineData(1024, 768, 0.8f, 1280f, 960f)]
    [InlineData(1280, 1024, 1f, 1280f, 1024f)]
    [InlineData(1280, 800, 1f, 1280f, 800f)]
    [InlineData(800, 1080, 0.625f, 1280f, 1728f)]
    [InlineData(1366, 768, 1.0666667f, 1280.625f, 720f)]
    public void TheWholeReferenceFrameFitsAndTheSpareLengthWidensOrHeightensTheScreen(int width, int height, float scale, float uiWidth, float uiHeight)
    {
        // The scale is the smaller of width / 1280 and height / 720. For 1024 x 768 that is
        // min(0.8, 1.067) = 0.8, so the screen is 1280 wide and 768 / 0.8 = 960 high.
        var scaling = UiScaling.ForWindow(width, height);

        Assert.Equal(scale, scaling.Scale, 4);
        Assert.Equal(uiWidth, scaling.ScreenSize.X, 1);
        Assert.Equal(Math.Max(720f, uiHeight), scaling.ScreenSize.Y, 1);
        Assert.True(scaling.ScreenSize.X >= 1280f && scaling.ScreenSize.Y >= 720f);
        Assert.Equal(width, scaling.ToWindow(scaling.ScreenSize.X), 0);
    }

    [Fact]
    public void WindowPointsMapToUiUnitsAndBack()
    {
        // The scale is 1.5 here, so 960 / 1.5 = 640 and 540 / 1.5 = 360, with no offset.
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
