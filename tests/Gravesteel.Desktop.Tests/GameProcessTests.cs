/*
 * Runs the built game as a separate process through GameProcess and judges it by its exit code,
 * its two output streams and the files it leaves behind. The runs here end with 0 on success, 1
 * when the window or the screenshot fails, and 2 when an argument is refused. Tests that need
 * saved data write it first, close the database, and then start the game on that folder. The tests
 * marked DisplayFact or DisplayTheory open a real window; the others do without one.
 */
using Gravesteel.Engine.Logging;
using Gravesteel.Engine.Storage;

namespace Gravesteel.Desktop.Tests;

public sealed class GameProcessTests : IDisposable
{
    /// <summary>
    /// The limit for one run. Past it GameProcess kills the process tree and throws a
    /// TimeoutException with the error text.
    /// </summary>
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(120);

    private readonly string folder = Directory.CreateTempSubdirectory("gravesteel-run-").FullName;

    /// <summary>
    /// GameProcess.Run waits for the game to end, so the folder is no longer in use by it when it
    /// is deleted.
    /// </summary>
    public void Dispose() => Directory.Delete(folder, recursive: true);

    [DisplayFact]
    public void TheSandboxOpensAWindowAndSavesAPictureWithTheWorldAndTheWidgets()
    {
        // A null ALSA output lets the real audio device start without a sound card.
        var home = Path.Combine(folder, "home");
        Directory.CreateDirectory(home);
        // ALSA looks for .asoundrc under HOME, so this works together with the HOME variable given
        // to the run below.
        File.WriteAllText(Path.Combine(home, ".asoundrc"), "pcm.!default { type null }\nctl.!default { type hw card 0 }\n");
        var shot = Path.Combine(folder, "sandbox.png");

        // 90 frames of 0.016 s make 1.44 s of game time, however long the machine takes to draw
        // them.
        var (exit, _, errors) = GameProcess.Run(
            Timeout,
            new Dictionary<string, string> { ["HOME"] = home },
            "--data-dir", Path.Combine(folder, "data"), "--scene", "sandbox", "--frames", "90", "--fixed-step", "0.016", "--screenshot", shot);

        Assert.True(exit == 0, $"exit {exit}: {errors}");
        Assert.DoesNotContain("ERROR", errors, StringComparison.Ordinal);
        var image = PngImage.Read(shot);
        // No width or height was passed, so the picture has the default window size.
        Assert.Equal((1280, 720), (image.Width, image.Height));

        var colours = new HashSet<int>();
        var gold = 0;
        // Reading every second pixel both ways gives 640 × 360 = 230400 samples, a quarter of the
        // picture.
        for (var y = 0; y < image.Height; y += 2)
        {
            for (var x = 0; x < image.Width; x += 2)
            {
                var (r, g, b) = image.Pixel(x, y);
                // Packs the three channels into one number, so that the set counts distinct
                // colours.
                colours.Add((r << 16) | (g << 8) | b);
                // A band, not one exact colour, because blending shifts the shade: (230, 180, 60)
                // counts as gold, while the yellower (230, 230, 60) does not.
                if (r >= 200 && g is >= 140 and <= 215 && b <= 90)
                {
                    gold++;
                }
            }
        }

        // A blank window would give a single colour, far below this limit.
        Assert.True(colours.Count > 500, $"only {colours.Count} colours: the picture looks empty");
        Assert.True(gold > 100, $"only {gold} pixels of the gold accent: the widgets are missing");
        Assert.True(File.Exists(Path.Combine(folder, "data", "gravesteel.log")));
    }

