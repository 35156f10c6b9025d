using System.Text;
using System.Text.RegularExpressions;
using Gravesteel.Desktop.Hosting;
using Gravesteel.Engine.Logging;

namespace Gravesteel.Desktop.Tests.Reliability;

/// <summary>A settings.json the game cannot use is kept aside for the player with one warning, and the defaults run.</summary>
public sealed partial class SettingsDamageTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("gravesteel-settings-damage-").FullName;

    public static TheoryData<string> DamageKinds() =>
    [
        "random bytes", "zero length", "only white space", "cut off mid-way", "wrong type: text for a switch",
        "wrong type: text for a number", "wrong type: number for a list", "null for a text", "a list, not an object",
        "a number too big", "invalid UTF-8",
    ];

    public void Dispose() => Directory.Delete(folder, recursive: true);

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
        Assert.DoesNotContain('\n', warning.Message);
        var kept = Assert.Single(Directory.GetFiles(folder));
        Assert.Matches(KeptName(), Path.GetFileName(kept));
        Assert.StartsWith($"Settings file \"{path}\" could not be read (", warning.Message, StringComparison.Ordinal);
        Assert.EndsWith($"); kept it as \"{kept}\" and using the default settings.", warning.Message, StringComparison.Ordinal);
        Assert.Equal(original, File.ReadAllBytes(kept));

        // The defaults it runs on can be saved and load again without a word.
        settings.Fullscreen = true;
        settings.Save(new Log(capture));
        Assert.True(DesktopSettings.Load(path, new Log(capture)).Fullscreen);
        Assert.Single(capture.Entries);
    }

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

    [Fact]
    public void TwoBrokenFilesInOneSecondAreBothKept()
    {
        var path = Path.Combine(folder, DesktopSettings.FileName);
        var capture = new CaptureLogSink();
        for (var round = 0; round < 3; round++)
        {
            File.WriteAllText(path, $"broken {round}");
            DesktopSettings.Load(path, new Log(capture));
        }

        Assert.Equal(["broken 0", "broken 1", "broken 2"], Directory.GetFiles(folder).Select(File.ReadAllText).Order(StringComparer.Ordinal));
        Assert.All(Directory.GetFiles(folder), kept => Assert.Matches(KeptName(), Path.GetFileName(kept)));
        Assert.Equal(3, capture.Count(LogLevel.Warning));
    }

    [Fact]
    public void SavedSettingsAreThePlayersAloneAndLeaveNoTemporaryFile()
    {
        var path = Path.Combine(folder, "made", DesktopSettings.FileName);
        var capture = new CaptureLogSink();
        var settings = DesktopSettings.Load(path, new Log(capture));
        settings.ReduceMotion = true;

        settings.Save(new Log(capture));

        Assert.Empty(capture.Entries);
        Assert.Equal([path], Directory.GetFiles(Path.GetDirectoryName(path)!));
        if (!OperatingSystem.IsWindows())
        {
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(Path.GetDirectoryName(path)!));
        }
    }

    internal static byte[] Damage(string damage) => damage switch
    {
        "random bytes" => RandomBytes(4096, 77),
        "zero length" => [],
        "only white space" => "  \n\t\n"u8.ToArray(),
        "cut off mid-way" => "{\n  \"fullscreen\": true,\n  \"reduceMo"u8.ToArray(),
        "wrong type: text for a switch" => "{\"fullscreen\": \"maybe\"}"u8.ToArray(),
        "wrong type: text for a number" => "{\"adFillRate\": \"high\"}"u8.ToArray(),
        "wrong type: number for a list" => "{\"dailyRewardClockAddresses\": 5}"u8.ToArray(),
        "null for a text" => "{\"privacyPolicyAddress\": null}"u8.ToArray(),
        "a list, not an object" => "[true, false]"u8.ToArray(),
        "a number too big" => "{\"adSeed\": 99999999999999999999}"u8.ToArray(),
        "invalid UTF-8" => [.. "{\"applicationIdentifier\": \""u8, 0xC3, 0x28, 0xFF, .. "\"}"u8],
        _ => throw new ArgumentOutOfRangeException(nameof(damage), damage, "unknown damage"),
    };

    internal static byte[] RandomBytes(int length, int seed)
    {
        var bytes = new byte[length];
        new Random(seed).NextBytes(bytes);
        return bytes;
    }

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

    [GeneratedRegex(@"^settings\.json\.broken-\d{8}T\d{6}Z(-\d+)?$")]
    private static partial Regex KeptName();
}
