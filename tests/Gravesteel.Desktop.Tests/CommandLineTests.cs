using Gravesteel.Desktop.Hosting;

namespace Gravesteel.Desktop.Tests;

public sealed class CommandLineTests
{
    [Fact]
    public void GoodValuesAreRead()
    {
        var (options, errors, _) = DesktopCommandLine.Parse(
            ["--data-dir", "/tmp/g", "--scene", "sandbox", "--frames", "200", "--fixed-step", "0.016", "--screenshot", "s.png", "--width", "800", "--height", "600", "--fullscreen", "--verbose"]);

        Assert.Empty(errors);
        Assert.NotNull(options);
        Assert.Equal("/tmp/g", options.DataFolder);
        Assert.Equal("sandbox", options.Scene);
        Assert.Equal(200, options.Frames);
        Assert.Equal(0.016f, options.FixedStep);
        Assert.Equal("s.png", options.ScreenshotPath);
        Assert.Equal((800, 600), (options.Width, options.Height));
        Assert.True(options.Fullscreen && options.Verbose && !options.PrintStore);
    }

    [Fact]
    public void NoArgumentsGiveTheDefaults()
    {
        var (options, errors, parsed) = DesktopCommandLine.Parse([]);
        Assert.Empty(errors);
        Assert.Null(parsed.Action);
        Assert.Equal((1280, 720), (options!.Width, options.Height));
        Assert.Null(options.Frames);
    }

    [Theory]
    [InlineData("--frames", "0", "--frames must be a whole number above 0.")]
    [InlineData("--frames", "-3", "--frames must be a whole number above 0.")]
    [InlineData("--frames", "many", "many")]
    [InlineData("--width", "wide", "wide")]
    [InlineData("--fixed-step", "0", "--fixed-step must be a number of seconds above 0 and at most 1, such as 0.016.")]
    [InlineData("--fixed-step", "5", "--fixed-step must be a number of seconds above 0 and at most 1, such as 0.016.")]
    [InlineData("--width", "10", "--width must be between 320 and 7680 pixels.")]
    [InlineData("--width", "0", "--width must be between 320 and 7680 pixels.")]
    [InlineData("--height", "99999", "--height must be between 240 and 4320 pixels.")]
    [InlineData("--screenshot", "shot.jpg", "--screenshot needs a file name ending in .png.")]
    [InlineData("--bogus", "1", "--bogus")]
    public void BadValuesAreRefusedWithAMessage(string option, string value, string expectedFragment)
    {
        var (options, errors, _) = DesktopCommandLine.Parse([option, value]);

        Assert.Null(options);
        Assert.Contains(errors, e => e.Contains(expectedFragment, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("--help")]
    [InlineData("--version")]
    public void HelpAndVersionAreAnsweredByTheParser(string option)
    {
        var (options, errors, parsed) = DesktopCommandLine.Parse([option]);
        Assert.Empty(errors);
        Assert.NotNull(options);
        Assert.NotNull(parsed.Action);
    }
}
