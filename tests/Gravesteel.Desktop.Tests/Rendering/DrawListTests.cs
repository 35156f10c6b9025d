/*
 * Checks the binary format of a recorded frame: what is written reads back the same, and damaged
 * bytes are refused with a message that names the trouble. Both tests start from one small sample
 * frame with a mesh and four commands. The damage test patches bytes in place, so the two offset
 * helpers at the end walk the same layout the writer produces. A change to the format or to the
 * sample's font path must be carried into those helpers, or the patches land on the wrong bytes.
 */
using System.Numerics;
using System.Text;
using Gravesteel.Desktop.Rendering.DrawLists;
using Raylib_cs;

namespace Gravesteel.Desktop.Tests.Rendering;

public sealed class DrawListTests
{
    [Fact]
    public void AWrittenFrameReadsBackCallForCall()
    {
        var list = Sample();

        var read = RoundTrip(list);

        Assert.Equal((1280, 720, true, 2, 721), (read.Width, read.Height, read.Multisample, read.QualityLevel, read.Frame));
        Assert.Equal(("/fonts/ui.ttf", 64), (read.FontPath, read.FontSize));
        Assert.Equal([32, 65, 0x2665], read.Codepoints);
        var mesh = Assert.Single(read.Meshes);
        Assert.Equal(list.Meshes[0].Positions, mesh.Positions);
        Assert.Equal(list.Meshes[0].Indices, mesh.Indices);
        Assert.Equal((3, 1), (mesh.VertexCount, mesh.TriangleCount));
        // The checks below pick commands by position, so they depend on the order in which Sample
        // adds them: uniform, meshes, text, gradient.
        Assert.Equal(list.Commands.Select(c => c.Op), read.Commands.Select(c => c.Op));
        var draw = read.Commands[1];
        Assert.Equal((0, (int)DrawTexture.Ground, new Color(10, 20, 30, 255)), (draw.Arg, draw.Arg2, draw.Colour));
        Assert.Equal(list.Commands[1].Matrices, draw.Matrices);
        Assert.Equal("glow", read.Commands[0].Name);
        Assert.Equal([0.25f], read.Commands[0].Numbers);
        Assert.Equal("Stage 2\0", Encoding.UTF8.GetString(read.Commands[2].Text));
        Assert.Equal(new Color(1, 2, 3, 4), read.Commands[3].Colour2);
    }

