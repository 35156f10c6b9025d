using System.Diagnostics;
using System.Text;
using Gravesteel.Engine.Logging;
using Gravesteel.Engine.Storage;
using Xunit.Abstractions;

namespace Gravesteel.Desktop.Tests.Ui;

/// <summary>
/// The real window draws the menu over a stored name of a million characters in about the time it takes over a
/// short one, and shows the name cut to its label, while the store keeps it whole.
/// </summary>
public sealed class HugeNameWindowTests(ITestOutputHelper output) : IDisposable
{
    private const int Frames = 300;

    private static readonly TimeSpan ShortRunLimit = TimeSpan.FromSeconds(120);

    private readonly string folder = Directory.CreateTempSubdirectory("gravesteel-huge-name-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [DisplayFact]
    public void ThreeHundredMenuFramesOverAMillionCharacterNameTakeAboutAsLongAsOverAShortOne()
    {
        var huge = HugeName();
        var (shortTime, shortShot) = Play("short", "Guest - 01", ShortRunLimit);

        // Generous: twice the short run and ten seconds more. Drawing the whole name took twenty times as long.
        var bound = (shortTime * 2) + TimeSpan.FromSeconds(10);
        var (hugeTime, hugeShot) = Play("huge", huge, bound);

        Assert.True(hugeTime <= bound, $"{Frames} frames took {hugeTime.TotalSeconds:0.0} s over the huge name, {shortTime.TotalSeconds:0.0} s over a short one");
        output.WriteLine($"{Frames} menu frames: {hugeTime.TotalSeconds:0.0} s over a {huge.Length}-character name, {shortTime.TotalSeconds:0.0} s over a short one");

        // Between the profile plate and the coins the picture is the same as with a short name: nothing spills out.
        var (differing, total) = Differing(PngImage.Read(shortShot), PngImage.Read(hugeShot), 512, 24, 800, 96);
        Assert.True(differing <= total / 100, $"{differing} of {total} pixels right of the profile plate differ from the short name's picture");

        using var store = new SqlitePreferenceStore(Path.Combine(folder, "huge", SqlitePreferenceStore.FileName), new Log());
        Assert.True(string.Equals(huge, store.GetString("PlayerName", string.Empty), StringComparison.Ordinal), "the stored name changed");
    }

    private static string HugeName()
    {
        var builder = new StringBuilder(1_000_000);
        while (builder.Length < 1_000_000)
        {
            builder.Append("Wide Name é ");
        }

        return builder.ToString(0, 1_000_000);
    }

    private static (int Differing, int Total) Differing(PngImage a, PngImage b, int left, int top, int right, int bottom)
    {
        var differing = 0;
        for (var y = top; y < bottom; y++)
        {
            for (var x = left; x < right; x++)
            {
                var (r1, g1, b1) = a.Pixel(x, y);
                var (r2, g2, b2) = b.Pixel(x, y);
                if (Math.Max(Math.Abs(r1 - r2), Math.Max(Math.Abs(g1 - g2), Math.Abs(b1 - b2))) > 24)
                {
                    differing++;
                }
            }
        }

        return (differing, (right - left) * (bottom - top));
    }

    /// <summary>Runs the menu for the frames over the stored name; how long the process took and its last frame.</summary>
    private (TimeSpan Time, string Shot) Play(string name, string playerName, TimeSpan limit)
    {
        var data = Path.Combine(folder, name);
        using (var store = new SqlitePreferenceStore(Path.Combine(data, SqlitePreferenceStore.FileName), new Log()))
        {
            store.SetInt("PrivacyPolicy", 1);
            store.SetInt("AppOpened", 1);
            store.SetString("PlayerName", playerName);
        }

        // No world-time service: the run stays off the network.
        File.WriteAllText(Path.Combine(data, "settings.json"), "{ \"dailyRewardClockAddresses\": [] }");
        var shot = Path.Combine(folder, name + ".png");
        var clock = Stopwatch.StartNew();
        try
        {
            var (exit, _, errors) = GameProcess.Run(limit, null, "--data-dir", data, "--scene", "MainMenu", "--frames", Frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--fixed-step", "0.016", "--screenshot", shot);
            Assert.True(exit == 0, $"exit {exit}: {errors}");
        }
        catch (TimeoutException)
        {
            Assert.Fail($"{Frames} menu frames over the {name} name were not done within {limit.TotalSeconds:0} s");
        }

        return (clock.Elapsed, shot);
    }
}
