namespace Gravesteel.Game.Platform.Ads;

/// <summary>One request for an advertisement, built by <see cref="AdRequestBuilder"/>; every load takes a fresh one.</summary>
public sealed class AdRequest
{
    internal AdRequest(IReadOnlyList<string> keywords)
    {
        Keywords = keywords;
    }

    public IReadOnlyList<string> Keywords { get; }
}
