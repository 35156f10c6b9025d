using Gravesteel.Bot;
using Gravesteel.Game.Data;
using Gravesteel.Game.Services;

namespace Gravesteel.Game.Tests.LongSession;

/// <summary>One whole game played by the bot from a fresh store, shared by the checks on it.</summary>
public sealed class PlaythroughFixture : IDisposable
{
    public PlaythroughFixture()
    {
        AnalyticsInit.ForgetEarlierRun();
        Bot = new GameBot(Options);
        Report = Bot.PlayThrough();
    }

    public static BotOptions Options { get; } = new();

    public GameBot Bot { get; }

    public PlaythroughReport Report { get; }

    public void Dispose()
    {
        Bot.Dispose();

        // The static level number and the analytics state outlive the host; the next test starts clean.
        AdditiveSceneManager.levelNumber = 0;
        AnalyticsInit.ForgetEarlierRun();
    }
}
