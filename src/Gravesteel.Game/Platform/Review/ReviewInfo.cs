namespace Gravesteel.Game.Platform.Review;

/// <summary>What a successful review request hands back; the store wants it for the launch.</summary>
public sealed class ReviewInfo
{
    public ReviewInfo(int id)
    {
        Id = id;
    }

    public int Id { get; }

    public override string ToString() => $"review information {Id}";
}
