/*
 * Encodes the drawing from IconArt.Draw into PNG, .ico and .icns data, built in memory. Png does
 * the base work: Ico and Icns call it once per size and wrap the finished PNGs in their own
 * headers. PNG and .icns store integers big-endian, which BigEndian and WriteBigEndian produce,
 * while .ico is little-endian, as BinaryWriter already writes. Nothing is cached, so each call
 * draws and compresses again.
 */
using System.IO.Compression;
using System.Text;

namespace Gravesteel.Release;

/// <summary>The icon as each system wants it: PNG files, a Windows .ico and a macOS .icns, all holding PNG pictures.</summary>
internal static class IconFiles
{
    /// <summary>
    /// Releases.WriteIcons writes a file for each of these sizes and Releases.Linux copies them by
    /// the same list, so both follow a change here.
    /// </summary>
    public static readonly int[] LinuxSizes = [16, 24, 32, 48, 64, 128, 256, 512];
    public static readonly int[] WindowsSizes = [16, 24, 32, 48, 64, 128, 256];

    // The .icns types that hold a PNG of each size.
    private static readonly (string Type, int Size)[] MacTypes = [("icp4", 16), ("icp5", 32), ("icp6", 64), ("ic07", 128), ("ic08", 256), ("ic09", 512), ("ic10", 1024)];

    public static byte[] Png(int size)
    {
        var rgba = IconArt.Draw(size);
        using var output = new MemoryStream();
        output.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        WriteBigEndian(header, 0, size);
        WriteBigEndian(header, 4, size);
        header[8] = 8; // bits per channel
        header[9] = 6; // RGBA
        Chunk(output, "IHDR", header);
        using (var raw = new MemoryStream())
        {
            // The compressor must be disposed before raw is read, since it writes its last block
            // and checksum only then; otherwise IDAT would be cut short.
            using (var z = new ZLibStream(raw, CompressionLevel.SmallestSize, leaveOpen: true))
            {
                for (var y = 0; y < size; y++)
                {
                    // A PNG row starts with its filter type, 0 for none, so size 16 compresses 16
                    // * (1 + 64) = 1040 bytes.
                    z.WriteByte(0);
                    z.Write(rgba, y * size * 4, size * 4);
                }
            }

            Chunk(output, "IDAT", raw.ToArray());
        }

        Chunk(output, "IEND", []);
        return output.ToArray();
    }

    public static byte[] Ico()
    {
        var pictures = WindowsSizes.Select(Png).ToArray();
        using var output = new MemoryStream();
        using var writer = new BinaryWriter(output);
        writer.Write((ushort)0);
        writer.Write((ushort)1);
        writer.Write((ushort)pictures.Length);
        // Picture data starts after the 6-byte header and a 16-byte entry per picture: 6 + 16 * 7
        // = 118 for seven sizes.
        var offset = 6 + (16 * pictures.Length);
        for (var i = 0; i < pictures.Length; i++)
        {
            var size = WindowsSizes[i];
            // Width and height have one byte each, and the format reads 0 as 256.
            writer.Write((byte)(size >= 256 ? 0 : size));
            writer.Write((byte)(size >= 256 ? 0 : size));
            writer.Write((byte)0);
            writer.Write((byte)0);
            writer.Write((ushort)1);
            writer.Write((ushort)32);
            writer.Write(pictures[i].Length);
            writer.Write(offset);
            offset += pictures[i].Length;
        }

        foreach (var picture in pictures)
        {
            writer.Write(picture);
        }

        return output.ToArray();
    }

    public static byte[] Icns()
    {
        var entries = MacTypes.Select(t => (t.Type, Data: Png(t.Size))).ToArray();
        using var output = new MemoryStream();
        // Lengths in .icns count their own 8 bytes of type and length, both for the whole file and
        // for each entry.
        var total = 8 + entries.Sum(e => 8 + e.Data.Length);
        output.Write(Encoding.ASCII.GetBytes("icns"));
        output.Write(BigEndian(total));
        foreach (var (type, data) in entries)
        {
            output.Write(Encoding.ASCII.GetBytes(type));
            output.Write(BigEndian(8 + data.Length));
            output.Write(data);
        }

        return output.ToArray();
    }

    private static void Chunk(Stream output, string type, byte[] data)
    {
        var name = Encoding.ASCII.GetBytes(type);
        output.Write(BigEndian(data.Length));
        output.Write(name);
        output.Write(data);
        // The checksum covers the chunk's type and data but not its length.
        output.Write(BigEndian((int)Crc32(name, data)));
    }

    private static byte[] BigEndian(int value)
    {
        var bytes = new byte[4];
        WriteBigEndian(bytes, 0, value);
        return bytes;
    }

    private static void WriteBigEndian(byte[] into, int at, int value)
    {
        into[at] = (byte)(value >> 24);
        into[at + 1] = (byte)(value >> 16);
        into[at + 2] = (byte)(value >> 8);
        into[at + 3] = (byte)value;
    }

    private static uint Crc32(byte[] first, byte[] second)
    {
        var crc = 0xFFFFFFFFu;
        // Carries one running value across both arrays, giving the CRC of their concatenation
        // without joining them.
        foreach (var part in new[] { first, second })
        {
            foreach (var b in part)
            {
                crc ^= b;
                for (var k = 0; k < 8; k++)
                {
                    crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xEDB88320u : crc >> 1;
                }
            }
        }

        return ~crc;
    }
}
