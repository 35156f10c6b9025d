/*
 * Pins down PlainText: Escape turns control and direction-changing characters into visible text,
 * and Quote does the same inside single quotes with a length limit.
 */
using Gravesteel.Desktop.Hosting;

namespace Gravesteel.Desktop.Tests;

/// <summary>What the game prints from outside text (stored values, arguments) stays on its line and cannot steer the terminal.</summary>
public sealed class PlainTextTests
{
    [Theory]
    [InlineData("plain", "plain")]
    [InlineData("tab\there", @"tab\there")]
    [InlineData("two\nlines\r\n", @"two\nlines\r\n")]
    [InlineData("back\\slash", @"back\\slash")]
    [InlineData("\u001b[31mred\u001b[0m", @"\u001B[31mred\u001B[0m")]
    [InlineData("bell\u0007", @"bell\u0007")]
    [InlineData("nul\0", @"nul\u0000")]
    [InlineData("delete\u007f", @"delete\u007F")]
    [InlineData("next line\u0085", @"next line\u0085")]
    [InlineData("line\u2028paragraph\u2029", @"line\u2028paragraph\u2029")]
    [InlineData("\u202Egnp.exe", @"\u202Egnp.exe")]
    [InlineData("isolate\u2066x\u2069", @"isolate\u2066x\u2069")]
    [InlineData("Zoë 👨‍👩‍👧 🇫🇷", "Zoë 👨‍👩‍👧 🇫🇷")]
    [InlineData("שלום مرحبا", "שלום مرحبا")]
    public void ControlCharactersAreEscapedAndEverythingElseStays(string text, string printed)
    {
        Assert.Equal(printed, PlainText.Escape(text));
    }

    [Fact]
    public void ALoneSurrogateIsEscapedAndAPairStays()
    {
        // Built here: an attribute's text cannot hold half a pair.
        Assert.Equal(@"lone \uD800 high", PlainText.Escape("lone " + (char)0xD800 + " high"));
        Assert.Equal(@"lone \uDC00 low", PlainText.Escape("lone " + (char)0xDC00 + " low"));
        // Both halves are present but in the wrong order, so they form no pair and each is
        // escaped.
        Assert.Equal(@"\uDC00\uD800", PlainText.Escape(new string([(char)0xDC00, (char)0xD800])));
        Assert.Equal("\U0001F600", PlainText.Escape("\U0001F600"));
    }

    [Fact]
    public void AQuotedValueIsCutToAReadableLength()
    {
        // 5000 letters become 200, then three dots inside the closing quote.
        Assert.Equal("'" + new string('a', 200) + "...'", PlainText.Quote(new string('a', 5000)));
        Assert.Equal("'\\u001B'", PlainText.Quote("\u001b"));
    }
}
