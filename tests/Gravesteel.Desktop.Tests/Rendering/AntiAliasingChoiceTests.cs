/*
 * Pins down how anti-aliasing is chosen, both before a window exists and from a renderer's name
 * once one is known. The first test replaces the operating system, the environment and the file
 * system with plain arguments, so its answers do not depend on the machine running it. The second
 * feeds renderer names to the software check.
 */
using Gravesteel.Desktop.Rendering;

namespace Gravesteel.Desktop.Tests.Rendering;

public sealed class AntiAliasingChoiceTests
{
    /// <summary>
    /// Software wins over a device: with LIBGL_ALWAYS_SOFTWARE at "1", /dev/dri present still gives
    /// smoothing, while "0" counts as not set. A missing device means smoothing on Linux only.
    /// </summary>
    [Theory]
    [InlineData(true, "", "", "/dev/dri", AntiAliasing.Multisampling)]
    [InlineData(true, "", "", "/dev/nvidiactl", AntiAliasing.Multisampling)]
    [InlineData(true, "", "", "", AntiAliasing.EdgeSmoothing)]
    [InlineData(true, "1", "", "/dev/dri", AntiAliasing.EdgeSmoothing)]
    [InlineData(true, " true ", "", "/dev/dri", AntiAliasing.EdgeSmoothing)]
    [InlineData(true, "0", "", "/dev/dri", AntiAliasing.Multisampling)]
    [InlineData(true, "", "llvmpipe", "/dev/dri", AntiAliasing.EdgeSmoothing)]
    [InlineData(true, "", "radeonsi", "/dev/dri", AntiAliasing.Multisampling)]
    [InlineData(false, "", "", "", AntiAliasing.Multisampling)]
    [InlineData(false, "1", "", "", AntiAliasing.EdgeSmoothing)]
    public void SoftwareRenderingGetsTheSmoothingPassAndAGraphicsDeviceMultisampling(bool linux, string software, string gallium, string device, AntiAliasing expected)
    {
        var environment = new Dictionary<string, string> { ["LIBGL_ALWAYS_SOFTWARE"] = software, ["GALLIUM_DRIVER"] = gallium };
        // Blank values are turned into null, as for an unset variable, and just the one path under
        // test exists.
        var (choice, reason) = AntiAliasingChoice.BeforeWindow(linux, name => environment.GetValueOrDefault(name) is { Length: > 0 } v ? v : null, path => path == device);

        Assert.Equal(expected, choice);
        Assert.False(string.IsNullOrWhiteSpace(reason));
    }

    /// <summary>
    /// The Radeon row mentions LLVM and is still a graphics card, so "LLVM" alone cannot mark a
    /// software renderer.
    /// </summary>
    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", true)]
    [InlineData("softpipe", true)]
    [InlineData("Google SwiftShader", true)]
    [InlineData("Apple Software Renderer", true)]
    [InlineData("GDI Generic", true)]
    [InlineData("Microsoft Basic Render Driver", true)]
    [InlineData("AMD Radeon RX 6600 (radeonsi, navi23, LLVM 15.0.6, DRM 3.49)", false)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", false)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", false)]
    public void TheRenderersNameTellsSoftwareFromAGraphicsCard(string renderer, bool software) =>
        Assert.Equal(software, AntiAliasingChoice.IsSoftware(renderer));
}
