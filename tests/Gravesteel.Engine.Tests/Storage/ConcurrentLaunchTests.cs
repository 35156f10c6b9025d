using System.Globalization;
using Gravesteel.Engine.Logging;
using Gravesteel.Engine.Storage;
using Xunit.Abstractions;

namespace Gravesteel.Engine.Tests.Storage;

/// <summary>
/// Two games started together on a data folder that does not exist yet, each launching the game's splash
/// (where a launch is counted) as many times as the row says: every launch of both is counted.
/// </summary>
public sealed class ConcurrentLaunchTests(ITestOutputHelper output)
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    [Theory]
    [InlineData(4, 1)]
    [InlineData(2, 40)]
    public void TwoGamesStartedTogetherCountEveryLaunch(int pairs, int launchesEach)
    {
        var count = launchesEach.ToString(CultureInfo.InvariantCulture);
        var folders = Enumerable.Range(0, pairs).Select(_ => new TemporaryFolder()).ToList();
        var stores = folders.Select(f => Path.Combine(f.Path, "gravesteel", SqlitePreferenceStore.FileName)).ToList();

        // Each pair shares a folder that does not exist yet; the pairs run side by side, each in its own folder.
        var games = stores.SelectMany(store => new[] { new HelperProcess("launches", store, count), new HelperProcess("launches", store, count) }).ToList();
        try
        {
            foreach (var game in games)
            {
                Assert.True(game.WaitForLine("ready", Patience), $"a game never opened its store: {game.Describe()}");
            }

            games.ForEach(g => g.Send("go"));
            foreach (var game in games)
            {
                Assert.True(game.WaitForExit(Patience), $"a game did not finish: {game.Describe()}");
                Assert.True(game.ExitCode == 0 && game.Lines.Contains("done"), $"exit {game.ExitCode}: {game.Describe()}");
            }

            var problems = new List<string>();
            for (var pair = 0; pair < pairs; pair++)
            {
                var capture = new CaptureLogSink();
                using var store = new SqlitePreferenceStore(stores[pair], new Log(capture));
                Assert.Empty(capture.Entries);
                var counted = store.GetInt("AppOpened");
                if (counted != 2 * launchesEach)
                {
                    problems.Add($"pair {pair + 1}: \"AppOpened\" is {counted} after {2 * launchesEach} launches");
                }
            }

            Assert.True(problems.Count == 0, string.Join("; ", problems));
            output.WriteLine($"{pairs} pairs of games launching {launchesEach} times each at once: all {2 * pairs * launchesEach} launches counted");
        }
        finally
        {
            games.ForEach(g => g.Dispose());
            folders.ForEach(f => f.Dispose());
        }
    }
}