    [Theory]
    [InlineData("magic", "does not start with GSDL")]
    [InlineData("version", "format 99")]
    [InlineData("cut", "cut short")]
    [InlineData("count", "count of -5")]
    [InlineData("op", "unknown command (200)")]
    [InlineData("mesh", "names mesh 7; the frame holds 1")]
    [InlineData("text", "does not end in a zero byte")]
    public void ADamagedFileIsRefusedWithTheReason(string damage, string reason)
    {
        var bytes = Bytes(Sample());
        switch (damage)
        {
            case "magic":
                bytes[0] = (byte)'X';
                break;
            case "version":
                // The version follows the four magic bytes, so it starts at byte 4.
                BitConverter.GetBytes(99).CopyTo(bytes, 4);
                break;
            case "cut":
                // Nine bytes off the end fall inside the last command, so the counts before it
                // still promise data that is no longer there.
                bytes = bytes[..(bytes.Length - 9)];
                break;
            case "count":
                // The codepoint count follows the header's numbers and the font's path.
                BitConverter.GetBytes(-5).CopyTo(bytes, CodepointCountOffset());
                break;
            case "op":
                bytes[FirstCommandOffset(bytes)] = 200;
                break;
            case "mesh":
                // Skipping one command lands on the mesh draw, and the extra 1 steps over its op
                // byte to Arg, the mesh index. The sample holds mesh 0 only, so 7 is out of range.
                BitConverter.GetBytes(7).CopyTo(bytes, FirstCommandOffset(bytes, skip: 1) + 1);
                break;
            case "text":
                var list = Sample();
                // This damage is built rather than patched, because the sample is written again
                // with a text whose last byte is "d" instead of zero.
                list.Commands[2] = new DrawCommand(DrawOp.Text) { Text = Encoding.UTF8.GetBytes("no end"), Numbers = [0f, 0f, 20f, 0f] };
                bytes = Bytes(list);
                break;
        }

        using var stream = new MemoryStream(bytes);
        var error = Assert.Throws<InvalidDataException>(() => DrawList.Read(stream));
        Assert.Contains(reason, error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// One triangle and four commands that between them fill every part of a command: name,
    /// numbers, matrices, text and both colours. Each call builds a new list, so the text case can
    /// change its own copy freely.
    /// </summary>
    private static DrawList Sample()
    {
        var list = new DrawList { Width = 1280, Height = 720, Multisample = true, QualityLevel = 2, Frame = 721, FontPath = "/fonts/ui.ttf", FontSize = 64, Codepoints = [32, 65, 0x2665] };
        list.Meshes.Add(new DrawListMesh
        {
            Positions = [0f, 0f, 0f, 1f, 0f, 0f, 0f, 1f, 0f],
            Normals = [0f, 0f, 1f, 0f, 0f, 1f, 0f, 0f, 1f],
            TexCoords = [0f, 0f, 1f, 0f, 0f, 1f],
            Indices = [0, 1, 2],
        });
        list.Commands.Add(new DrawCommand(DrawOp.Uniform) { Name = "glow", Arg = (int)ShaderUniformDataType.Float, Arg2 = 1, Numbers = [0.25f] });
        list.Commands.Add(new DrawCommand(DrawOp.Meshes)
        {
            Arg = 0,
            Arg2 = (int)DrawTexture.Ground,
            Colour = new Color(10, 20, 30, 255),
            Matrices = [Matrix4x4.CreateTranslation(1f, 2f, 3f), Matrix4x4.CreateScale(2f)],
        });
        list.Commands.Add(new DrawCommand(DrawOp.Text) { Text = Encoding.UTF8.GetBytes("Stage 2\0"), Numbers = [40f, 30f, 28f, 0f], Colour = Color.Gold });
        list.Commands.Add(new DrawCommand(DrawOp.Gradient) { Numbers = [0f, 0f, 1280f, 300f], Colour = Color.Black, Colour2 = new Color(1, 2, 3, 4) });
        return list;
    }

    private static byte[] Bytes(DrawList list)
    {
        using var stream = new MemoryStream();
        list.Write(stream);
        return stream.ToArray();
    }

    private static DrawList RoundTrip(DrawList list)
    {
        using var stream = new MemoryStream(Bytes(list));
        return DrawList.Read(stream);
    }

    // Magic, version, width, height, multisample, quality, frame, the path as a length-prefixed string, font size.
    private static int CodepointCountOffset() => 4 + 4 + 4 + 4 + 1 + 4 + 4 + 1 + "/fonts/ui.ttf".Length + 4;

    // Past the codepoints, the one mesh (four arrays, each counted) and the command count.
    private static int FirstCommandOffset(byte[] bytes, int skip = 0)
    {
        // For the sample, the codepoint count is at byte 43. Three codepoints and the mesh count
        // bring this to 63, the three float arrays to 171, the indices to 181 and the command
        // count to 185, where the first op byte lies.
        var at = CodepointCountOffset();
        at += 4 + (4 * BitConverter.ToInt32(bytes, at));
        at += 4;
        for (var array = 0; array < 3; array++)
        {
            at += 4 + (4 * BitConverter.ToInt32(bytes, at));
        }

        // Indices take two bytes each, unlike the four-byte floats before them.
        at += 4 + (2 * BitConverter.ToInt32(bytes, at));
        at += 4;

        // Each command: op, two numbers, two colours, then counted numbers, matrices and text, and a name.
        for (var i = 0; i < skip; i++)
        {
            // The sample's first command starts at 185: 17 fixed bytes, 8 for one counted number,
            // 4 each for the empty matrices and text, and 5 for "glow" with its length byte. The
            // second therefore starts at 223.
            at += 1 + 4 + 4 + 4 + 4;
            at += 4 + (4 * BitConverter.ToInt32(bytes, at));
            at += 4 + (64 * BitConverter.ToInt32(bytes, at));
            at += 4 + BitConverter.ToInt32(bytes, at);
            // The name has a one-byte length, which holds only for names under 128 bytes.
            at += 1 + bytes[at];
        }

        return at;
    }
}
