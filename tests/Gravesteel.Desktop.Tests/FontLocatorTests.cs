using Gravesteel.Desktop.Ui;

namespace Gravesteel.Desktop.Tests;

public sealed class FontLocatorTests
{
    private const string DejaVuBold = "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf";
    private const string DejaVu = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";
    private const string Liberation = "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf";
    private const string WindowsArial = "C:\\Windows\\Fonts\\arialbd.ttf";

    // A known file is there: fontconfig, a child process, is never started, whatever it would have said; the
    // earlier of two known paths wins.
    [Theory]
    [InlineData(DejaVuBold, "", DejaVuBold)]
    [InlineData(DejaVu, "", DejaVu)]
    [InlineData(DejaVu, DejaVuBold, DejaVuBold)]
    [InlineData(Liberation, DejaVu, DejaVu)]
    [InlineData(WindowsArial, "", WindowsArial)]
    public void AKnownFileIsTakenWithoutAskingFontconfig(string present, string alsoPresent, string expected)
    {
        var fontconfig = new FakeFontconfig("/fonts/Matched.ttf");
        var found = FontLocator.Find(fontconfig.Match, path => path == present || path == alsoPresent || path == "/fonts/Matched.ttf");
        Assert.Equal(expected, found);
        Assert.Empty(fontconfig.Asked);
    }

    // No known file: fontconfig is asked once, for the preferred family, and its answer is used only when it
    // names a TrueType file that exists at a full path.
    [Theory]
    [InlineData("/fonts/Matched.ttf\n", "/fonts/Matched.ttf")]
    [InlineData("/fonts/MATCHED.TTF", "/fonts/MATCHED.TTF")]
    [InlineData(null, null)]
    [InlineData("", null)]
    [InlineData("/fonts/Missing.ttf", null)]
    [InlineData("/fonts/Bitmap.pcf.gz", null)]
    [InlineData("fonts/Matched.ttf", null)]
    public void FontconfigIsAskedOnlyWhenNoKnownFileIsThere(string? answer, string? expected)
    {
        var fontconfig = new FakeFontconfig(answer);
        var found = FontLocator.Find(fontconfig.Match, path => path is "/fonts/Matched.ttf" or "/fonts/MATCHED.TTF" or "/fonts/Bitmap.pcf.gz" or "fonts/Matched.ttf");
        Assert.Equal(expected, found);
        Assert.Equal([FontLocator.PreferredFamily], fontconfig.Asked);
    }

    /// <summary>Stands in for fc-match: gives one answer and records every family it was asked for.</summary>
    private sealed class FakeFontconfig(string? answer)
    {
        public List<string> Asked { get; } = [];

        public string? Match(string family)
        {
            Asked.Add(family);
            return answer;
        }
    }
}
