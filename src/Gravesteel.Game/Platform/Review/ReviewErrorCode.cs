namespace Gravesteel.Game.Platform.Review;

/// <summary>How a review request or launch ended; anything but <see cref="None"/> is a failure.</summary>
public enum ReviewErrorCode
{
    None,
    StoreNotFound,
    FlowUnavailable,
    InvalidReviewInfo,
    Internal,
}
