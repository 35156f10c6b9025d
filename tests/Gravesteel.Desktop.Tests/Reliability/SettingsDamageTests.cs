/*
 * Gives DesktopSettings.Load broken, partly good and unusual settings.json paths, then checks the
 * settings returned, the warnings captured and what is left on disk. Damage turns a damage name
 * into file bytes, and DamageKinds and BadFields feed those names to the two theories, so a name
 * must be spelt alike in both places. The tests share no state: each loads from a temporary folder
 * of its own and logs into its own CaptureLogSink. Paths that could block a reader go through
 * LoadWithin. SettingsDamageGameTests takes its file contents from Damage too.
 */
using System.Text;
using System.Text.RegularExpressions;
using Gravesteel.Desktop.Hosting;
using Gravesteel.Engine.Logging;

namespace Gravesteel.Desktop.Tests.Reliability;

/// <summary>
/// A settings.json the game cannot use is kept aside for the player with one warning, and the defaults run; a file
/// with one bad field loses that field alone; a path that is not a regular file is left alone and not waited on.
/// </summary>
public sealed partial class SettingsDamageTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the folder starts empty every time. The
    /// tests rely on that when they expect exactly one file in it.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("gravesteel-settings-damage-").FullName;

    /// <summary>
    /// Damage that spoils the file as a whole: either it does not parse, or, as with null or a
    /// list, it parses but its root is not an object. Damage to a single field belongs in
    /// BadFields, where the file is expected to stay in place.
    /// </summary>
    public static TheoryData<string> DamageKinds() =>
    [
        "random bytes", "zero length", "only white space", "cut off mid-way", "a list, not an object", "invalid UTF-8",
        "null, not an object", "a text, not an object", "nested too deep",
    ];

    /// <summary>A file with one field of the wrong kind beside good ones: the field, and what its warning says after its name.</summary>
    public static TheoryData<string, string, string> BadFields() => new()
    {
        { "wrong type: text for a switch", "fullscreen", "is a text, not true or false; using false." },
        { "wrong type: number for a switch", "reduceMotion", "is 1, not true or false; using false." },
        { "wrong type: text for a number", "adFillRate", "is a text, not a number from 0 to 1; using 1." },
        { "wrong type: number for a list", "dailyRewardClockAddresses", "is 5, not a list of texts; using the game's own time service." },
        { "a number in the list", "dailyRewardClockAddresses", "holds 7, not only texts; using the game's own time service." },
        { "null for a text", "privacyPolicyAddress", "is null, not a text; using \"" + Game.Menu.SplashSettings.DefaultPrivacyPolicyAddress + "\"." },
        { "an object for a text", "applicationIdentifier", "is an object, not a text; using \"com.gravesteel.game\"." },
        { "a number too big", "adSeed", "is 99999999999999999999, not a whole number from -2147483648 to 2147483647, or null; using none." },
        { "a fraction for a whole number", "adSeed", "is 1.5, not a whole number from -2147483648 to 2147483647, or null; using none." },
    };

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// Covers the whole path of an unusable file: load, warning, file set aside, then a save and a
    /// second load at the same path.
    /// </summary>
    [Theory]
    [MemberData(nameof(DamageKinds))]
    public void ABrokenFileIsKeptAsideWithOneWarningAndTheDefaultsAreUsed(string damage)
    {
        var path = Path.Combine(folder, DesktopSettings.FileName);
        var original = Damage(damage);
        File.WriteAllBytes(path, original);
        var capture = new CaptureLogSink();

        var settings = DesktopSettings.Load(path, new Log(capture));

        AssertDefaults(settings);
        var warning = Assert.Single(capture.Entries);
        Assert.Equal(LogLevel.Warning, warning.Level);
        // The message quotes a reason in parentheses. A line break in it would spread one warning
        // over several log lines.
        Assert.DoesNotContain('\n', warning.Message);
        // One file in the folder proves two things at once: the broken file was kept, and nothing
        // remains under the name settings.json.
        var kept = Assert.Single(Directory.GetFiles(folder));
        Assert.Matches(KeptName(), Path.GetFileName(kept));
        Assert.StartsWith($"Settings file \"{path}\" could not be read (", warning.Message, StringComparison.Ordinal);
        Assert.EndsWith($"); kept it as \"{kept}\" and using the default settings.", warning.Message, StringComparison.Ordinal);
        Assert.Equal(original, File.ReadAllBytes(kept));

        // The defaults it runs on can be saved and load again without a word.
        settings.Fullscreen = true;
        // Save takes no path, so the settings must still know the one they were loaded from, even
        // though that load failed.
        settings.Save(new Log(capture));
        Assert.True(DesktopSettings.Load(path, new Log(capture)).Fullscreen);
        // The sink is the one used for the first load, so the single entry is still the first
        // warning; saving and loading again added none.
        Assert.Single(capture.Entries);
    }

    /// <summary>
    /// The file holds one bad field among good ones. The bad field must fall back to its default,
    /// the good ones must keep their values, and the file itself must not be touched.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadFields))]
    public void OneBadFieldTakesItsDefaultWithOneWarningNamingItAndTheOthersAreKept(string damage, string field, string said)
    {
        var path = Path.Combine(folder, DesktopSettings.FileName);
        var original = Damage(damage);
        File.WriteAllBytes(path, original);
        var capture = new CaptureLogSink();

        var settings = DesktopSettings.Load(path, new Log(capture));

        // The good fields beside the bad one are kept.
        Assert.True(settings.Fullscreen || field == "fullscreen");
        // The good fields hold values that differ from the defaults, so falling back to defaults
        // for the whole file would fail here.
        Assert.True(settings.AdFailLoads);
        if (field == "dailyRewardClockAddresses")
        {
            // One wrong entry discards the whole list: in "a number in the list" a good address
            // stands before the 7, and the result is still null.
            Assert.Null(settings.DailyRewardClockAddresses);
        }
        else
        {
            Assert.Equal(["https://clock.example/time"], settings.DailyRewardClockAddresses!);
        }

        // Each field compared below is either the bad one or absent from the file, so its default
        // is right in both cases. Fullscreen is left out because the file normally sets it to
        // true.
        var defaults = new DesktopSettings();
        Assert.Equal(defaults.AdFillRate, settings.AdFillRate);
        Assert.Equal(defaults.AdSeed, settings.AdSeed);
        Assert.Equal(defaults.PrivacyPolicyAddress, settings.PrivacyPolicyAddress);
        Assert.Equal(defaults.ApplicationIdentifier, settings.ApplicationIdentifier);
        Assert.Equal(defaults.ReduceMotion, settings.ReduceMotion);

        var warning = Assert.Single(capture.Entries);
        Assert.Equal(new LogEntry(LogLevel.Warning, $"Settings file \"{path}\": \"{field}\" {said}"), warning);
        // Unlike a file broken as a whole, this one is neither renamed nor rewritten, so the
        // player can correct the one field in place.
        Assert.Equal([path], Directory.GetFiles(folder));
        Assert.Equal(original, File.ReadAllBytes(path));
    }

    /// <summary>
    /// Two bad fields stand between good ones, to show that reading goes on after the first bad
    /// one.
    /// </summary>
    [Fact]
    public void EachBadFieldHasItsOwnWarningAndTheGoodOnesStay()
    {
        var path = Path.Combine(folder, DesktopSettings.FileName);
        File.WriteAllText(path, "{\"fullscreen\": true, \"reduceMotion\": \"yes\", \"adFillRate\": 0.25, \"adSeed\": \"seven\", \"storeAddress\": \"https://store.example\"}");
        var capture = new CaptureLogSink();

        var settings = DesktopSettings.Load(path, new Log(capture));

        Assert.True(settings.Fullscreen);
        Assert.False(settings.ReduceMotion);
        // The value 0.25 lies in range and differs from the default of 1, so it can only have come
        // from the file.
        Assert.Equal(0.25, settings.AdFillRate);
        Assert.Null(settings.AdSeed);
        Assert.Equal("https://store.example", settings.StoreAddress);
        // The comparison includes the order: the warning for reduceMotion comes before the one for
        // adSeed.
        Assert.Equal(
            [
                new LogEntry(LogLevel.Warning, $"Settings file \"{path}\": \"reduceMotion\" is a text, not true or false; using false."),
                new LogEntry(LogLevel.Warning, $"Settings file \"{path}\": \"adSeed\" is a text, not a whole number from -2147483648 to 2147483647, or null; using none."),
            ],
            capture.Entries);
        Assert.Equal([path], Directory.GetFiles(folder));
    }

    /// <summary>
    /// Opening a pipe for reading blocks until a writer appears, so the kind of file has to be
    /// found out before it is opened. LoadWithin turns a blocked load into a failed test.
    /// </summary>
    [Fact]
    public void ANamedPipeIsNotWaitedOnAndIsLeftAlone()
    {
        var path = Path.Combine(folder, DesktopSettings.FileName);
        Fifo.Make(path);
        var capture = new CaptureLogSink();

        var settings = LoadWithin(path, new Log(capture));

        AssertDefaults(settings);
        Assert.Equal(new LogEntry(LogLevel.Warning, $"Settings file \"{path}\" cannot be used (it is a named pipe, not a regular file); using the default settings."), Assert.Single(capture.Entries));
        // The pipe keeps its name: a path that is not a regular file is not moved aside as broken
        // contents are.
        Assert.Equal([path], Directory.GetFileSystemEntries(folder));
    }

    /// <summary>
    /// The same rule for a folder and for links. A link is judged by what it leads to, so the
    /// warning for a link to a pipe says "a named pipe" and does not mention the link.
    /// </summary>
    [Theory]
    [InlineData("a folder")]
    [InlineData("a link to a named pipe")]
    [InlineData("a link to a folder")]
    public void APathThatIsNotARegularFileIsLeftAloneWithOneWarning(string kind)
    {
        var path = Path.Combine(folder, DesktopSettings.FileName);
        var target = Path.Combine(folder, "target");
        // This value serves both the plain folder and the link to a folder; only the pipe case
        // replaces it.
        var expected = "a folder";
        switch (kind)
        {
            case "a folder":
                Directory.CreateDirectory(path);
                break;
            case "a link to a named pipe":
                Fifo.Make(target);
                File.CreateSymbolicLink(path, target);
                expected = "a named pipe";
                break;
            default:
                Directory.CreateDirectory(target);
                File.CreateSymbolicLink(path, target);
                break;
        }

        var capture = new CaptureLogSink();

        var settings = LoadWithin(path, new Log(capture));

        AssertDefaults(settings);
        Assert.Equal(new LogEntry(LogLevel.Warning, $"Settings file \"{path}\" cannot be used (it is {expected}, not a regular file); using the default settings."), Assert.Single(capture.Entries));
        // Searches entries of every kind, because a folder moved aside would not show up among the
        // files.
        Assert.Empty(Directory.GetFileSystemEntries(folder, "*.broken-*"));
    }

    /// <summary>
    /// Counterpart to the links above: one that ends at a regular file is read like the file
    /// itself, without a warning.
    /// </summary>
    [Fact]
    public void ALinkToARegularFileIsFollowed()
    {
        var path = Path.Combine(folder, DesktopSettings.FileName);
        var target = Path.Combine(folder, "elsewhere.json");
        File.WriteAllText(target, "{\"fullscreen\": true}");
        File.CreateSymbolicLink(path, target);
        var capture = new CaptureLogSink();

        Assert.True(DesktopSettings.Load(path, new Log(capture)).Fullscreen);
        Assert.Empty(capture.Entries);
    }

    [Fact]
    public void AFileLargerThanTheCapIsKeptAsideAndTheDefaultsAreUsed()
    {
        var path = Path.Combine(folder, DesktopSettings.FileName);
        // The text is valid JSON padded with spaces: 19 bytes before them, MaxFileBytes of them
        // and a closing brace, so 20 bytes over the cap. Size is thus the only reason to refuse
        // it, and if it were read after all, fullscreen would be true and AssertDefaults would
        // fail.
        var original = Encoding.UTF8.GetBytes("{\"fullscreen\": true" + new string(' ', DesktopSettings.MaxFileBytes) + "}");
        File.WriteAllBytes(path, original);
        var capture = new CaptureLogSink();

        var settings = DesktopSettings.Load(path, new Log(capture));

        AssertDefaults(settings);
        var kept = Assert.Single(Directory.GetFiles(folder));
        Assert.Matches(KeptName(), Path.GetFileName(kept));
        // The message spells out 64 KiB, so a change to MaxFileBytes has to be followed here.
        Assert.Equal(new LogEntry(LogLevel.Warning, $"Settings file \"{path}\" could not be read (it is larger than 64 KiB); kept it as \"{kept}\" and using the default settings."), Assert.Single(capture.Entries));
        Assert.Equal(original, File.ReadAllBytes(kept));
    }

    /// <summary>
    /// Some editors put a byte order mark before the text, and a JSON reader given the raw bytes
    /// may reject it. The ë also shows that the rest is decoded as UTF-8.
    /// </summary>
    [Fact]
    public void AFileSavedWithAByteOrderMarkIsRead()
    {
        var path = Path.Combine(folder, DesktopSettings.FileName);
        File.WriteAllText(path, "{\"fullscreen\": true, \"applicationIdentifier\": \"com.zoë.game\"}", new UTF8Encoding(encoderShouldEmitUTF8Identifier: true));
        var capture = new CaptureLogSink();

        var settings = DesktopSettings.Load(path, new Log(capture));

        Assert.True(settings.Fullscreen);
        Assert.Equal("com.zoë.game", settings.ApplicationIdentifier);
        Assert.Empty(capture.Entries);
    }

    /// <summary>
    /// The time in a kept name goes down to the second, so files set aside in quick succession need
    /// the numbered ending to stay apart.
    /// </summary>
    [Fact]
    public void TwoBrokenFilesInOneSecondAreBothKept()
    {
        var path = Path.Combine(folder, DesktopSettings.FileName);
        var capture = new CaptureLogSink();
        // Each load moves the file away and frees the path for the next round. Had a later round
        // overwritten an earlier kept file, fewer than three texts would remain.
        for (var round = 0; round < 3; round++)
        {
            File.WriteAllText(path, $"broken {round}");
            DesktopSettings.Load(path, new Log(capture));
        }

        // Directory.GetFiles promises no order, so the texts are sorted before they are compared.
        Assert.Equal(["broken 0", "broken 1", "broken 2"], Directory.GetFiles(folder).Select(File.ReadAllText).Order(StringComparer.Ordinal));
        Assert.All(Directory.GetFiles(folder), kept => Assert.Matches(KeptName(), Path.GetFileName(kept)));
        Assert.Equal(3, capture.Count(LogLevel.Warning));
    }

    /// <summary>
    /// Starts with neither the file nor its folder present. Loading must not warn about that, and
    /// saving must create both.
    /// </summary>
    [Fact]
    public void SavedSettingsAreThePlayersAloneAndLeaveNoTemporaryFile()
    {
        var path = Path.Combine(folder, "made", DesktopSettings.FileName);
        var capture = new CaptureLogSink();
        var settings = DesktopSettings.Load(path, new Log(capture));
        settings.ReduceMotion = true;

        settings.Save(new Log(capture));

        Assert.Empty(capture.Entries);
        // A save that writes to a temporary file first must not leave it behind; only the settings
        // file may be there.
        Assert.Equal([path], Directory.GetFiles(Path.GetDirectoryName(path)!));
        // Unix modes do not exist on Windows. Elsewhere the owner alone may read and write the
        // file, and the folder "made" also needs the execute bit so that its owner can enter it.
        if (!OperatingSystem.IsWindows())
        {
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(Path.GetDirectoryName(path)!));
        }
    }

    /// <summary>
    /// Builds the file contents for a damage name and throws on an unknown one, so a misspelt name
    /// cannot pass as a test. The two cases with a bad dailyRewardClockAddresses spell out their
    /// JSON because WithGoodFields adds a good field of that name, which would leave it in the file
    /// twice. In "nested too deep" the 100 opening brackets are all closed again, so depth and not
    /// syntax is what is wrong.
    /// </summary>
    internal static byte[] Damage(string damage) => damage switch
    {
        "random bytes" => RandomBytes(4096, 77),
        "zero length" => [],
        "only white space" => "  \n\t\n"u8.ToArray(),
        "cut off mid-way" => "{\n  \"fullscreen\": true,\n  \"reduceMo"u8.ToArray(),
        "wrong type: text for a switch" => WithGoodFields("\"fullscreen\": \"maybe\""),
        "wrong type: number for a switch" => WithGoodFields("\"fullscreen\": true, \"reduceMotion\": 1"),
        "wrong type: text for a number" => WithGoodFields("\"fullscreen\": true, \"adFillRate\": \"high\""),
        "wrong type: number for a list" => "{\"fullscreen\": true, \"adFailLoads\": true, \"dailyRewardClockAddresses\": 5}"u8.ToArray(),
        "a number in the list" => "{\"fullscreen\": true, \"adFailLoads\": true, \"dailyRewardClockAddresses\": [\"https://clock.example/time\", 7]}"u8.ToArray(),
        "null for a text" => WithGoodFields("\"fullscreen\": true, \"privacyPolicyAddress\": null"),
        "an object for a text" => WithGoodFields("\"fullscreen\": true, \"applicationIdentifier\": {\"a\": 1}"),
        "a list, not an object" => "[true, false]"u8.ToArray(),
        "null, not an object" => "null"u8.ToArray(),
        "a text, not an object" => "\"fullscreen\""u8.ToArray(),
        "nested too deep" => Encoding.UTF8.GetBytes("{\"fullscreen\": " + new string('[', 100) + new string(']', 100) + "}"),
        "a number too big" => WithGoodFields("\"fullscreen\": true, \"adSeed\": 99999999999999999999"),
        "a fraction for a whole number" => WithGoodFields("\"fullscreen\": true, \"adSeed\": 1.5"),
        "invalid UTF-8" => [.. "{\"applicationIdentifier\": \""u8, 0xC3, 0x28, 0xFF, .. "\"}"u8],
        _ => throw new ArgumentOutOfRangeException(nameof(damage), damage, "unknown damage"),
    };

    // The bad field among good ones: the other settings must survive it.
    private static byte[] WithGoodFields(string fields) =>
        Encoding.UTF8.GetBytes("{" + fields + ", \"adFailLoads\": true, \"dailyRewardClockAddresses\": [\"https://clock.example/time\"]}");

    // A load that waits on the file (a named pipe opened for reading waits for a writer) fails here instead of hanging.
    private static DesktopSettings LoadWithin(string path, Log log)
    {
        // Loading runs on another thread so that this one can give up after ten seconds. An
        // exception thrown by Load comes out of Wait wrapped in an AggregateException.
        var loading = Task.Run(() => DesktopSettings.Load(path, log));
        if (!loading.Wait(TimeSpan.FromSeconds(10)))
        {
            // Let the waiting read go: a writer that closes at once ends it.
            var pipe = new FileInfo(path).LinkTarget ?? path;
            // Opening the pipe for writing releases the blocked reader, and closing it without
            // writing gives that reader the end of the file. For a link, the pipe it names is
            // opened.
            using (new FileStream(pipe, FileMode.Open, FileAccess.Write))
            {
            }

            // Gives the released load time to finish before Dispose deletes the folder. The test
            // fails next in any case.
            loading.Wait(TimeSpan.FromSeconds(10));
            Assert.Fail("Loading the settings waited on the file.");
        }

        return loading.Result;
    }

    /// <summary>
    /// The same length and seed give the same bytes on each call, so a failure on "random bytes"
    /// can be repeated.
    /// </summary>
    internal static byte[] RandomBytes(int length, int seed)
    {
        var bytes = new byte[length];
        new Random(seed).NextBytes(bytes);
        return bytes;
    }

    /// <summary>
    /// Compares with a new DesktopSettings instead of fixed values, so a changed default needs no
    /// edit here. A newly added setting is checked only once it has a line of its own.
    /// </summary>
    private static void AssertDefaults(DesktopSettings settings)
    {
        var defaults = new DesktopSettings();
        Assert.Equal(defaults.Fullscreen, settings.Fullscreen);
        Assert.Equal(defaults.ReduceMotion, settings.ReduceMotion);
        Assert.Equal(defaults.ApplicationIdentifier, settings.ApplicationIdentifier);
        Assert.Equal(defaults.AdFillRate, settings.AdFillRate);
        Assert.Equal(defaults.AdSeed, settings.AdSeed);
        Assert.Equal(defaults.PrivacyPolicyAddress, settings.PrivacyPolicyAddress);
        Assert.Null(settings.DailyRewardClockAddresses);
    }

    /// <summary>
    /// The pattern is anchored at both ends: eight digits, T, six digits and Z, then optionally a
    /// dash and a number for a name already taken.
    /// </summary>
    [GeneratedRegex(@"^settings\.json\.broken-\d{8}T\d{6}Z(-\d+)?$")]
    private static partial Regex KeptName();
}
