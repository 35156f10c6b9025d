namespace Gravesteel.Desktop.Tests.Rendering;

/// <summary>
/// Tests that open the game's window inside the test process run alone: raylib has one window per process.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class InProcessWindowCollection
{
    public const string Name = "In-process window";
}
