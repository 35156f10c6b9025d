using System.Globalization;
using System.Text.Json;
using Gravesteel.Engine.Logging;
using Gravesteel.Engine.Sequences;

namespace Gravesteel.Game.Platform.Clock;

/// <summary>
/// The run's web time, shared by every daily-reward facility: fetched at most once, from the first service of
/// the list that answers. A failure is final for the run. Touched on the main thread only.
/// </summary>
public static class CloudClockBuilder
{
    public const int DefaultMaxReplyBytes = 16 * 1024;

    private static readonly JsonSerializerOptions ReadOptions = new() { IncludeFields = true };

    public static string errorMessage = "";
    public static DateTime cloudClockDate;
    public static CloudClockState currentState = CloudClockState.NotInitialized;
    public static int connectionRetries;
    public static int serverClockIndex;

    /// <summary>Back to program start, for tests that run many engines in one process.</summary>
    public static void ForgetEarlierRun()
    {
        errorMessage = "";
        cloudClockDate = default;
        currentState = CloudClockState.NotInitialized;
        connectionRetries = 0;
        serverClockIndex = 0;
    }

    /// <summary>Tries each service in order, <paramref name="maxRetries"/> requests each, until one gives the time.</summary>
    public static IEnumerator<Wait> InitializeCloudClock(ILog log, IReadOnlyList<CloudClock>? list, int maxRetries, TimeSpan timeout, int maxReplyBytes = DefaultMaxReplyBytes)
    {
        ArgumentNullException.ThrowIfNull(log);
        currentState = CloudClockState.Initializing;
        var count = list?.Count ?? 0;
        for (var i = 0; i < count && currentState != CloudClockState.Initialized; i++)
        {
            var clock = list![i];
            if (clock is null)
            {
                continue;
            }

            connectionRetries = 0;
            var reply = "";
            var problem = "";
            while (connectionRetries < maxRetries)
            {
                var request = CloudClockRequest.Start(clock.url, timeout, maxReplyBytes);
                yield return Wait.For(request);
                if (request.Error is null)
                {
                    reply = request.Body ?? "";
                    break;
                }

                connectionRetries++;
                log.Warning("Error Loading Cloud Clock " + clock.url + ". Retrying connection " + connectionRetries.ToString(CultureInfo.InvariantCulture));
                errorMessage = request.Error;
            }

            if (reply.Length > 0 && TryReadTime(reply, clock.timeFormat, out var date, out problem))
            {
                cloudClockDate = date.AddSeconds(DateTime.Now.Second);
                log.Info("Time Cloud Clock: " + string.Format(CultureInfo.InvariantCulture, "{0:D4}/{1:D2}/{2:D2} {3:D2}:{4:D2}:{5:D2}", cloudClockDate.Year, cloudClockDate.Month, cloudClockDate.Day, cloudClockDate.Hour, cloudClockDate.Minute, cloudClockDate.Second));
                currentState = CloudClockState.Initialized;
            }
            else
            {
                if (reply.Length > 0)
                {
                    // A reply that is no time counts as the service failing, not as a time of its own.
                    errorMessage = problem;
                }
                else if (maxRetries < 1)
                {
                    errorMessage = "no attempt allowed (maxRetries " + maxRetries.ToString(CultureInfo.InvariantCulture) + ")";
                }

                log.Error("Error Loading Cloud Clock: " + clock.url + " Error:" + errorMessage);
                currentState = CloudClockState.FailedToInitialize;
            }
        }

        if (currentState != CloudClockState.Initialized)
        {
            if (count == 0)
            {
                // Deliberate in headless runs, so it is news rather than a warning.
                errorMessage = "no time service is set";
                log.Info("CloudClockBuilder: no time service is set; the daily rewards have no clock this run.");
            }

            currentState = CloudClockState.FailedToInitialize;
        }
    }

    /// <summary>The time of a reply: <c>currentDateTime</c>, or <c>datetime</c> when that is empty, in the exact format.</summary>
    public static bool TryReadTime(string reply, string? timeFormat, out DateTime date, out string problem)
    {
        date = default;
        CloudClockResult? result;
        try
        {
            result = JsonSerializer.Deserialize<CloudClockResult>(reply, ReadOptions);
        }
        catch (JsonException e)
        {
            problem = "the reply is not a time JSON object (" + e.Message + ")";
            return false;
        }

        var text = string.IsNullOrEmpty(result?.currentDateTime) ? result?.datetime : result.currentDateTime;
        if (string.IsNullOrEmpty(text))
        {
            problem = "the reply has neither currentDateTime nor datetime";
            return false;
        }

        if (string.IsNullOrEmpty(timeFormat) || !DateTime.TryParseExact(text, timeFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out date))
        {
            problem = "the time \"" + text + "\" is not in the format \"" + timeFormat + "\"";
            return false;
        }

        problem = "";
        return true;
    }
}
