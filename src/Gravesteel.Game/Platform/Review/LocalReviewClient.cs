using Gravesteel.Engine;
using Gravesteel.Engine.Objects;

namespace Gravesteel.Game.Platform.Review;

/// <summary>
/// The game's own stand-in for the store's review: a request answers after a short while of real time, and a
/// launch opens an in-game review sheet (five stars and a submit button) that ends the launch when it closes.
/// Switches make every request or every launch fail, so the store-page fallback can be seen.
/// </summary>
public sealed class LocalReviewClient : IStoreReviewClient
{
    /// <summary>How long the store takes to answer a request, in real seconds.</summary>
    public const float RequestSeconds = 0.4f;

    /// <summary>How long a launch that is going to fail takes to say so, in real seconds.</summary>
    public const float FailedLaunchSeconds = 0.3f;

    private readonly GameEngine engine;
    private readonly List<ReviewOperation> waitingForSheet = [];
    private readonly List<int> submittedRatings = [];
    private LocalReviewSheet? sheet;
    private int nextInfoId;

    public LocalReviewClient(GameEngine engine, bool failRequests = false, bool failLaunches = false)
    {
        ArgumentNullException.ThrowIfNull(engine);
        this.engine = engine;
        FailRequests = failRequests;
        FailLaunches = failLaunches;
    }

    public bool FailRequests { get; }

    public bool FailLaunches { get; }

    public int RequestCount { get; private set; }

    public int LaunchCount { get; private set; }

    /// <summary>The review sheet on screen, or null.</summary>
    public LocalReviewSheet? Sheet => sheet.IsAlive() ? sheet : null;

    /// <summary>The star ratings submitted through the sheet, oldest first.</summary>
    public IReadOnlyList<int> SubmittedRatings => submittedRatings;

    public ReviewRequestOperation RequestReviewFlow()
    {
        RequestCount++;
        var request = new ReviewRequestOperation();
        if (FailRequests)
        {
            request.FinishAfter(engine.Time, RequestSeconds, ReviewErrorCode.FlowUnavailable);
        }
        else
        {
            request.SucceedAfter(engine.Time, RequestSeconds, new ReviewInfo(++nextInfoId));
        }

        return request;
    }

    public ReviewOperation LaunchReviewFlow(ReviewInfo reviewInfo)
    {
        LaunchCount++;
        var launch = new ReviewOperation();
        if (reviewInfo is null)
        {
            engine.Log.Warning("Local review client: a launch came without review information.");
            launch.Finish(ReviewErrorCode.InvalidReviewInfo);
            return launch;
        }

        if (FailLaunches)
        {
            launch.FinishAfter(engine.Time, FailedLaunchSeconds, ReviewErrorCode.FlowUnavailable);
            return launch;
        }

        // A second launch while the sheet is up joins it rather than stacking another sheet.
        waitingForSheet.Add(launch);
        if (Sheet is null)
        {
            sheet = LocalReviewSheetLayout.Build(engine, this);
        }

        return launch;
    }

    internal void OnSheetClosed(LocalReviewSheet closed, int rating, bool submitted)
    {
        if (!ReferenceEquals(sheet, closed))
        {
            return;
        }

        sheet = null;
        if (submitted)
        {
            submittedRatings.Add(rating);
            engine.Log.Info($"Local review sheet: {rating} of 5 stars submitted.");
        }

        // The store never tells the game whether a review was left: closing ends the launch well either way.
        for (var i = 0; i < waitingForSheet.Count; i++)
        {
            waitingForSheet[i].Finish();
        }

        waitingForSheet.Clear();
    }
}
