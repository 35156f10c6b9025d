using System.Globalization;
using System.Text.Json;
using Gravesteel.Engine.Logging;
using Gravesteel.Engine.Sequences;

namespace Gravesteel.Game.Platform.Clock;

/// <summary>
/// The run's web time, shared by every daily-reward facility: fetched at most once, from the first service of
/// the list that answers. A failure is final for the run. Touched on the main thread only: the requests run on
/// worker tasks but hand back only their own reply, which the timed sequence reads here.
/// </summary>
public static class CloudClockBuilder
{
    public const int DefaultMaxReplyBytes = 16 * 1024;

    /// <summary>The years a service's time may fall in: the calendar counts days and seconds on from it.</summary>
    public const int FirstPlausibleYear = 2000;
    public const int LastPlausibleYear = 9000;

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
        var waiting = false;
        var ended = false;
        try
        {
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
                    waiting = true;
                    yield return Wait.For(request);
                    waiting = false;
                    if (request.Error is null)
                    {
                        reply = request.Body ?? "";
                        if (reply.Length == 0)
                        {
                            problem = "the reply is empty";
                        }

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
                    if (problem.Length > 0)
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

            ended = true;
        }
        finally
        {
            if (!ended && currentState == CloudClockState.Initializing)
            {
                // Stopped while a request was out (its facility went): nothing was fetched, so the next facility
                // fetches again. Anything else that cut the fetch short is a failure, final like the others.
                currentState = waiting ? CloudClockState.NotInitialized : CloudClockState.FailedToInitialize;
            }
        }
    }

    /// <summary>
    /// The time of a reply: <c>currentDateTime</c>, or <c>datetime</c> when that is empty, in the exact format.
    /// The reply is read field by field, so a field the clock does not use may hold anything.
    /// </summary>
    public static bool TryReadTime(string reply, string? timeFormat, out DateTime date, out string problem)
    {
        date = default;
        if (!TryReadResult(reply, out var result, out problem))
        {
            return false;
        }

        var text = string.IsNullOrEmpty(result.currentDateTime) ? result.datetime : result.currentDateTime;
        if (string.IsNullOrEmpty(text))
        {
            problem = problem.Length > 0 ? problem : "the reply has neither currentDateTime nor datetime";
            return false;
        }

        bool parsed;
        try
        {
            parsed = !string.IsNullOrEmpty(timeFormat) && DateTime.TryParseExact(text, timeFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out date);
        }
        catch (FormatException)
        {
            problem = "the time format \"" + timeFormat + "\" is not usable";
            return false;
        }

        if (!parsed)
        {
            problem = "the time \"" + CloudClockText.Shown(text) + "\" is not in the format \"" + timeFormat + "\"";
            return false;
        }

        if (date.Year < FirstPlausibleYear || date.Year > LastPlausibleYear)
        {
            date = default;
            problem = string.Format(CultureInfo.InvariantCulture, "the time \"{0}\" is outside the years {1} to {2}", CloudClockText.Shown(text), FirstPlausibleYear, LastPlausibleYear);
            return false;
        }

        problem = "";
        return true;
    }

    // The record by field name: texts from JSON strings, the file time from a number; anything else is left unset.
    // False only for a reply that is no JSON object; a time field of the wrong kind is noted in the problem.
    private static bool TryReadResult(string reply, out CloudClockResult result, out string problem)
    {
        result = new CloudClockResult();
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(reply);
        }
        catch (JsonException e)
        {
            problem = "the reply is not JSON (" + CloudClockText.Shown(e.Message) + ")";
            return false;
        }

        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                problem = "the reply is a JSON " + root.ValueKind.ToString().ToLowerInvariant() + ", not an object";
                return false;
            }

            var wrongKind = "";
            foreach (var field in root.EnumerateObject())
            {
                var value = field.Value;
                switch (field.Name)
                {
                    case nameof(CloudClockResult.datetime):
                        result.datetime = TimeText(field, ref wrongKind);
                        break;
                    case nameof(CloudClockResult.currentDateTime):
                        result.currentDateTime = TimeText(field, ref wrongKind);
                        break;
                    case nameof(CloudClockResult.utcOffset):
                        result.utcOffset = value.ValueKind == JsonValueKind.String ? value.GetString() : null;
                        break;
                    case nameof(CloudClockResult.dayOfTheWeek):
                        result.dayOfTheWeek = value.ValueKind == JsonValueKind.String ? value.GetString() : null;
                        break;
                    case nameof(CloudClockResult.timeZoneName):
                        result.timeZoneName = value.ValueKind == JsonValueKind.String ? value.GetString() : null;
                        break;
                    case nameof(CloudClockResult.ordinalDate):
                        result.ordinalDate = value.ValueKind == JsonValueKind.String ? value.GetString() : null;
                        break;
                    case nameof(CloudClockResult.serviceResponse):
                        result.serviceResponse = value.ValueKind == JsonValueKind.String ? value.GetString() : null;
                        break;
                    case nameof(CloudClockResult.currentFileTime):
                        result.currentFileTime = value.ValueKind == JsonValueKind.Number && value.TryGetDouble(out var fileTime) ? fileTime : 0.0;
                        break;
                }
            }

            // Said only when no time text is found elsewhere in the reply.
            problem = wrongKind;
        }

        return true;
    }

    // A time field is a text; a number, list, object or null there leaves it unset, and the first such is noted.
    private static string? TimeText(JsonProperty field, ref string wrongKind)
    {
        var kind = field.Value.ValueKind;
        if (kind == JsonValueKind.String)
        {
            return field.Value.GetString();
        }

        if (wrongKind.Length == 0)
        {
            wrongKind = "the reply's " + field.Name + " is a JSON " + kind.ToString().ToLowerInvariant() + ", not a time text";
        }

        return null;
    }
}
