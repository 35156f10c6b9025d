using Gravesteel.Engine.Timing;

namespace Gravesteel.Game.Platform.Review;

/// <summary>A review request in progress: once it has ended without an error it carries the review information.</summary>
public sealed class ReviewRequestOperation : ReviewOperation
{
    private ReviewInfo? info;

    /// <summary>The review information of a successful request; none while running or after an error.</summary>
    public ReviewInfo? Result => IsDone && Error == ReviewErrorCode.None ? info : null;

    public void Succeed(ReviewInfo reviewInfo)
    {
        ArgumentNullException.ThrowIfNull(reviewInfo);
        if (IsDone)
        {
            return;
        }

        info = reviewInfo;
        Finish();
    }

    public void SucceedAfter(GameTime realClock, float realSeconds, ReviewInfo reviewInfo)
    {
        ArgumentNullException.ThrowIfNull(reviewInfo);
        if (IsDone)
        {
            return;
        }

        info = reviewInfo;
        FinishAfter(realClock, realSeconds);
    }
}
