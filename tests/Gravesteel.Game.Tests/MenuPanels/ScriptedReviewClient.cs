using Gravesteel.Game.Platform.Review;

namespace Gravesteel.Game.Tests.MenuPanels;

/// <summary>
/// A store review client the test steers: each request and launch is kept, and ends at once with the outcome
/// set for it, or stays open for the test to end when it is told to hold.
/// </summary>
internal sealed class ScriptedReviewClient : IStoreReviewClient
{
    private int nextId;

    public List<ReviewRequestOperation> Requests { get; } = [];

    public List<(ReviewInfo Info, ReviewOperation Operation)> Launches { get; } = [];

    /// <summary>How the next requests end, in turn; when empty they succeed.</summary>
    public Queue<ReviewErrorCode?> RequestOutcomes { get; } = new();

    /// <summary>How the next launches end, in turn; when empty they succeed. A null leaves it open.</summary>
    public Queue<ReviewErrorCode?> LaunchOutcomes { get; } = new();

    public ReviewRequestOperation RequestReviewFlow()
    {
        var request = new ReviewRequestOperation();
        Requests.Add(request);
        var outcome = RequestOutcomes.Count > 0 ? RequestOutcomes.Dequeue() : ReviewErrorCode.None;
        if (outcome == ReviewErrorCode.None)
        {
            request.Succeed(new ReviewInfo(++nextId));
        }
        else if (outcome is { } error)
        {
            request.Finish(error);
        }

        return request;
    }

    public ReviewOperation LaunchReviewFlow(ReviewInfo reviewInfo)
    {
        var launch = new ReviewOperation();
        Launches.Add((reviewInfo, launch));
        var outcome = LaunchOutcomes.Count > 0 ? LaunchOutcomes.Dequeue() : ReviewErrorCode.None;
        if (outcome is { } error)
        {
            launch.Finish(error);
        }

        return launch;
    }
}
