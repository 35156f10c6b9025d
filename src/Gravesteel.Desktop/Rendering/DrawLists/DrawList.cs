/*
 * Turns one recorded frame into bytes and back. The file carries no field names or offsets, so
 * Write and Read must handle the same values in the same order. Read checks the magic number and
 * version before anything else, then rebuilds the header, font, meshes and commands, passing array
 * lengths and list sizes through Count before allocating or looping. A bad count, an unknown
 * command or an early end of the data reaches the caller as InvalidDataException.
 */
using System.Numerics;
using System.Text;
using Raylib_cs;

namespace Gravesteel.Desktop.Rendering.DrawLists;

/// <summary>
/// Everything one frame drew, as raylib calls in order, with the geometry of the meshes it drew and what the
/// window and UI font were, so another program can draw the same frame with raylib alone. A little-endian binary
/// file: a header, the meshes, then the commands.
/// </summary>
internal sealed class DrawList
{
    /// <summary>
    /// Read accepts this exact number and no other, so raise it whenever the layout written below
    /// changes.
    /// </summary>
    public const int FormatVersion = 1;

    // "GSDL" read as a little-endian number.
    private const uint Magic = 0x4C445347;

    // Far above any real frame; a larger count means the file is damaged, not that memory should be tried.
    private const int MaxCount = 1 << 24;

    public int Width { get; set; }

    public int Height { get; set; }

    /// <summary>Whether the window asked for 4x multisampling.</summary>
    public bool Multisample { get; set; }

    public int QualityLevel { get; set; }

    /// <summary>The frame of the run it was taken from.</summary>
    public int Frame { get; set; }

    /// <summary>The UI's TrueType font, or empty for raylib's built-in one.</summary>
    public string FontPath { get; set; } = "";

    /// <summary>The pixel height the font's glyphs were rasterised at.</summary>
    public int FontSize { get; set; }

    public int[] Codepoints { get; set; } = [];

    /// <summary>
    /// A mesh's position here is the number a Meshes command carries in Arg, so reordering or
    /// removing entries would make commands draw the wrong geometry.
    /// </summary>
    public List<DrawListMesh> Meshes { get; } = [];

    public List<DrawCommand> Commands { get; } = [];

    /// <summary>
    /// Rebuilds a list from the stream's current position and leaves the stream open for the
    /// caller.
    /// </summary>
    public static DrawList Read(Stream stream)
    {
        ArgumentNullException.ThrowIfNull(stream);
        using var reader = new BinaryReader(stream, Encoding.UTF8, leaveOpen: true);
        try
        {
            // BinaryReader is little-endian on any machine, so the bytes 47 53 44 4C ("GSDL") come
            // back as 0x4C445347.
            if (reader.ReadUInt32() != Magic)
            {
                throw new InvalidDataException("This is not a recorded frame (the file does not start with GSDL).");
            }

            var version = reader.ReadInt32();
            if (version != FormatVersion)
            {
                throw new InvalidDataException($"The recorded frame is of format {version}; this build reads format {FormatVersion}.");
            }

            // Initialisers run in the order they are written, so these lines are the file's field
            // order; sorting them would misread the header.
            var list = new DrawList
            {
                Width = reader.ReadInt32(),
                Height = reader.ReadInt32(),
                Multisample = reader.ReadBoolean(),
                QualityLevel = reader.ReadInt32(),
                Frame = reader.ReadInt32(),
                FontPath = reader.ReadString(),
                FontSize = reader.ReadInt32(),
            };
            list.Codepoints = ReadInts(reader);
            // Meshes come before commands because ReadCommand needs their number to check each
            // mesh draw.
            var meshes = Count(reader);
            for (var i = 0; i < meshes; i++)
            {
                list.Meshes.Add(new DrawListMesh
                {
                    Positions = ReadFloats(reader),
                    Normals = ReadFloats(reader),
                    TexCoords = ReadFloats(reader),
                    Indices = ReadShorts(reader),
                });
            }

            var commands = Count(reader);
            for (var i = 0; i < commands; i++)
            {
                list.Commands.Add(ReadCommand(reader, list.Meshes.Count));
            }

            return list;
        }
        catch (EndOfStreamException)
        {
            // The readers below let EndOfStreamException escape, so a cut anywhere in the file
            // ends in this one message.
            throw new InvalidDataException("The recorded frame ends too early: the file is cut short.");
        }
    }

    /// <summary>
    /// Writes from the stream's current position; disposing the writer flushes it but leaves the
    /// stream open.
    /// </summary>
    public void Write(Stream stream)
    {
        ArgumentNullException.ThrowIfNull(stream);
        using var writer = new BinaryWriter(stream, Encoding.UTF8, leaveOpen: true);
        writer.Write(Magic);
        writer.Write(FormatVersion);
        writer.Write(Width);
        writer.Write(Height);
        writer.Write(Multisample);
        writer.Write(QualityLevel);
        writer.Write(Frame);
        writer.Write(FontPath);
        writer.Write(FontSize);
        WriteInts(writer, Codepoints);
        writer.Write(Meshes.Count);
        foreach (var mesh in Meshes)
        {
            WriteFloats(writer, mesh.Positions);
            WriteFloats(writer, mesh.Normals);
            WriteFloats(writer, mesh.TexCoords);
            // Written by hand in the layout ReadShorts expects: the count, then two bytes an
            // index. An unindexed mesh writes only a count of 0.
            writer.Write(mesh.Indices.Length);
            foreach (var index in mesh.Indices)
            {
                writer.Write(index);
            }
        }

        writer.Write(Commands.Count);
        foreach (var command in Commands)
        {
            // The stored code is the member's place in DrawOp (Clear is 0, Gradient 1), so a
            // member inserted in the middle would change the meaning of files already saved.
            writer.Write((byte)command.Op);
            writer.Write(command.Arg);
            writer.Write(command.Arg2);
            WriteColour(writer, command.Colour);
            WriteColour(writer, command.Colour2);
            WriteFloats(writer, command.Numbers);
            writer.Write(command.Matrices.Length);
            foreach (var m in command.Matrices)
            {
                WriteMatrix(writer, m);
            }

            // The length counts the closing zero: "Hi" is written as 3, then 72, 105, 0. Name
            // needs no such line, as BinaryWriter puts a length before a string itself.
            writer.Write(command.Text.Length);
            writer.Write(command.Text);
            writer.Write(command.Name);
        }
    }

