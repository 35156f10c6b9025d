using System.Text.RegularExpressions;

namespace Gravesteel.Desktop.Tests.Reliability;

/// <summary>
/// The real game under another locale (LANG or LC_ALL): README's own command line runs as it does in English (0.016 is
/// sixteen thousandths of a second), its messages are the game's English ones, and the numbers in its log read the
/// same as anywhere else.
/// </summary>
public sealed partial class LocaleGameTests : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(120);
    private static readonly string[] LocaleVariables = ["LANG", "LC_ALL", "LC_NUMERIC", "LC_MESSAGES", "LANGUAGE"];

    private readonly string folder = Directory.CreateTempSubdirectory("gravesteel-locale-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [DisplayTheory]
    [InlineData("LANG", "de_DE.UTF-8")]
    [InlineData("LC_ALL", "tr_TR.UTF-8")]
    [InlineData("LANG", "fr_FR.UTF-8")]
    [InlineData("LANG", "ar_SA.UTF-8")]
    public void ReadmesCommandLineRunsAndTheLogReadsTheSame(string variable, string locale)
    {
        var data = Path.Combine(folder, "data");
        Directory.CreateDirectory(data);

        // A setting out of its range: its warning carries numbers with decimals.
        File.WriteAllText(Path.Combine(data, "settings.json"), "{\"adFillRate\": 2.5, \"dailyRewardClockAddresses\": []}");
        var launch = Launch(variable, locale);

        var (exit, _, errors) = GameProcess.RunWith(
            Timeout, launch, "--data-dir", data, "--scene", "Splash", "--frames", "10", "--fixed-step", "0.016", "--width", "640", "--height", "360", "--verbose");

        Assert.True(exit == 0, $"exit {exit}: {errors}");
        var log = File.ReadAllLines(Path.Combine(data, "gravesteel.log")).Select(l => l[24..]).ToArray();
        Assert.Contains("INFO  Window closed after 10 frames.", log);
        Assert.Contains($"WARN  Settings file \"{Path.Combine(data, "settings.json")}\": ad fill rate 2.5 is outside 0..1; using 1.", log);
        Assert.Single(log, l => FirstFrame().IsMatch(l));
        Assert.DoesNotContain(log, l => LocalDigits().IsMatch(l));

        var (refused, _, said) = GameProcess.RunWith(Timeout, launch, "--fixed-step", "0,016", "--bogus");
        Assert.Equal(2, refused);
        Assert.Equal(
            [
                "gravesteel: --fixed-step needs a number of seconds above 0 and at most 1, such as 0.016, not '0,016'.",
                "gravesteel: there is no option '--bogus'.",
                "Try 'gravesteel --help' for the options.",
            ],
            said.Split('\n', StringSplitOptions.RemoveEmptyEntries));

        var (helped, help, _) = GameProcess.RunWith(Timeout, launch, "--help");
        Assert.Equal(0, helped);
        Assert.Contains("Usage:", help, StringComparison.Ordinal);
        Assert.Contains("Options:", help, StringComparison.Ordinal);
    }

    private GameLaunch Launch(string variable, string locale) => new()
    {
        Environment = new Dictionary<string, string> { [variable] = locale, ["HOME"] = GameRun.MakeHome(folder) },
        Unset = [.. LocaleVariables.Where(v => v != variable)],
    };

    [GeneratedRegex(@"^INFO  First frame shown [0-9]+ ms after the process started\.$")]
    private static partial Regex FirstFrame();

    // Digits of other scripts, a decimal comma, the marks some locales put around numbers.
    [GeneratedRegex(@"[\u0660-\u0669\u06F0-\u06F9\u066B\u066C\u200F\u061C\u2212]|[0-9],[0-9]")]
    private static partial Regex LocalDigits();
}
