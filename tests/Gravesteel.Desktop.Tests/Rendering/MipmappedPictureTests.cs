/*
 * Checks the picture and mipmap code against answers reached in a plainer way: numbers worked by
 * hand, the ground painted row by row, and a full mipmap build beside a shortened one. Mipmaps
 * exist only after BuildMipmaps has run over the filled top level. The tests share nothing, and
 * each disposes the pictures it makes.
 */
using Gravesteel.Desktop.Rendering;
using Raylib_cs;

namespace Gravesteel.Desktop.Tests.Rendering;

public sealed class MipmappedPictureTests
{
    [Fact]
    public void EachLevelIsTheRoundedMeanOfTheFourPixelsAboveItLaidOutLevelAfterLevel()
    {
        using var picture = MipmappedPicture.Blank(4);
        byte[] reds =
        [
            0, 0, 1, 1,
            0, 1, 2, 2,
            200, 201, 9, 0,
            202, 203, 0, 0,
        ];
        for (var i = 0; i < reds.Length; i++)
        {
            // Green stays constant, so averaging must leave it at 255, and alpha climbs by 16 up
            // to 240, which still fits a byte.
            picture.Pixels[i] = new Color(reds[i], (byte)255, (byte)0, (byte)(i * 16));
        }

        picture.BuildMipmaps();

        // 4x4, 2x2 and 1x1, one after the other, as raylib uploads an image's mipmaps.
        Assert.Equal(3, picture.Levels);
        Assert.Equal(16 + 4 + 1, picture.Pixels.Length);
        Assert.Equal([0, 16, 20], new[] { picture.OffsetOf(0), picture.OffsetOf(1), picture.OffsetOf(2) });
        var second = picture.Pixels.Slice(16, 4).ToArray();
        // The top left block holds 0, 0, 0 and 1, mean 0.25, giving 0; the next holds 1, 1, 2 and
        // 2, mean 1.5, which rounds up to 2.
        Assert.Equal([0, 2, 202, 2], second.Select(c => (int)c.R));
        Assert.All(second, c => Assert.Equal(255, c.G));
        Assert.Equal((0 + 16 + 64 + 80 + 2) / 4, second[0].A);
        // The last level averages the rounded level above it: 208 / 4 = 52. Averaging the sixteen
        // top pixels directly would give 822 / 16, which rounds to 51.
        Assert.Equal((0 + 2 + 202 + 2 + 2) / 4, picture.Pixels[20].R);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(1000)]
    public void OnlyAPowerOfTwoMakesAMipmappedPicture(int size)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => MipmappedPicture.Blank(size));
    }

    [Fact]
    public void TheGroundPaintedOnEveryCoreIsThePictureItsRowsMakeOneByOne()
    {
        const int size = 64;
        var expected = new Color[size * size];
        for (var y = 0; y < size; y++)
        {
            GeneratedTextures.PaintGroundRow(expected, size, y);
        }

        using var painted = GeneratedTextures.PaintGround(size);

        // Only the top level is compared, as the pixels after it hold the smaller levels.
        Assert.Equal(expected, painted.Pixels[..(size * size)].ToArray());
        Assert.True(expected.Distinct().Count() > 100, "the ground came out nearly flat");
        Assert.Equal(7, painted.Levels);
    }

    // Odd sides, a painted band of one row, of none, of all but one, and of all.
    [Theory]
    [InlineData(64, 40, 13)]
    [InlineData(37, 23, 1)]
    [InlineData(33, 65, 64)]
    [InlineData(16, 16, 0)]
    [InlineData(8, 3, 3)]
    public void MipmapsOfAPictureBlankBelowItsTopRowsAreThoseOfTheWholePicture(int width, int height, int paintedRows)
    {
        using var whole = MipmappedPicture.Blank(width, height);
        using var banded = MipmappedPicture.Blank(width, height);
        // Seeding from the size makes a failing case repeat with the same colours.
        var random = new Random(width * 1000 + height);
        for (var i = 0; i < paintedRows * width; i++)
        {
            var colour = new Color((byte)random.Next(256), (byte)random.Next(256), (byte)random.Next(256), (byte)random.Next(256));
            whole.Pixels[i] = colour;
            banded.Pixels[i] = colour;
        }

        whole.BuildMipmaps();
        banded.BuildMipmaps(paintedRows);

        Assert.Equal(whole.Pixels.ToArray(), banded.Pixels.ToArray());
    }
}