    [DisplayFact]
    public void ALevelLeftAloneEndsInLevelFailed()
    {
        var data = Path.Combine(folder, "data");

        // Left alone means no other window takes the focus and pauses it.
        using var display = PrivateDisplay.Available ? PrivateDisplay.Start() : null;
        // Without a private display the environment stays null and the game inherits the DISPLAY
        // of the test run.
        var environment = display is null ? null : new Dictionary<string, string> { ["DISPLAY"] = display.Name };
        // 1500 frames of 0.016 s are 24 s of game time without input, in which the player has to
        // take damage and lose.
        var (exit, _, errors) = GameProcess.Run(Timeout, environment, "--data-dir", data, "--scene", "Level2", "--frames", "1500", "--fixed-step", "0.016");

        Assert.True(exit == 0, $"exit {exit}: {errors}");
        var log = File.ReadAllText(Path.Combine(data, "gravesteel.log"));
        Assert.Contains("INFO  LEVEL FAILED", log, StringComparison.Ordinal);
        Assert.Contains("INFO  DAMAGE TO PLAYER", log, StringComparison.Ordinal);
    }

    /// <summary>
    /// An unanswered display and an empty variable are told apart in the message. No display
    /// attribute is needed, as the failure to open a window is what is tested.
    /// </summary>
    [Theory]
    [InlineData(":1017", "the X display \":1017\" does not answer")]
    [InlineData("", "DISPLAY is not set")]
    public void WithoutADisplayTheGameSaysSoAndEndsWithExitCodeOne(string display, string why)
    {
        // raylib itself would go on into a GL context that was never made and kill the process.
        var (exit, _, errors) = GameProcess.Run(Timeout, new Dictionary<string, string> { ["DISPLAY"] = display }, "--data-dir", Path.Combine(folder, "data"), "--frames", "10");

        Assert.True(exit == 1, $"exit {exit}: {errors}");
        Assert.Contains("The window could not be opened: " + why, errors, StringComparison.Ordinal);
        // Lines of a .NET stack trace start this way, so the player must see a message and not a
        // trace.
        Assert.DoesNotContain("   at ", errors, StringComparison.Ordinal);
    }

