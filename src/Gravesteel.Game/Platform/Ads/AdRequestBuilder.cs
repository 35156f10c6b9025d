namespace Gravesteel.Game.Platform.Ads;

/// <summary>Collects what a request carries, then builds it.</summary>
public sealed class AdRequestBuilder
{
    private readonly List<string> keywords = [];

    /// <summary>Adds a targeting keyword; blank ones are left out.</summary>
    public AdRequestBuilder AddKeyword(string keyword)
    {
        if (!string.IsNullOrWhiteSpace(keyword))
        {
            keywords.Add(keyword);
        }

        return this;
    }

    public AdRequest Build() => new(keywords.ToArray());
}
