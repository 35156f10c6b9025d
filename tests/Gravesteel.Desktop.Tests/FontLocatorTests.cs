using Gravesteel.Desktop.Ui;

namespace Gravesteel.Desktop.Tests;

public sealed class FontLocatorTests
{
    [Fact]
    public void FontconfigsAnswerWinsWhenTheFileExists()
    {
        var found = FontLocator.Find(_ => "/fonts/Matched.ttf\n", path => path == "/fonts/Matched.ttf");
        Assert.Equal("/fonts/Matched.ttf", found);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("/fonts/Missing.ttf")]
    [InlineData("/fonts/Bitmap.pcf.gz")]
    public void AnUnusableAnswerFallsBackToAKnownPath(string? answer)
    {
        var found = FontLocator.Find(_ => answer, path => path is "/fonts/Bitmap.pcf.gz" or "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf");
        Assert.Equal("/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf", found);
    }

    [Fact]
    public void NoFontAnywhereMeansTheBuiltInFont()
    {
        Assert.Null(FontLocator.Find(_ => null, _ => false));
    }
}
