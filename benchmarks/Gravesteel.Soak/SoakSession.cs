using System.Diagnostics;
using System.Globalization;
using Gravesteel.Bot;
using Gravesteel.Game.Gameplay;

namespace Gravesteel.Soak;

/// <summary>
/// The long session: from the main menu the bot opens the last level through its button and plays it while the
/// horde keeps the crowd standing. A crowd that size fells any fighter within a second, so the fighter is
/// given health no strike can use up, as the benchmark fixture's fighter is, except one game minute in five:
/// then it fights with the normal 100 and falls, and the failed panel, revives and restarts keep coming back
/// through the run. It plays until the game clock has run the hours asked for; every game minute the heap is
/// taken after a full collection.
/// </summary>
internal static class SoakSession
{
    public const int CrowdedLevel = 9;
    public const int MortalEveryMinutes = 5;
    public const int DefaultWarmUpMinutes = 5;

    // A hundred thousand strikes' worth: the crowd cannot use it up within a frame.
    private const float EnduringHealth = 1e6f;

    // Frames frozen under panels and advertisements come on top of those of the game time itself.
    private const int FrameRoom = 2;

    public static SoakReport Run(GameBot bot, SoakOptions options, TextWriter progress)
    {
        ArgumentNullException.ThrowIfNull(bot);
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(progress);
        var seconds = options.Hours * 3600;
        var minutes = (int)Math.Floor(seconds / 60);
        var times = new FrameTimes(options.Frames * FrameRoom);
        var samples = new List<HeapSample>(minutes + 1);
        var horde = new Horde(bot, options.Zombies, options.Seed);
        var warmUp = Math.Min(DefaultWarmUpMinutes, minutes / 3);

        bot.StartLevel(CrowdedLevel);
        bot.ClearHostRecords();
        var heapBefore = ManagedMemory.AfterFullCollection();
        var first = bot.Frames;
        var gameStart = bot.Host.Time.Time;
        var linesStart = bot.Log.Lines;
        var countsBefore = Counts(bot.Log);
        var charactersStart = bot.Log.Characters;
        var started = Stopwatch.GetTimestamp();
        var sampled = 0;
        var intervalTicks = 0L;
        var intervalFrames = 0L;

        bot.AfterFrame = () =>
        {
            times.Add(bot.LastFrameTicks);
            intervalTicks += bot.LastFrameTicks;
            intervalFrames++;
            horde.Keep();

            // The minute of game time the next frame plays in.
            var played = bot.Host.Time.Time - gameStart;
            var minute = (int)Math.Floor(played / 60);
            if (CustomCharacterController.Instance is { isPlayerDead: false } fighter)
            {
                if (minute % MortalEveryMinutes != MortalEveryMinutes - 1)
                {
                    fighter.playerHealth = EnduringHealth;
                }
                else if (fighter.playerHealth > CustomCharacterController.FullHealth)
                {
                    fighter.playerHealth = CustomCharacterController.FullHealth;
                }
            }

            if (minute > sampled && sampled < minutes)
            {
                sampled++;
                var sample = new HeapSample(
                    sampled,
                    ManagedMemory.AfterFullCollection(),
                    horde.Standing,
                    horde.Placed,
                    bot.Host.Engine.Triggers.ContactCount,
                    intervalTicks * 1000.0 / Stopwatch.Frequency / Math.Max(1, intervalFrames),
                    bot.Log.Lines - linesStart,
                    bot.Host.LogCapture.Entries.Count);
                intervalTicks = 0;
                intervalFrames = 0;
                samples.Add(sample);
                if (minutes <= 120 || sample.Minute % 10 == 0 || sample.Minute == minutes)
                {
                    progress.WriteLine(string.Create(CultureInfo.InvariantCulture,
                        $"  minute {sample.Minute,4}: heap {sample.Bytes / 1048576.0,6:0.00} MB, {sample.Standing} standing, {sample.Placed,6} placed, {sample.Contacts,6} trigger pairs, frame {sample.FrameMeanMs,6:0.000} ms, {sample.LogLines,9} log lines"));
                }
            }
        };

        LevelReport level;
        try
        {
            level = bot.PlayLevel(CrowdedLevel, until: () => bot.Host.Time.Time - gameStart >= seconds);
        }
        finally
        {
            bot.AfterFrame = null;
        }

        bot.ClearHostRecords();
        return new SoakReport
        {
            Frames = bot.Frames - first,
            GameSeconds = bot.Host.Time.Time - gameStart,
            WallSeconds = Stopwatch.GetElapsedTime(started).TotalSeconds,
            FrameMeanMs = times.Mean,
            FrameMedianMs = times.Percentile(0.5),
            FrameP99Ms = times.Percentile(0.99),
            FrameP999Ms = times.Percentile(0.999),
            FrameMaxMs = times.Max,
            HeapBefore = heapBefore,
            HeapAfter = ManagedMemory.AfterFullCollection(),
            Samples = samples,
            WarmUpMinutes = warmUp,
            Placed = horde.Placed,
            Cleared = horde.Cleared,
            Level = level,
            LogLines = bot.Log.Lines - linesStart,
            LogCharacters = bot.Log.Characters - charactersStart,
            CaptureEntriesMax = MaxCapture(samples),
            FrequentLines = MostFrequentSince(countsBefore, bot.Log, 8),
            UnexpectedLines = level.UnexpectedLines,
        };
    }

    private static Dictionary<string, long> Counts(LogWatch log)
    {
        var counts = new Dictionary<string, long>(StringComparer.Ordinal);
        foreach (var (message, count) in log.MostFrequent(LogWatch.CountedMessages + 1))
        {
            counts[message] = count;
        }

        return counts;
    }

    private static List<KeyValuePair<string, long>> MostFrequentSince(Dictionary<string, long> before, LogWatch log, int count)
    {
        var since = new List<KeyValuePair<string, long>>();
        foreach (var (message, total) in Counts(log))
        {
            var added = total - before.GetValueOrDefault(message);
            if (added > 0)
            {
                since.Add(new KeyValuePair<string, long>(message, added));
            }
        }

        since.Sort(static (a, b) => b.Value.CompareTo(a.Value));
        return since.GetRange(0, Math.Min(count, since.Count));
    }

    private static int MaxCapture(List<HeapSample> samples)
    {
        var max = 0;
        foreach (var sample in samples)
        {
            max = Math.Max(max, sample.CaptureEntries);
        }

        return max;
    }
}
