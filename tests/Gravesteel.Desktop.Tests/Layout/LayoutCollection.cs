namespace Gravesteel.Desktop.Tests.Layout;

/// <summary>The layout runs build the game's scenes, whose managers are one of a kind: they run alone.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class LayoutCollection
{
    public const string Name = "Layout";
}
