using Gravesteel.Desktop.Ui;

namespace Gravesteel.Desktop.Tests.Reliability;

/// <summary>
/// The game started from a folder holding a program named fc-match (the font lookup's last resort at start) never
/// runs the one in the folder it was started from, whatever empty or relative entries PATH has: with a font at a
/// known path it runs no fc-match at all, and without one it runs the one PATH names by an absolute folder.
/// </summary>
public sealed class StartFolderTests : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(120);

    private readonly string root = Directory.CreateTempSubdirectory("gravesteel-start-folder-").FullName;

    public void Dispose() => Directory.Delete(root, recursive: true);

    [DisplayTheory]
    [InlineData("", ".")]
    [InlineData(":", ".")]
    [InlineData(".:", ".")]
    [InlineData("tools:", "tools")]
    public void TheFontLookupRunsFcMatchFromAnAbsoluteFolderOfPathOnly(string relativeEntry, string evilFolder)
    {
        var folder = StartFolder.Make(root, relativeEntry, evilFolder);

        var (exit, _, errors) = GameProcess.RunWith(
            Timeout, folder.Launch, "--data-dir", folder.Data, "--scene", "Splash", "--frames", "3", "--fixed-step", "0.016", "--width", "640", "--height", "360");

        Assert.True(exit == 0, $"exit {exit}: {errors}");
        Assert.False(File.Exists(folder.Marker("evil", "fc-match")), "the fc-match in the start folder ran");
        if (FontLocator.Find(_ => null, File.Exists) is { } known)
        {
            Assert.False(File.Exists(folder.Marker("good", "fc-match")), $"fc-match ran although {known} is at a known path");
        }
        else
        {
            var ran = File.ReadAllLines(folder.Marker("good", "fc-match"));
            Assert.Equal(Path.Combine(folder.Good, "fc-match"), ran[0]);
        }
    }
}
