using Gravesteel.Desktop.Ui;
using Raylib_cs;

namespace Gravesteel.Desktop.Tests.Ui;

public sealed class UiAtlasTests
{
    [Fact]
    public void AnAreaIsSampledFromTheMirroredRowsWithANegativeHeight()
    {
        // Render targets are stored bottom row first: the top of the atlas is at the end of its memory.
        var source = UiAtlas.Flipped(new Rectangle(100f, 0f, 40f, 40f), 2048);

        Assert.Equal(100f, source.X);
        Assert.Equal(2048f - 40f, source.Y);
        Assert.Equal(40f, source.Width);
        Assert.Equal(-40f, source.Height);
    }
}