    [Fact]
    public void PrintStoreListsEveryKeyWithItsTypeAndValue()
    {
        var data = Path.Combine(folder, "data");
        // The block closes the store before the game opens the same file from another process.
        using (var store = new SqlitePreferenceStore(Path.Combine(data, SqlitePreferenceStore.FileName), new Log()))
        {
            store.SetInt("Gold", 150);
            // The tab is there on purpose: printed raw it would look like a fourth column, so it
            // has to appear as a backslash and a t.
            store.SetString("PlayerName", "ash\tgrey");
        }

        var (exit, output, errors) = GameProcess.Run(Timeout, null, "--data-dir", data, "--print-store");

        Assert.True(exit == 0, errors);
        Assert.Equal(["Gold\tint\t150", "PlayerName\ttext\tash\\tgrey"], output.Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    /// <summary>
    /// The scene cases are matched without the "gravesteel: " prefix. The last one holds control
    /// characters that a terminal would act on, so they must come back as visible escapes.
    /// </summary>
    [Theory]
    [InlineData("--frames", "0", "gravesteel: --frames needs a whole number above 0, not '0'.")]
    [InlineData("--frames", "abc", "gravesteel: --frames needs a whole number above 0, not 'abc'.")]
    [InlineData("--fixed-step", "fast", "gravesteel: --fixed-step needs a number of seconds above 0 and at most 1, such as 0.016, not 'fast'.")]
    [InlineData("--width", "wide", "gravesteel: --width needs a whole number of pixels from 320 to 7680, not 'wide'.")]
    [InlineData("--scene", "nowhere", "there is no scene \"nowhere\"")]
    [InlineData("--scene", "\u001b]0;owned\u0007", "there is no scene \"\\u001B]0;owned\\u0007\"")]
    public void BadArgumentsEndWithAMessageAndExitCodeTwo(string option, string value, string message)
    {
        var (exit, _, errors) = GameProcess.Run(Timeout, null, "--data-dir", Path.Combine(folder, "data"), option, value);

        Assert.Equal(2, exit);
        Assert.Contains(message, errors, StringComparison.Ordinal);
        Assert.DoesNotContain("System.", errors, StringComparison.Ordinal);
        Assert.DoesNotContain('\u001b', errors);
    }

    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    public void AnEmptyDataFolderIsRefusedAndTheRealSaveFolderIsNotTouched(string dataDir)
    {
        var home = Path.Combine(folder, "home");
        Directory.CreateDirectory(home);

        // The XDG variables are emptied so that a fallback to the default save folder would land
        // under this HOME, where the last check would see it.
        var (exit, output, errors) = GameProcess.Run(Timeout, new Dictionary<string, string> { ["HOME"] = home, ["XDG_DATA_HOME"] = string.Empty, ["XDG_STATE_HOME"] = string.Empty }, "--data-dir", dataDir, "--print-store");

        Assert.Equal(2, exit);
        Assert.Equal(string.Empty, output);
        Assert.Contains($"gravesteel: --data-dir needs a folder, not '{dataDir}'.", errors, StringComparison.Ordinal);
        // An untouched HOME proves that the refusal came before a save folder was made.
        Assert.Empty(Directory.GetFileSystemEntries(home));
    }

    [Fact]
    public void PrintStoreSkipsRowsItCannotShowWithOneLineEachAndEscapesWhatItPrints()
    {
        var data = Path.Combine(folder, "data");
        Directory.CreateDirectory(data);

        // A table made by hand, as the README's sqlite3 line invites: nothing stops a NULL key there.
        using (var connection = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={Path.Combine(data, SqlitePreferenceStore.FileName)};Pooling=False"))
        {
            // Pooling is off in the connection string, so disposing the connection really closes
            // the file before the game opens it.
            connection.Open();
            using var command = connection.CreateCommand();
            // SQLite allows NULL in a text primary key and does not hold values to the column
            // type, so these rows can be stored. Three can be shown: Gold, PlayerName and the key
            // with a line break. Five cannot: a NULL key, a binary key, an unknown type, a number
            // past the int range and a text row without text.
            command.CommandText = """
                CREATE TABLE preferences (key TEXT PRIMARY KEY, type TEXT, int_value INTEGER, text_value TEXT);
                INSERT INTO preferences VALUES (NULL, 'int', 1, NULL);
                INSERT INTO preferences VALUES ('Gold', 'int', 150, NULL);
                INSERT INTO preferences VALUES ('PlayerName', 'text', NULL, 'ash' || char(27) || '[2J' || char(7) || char(10) || 'grey' || char(9) || '\' || char(8238));
                INSERT INTO preferences VALUES ('Line' || char(10) || 'Break', 'int', 3, NULL);
                INSERT INTO preferences VALUES (x'00ff', 'int', 2, NULL);
                INSERT INTO preferences VALUES ('Odd', 'float', NULL, NULL);
                INSERT INTO preferences VALUES ('Huge', 'int', 99999999999, NULL);
                INSERT INTO preferences VALUES ('Hollow', 'text', NULL, NULL);
                """;
            command.ExecuteNonQuery();
        }

        var (exit, output, errors) = GameProcess.Run(Timeout, null, "--data-dir", data, "--print-store");

        // Skipped rows do not count as a failure; the exit code is still 0.
        Assert.True(exit == 0, errors);
        // Rows come out in key order, so Line precedes PlayerName although it was inserted later.
        // A stored backslash is doubled, which keeps it distinct from the escapes. The direction
        // mark U+202E is escaped as well, although it is not a control character.
        Assert.Equal(
            ["Gold\tint\t150", "Line\\nBreak\tint\t3", "PlayerName\ttext\tash\\u001B[2J\\u0007\\ngrey\\t\\\\\\u202E"],
            output.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        // Picks out the skip messages, since the error stream may carry other lines too.
        var skipped = errors.Split('\n', StringSplitOptions.RemoveEmptyEntries).Where(l => l.StartsWith("gravesteel: skipped a stored row: ", StringComparison.Ordinal)).ToArray();
        // The order is SQLite's own for mixed keys: NULL first, then text, then binary data.
        Assert.Equal(
            [
                "gravesteel: skipped a stored row: it has no key (NULL).",
                "gravesteel: skipped a stored row: 'Hollow' is a text row whose text_value is NULL, not text.",
                "gravesteel: skipped a stored row: 'Huge' holds 99999999999, which is outside the int range.",
                "gravesteel: skipped a stored row: 'Odd' has the type 'float', neither int nor text.",
                "gravesteel: skipped a stored row: its key is binary data, not text.",
            ],
            skipped);
        Assert.DoesNotContain("Unhandled exception", errors, StringComparison.Ordinal);
        Assert.DoesNotContain("   at ", errors, StringComparison.Ordinal);
        // Both streams are joined, so a raw escape character in either one fails the test.
        Assert.DoesNotContain('\u001b', output + errors);
        Assert.DoesNotContain('\u0007', output + errors);
    }

    [Reliability.DisplayTheory]
    [InlineData("its folder is a file")]
    [InlineData("it is a folder")]
    [InlineData("its folder cannot be made")]
    public void AScreenshotThatCannotBeSavedEndsWithExitCodeOneAndSaysWhy(string obstacle)
    {
        // The text of the case picks the path. Folders cannot be created under /proc, even by
        // root, and the random name makes sure none is there already.
        var shot = obstacle switch
        {
            "its folder is a file" => Path.Combine(folder, "a-file", "shot.png"),
            "it is a folder" => Path.Combine(folder, "shot.png"),
            _ => Path.Combine("/proc", "gravesteel-" + Guid.NewGuid().ToString("N"), "shot.png"),
        };
        if (obstacle == "its folder is a file")
        {
            File.WriteAllText(Path.Combine(folder, "a-file"), "not a folder");
        }
        else if (obstacle == "it is a folder")
        {
            // A folder already sits where the picture should go, so its parent is fine and the
            // save itself fails.
            Directory.CreateDirectory(shot);
        }

        // Three frames in a small window are enough, as the failure comes when the picture is
        // saved.
        var (exit, _, errors) = GameProcess.Run(
            Timeout,
            new Dictionary<string, string> { ["HOME"] = Reliability.GameRun.MakeHome(folder) },
            "--data-dir", Path.Combine(folder, "data"), "--scene", "Splash", "--frames", "3", "--fixed-step", "0.016", "--width", "640", "--height", "360", "--screenshot", shot);

        Assert.True(exit == 1, $"exit {exit}: {errors}");
        // Exactly one ERROR line is wanted, so the same failure must not be reported twice.
        var error = Assert.Single(errors.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries), l => l.StartsWith("ERROR ", StringComparison.Ordinal));
        Assert.Contains(shot, error, StringComparison.Ordinal);
        // The \S after the colon demands a reason; a message that stops at the colon does not
        // match. The two wordings cover a folder that cannot be made and a file that cannot be
        // written.
        Assert.Matches(@"(could not be made|could not be saved to .*): \S", error);
        Assert.DoesNotContain("Unhandled exception", errors, StringComparison.Ordinal);
    }

    [Fact]
    public void HelpListsTheOptions()
    {
        // Help belongs on standard output with exit code 0, so the error stream is ignored.
        var (exit, output, _) = GameProcess.Run(Timeout, null, "--help");

        Assert.Equal(0, exit);
        // The list is written out by hand, so a new option is not covered until it is added here.
        foreach (var option in new[] { "--data-dir", "--scene", "--frames", "--fixed-step", "--screenshot", "--width", "--height", "--fullscreen", "--verbose", "--print-store", "--version" })
        {
            Assert.Contains(option, output, StringComparison.Ordinal);
        }
    }
}
