using System.Globalization;
using Gravesteel.Bot;
using Gravesteel.Game.Scenes;
using Gravesteel.Game.Scenes.Levels;
using Xunit.Abstractions;

namespace Gravesteel.Game.Tests.LongSession;

/// <summary>
/// The bot plays the real game headless from a fresh store: consent, menu, level list, all ten levels with
/// the tutorial, claims (some doubled by advertisements), defeats answered by revives and a restart, and the
/// next button after each level. These check what a whole game must leave behind.
/// </summary>
public sealed class PlaythroughTests : IClassFixture<PlaythroughFixture>
{
    // Collection noise after a full collection, plus the caches that size up for the bigger levels.
    private const long HeapToleranceBytes = 256 * 1024;

    private readonly PlaythroughFixture game;
    private readonly ITestOutputHelper output;

    public PlaythroughTests(PlaythroughFixture game, ITestOutputHelper output)
    {
        this.game = game;
        this.output = output;
    }

    [Fact]
    public void EveryLevelRaisesTheProgressByOneAndTheGameEndsHomeWithEveryLevelOpen()
    {
        var report = game.Report;
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{report.Levels.Count} levels, {report.Frames} frames, {report.WallSeconds:0.0} s wall, {report.LogLines} log lines"));
        foreach (var level in report.Levels)
        {
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  level {level.Index + 1}: {level.Frames} frames, {level.GameSeconds:0} s of game, {level.Kills} kills, {level.Defeats} defeats, {level.GemRevives} + {level.AdRevives} revives, {level.Restarts} restarts, {level.Doublings} doublings, heap at start {level.ManagedBytesAtStart / 1024d:0} KB"));
        }

        Assert.Equal(GameBot.LevelCount, report.Levels.Count);
        for (var i = 0; i < report.Levels.Count; i++)
        {
            var level = report.Levels[i];
            Assert.Equal(i, level.Index);
            Assert.Equal(i, level.ProgressBefore);
            Assert.Equal(i + 1, level.ProgressAfter);
        }

        Assert.Equal(MainMenuScene.Name, report.FinalScene);
        Assert.Equal(GameBot.LevelCount, report.FinalProgress);
        Assert.Equal(GameBot.LevelCount, report.FinalLevelNumber);
        Assert.True(report.AllLevelsOpen, "the level list after the last level shows a locked level");
    }

    [Fact]
    public void EachClaimPaysTheLevelsRewardDoubledPerWatchedAdvertisementAndGemRevivesCostTheirPrice()
    {
        foreach (var level in game.Report.Levels)
        {
            var table = LevelTable.Levels[level.Index];
            Assert.Equal(PlaythroughFixture.Options.Doublings.GetValueOrDefault(level.Index), level.Doublings);
            Assert.Equal(table.Coins << level.Doublings, level.CoinsClaimed);
            Assert.Equal(table.Gems << level.Doublings, level.GemsClaimed);
            Assert.Equal(table.RevivePrice * level.GemRevives, level.GemsSpent);
            Assert.True(level.BalancesAddUp, $"level {level.Index + 1}: gold {level.GoldBefore} -> {level.GoldAfter} for {level.CoinsClaimed} claimed; gems {level.GemsBefore} -> {level.GemsAfter} for {level.GemsClaimed} claimed and {level.GemsSpent} spent");
        }
    }

    [Fact]
    public void NoWarningOrErrorIsLoggedThatTheGameIsNotMeantToWrite()
    {
        var lines = game.Report.UnexpectedLines;

        Assert.True(lines.Count == 0, "unexpected log lines:\n" + string.Join('\n', lines));
        Assert.Equal(0, game.Report.AllowedProblems);
    }

    [Fact]
    public void TheManagedHeapAtTheStartOfEachLevelDoesNotGrowFromTheSecondLevelOn()
    {
        // The first level fills the caches that last the whole run; from the second on the start of a level
        // holds the same: the services, the empty arena, the fighter and the HUD.
        var levels = game.Report.Levels;
        var baseline = levels[1].ManagedBytesAtStart;
        var worst = 0L;
        var series = new List<string>();
        for (var i = 1; i < levels.Count; i++)
        {
            var growth = levels[i].ManagedBytesAtStart - baseline;
            worst = Math.Max(worst, growth);
            series.Add(string.Create(CultureInfo.InvariantCulture, $"level {i + 1}: {growth / 1024d:+0;-0;0} KB"));
        }

        Assert.True(worst <= HeapToleranceBytes, $"the heap at a level's start grew up to {worst / 1024d:0} KB over level 2's (allowed {HeapToleranceBytes / 1024} KB): {string.Join(", ", series)}");
    }

    [Fact]
    public void ThePlaythroughWentThroughEveryPathItChecks()
    {
        // Otherwise the checks above could pass on a run that never met a defeat or an advertisement.
        var levels = game.Report.Levels;
        Assert.Equal(2, game.Bot.HintsDismissed);
        Assert.True(game.Bot.InterstitialsClosed >= GameBot.LevelCount, $"only {game.Bot.InterstitialsClosed} interstitials");
        Assert.Contains(levels, l => l.Restarts > 0);
        Assert.Contains(levels, l => l.GemRevives > 0);
        Assert.Contains(levels, l => l.AdRevives > 0);
        Assert.Contains(levels, l => l.Doublings == 2);
        Assert.All(levels, l => Assert.Equal(0, l.AdsUnavailable));
        var kills = 0;
        foreach (var level in levels)
        {
            kills += level.Kills;
        }

        Assert.True(kills >= TotalZombies(), $"{kills} kills for {TotalZombies()} zombies");
    }

    private static int TotalZombies()
    {
        var total = 0;
        foreach (var level in LevelTable.Levels)
        {
            foreach (var wave in level.Waves)
            {
                foreach (var count in wave)
                {
                    total += count;
                }
            }
        }

        return total;
    }
}
