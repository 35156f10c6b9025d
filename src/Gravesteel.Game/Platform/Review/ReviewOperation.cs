using Gravesteel.Engine.Sequences;
using Gravesteel.Engine.Timing;

namespace Gravesteel.Game.Platform.Review;

/// <summary>
/// A review step in progress. It ends once, either when its client finishes it or, when it was given a due
/// time, as soon as someone asks after that moment of real time; a timed sequence waits for it by polling.
/// </summary>
public class ReviewOperation : IAsyncOperation
{
    private const double Epsilon = 1e-6;

    private GameTime? clock;
    private double due;
    private ReviewErrorCode dueError;
    private bool finished;

    public bool IsDone
    {
        get
        {
            if (!finished && clock is not null && clock.RealTime + Epsilon >= due)
            {
                Finish(dueError);
            }

            return finished;
        }
    }

    /// <summary>How it ended; <see cref="ReviewErrorCode.None"/> until then.</summary>
    public ReviewErrorCode Error { get; private set; }

    public bool IsError => IsDone && Error != ReviewErrorCode.None;

    /// <summary>Ends it now; a second ending is ignored.</summary>
    public void Finish(ReviewErrorCode error = ReviewErrorCode.None)
    {
        if (finished)
        {
            return;
        }

        finished = true;
        clock = null;
        Error = error;
    }

    /// <summary>Ends it after the given seconds of real time, which a frozen game does not stop.</summary>
    public void FinishAfter(GameTime realClock, float realSeconds, ReviewErrorCode error = ReviewErrorCode.None)
    {
        ArgumentNullException.ThrowIfNull(realClock);
        if (finished)
        {
            return;
        }

        clock = realClock;
        due = realClock.RealTime + (float.IsFinite(realSeconds) ? Math.Max(0f, realSeconds) : 0f);
        dueError = error;
    }
}
