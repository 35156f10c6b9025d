using Gravesteel.Engine.Logging;
using Gravesteel.Engine.Storage;

namespace Gravesteel.Desktop.Tests.Reliability;

/// <summary>Two games started at the same moment on one data folder both run, and neither trips over the store.</summary>
[Collection(ReliabilityCollection.Name)]
public sealed class TwoGamesOneFolderTests(ReliabilityRuns runs)
{
    private const string Splash = "two games: splash";
    private const string Level = "two games: level";

    internal static IEnumerable<GameCase> Cases =>
    [
        new(Splash, folder => new GameCase.Plan(SharedData(folder), "Splash")),
        new(Level, folder => new GameCase.Plan(SharedData(folder), "Level2")),
    ];

    [DisplayFact]
    public void BothGamesRunToTheEndAndTheStoreHoldsWhatTheyWrote()
    {
        var splash = runs[Splash];
        var level = runs[Level];
        Assert.Equal(splash.Plan.DataFolder, level.Plan.DataFolder);

        foreach (var result in new[] { splash, level })
        {
            result.Run.AssertRanToTheEnd();
            var complaints = result.Run.Complaints("Preference store")
                .Concat(result.Run.Complaints("database"))
                .Concat(result.Run.Complaints("SQLite"))
                .Concat(result.Run.Complaints(result.Plan.DataFolder))
                .ToArray();
            Assert.True(complaints.Length == 0, $"{result.Plan.Scene}: {string.Join(" | ", complaints)}");
        }

        var capture = new CaptureLogSink();
        var store = Path.Combine(splash.Plan.DataFolder, SqlitePreferenceStore.FileName);
        using (var reopened = new SqlitePreferenceStore(store, new Log(capture)))
        {
            // Each splash counts a launch with a read and a write; two at one moment may both read 0.
            Assert.InRange(reopened.GetInt("AppOpened"), 1, 2);
            Assert.Equal(0, reopened.GetInt("PrivacyPolicy", -1));
            Assert.Equal(1, reopened.GetInt("Sound", -1));
        }

        Assert.Empty(capture.Entries);
        Assert.Empty(Directory.GetFiles(splash.Plan.DataFolder, "*.broken-*"));
        var log = File.ReadAllLines(Path.Combine(splash.Plan.DataFolder, "gravesteel.log"));
        Assert.Contains(log, l => l.EndsWith("INFO  Started in scene \"Splash\".", StringComparison.Ordinal));
        Assert.Contains(log, l => l.EndsWith("INFO  Started in scene \"Level2\".", StringComparison.Ordinal));
    }

    private static string SharedData(string caseFolder) => Path.Combine(Path.GetDirectoryName(caseFolder)!, "two-games-data");
}
