using Gravesteel.Engine.Objects;
using Gravesteel.Engine.Sequences;
using Gravesteel.Game.Platform.Review;

namespace Gravesteel.Game.Menu;

/// <summary>
/// The store's in-app review for the rate-us panel. It prepares the review flow as soon as its scene starts,
/// so the first press usually launches at once; each launch uses up the prepared information, and whenever the
/// store cannot run the flow the app's store page opens instead. It lives with its scene.
/// </summary>
public sealed class InGameReviewManager : Script
{
    public const string StorePagePath = "/store/apps/details?id=";
    public const string DefaultStoreAddress = "https://play.google.com";

    private static readonly SingleInstance<InGameReviewManager> Registry = new();

    /// <summary>The store's web site (scheme and host) in front of the store page's path.</summary>
    public string storeAddress = DefaultStoreAddress;

    /// <summary>Makes the store review client on first use; none gives the game's local client.</summary>
    public Func<IStoreReviewClient>? reviewClientFactory;

    private IStoreReviewClient? _reviewManager;
    private ReviewInfo? _playReviewInfo;
    private Sequence? _initSequence;

    public static InGameReviewManager? Instance => Registry.Current;

    /// <summary>Whether a preparation has left review information for the next launch.</summary>
    public bool HasReviewInfo => _playReviewInfo is not null;

    public void RateAndReview() => StartSequence(LaunchReview());

    /// <summary>The launch sequence, for the caller to start on this manager.</summary>
    public IEnumerator<Wait> LaunchReview()
    {
        if (_playReviewInfo is null)
        {
            StopSequence(_initSequence);
            yield return Wait.For(StartSequence(InitReview(force: true)));
            if (_playReviewInfo is null)
            {
                yield break;
            }
        }

        var launch = _reviewManager!.LaunchReviewFlow(_playReviewInfo);
        yield return Wait.For(launch);
        _playReviewInfo = null;
        if (launch.IsError)
        {
            DirectlyOpen();
        }
    }

    protected override void OnCreated() => Registry.Register(this);

    // The scene start: a duplicate has destroyed itself by now.
    protected override void OnFirstFrame()
    {
        if (ReferenceEquals(Instance, this))
        {
            _initSequence = StartSequence(InitReview(force: false));
        }
    }

    private IEnumerator<Wait> InitReview(bool force)
    {
        _reviewManager ??= CreateClient();
        var request = _reviewManager.RequestReviewFlow();
        yield return Wait.For(request);
        if (request.IsError || request.Result is null)
        {
            if (force)
            {
                DirectlyOpen();
            }

            yield break;
        }

        _playReviewInfo = request.Result;
    }

    private void DirectlyOpen() => Engine.OpenUrl(storeAddress.TrimEnd('/') + StorePagePath + Engine.ApplicationIdentifier);

    private IStoreReviewClient CreateClient()
    {
        if (reviewClientFactory?.Invoke() is { } client)
        {
            return client;
        }

        if (reviewClientFactory is not null)
        {
            Log.Warning("InGameReviewManager: the review client factory made no client; using the local one.");
        }

        return new LocalReviewClient(Engine);
    }
}
