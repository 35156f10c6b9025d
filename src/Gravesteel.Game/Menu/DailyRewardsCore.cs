using System.Globalization;
using Gravesteel.Engine.Objects;
using Gravesteel.Engine.Sequences;
using Gravesteel.Game.Platform.Clock;

namespace Gravesteel.Game.Menu;

/// <summary>
/// The clock under a daily-reward facility: the run's web time (or the device's) taken once at start and then
/// advanced by real frame time. A singleton facility survives scene changes; a later one with the same
/// <see cref="instanceId"/> leaves.
/// </summary>
public abstract class DailyRewardsCore : Script
{
    public int instanceId;
    public bool isSingleton = true;
    public List<CloudClock> cloudClockList = [new CloudClock { name = "World Time API" }];
    public bool useCloudClock = true;
    public string errorMessage = "";
    public bool isErrorConnect;
    public DateTime now;
    public int maxRetries = 3;

    /// <summary>Raised once when the start-up ends: whether it failed, and why.</summary>
    public Action<bool, string>? onInitialize;
    public bool isInitialized;

    /// <summary>How long one request of a time service may take, headers and body.</summary>
    public float requestTimeoutSeconds = 5f;

    /// <summary>A longer reply is a failed request.</summary>
    public int maxReplyBytes = CloudClockBuilder.DefaultMaxReplyBytes;

    /// <summary>The facility that stays when this one left as a duplicate.</summary>
    internal DailyRewardsCore? Survivor { get; private set; }

    /// <summary>Moves the clock on by this frame's real time.</summary>
    public void TickTime()
    {
        if (!isInitialized)
        {
            return;
        }

        now = now.AddSeconds(Time.UnscaledDeltaTime);
        if (useCloudClock)
        {
            CloudClockBuilder.cloudClockDate = now;
        }
    }

    public void RefreshTime() => now = useCloudClock ? CloudClockBuilder.cloudClockDate : DateTime.Now;

    /// <summary>Hours, minutes and seconds; a full day reads 24:00:00, not 00:00:00.</summary>
    public static string GetFormattedTime(TimeSpan span) =>
        string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}:{2:D2}", (int)span.TotalHours, span.Minutes, span.Seconds);

    /// <summary>Live facilities of this engine carrying this one's id, this one included.</summary>
    public int GetInstanceCount() => Survivors(null);

    /// <summary>A stored key of this facility: the constant itself for id 0, "{0}_{1}" otherwise.</summary>
    public string Key(string constant) => instanceId == 0 ? constant : string.Format(CultureInfo.InvariantCulture, "{0}_{1}", constant, instanceId);

    protected override void OnCreated()
    {
        if (!isSingleton)
        {
            return;
        }

        SceneObject.KeepAcrossScenes();
        if (GetInstanceCount() >= 2)
        {
            Survivors(this);

            // Leaving makes this object absent before its interface's own created step could run: hand over now.
            SceneObject.GetComponent<DailyRewardsInterface>()?.HandOver(Survivor);
            Destroy(SceneObject);
        }
    }

    protected IEnumerator<Wait> InitializeDate()
    {
        if (!useCloudClock)
        {
            now = DateTime.Now;
            isInitialized = true;
            yield break;
        }

        // A fetch whose facility went before it ended leaves nothing fetched: the waiting facility fetches then.
        do
        {
            if (CloudClockBuilder.currentState == CloudClockState.NotInitialized)
            {
                var fetch = StartSequence(CloudClockBuilder.InitializeCloudClock(Log, cloudClockList, maxRetries, TimeSpan.FromSeconds(Math.Max(0.01f, requestTimeoutSeconds)), maxReplyBytes));
                yield return Wait.For(fetch);
            }

            // Another facility is fetching.
            while (CloudClockBuilder.currentState == CloudClockState.Initializing)
            {
                yield return Wait.NextFrame;
            }
        }
        while (CloudClockBuilder.currentState == CloudClockState.NotInitialized);

        if (CloudClockBuilder.currentState == CloudClockState.Initialized)
        {
            now = CloudClockBuilder.cloudClockDate;
            isInitialized = true;
        }
        else
        {
            isErrorConnect = true;
            errorMessage = CloudClockBuilder.errorMessage;
        }
    }

    // Counts the live facilities with this id; with a leaver given, the first other one becomes its survivor.
    private int Survivors(DailyRewardsCore? leaver)
    {
        var count = 0;
        var objects = Engine.Objects;
        for (var i = 0; i < objects.Count; i++)
        {
            if (!objects[i].IsAlive() || objects[i].GetComponent<DailyRewardsCore>() is not { } core || core.instanceId != instanceId)
            {
                continue;
            }

            count++;
            if (leaver is not null && !ReferenceEquals(core, leaver) && leaver.Survivor is null)
            {
                leaver.Survivor = core;
            }
        }

        return count;
    }
}
