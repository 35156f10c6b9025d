/*
 * Checks how DesktopCommandLine.Parse turns an argument array into three results: the options, a
 * list of error messages, and the parse outcome whose Action is set when the parser itself has an
 * answer to give. Accepted input gives options and an empty list; refused input gives null options
 * and at least one message. The two theories of refused input also pass their messages to
 * AssertInTheGamesWords, which rejects library wording and control characters. The locale test
 * changes the current culture and must put it back, because that state outlasts the call.
 */
using System.Globalization;
using Gravesteel.Desktop.Hosting;

namespace Gravesteel.Desktop.Tests;

public sealed class CommandLineTests
{
    [Fact]
    public void GoodValuesAreRead()
    {
        var (options, errors, _) = DesktopCommandLine.Parse(
            ["--data-dir", "/tmp/g", "--scene", "sandbox", "--frames", "200", "--fixed-step", "0.016", "--screenshot", "s.png", "--width", "800", "--height", "600", "--fullscreen", "--verbose"]);

        // Checked before the options, so a refusal shows its messages instead of a bare null.
        Assert.Empty(errors);
        Assert.NotNull(options);
        Assert.Equal("/tmp/g", options.DataFolder);
        Assert.Equal("sandbox", options.Scene);
        Assert.Equal(200, options.Frames);
        // Exact equality holds because the text 0.016 and the literal round to the same float.
        Assert.Equal(0.016f, options.FixedStep);
        Assert.Equal("s.png", options.ScreenshotPath);
        Assert.Equal((800, 600), (options.Width, options.Height));
        // PrintStore was not among the arguments, so it shows that a flag left out stays off.
        Assert.True(options.Fullscreen && options.Verbose && !options.PrintStore);
    }

    [Fact]
    public void NoArgumentsGiveTheDefaults()
    {
        var (options, errors, parsed) = DesktopCommandLine.Parse([]);
        Assert.Empty(errors);
        // A null Action means there is no help or version to answer and the game may go on.
        Assert.Null(parsed.Action);
        Assert.Equal((1280, 720), (options!.Width, options.Height));
        // Null stands for "no count given"; it cannot be confused with 0, which is refused as a
        // value.
        Assert.Null(options.Frames);
    }

    /// <summary>
    /// Near misses count as much as plain nonsense: 99999999999 is past the int limit of
    /// 2147483647, yet gets the same message as a word. NaN compares false with both bounds, so a
    /// check that merely looks for values outside the range would let it through. The escape
    /// character must come back as visible text.
    /// </summary>
    [Theory]
    [InlineData("--frames", "0", "--frames needs a whole number above 0, not '0'.")]
    [InlineData("--frames", "-3", "--frames needs a whole number above 0, not '-3'.")]
    [InlineData("--frames", "many", "--frames needs a whole number above 0, not 'many'.")]
    [InlineData("--frames", "abc", "--frames needs a whole number above 0, not 'abc'.")]
    [InlineData("--frames", "1.5", "--frames needs a whole number above 0, not '1.5'.")]
    [InlineData("--frames", "99999999999", "--frames needs a whole number above 0, not '99999999999'.")]
    [InlineData("--width", "wide", "--width needs a whole number of pixels from 320 to 7680, not 'wide'.")]
    [InlineData("--fixed-step", "0", "--fixed-step needs a number of seconds above 0 and at most 1, such as 0.016, not '0'.")]
    [InlineData("--fixed-step", "5", "--fixed-step needs a number of seconds above 0 and at most 1, such as 0.016, not '5'.")]
    [InlineData("--fixed-step", "fast", "--fixed-step needs a number of seconds above 0 and at most 1, such as 0.016, not 'fast'.")]
    [InlineData("--fixed-step", "0,016", "--fixed-step needs a number of seconds above 0 and at most 1, such as 0.016, not '0,016'.")]
    [InlineData("--fixed-step", "NaN", "--fixed-step needs a number of seconds above 0 and at most 1, such as 0.016, not 'NaN'.")]
    [InlineData("--fixed-step", "Infinity", "--fixed-step needs a number of seconds above 0 and at most 1, such as 0.016, not 'Infinity'.")]
    [InlineData("--width", "10", "--width needs a whole number of pixels from 320 to 7680, not '10'.")]
    [InlineData("--width", "0", "--width needs a whole number of pixels from 320 to 7680, not '0'.")]
    [InlineData("--height", "99999", "--height needs a whole number of pixels from 240 to 4320, not '99999'.")]
    [InlineData("--height", "1.5", "--height needs a whole number of pixels from 240 to 4320, not '1.5'.")]
    [InlineData("--screenshot", "shot.jpg", "--screenshot needs a file name ending in .png, not 'shot.jpg'.")]
    [InlineData("--screenshot", "", "--screenshot needs a file name ending in .png, not ''.")]
    [InlineData("--scene", "", "--scene needs a scene name or build index, not ''.")]
    [InlineData("--data-dir", "", "--data-dir needs a folder, not ''.")]
    [InlineData("--data-dir", "   ", "--data-dir needs a folder, not '   '.")]
    [InlineData("--frames", "\u001b[31mred", "--frames needs a whole number above 0, not '\\u001B[31mred'.")]
    [InlineData("--bogus", "1", "there is no option '--bogus'.")]
    public void BadValuesAreRefusedWithAMessage(string option, string value, string expected)
    {
        var (options, errors, _) = DesktopCommandLine.Parse([option, value]);

        Assert.Null(options);
        // Contains leaves room for further messages, such as one about the stray word 1 after
        // --bogus.
        Assert.Contains(expected, errors);
        AssertInTheGamesWords(errors);
    }

