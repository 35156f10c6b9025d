namespace Gravesteel.Desktop.Tests.Reliability;

/// <summary>The reliability tests share one batch of game runs.</summary>
[CollectionDefinition(Name)]
public sealed class ReliabilityCollection : ICollectionFixture<ReliabilityRuns>
{
    public const string Name = "Reliability runs";
}
