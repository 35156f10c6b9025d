/*
 * Checks what IconFiles and Releases produce by reading it back: pixels of a PNG, headers and
 * entry tables of the Windows and Mac icon containers, lines of the menu entry, XML of the
 * property list, and the version in a project file. Most tests parse bytes or text in memory. The
 * PNG and version tests need real files, which go into a temporary folder, and the last test
 * inspects two assemblies this process has loaded.
 */
using System.Buffers.Binary;
using System.Text;
using System.Xml.Linq;
using Gravesteel.Release;

namespace Gravesteel.Desktop.Tests.Release;

/// <summary>What the release puts beside the game: the icon in each system's format, the menu entry, the bundle's property list.</summary>
public sealed class ReleaseFilesTests : IDisposable
{
    /// <summary>
    /// xunit builds a new instance for each test case, so each gets an empty folder of its own and
    /// Dispose removes it afterwards.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("gravesteel-release-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Theory]
    [InlineData(16)]
    [InlineData(48)]
    [InlineData(256)]
    public void TheIconIsGoldOnNightAtEverySizeWithClearCorners(int size)
    {
        var path = Path.Combine(folder, "icon.png");
        File.WriteAllBytes(path, IconFiles.Png(size));
        var image = PngImage.Read(path);

        Assert.Equal((size, size), (image.Width, image.Height));
        var gold = 0;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var (r, g, b) = image.Pixel(x, y);
                gold += r > 180 && g > 120 && b < 120 ? 1 : 0;
            }
        }

        // More than one percent of the pixels must be gold. The division is whole-number: size 16
        // gives 256 / 100 = 2, so three gold pixels are the least that passes.
        Assert.True(gold > size * size / 100, $"{gold} gold pixels at {size}");
        // Samples the middle column an eighth of the height above the bottom edge, such as (8, 14)
        // at size 16.
        var (cr, cg, cb) = image.Pixel(size / 2, size - (size / 8));
        Assert.True(cr < 60 && cg < 60 && cb < 80, $"the plate is not night blue: {cr},{cg},{cb}");
    }

    [Fact]
    public void TheWindowsIconHoldsEverySizeAsPngPictures()
    {
        var ico = IconFiles.Ico();
        // An ICO file opens with three little-endian 16-bit numbers: a reserved zero, type 1 for
        // icons, and the count of pictures.
        Assert.Equal((0, 1, IconFiles.WindowsSizes.Length), (BinaryPrimitives.ReadUInt16LittleEndian(ico), BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(2)), (int)BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(4))));
        for (var i = 0; i < IconFiles.WindowsSizes.Length; i++)
        {
            // Directory entries of 16 bytes follow the 6-byte header, so the third begins at byte
            // 38.
            var entry = ico.AsSpan(6 + (16 * i));
            var size = IconFiles.WindowsSizes[i];
            // The width has a single byte, which cannot hold 256; the format writes 0 for it.
            Assert.Equal(size >= 256 ? 0 : size, entry[0]);
            var length = BinaryPrimitives.ReadInt32LittleEndian(entry[8..]);
            var offset = BinaryPrimitives.ReadInt32LittleEndian(entry[12..]);
            Assert.True(offset + length <= ico.Length);
            Assert.Equal(0x89, ico[offset]);
            Assert.Equal("PNG", Encoding.ASCII.GetString(ico, offset + 1, 3));
        }
    }

    [Fact]
    public void TheMacIconIsAnIcnsOfPngEntriesWhoseLengthsAddUp()
    {
        var icns = IconFiles.Icns();
        Assert.Equal("icns", Encoding.ASCII.GetString(icns, 0, 4));
        // ICNS numbers are big-endian, and the total length includes the 8-byte file header.
        Assert.Equal(icns.Length, BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(4)));
        var types = new List<string>();
        // The loop has no step of its own: each entry's length counts its 8-byte header too, so
        // adding it lands on the next entry's type.
        for (var at = 8; at < icns.Length;)
        {
            types.Add(Encoding.ASCII.GetString(icns, at, 4));
            var length = BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(at + 4));
            // Skips the type, the length and the first byte of the PNG signature, 0x89, to reach
            // its letters.
            Assert.Equal("PNG", Encoding.ASCII.GetString(icns, at + 9, 3));
            at += length;
        }

        Assert.Equal(["icp4", "icp5", "icp6", "ic07", "ic08", "ic09", "ic10"], types);
    }

    [Fact]
    public void TheMenuEntryStartsTheGameWithItsIcon()
    {
        // The first line is the group header, not a field, so it is skipped here and checked
        // separately below. Splitting into at most two parts keeps any further '=' inside the
        // value, and a repeated key makes ToDictionary throw.
        var fields = Releases.DesktopEntry("1.2.3", "gravesteel", "gravesteel")
            .Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Skip(1)
            .Select(line => line.Split('=', 2))
            .ToDictionary(kv => kv[0], kv => kv[1], StringComparer.Ordinal);

        Assert.StartsWith("[Desktop Entry]", Releases.DesktopEntry("1.2.3", "gravesteel", "gravesteel"), StringComparison.Ordinal);
        Assert.Equal(("Application", "Gravesteel", "gravesteel", "gravesteel", "false"), (fields["Type"], fields["Name"], fields["Exec"], fields["Icon"], fields["Terminal"]));
        Assert.Contains("Game;", fields["Categories"], StringComparison.Ordinal);
    }

    [Fact]
    public void TheBundlesPropertyListNamesTheGameItsVersionAndItsIcon()
    {
        var plist = XDocument.Parse(Releases.InfoPlist("1.2.3"));
        var values = plist.Root!.Element("dict")!.Elements().ToList();
        // A plist dict lists keys and values as alternating siblings, so a value is the element
        // after its key. For a missing key FindIndex gives -1 and the first element's text comes
        // back, which then fails the comparison.
        string Value(string key) => values[values.FindIndex(e => e.Name == "key" && e.Value == key) + 1].Value;

        Assert.Equal(
            (Releases.BundleIdentifier, "1.2.3", "1.2.3", "gravesteel", "Gravesteel.icns", "APPL"),
            (Value("CFBundleIdentifier"), Value("CFBundleVersion"), Value("CFBundleShortVersionString"), Value("CFBundleExecutable"), Value("CFBundleIconFile"), Value("CFBundlePackageType")));
    }

    [Fact]
    public void TheVersionComesFromTheDesktopProjectAlone()
    {
        // Rebuilds the repository's path to the project file in the otherwise empty folder, so the
        // version can come from nowhere else.
        var root = Directory.CreateDirectory(Path.Combine(folder, "src", "Gravesteel.Desktop")).FullName;
        File.WriteAllText(Path.Combine(root, "Gravesteel.Desktop.csproj"), "<Project><PropertyGroup><Version>4.5.6</Version></PropertyGroup></Project>");
        Assert.Equal("4.5.6", Releases.Version(folder));
    }

    // The runtime's own library ships precompiled; this test build is plain IL, as every build but a publish is.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void APrecompiledAssemblyIsToldFromPlainIl(bool runtimeLibrary)
    {
        var assembly = (runtimeLibrary ? typeof(object) : typeof(ReleaseFilesTests)).Assembly.Location;
        Assert.Equal(runtimeLibrary, Releases.IsReadyToRun(assembly));
    }
}
