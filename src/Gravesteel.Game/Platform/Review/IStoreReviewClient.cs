namespace Gravesteel.Game.Platform.Review;

/// <summary>
/// The app store's in-app review: ask for a review flow, then launch it with what the request returned. Both
/// finish on their own time and end in success or an error code; the game treats every error alike.
/// </summary>
public interface IStoreReviewClient
{
    ReviewRequestOperation RequestReviewFlow();

    ReviewOperation LaunchReviewFlow(ReviewInfo reviewInfo);
}
