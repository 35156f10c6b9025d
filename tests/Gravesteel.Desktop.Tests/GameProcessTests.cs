using Gravesteel.Engine.Logging;
using Gravesteel.Engine.Storage;

namespace Gravesteel.Desktop.Tests;

public sealed class GameProcessTests : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(120);

    private readonly string folder = Directory.CreateTempSubdirectory("gravesteel-run-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [DisplayFact]
    public void TheSandboxOpensAWindowAndSavesAPictureWithTheWorldAndTheWidgets()
    {
        // A null ALSA output lets the real audio device start without a sound card.
        var home = Path.Combine(folder, "home");
        Directory.CreateDirectory(home);
        File.WriteAllText(Path.Combine(home, ".asoundrc"), "pcm.!default { type null }\nctl.!default { type hw card 0 }\n");
        var shot = Path.Combine(folder, "sandbox.png");

        var (exit, _, errors) = GameProcess.Run(
            Timeout,
            new Dictionary<string, string> { ["HOME"] = home },
            "--data-dir", Path.Combine(folder, "data"), "--scene", "sandbox", "--frames", "90", "--fixed-step", "0.016", "--screenshot", shot);

        Assert.True(exit == 0, $"exit {exit}: {errors}");
        Assert.DoesNotContain("ERROR", errors, StringComparison.Ordinal);
        var image = PngImage.Read(shot);
        Assert.Equal((1280, 720), (image.Width, image.Height));

        var colours = new HashSet<int>();
        var gold = 0;
        for (var y = 0; y < image.Height; y += 2)
        {
            for (var x = 0; x < image.Width; x += 2)
            {
                var (r, g, b) = image.Pixel(x, y);
                colours.Add((r << 16) | (g << 8) | b);
                if (r >= 200 && g is >= 140 and <= 215 && b <= 90)
                {
                    gold++;
                }
            }
        }

        Assert.True(colours.Count > 500, $"only {colours.Count} colours: the picture looks empty");
        Assert.True(gold > 100, $"only {gold} pixels of the gold accent: the widgets are missing");
        Assert.True(File.Exists(Path.Combine(folder, "data", "gravesteel.log")));
    }

    [DisplayFact]
    public void ALevelLeftAloneEndsInLevelFailed()
    {
        var data = Path.Combine(folder, "data");
        var (exit, _, errors) = GameProcess.Run(Timeout, null, "--data-dir", data, "--scene", "Level2", "--frames", "1500", "--fixed-step", "0.016");

        Assert.True(exit == 0, $"exit {exit}: {errors}");
        var log = File.ReadAllText(Path.Combine(data, "gravesteel.log"));
        Assert.Contains("INFO  LEVEL FAILED", log, StringComparison.Ordinal);
        Assert.Contains("INFO  DAMAGE TO PLAYER", log, StringComparison.Ordinal);
    }

    [Fact]
    public void PrintStoreListsEveryKeyWithItsTypeAndValue()
    {
        var data = Path.Combine(folder, "data");
        using (var store = new SqlitePreferenceStore(Path.Combine(data, SqlitePreferenceStore.FileName), new Log()))
        {
            store.SetInt("Gold", 150);
            store.SetString("PlayerName", "ash\tgrey");
        }

        var (exit, output, errors) = GameProcess.Run(Timeout, null, "--data-dir", data, "--print-store");

        Assert.True(exit == 0, errors);
        Assert.Equal(["Gold\tint\t150", "PlayerName\ttext\tash\\tgrey"], output.Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    [Theory]
    [InlineData("--frames", "0", "--frames must be a whole number above 0.")]
    [InlineData("--scene", "nowhere", "there is no scene \"nowhere\"")]
    public void BadArgumentsEndWithAMessageAndExitCodeTwo(string option, string value, string message)
    {
        var (exit, _, errors) = GameProcess.Run(Timeout, null, "--data-dir", Path.Combine(folder, "data"), option, value);

        Assert.Equal(2, exit);
        Assert.Contains(message, errors, StringComparison.Ordinal);
    }

    [Fact]
    public void HelpListsTheOptions()
    {
        var (exit, output, _) = GameProcess.Run(Timeout, null, "--help");

        Assert.Equal(0, exit);
        foreach (var option in new[] { "--data-dir", "--scene", "--frames", "--fixed-step", "--screenshot", "--width", "--height", "--fullscreen", "--verbose", "--print-store", "--version" })
        {
            Assert.Contains(option, output, StringComparison.Ordinal);
        }
    }
}
