/*
 * Looks at what real game runs left after starting on a damaged settings.json. Each case writes
 * its bytes through SettingsDamageTests.Damage into a data folder of its own, and the theory finds
 * the matching run in the shared fixture by prefix plus damage name. It then compares standard
 * error, the data folder and the game's log file with one another.
 */
using System.Text.RegularExpressions;
using Xunit.Abstractions;
using static Gravesteel.Desktop.Tests.Reliability.GameRun;
using Gravesteel.Desktop.Hosting;

namespace Gravesteel.Desktop.Tests.Reliability;

/// <summary>The real game started on a broken settings.json: one warning, the file kept beside it, the defaults run.</summary>
[Collection(ReliabilityCollection.Name)]
public sealed partial class SettingsDamageGameTests(ReliabilityRuns runs, ITestOutputHelper output)
{
    private const string Prefix = "settings: ";

    /// <summary>
    /// The names here and in the theory's InlineData must match to the letter, because the prefix
    /// plus the damage is the lookup key.
    /// </summary>
    internal static IEnumerable<GameCase> Cases =>
        new[] { "random bytes", "wrong type: text for a switch", "zero length" }.Select(damage => new GameCase(Prefix + damage, folder =>
        {
            var data = Path.Combine(folder, "data");
            Directory.CreateDirectory(data);
            var settings = Path.Combine(data, DesktopSettings.FileName);
            File.WriteAllBytes(settings, SettingsDamageTests.Damage(damage));
            // Watching the file makes the fixture read its bytes after setup and before the game
            // starts; afterwards they are no longer at this path.
            return new GameCase.Plan(data, Watched: settings);
        }));

    [DisplayTheory]
    [InlineData("random bytes")]
    [InlineData("wrong type: text for a switch")]
    [InlineData("zero length")]
    public void ABrokenSettingsFileIsKeptAsideAndTheGameStartsWithTheDefaults(string damage)
    {
        var result = runs[Prefix + damage];
        var settings = Path.Combine(result.Plan.DataFolder, DesktopSettings.FileName);

        result.Run.AssertRanToTheEnd();
        var warning = OnlyOne(result.Run.Complaints("Settings file"));
        output.WriteLine(warning);
        var kept = Assert.Single(Directory.GetFiles(result.Plan.DataFolder, "settings.json.broken-*"));
        Assert.Matches(KeptName(), Path.GetFileName(kept));
        Assert.StartsWith($"WARN  Settings file \"{settings}\" could not be read (", warning, StringComparison.Ordinal);
        Assert.EndsWith($"); kept it as \"{kept}\" and using the default settings.", warning, StringComparison.Ordinal);
        Assert.Equal(result.WatchedBefore, File.ReadAllBytes(kept));
        // The file must have been moved, not copied, and no fresh one written in its place.
        Assert.False(File.Exists(settings));
        // Lines in the log file carry text before the level, so the warning is matched by its end,
        // with the six characters of "WARN  " cut off.
        Assert.Single(File.ReadAllLines(Path.Combine(result.Plan.DataFolder, "gravesteel.log")), l => l.EndsWith(warning["WARN  ".Length..], StringComparison.Ordinal));
    }

    [GeneratedRegex(@"^settings\.json\.broken-\d{8}T\d{6}Z(-\d+)?$")]
    private static partial Regex KeptName();
}
