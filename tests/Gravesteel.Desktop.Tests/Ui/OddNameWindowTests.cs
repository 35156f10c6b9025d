/*
 * Stores an awkward player name, runs the game as a separate process on the main menu, and then
 * checks its exit code, error output, log and screenshot. Both tests go through
 * DrawTheMenuWithTheName and differ only in the name.
 */
using Gravesteel.Engine.Logging;
using Gravesteel.Engine.Storage;

namespace Gravesteel.Desktop.Tests.Ui;

/// <summary>The real window draws the menu over a stored name the font cannot fully draw, and goes on.</summary>
public sealed class OddNameWindowTests : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(120);

    private readonly string folder = Directory.CreateTempSubdirectory("gravesteel-names-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [DisplayFact]
    public void TheMenuDrawsANameOfControlCharactersEmojiMarksAndRightToLeftText()
    {
        // Besides what the test's name lists, there is a lone surrogate, quoted SQL and unbalanced
        // braces, so storing and formatting the name are tried as well as drawing it.
        DrawTheMenuWithTheName("a\0b\n\tc\u0007 💀👨‍👩‍👧 e\u0301 שלום مرحبا \uD800 '; DROP TABLE preferences; -- {0} {");
    }

    [DisplayFact]
    public void TheMenuDrawsANameOfTenThousandCharacters()
    {
        // Each repeat is 10 UTF-16 units, as the emoji takes two, so 1,000 repeats make 10,000.
        DrawTheMenuWithTheName(string.Concat(Enumerable.Repeat("Wide 💀 é ", 1_000)));
    }

    private void DrawTheMenuWithTheName(string name)
    {
        var data = Path.Combine(folder, "data");
        // The block closes the store before the game process opens the same database.
        using (var store = new SqlitePreferenceStore(Path.Combine(data, SqlitePreferenceStore.FileName), new Log()))
        {
            store.SetInt("PrivacyPolicy", 1);
            store.SetInt("AppOpened", 1);
            store.SetString("PlayerName", name);
        }

        // No world-time service: the run stays off the network.
        File.WriteAllText(Path.Combine(data, "settings.json"), "{ \"dailyRewardClockAddresses\": [] }");

        var shot = Path.Combine(folder, "menu.png");
        var (exit, _, errors) = GameProcess.Run(Timeout, null, "--data-dir", data, "--scene", "MainMenu", "--frames", "60", "--fixed-step", "0.016", "--screenshot", shot);

        Assert.True(exit == 0, $"exit {exit}: {errors}");
        Assert.DoesNotContain("ERROR", errors, StringComparison.Ordinal);
        // A drawing error may be logged while the run still exits with 0, so the log is searched
        // too.
        Assert.DoesNotContain("ERROR", File.ReadAllText(Path.Combine(data, "gravesteel.log")), StringComparison.Ordinal);
        Assert.Equal((1280, 720), (PngImage.Read(shot).Width, PngImage.Read(shot).Height));
    }
}