    /// <summary>
    /// Commands share one layout whatever their kind, with unused arrays stored as a zero count.
    /// One with no arrays or name, such as Flush, takes 30 bytes: 1 for the code, 8 for the
    /// arguments, 8 for the colours, 12 for three counts and 1 for the empty name.
    /// </summary>
    private static DrawCommand ReadCommand(BinaryReader reader, int meshCount)
    {
        var code = reader.ReadByte();
        // Casting a byte to an enum never fails, so undefined codes must be caught here; the last
        // defined one is EndScissor, 22.
        if (!Enum.IsDefined((DrawOp)code))
        {
            throw new InvalidDataException($"The recorded frame holds an unknown command ({code}).");
        }

        var op = (DrawOp)code;
        var arg = reader.ReadInt32();
        var arg2 = reader.ReadInt32();
        var colour = ReadColour(reader);
        var colour2 = ReadColour(reader);
        var numbers = ReadFloats(reader);
        var matrices = new Matrix4x4[Count(reader)];
        for (var i = 0; i < matrices.Length; i++)
        {
            matrices[i] = ReadMatrix(reader);
        }

        // ReadBytes returns a short array at the end of the stream instead of throwing; the
        // ReadString after it then throws, so a cut text is still noticed.
        var text = reader.ReadBytes(Count(reader));
        var name = reader.ReadString();
        // Arg is an index into Meshes: with two meshes, 0 and 1 pass and 2 is refused.
        if (op == DrawOp.Meshes && (arg < 0 || arg >= meshCount))
        {
            throw new InvalidDataException($"A recorded mesh draw names mesh {arg}; the frame holds {meshCount}.");
        }

        // Text is kept as a C string, so a reader that looks for the zero would run past the array
        // without it.
        if (op == DrawOp.Text && (text.Length == 0 || text[^1] != 0))
        {
            throw new InvalidDataException("A recorded text does not end in a zero byte.");
        }

        return new DrawCommand(op) { Arg = arg, Arg2 = arg2, Colour = colour, Colour2 = colour2, Numbers = numbers, Matrices = matrices, Text = text, Name = name };
    }

    /// <summary>
    /// Checks a length before memory is set aside for it. Zero and 16,777,216 pass; a negative
    /// number or anything larger is refused.
    /// </summary>
    private static int Count(BinaryReader reader)
    {
        var count = reader.ReadInt32();
        if (count < 0 || count > MaxCount)
        {
            throw new InvalidDataException($"The recorded frame holds a count of {count}: the file is damaged.");
        }

        return count;
    }

    private static float[] ReadFloats(BinaryReader reader)
    {
        var values = new float[Count(reader)];
        for (var i = 0; i < values.Length; i++)
        {
            values[i] = reader.ReadSingle();
        }

        return values;
    }

    private static int[] ReadInts(BinaryReader reader)
    {
        var values = new int[Count(reader)];
        for (var i = 0; i < values.Length; i++)
        {
            values[i] = reader.ReadInt32();
        }

        return values;
    }

    private static ushort[] ReadShorts(BinaryReader reader)
    {
        var values = new ushort[Count(reader)];
        for (var i = 0; i < values.Length; i++)
        {
            values[i] = reader.ReadUInt16();
        }

        return values;
    }

    private static void WriteFloats(BinaryWriter writer, float[] values)
    {
        writer.Write(values.Length);
        foreach (var value in values)
        {
            writer.Write(value);
        }
    }

    private static void WriteInts(BinaryWriter writer, int[] values)
    {
        writer.Write(values.Length);
        foreach (var value in values)
        {
            writer.Write(value);
        }
    }

    private static Color ReadColour(BinaryReader reader)
    {
        // ReadBytes gives fewer than four bytes at the end of the stream, so the exception is
        // raised by hand to get the same "cut short" message as other reads.
        var rgba = reader.ReadBytes(4);
        if (rgba.Length < 4)
        {
            throw new EndOfStreamException();
        }

        return new Color(rgba[0], rgba[1], rgba[2], rgba[3]);
    }

    private static void WriteColour(BinaryWriter writer, Color colour)
    {
        writer.Write(colour.R);
        writer.Write(colour.G);
        writer.Write(colour.B);
        writer.Write(colour.A);
    }

    /// <summary>
    /// Sixteen floats, row by row, matching WriteMatrix; swapping the loops in just one of the two
    /// would transpose each instance's transform.
    /// </summary>
    private static Matrix4x4 ReadMatrix(BinaryReader reader)
    {
        var m = default(Matrix4x4);
        for (var row = 0; row < 4; row++)
        {
            for (var column = 0; column < 4; column++)
            {
                m[row, column] = reader.ReadSingle();
            }
        }

        return m;
    }

    private static void WriteMatrix(BinaryWriter writer, in Matrix4x4 m)
    {
        for (var row = 0; row < 4; row++)
        {
            for (var column = 0; column < 4; column++)
            {
                writer.Write(m[row, column]);
            }
        }
    }
}