    /// <summary>
    /// These mistakes concern the shape of the line, not a value: a missing value, a repeated
    /// option, a stray word. For --fullscreen=maybe the message quotes the part after the equals
    /// sign.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--frames" }, "--frames needs a value: a whole number above 0.")]
    [InlineData(new[] { "--data-dir" }, "--data-dir needs a value: a folder.")]
    [InlineData(new[] { "--frames", "1", "--frames", "2" }, "--frames is given 2 values; it takes one, a whole number above 0.")]
    [InlineData(new[] { "--fullscreen", "abc" }, "'abc' is not an option, and the game takes no other words; options start with --.")]
    [InlineData(new[] { "--fullscreen=maybe" }, "'maybe' is not an option, and the game takes no other words; options start with --.")]
    [InlineData(new[] { "extra" }, "'extra' is not an option, and the game takes no other words; options start with --.")]
    [InlineData(new[] { "-x" }, "there is no option '-x'.")]
    public void WhatTheParserFindsItselfIsSaidInTheGamesWordsToo(string[] args, string expected)
    {
        var (options, errors, _) = DesktopCommandLine.Parse(args);

        Assert.Null(options);
        // The whole list is compared, so one mistake must give one message.
        Assert.Equal([expected], errors);
        AssertInTheGamesWords(errors);
    }

    /// <summary>
    /// In German a dot groups digits, so a culture-bound read of 0.016 gives 16, which is above the
    /// limit of 1 and would be refused.
    /// </summary>
    [Theory]
    [InlineData("de-DE")]
    [InlineData("tr-TR")]
    [InlineData("fr-FR")]
    [InlineData("ar-SA")]
    public void NumbersReadTheSameUnderEveryLocale(string locale)
    {
        var (culture, uiCulture) = (CultureInfo.CurrentCulture, CultureInfo.CurrentUICulture);
        CultureInfo.CurrentCulture = CultureInfo.CurrentUICulture = CultureInfo.GetCultureInfo(locale);
        // The finally block restores both cultures even when an assertion throws; otherwise later
        // tests on this thread could run under the wrong locale.
        try
        {
            var (options, errors, _) = DesktopCommandLine.Parse(["--fixed-step", "0.016", "--frames", "200", "--width", "1280", "--height", "720"]);
            Assert.Empty(errors);
            Assert.Equal(0.016f, options!.FixedStep);
            Assert.Equal((200, 1280, 720), (options.Frames, options.Width, options.Height));

            // Two mistakes in one call: both are reported, in the order they were typed.
            var (_, refused, _) = DesktopCommandLine.Parse(["--fixed-step", "0,016", "--bogus"]);
            Assert.Equal(["--fixed-step needs a number of seconds above 0 and at most 1, such as 0.016, not '0,016'.", "there is no option '--bogus'."], refused);
        }
        finally
        {
            (CultureInfo.CurrentCulture, CultureInfo.CurrentUICulture) = (culture, uiCulture);
        }
    }

    [Theory]
    [InlineData("--help")]
    [InlineData("--version")]
    public void HelpAndVersionAreAnsweredByTheParser(string option)
    {
        var (options, errors, parsed) = DesktopCommandLine.Parse([option]);
        Assert.Empty(errors);
        // Help and version still yield options, so a caller has to look at Action to tell them
        // from a normal start.
        Assert.NotNull(options);
        Assert.NotNull(parsed.Action);
    }

    /// <summary>
    /// An empty list passes here, so callers check separately that the expected message is present.
    /// </summary>
    private static void AssertInTheGamesWords(IReadOnlyList<string> errors)
    {
        foreach (var error in errors)
        {
            // Catches .NET type names such as System.Int32 leaking out of a conversion error.
            Assert.DoesNotContain("System.", error, StringComparison.Ordinal);
            Assert.DoesNotContain("Cannot parse", error, StringComparison.Ordinal);
            // Line breaks are control characters too, so a message has to stay on one line.
            Assert.All(error, c => Assert.False(char.IsControl(c), $"a control character in: {error}"));
        }
    }
}
