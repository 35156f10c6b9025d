namespace Gravesteel.Desktop.Tests.Reliability;

/// <summary>The store-opening tests share one batch of game runs.</summary>
[CollectionDefinition(Name)]
public sealed class StoreOpeningCollection : ICollectionFixture<StoreOpeningRuns>
{
    public const string Name = "Store opening runs";
}
